/*
 * Builds every tower skill, creep skill and pet from the built content tables and checks that the
 * templates and skins they name are registered. The constructor points the resources at that
 * content and registers the templates; each test then walks one table and creates or loads what
 * its rows describe. A row that names something missing shows up as a null, a failed case or a
 * logged error.
 */
using Varn.Engine;
using Varn.Engine.Rendering;
using Varn.Game.Tests.Battle;
using Varn.Tests.GameData;

namespace Varn.Game.Tests.Abilities.Skills;

/// <summary>The shipped skill and pet content against the game's registered templates.</summary>
public sealed class SkillContentTests : BattleTest
{
    public SkillContentTests()
    {
        // The root is set before the table instance is reset, so that the tables are next read
        // from the built content and not from an earlier test's.
        Resources.ContentRoot = TableFixture.BuiltContent;
        Tables.ResetInstance();
        GameStartup.Register();
        BattleDatabases.Register();
    }

    public override void Dispose()
    {
        // Drops the shared tables again, so that later tests do not inherit the ones loaded here.
        Tables.ResetInstance();
        base.Dispose();
    }

    private static SkillOwner Owner()
    {
        var owner = new GameObject("Tower").AddComponent<SkillOwner>();
        owner.shootObject = Templates.Get(BattleFx.ProjectileMG);
        return owner;
    }

    [Fact]
    public void Every_tower_skill_row_makes_its_skill_with_every_template_it_names()
    {
        var rows = Tables.Instance.Skill!;
        // A fixed count guards against a table that loads short, which the loop alone would pass;
        // adding or removing a row means changing it.
        Assert.Equal(20, rows.Count);
        foreach (var row in rows)
        {
            var skill = Skill.Create(row, Owner());
            switch (skill)
            {
                case SkillCannon cannon:
                    Assert.NotNull(cannon.effectExplosion.obj);
                    Assert.NotNull(cannon.effectHit.obj);
                    Assert.NotNull(cannon.shootObject?.GetComponent<ShootObject>());
                    Assert.True(cannon.radius > 0 && cannon.damagePercent > 1);
                    break;
                case SkillIce ice:
                    Assert.NotNull(ice.shootObject?.GetComponent<ShootObject>());
                    // The freeze must be a stun that lasts exactly as long as the skill's own
                    // freeze duration.
                    Assert.True(ice.effectFreeze is { stun: true } && ice.effectFreeze.duration == ice.freezeDuration);
                    Assert.NotNull(ice.vfx_freeze.obj);
                    break;
                case SkillMg mg:
                    Assert.NotNull(mg.shootObject);
                    Assert.True(mg.Multiple > 1 && mg.ChanceInstantKill > 0);
                    break;
                case SkillPoison poison:
                    Assert.NotNull(poison.shootObject?.GetComponent<ShootObject>());
                    Assert.NotNull(poison.puddleObject?.GetComponent<PuddleObject>());
                    Assert.NotEmpty(poison.effects);
                    break;
                case SkillThunder thunder:
                    Assert.NotNull(thunder.shootObject?.GetComponent<ShootObject>());
                    Assert.NotNull(thunder.effectLink.obj?.GetComponent<LightningBolt>());
                    Assert.True(thunder.TargetsCount >= 3 && thunder.Multiple > 1);
                    break;
                default:
                    // Reached when Create returns null or a skill type without a case above, so a
                    // new tower skill class needs its own case here.
                    Assert.Fail("row " + row.Id + " made no skill");
                    break;
            }

            // The cannon's blast is its flash.
            Assert.Equal(skill is not SkillCannon, skill!.castEffect.obj != null);
        }

        Assert.Empty(LogLines.Errors);
    }

    [Fact]
    public void Every_creep_skill_row_makes_its_skill_with_a_casting_flash_and_the_template_registry_resolves()
    {
        var creep = new GameObject("Creep").AddComponent<UnitCreep>();
        foreach (var row in Tables.Instance.SkillCreep!)
        {
            var skill = SkillCreep.Create(row, creep);
            Assert.NotNull(skill);
            Assert.NotNull(skill!.castEffect.obj);
        }

        // Covers the whole enum, so a new PrefabId without a registered template fails here.
        foreach (var id in Enum.GetValues<PrefabId>())
        {
            Assert.NotNull(PrefabDictionary.Instance!.GetPrefab(id));
        }

        // Some failures are only logged, so both logs must stay empty besides the checks on the
        // objects.
        Assert.Empty(LogLines.Errors);
        Assert.Empty(LogLines.Warnings);
    }

    [Fact]
    public void Every_pet_row_has_its_template_and_a_registered_skin_with_a_shot()
    {
        foreach (var row in Tables.Instance.Pet!)
        {
            // The template is looked up by the row's Name, so renaming a pet in the table needs a
            // template of the same name.
            Assert.NotNull(ResourcesGame.Load(PetManager.TemplateFolder + row.Name)?.GetComponent<UnitPet>());
            // SkinList holds several ids in one text; each must lead to a skin with a shot and at
            // least one point to fire it from.
            foreach (var skinId in row.SkinList.Value.ToListString())
            {
                var skin = SkinAssetManager.Instance!.GetTowerSkin(skinId);
                Assert.NotNull(skin);
                Assert.NotNull(skin!.ShootObject);
                Assert.NotEmpty(skin.ShootPoint);
            }
        }
    }
}

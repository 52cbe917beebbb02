using Varn.Engine;
using Varn.Game.Tests.Battle;

namespace Varn.Game.Tests.Abilities.Skills;

/// <summary>
/// A playing battle for skills: an effect database with a freeze (10), a poison (1), a chill (2) and an
/// execution (21, the content's instant-kill id); a dart that lands 0.05 s after it leaves ("ShootObjects/Dart");
/// a puddle template ("Misc/Blob"); towers that hit for 10 at 5 range; creeps of 100 hit points on a straight road.
/// The content's configuration holds: boss factor 0.5, puddle checks every 0.25 s.
/// </summary>
public abstract class SkillTest : CreepTest
{
    protected const string Dart = "Dart";
    protected const string Blob = "Blob";

    protected SkillTest()
    {
        StartBattle(life: 20);
        DamageFactors(new[] { 1f });
        var db = new GameObject("EffectDB").AddComponent<EffectDB>();
        db.effectList.Add(NewEffect(10, multiplier: false, duration: 3, set: null));
        db.effectList[^1].stun = true;
        db.effectList.Add(NewEffect(1, multiplier: false, duration: 100, set: s => s.hpRate = -20));
        db.effectList.Add(NewEffect(2, multiplier: true, duration: 2, set: s => s.speed = 0.6f));
        db.effectList.Add(NewEffect(21, multiplier: false, duration: 0.1f, set: null));
        db.effectList[^1].instantKill = true;
        EffectDB.instance = db;

        Templates.Register("ShootObjects/" + Dart, () =>
        {
            var go = new GameObject(Dart);
            var so = go.AddComponent<ShootObject>();
            so.type = ShootObject._Type.Effect;
            so.effectDuration = 0.05f;
            return go;
        });
        Templates.Register("Misc/" + Blob, () =>
        {
            var go = new GameObject(Blob);
            go.AddComponent<PuddleObject>();
            return go;
        });

        Road = MakePath("Road", (0, 0), (10, 0), (20, 0), (30, 0));
        Path.Init();
        Walker = Template("Walker", speed: 2);
    }

    protected Path Road { get; }

    protected UnitCreep Walker { get; }

    protected static SkillRecord Record(string mechanic, float cooldown, params QelValue[] values) =>
        CreepRecord(mechanic, cooldown, 0, 0, values);

    protected static SkillRecord CreepRecord(string mechanic, float cooldown, float castDuration, float castPoint, params QelValue[] values)
    {
        var r = new SkillRecord { Id = 7, MechanicType = mechanic, Cooldown = cooldown, CastDuration = castDuration, CastPoint = castPoint };
        var cells = new QelValue[6];
        Array.Copy(values, cells, Math.Min(values.Length, 6));
        (r.Value1, r.Value2, r.Value3, r.Value4, r.Value5, r.Value6) = (cells[0], cells[1], cells[2], cells[3], cells[4], cells[5]);
        return r;
    }

    /// <summary>A tower that hits for 10 within 5 units, every second, firing the test dart; it never attacks by itself.</summary>
    protected static SkillOwner Tower(float x = 0, float z = 3)
    {
        var tower = new GameObject("Tower").AddComponent<SkillOwner>();
        tower.prefabID = 1200;
        tower.hp = 5;
        var s = tower.statsList[0];
        (s.damageMin, s.damageMax, s.attackRange, s.cooldown, s.hit, s.effectOnHitChance, s.aoeRange) = (10, 10, 5, 1, 1, 0, 0);
        tower.shootObject = Templates.Get("ShootObjects/" + Dart);
        tower.shootPointSpacing = 0;
        tower.Transform.Position = new Vector3(x, 0, z);
        return tower;
    }

    /// <summary>A walker standing still on the road at x (a creep of 100 hit points, 2 units per second).</summary>
    protected UnitCreep Creep(float x, UnitCreep? template = null)
    {
        var creep = Spawn(template ?? Walker, Road);
        creep.Transform.Position = new Vector3(x, 0, 0);
        creep.speedMultiplier = 0;
        return creep;
    }

    protected void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>The listeners of the end of the battle.</summary>
    protected static int GameOverListeners()
    {
        var field = typeof(Tarnak).GetField("onGameOverE", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        return (field.GetValue(null) as Delegate)?.GetInvocationList().Length ?? 0;
    }
}

/// <summary>A tower for skills: it counts as a tower and a turret for the skills, but never scans or attacks by itself.</summary>
public sealed class SkillOwner : Unit
{
    public override bool IsTower() => true;

    public override void FixedStep(float step)
    {
        if (updatingAttack)
        {
            UpdateAttackTime();
        }
    }
}

namespace Varn.Game.Tests.Battle;

public sealed class SaveAndSkillTests : BattleTest
{
    [Fact]
    public void ProgressRoundTripsAndAShorterSaveLeavesOldEntriesUnread()
    {
        GameControl.highestLevelID = 12;
        RscManager.cachedList = new List<int> { 250, -1, 7 };
        TDSave.SaveGeneralProgress(new[] { 4, 9 }, 33);
        Assert.Equal(new[] { 250, -1, 7 }, TDSave.LoadRsc());
        Assert.Equal(new[] { 4, 9 }, TDSave.LoadPerk());
        Assert.Equal(33, TDSave.LoadPerkRsc());
        Assert.Equal(12, Prefs.GetInt("Tarnak_HighestLvlID"));

        RscManager.cachedList = new List<int> { 1, 2 };
        TDSave.SaveGeneralProgress(Array.Empty<int>(), 0);
        Assert.Equal(new[] { 1, 2 }, TDSave.LoadRsc());
        Assert.Equal(7, Prefs.GetInt("Tarnak_Rsc_2"));
    }

    [Fact]
    public void AnEmptyStoreLoadsEmptyLists()
    {
        Assert.Empty(TDSave.LoadRsc());
        Assert.Empty(TDSave.LoadPerk());
        Assert.Equal(0, TDSave.LoadPerkRsc());
    }

    [Theory]
    [InlineData("Varn.SkillCannon", typeof(SkillCannon))]
    [InlineData("Varn.SkillIce", typeof(SkillIce))]
    [InlineData("Varn.SkillMg", typeof(SkillMg))]
    [InlineData("Varn.SkillPoison", typeof(SkillPoison))]
    [InlineData("Varn.SkillThunder", typeof(SkillThunder))]
    public void KnownSkillNamesMakeTheirSkill(string name, Type expected)
    {
        var tower = new GameObject("Tower").AddComponent<UnitTower>();
        var skill = Skill.Create(new SkillRecord { Id = 1, MechanicType = name }, tower);
        Assert.IsType(expected, skill);
        Assert.Same(tower, skill!.srcUnit);
    }

    [Theory]
    [InlineData("System.Object")]
    [InlineData("Varn.SkillLaser")]
    [InlineData(null)]
    public void AnUnknownSkillNameIsLoggedAndMakesNoSkill(string? name)
    {
        var tower = new GameObject("Tower").AddComponent<UnitTower>();
        Assert.Null(Skill.Create(new SkillRecord { Id = 1, MechanicType = name }, tower));
        Assert.Single(LogLines.Errors);
    }

    [Fact]
    public void WithoutPerksEveryStatReadIsTheFieldOfTheCurrentLevel()
    {
        var u = new GameObject("Tower").AddComponent<PlainTower>();
        u.statsList.Add(new Stats { hp = 40, sh = 6, damageMin = 3, damageMax = 9, attackRange = 4.5f, cooldown = 0.8f, critChance = 0.2f, critMultiplier = 2, hit = 0.9f, aoeTargetCount = 3 });
        u.level = 1;
        Assert.Equal(
            (40f, 6f, 3f, 9f, 4.5f, 0.8f, 0.2f, 2f, 0.9f, 3, 1),
            (u.GetFullHP(), u.GetFullSH(), u.GetDamageMin(), u.GetDamageMax(), u.GetAttackRange(), u.GetCooldown(),
                u.GetCritChance(), u.GetCritMultiplier(), u.GetHit(), u.GetAoeTargetCount(), u.GetUpgradeIngameMaxLevel()));
    }
}

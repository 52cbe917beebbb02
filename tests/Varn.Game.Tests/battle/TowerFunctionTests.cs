/*
 * Checks what a tower does on its own once built: paying, hitting, exploding, changing skin and
 * turning its turret. Several tests set cooldown to 0 and call TowerFunction directly, so one call
 * is one attempt and the cooldown left behind tells how it ended. A full cooldown means the tower
 * acted, 0.1 means it found nothing, and 0 means it was held back before looking. The skin tests
 * need RegisterSkins first, since ChangeSkin finds skins by name among those listed there.
 */
namespace Varn.Game.Tests.Battle;

public sealed class TowerFunctionTests : TowerTest
{
    /// <summary>
    /// With 2 seconds of building and a cooldown of 1, payments of 5 fall at about 2, 3 and 4
    /// seconds: none by 1.9, one by 2.2, three by 4.2. If the game has not started, nothing is paid
    /// however long it runs.
    /// </summary>
    [Theory]
    [InlineData(true, 1.9f, 0)]
    [InlineData(true, 2.2f, 5)]
    [InlineData(true, 4.2f, 15)]
    [InlineData(false, 4.2f, 0)]
    public void AResourceTowerPaysEveryCooldownOnceBuiltAndTheGameHasStarted(bool started, float seconds, int gained)
    {
        var tower = Tower(UnitTower._TowerType.Resource, build: 2);
        tower.statsList[0].rscGain = new List<float> { 5 };
        tower.statsList[0].cooldown = 1;
        if (started)
        {
            StartGame();
        }

        Host.RunSeconds(seconds);
        Assert.Equal(1000 + gained, Coins);
    }

    /// <summary>
    /// The creep at 2 is in range, so the tower hits and waits its full 0.7. The one at 5 is out of
    /// range, so only the short 0.1 wait is set.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.7f)]
    [InlineData(5f, 0.1f)]
    public void AnAreaTowerHitsWhatIsInRangeOrLooksAgainSoon(float creepX, float cooldownAfter)
    {
        var tower = Built(UnitTower._TowerType.AOE);
        tower.statsList[0].cooldown = 0.7f;
        var creep = Creep(creepX);
        StartGame();

        tower.cooldown = 0;
        tower.TowerFunction();
        Assert.Equal(cooldownAfter, tower.cooldown, 4);
        // The expected cooldown doubles as the hit flag: anything above 0.1 means the creep must
        // have lost hit points.
        Assert.Equal(cooldownAfter > 0.1f, creep.hp < 1000);
    }

    /// <summary>
    /// Each row leaves exactly one obstacle in place: the game not started, construction remaining,
    /// or a stun. A row therefore fails if its own check is lost.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    public void ATowerFunctionWaitsForTheGameTheBuildAndTheEndOfAStun(bool started, bool building, bool stunned)
    {
        var tower = Built(UnitTower._TowerType.AOE);
        var creep = Creep(2);
        if (started)
        {
            StartGame();
        }

        if (building)
        {
            tower.constructRemained = 1;
        }

        if (stunned)
        {
            var stun = NewEffect(9, true, 5);
            stun.stun = true;
            tower.ApplyEffect(stun);
        }

        tower.cooldown = 0;
        tower.TowerFunction();
        // The cooldown must stay 0 as well. A tower that had looked for targets would have set
        // 0.7-like or 0.1 waits, so 0 shows it stopped earlier.
        Assert.Equal((1000f, 0f), (creep.hp, tower.cooldown));
    }

    [Fact]
    public void AMineExplodesOnceOnACreepWithinAQuarterTileAndIsRemoved()
    {
        var mine = Built(UnitTower._TowerType.Mine);
        // The two creeps stand on either side of the mine's reach: 0.3 is hit, 0.35 keeps its full
        // 1000.
        var near = Creep(0.3f);
        var other = Creep(0.35f);
        StartGame();

        mine.cooldown = 0;
        mine.TowerFunction();
        float afterBlast = near.hp;
        Assert.True(afterBlast < 1000);
        Assert.Equal(1000f, other.hp);
        Assert.True(mine.IsDestroyed());

        // Still standing during its death clip, it must not go off again.
        mine.cooldown = 0;
        mine.TowerFunction();
        Assert.Equal(afterBlast, near.hp);
    }

    [Fact]
    public void AMineWithNothingInReachLooksAgainAfterATenthOfASecond()
    {
        var mine = Built(UnitTower._TowerType.Mine);
        // At 1.5 the creep is beyond the mine's reach, so the mine must neither do damage nor use
        // itself up.
        var far = Creep(1.5f);
        StartGame();

        mine.cooldown = 0;
        mine.TowerFunction();
        Assert.Equal((0.1f, false, 1000f), (mine.cooldown, mine.IsDestroyed(), far.hp));
    }

    // The damage curve gives 10 × the factor 2 at tower level 1; each in-level upgrade multiplies by 1.2,
    // and entry k of the skin list shows after k upgrades (the last one beyond the list).
    [Theory]
    [InlineData(0, 20f, "S0")]
    [InlineData(1, 24f, "S1")]
    [InlineData(2, 28.8f, "S2")]
    [InlineData(3, 34.56f, "S2")]
    public void InLevelUpgradesRaiseTheDamageAndChangeTheSkin(int upgrades, float damage, string skin)
    {
        RegisterSkins("S0", "S1", "S2");
        var tower = Tower(build: 0.1f);
        tower.statsList[0].damageMin = 2;
        tower.statsList[0].damageMax = 2;
        tower.statsList[0].skinList = new List<string> { "S0", "S1", "S2" };
        // Runs past the 0.1 second build so that the tower is finished before it is upgraded.
        Host.RunSeconds(0.3f);
        Assert.Equal(1, tower.levelAttribute);

        for (int i = 0; i < upgrades; i++)
        {
            Assert.True(tower.UpgradeIngame());
            // Steps the tower after each upgrade so that the upgrade is worked through before the
            // next one or the checks. Three upgrades give 20 × 1.2 × 1.2 × 1.2 = 34.56.
            tower.FixedStep(0.02f);
        }

        Assert.Equal(damage, tower.GetDamageMin(), 3);
        Assert.Equal(damage, tower.GetDamageMax(), 3);
        Assert.StartsWith(skin, tower.currentSkin!.Name, StringComparison.Ordinal);
        Assert.Equal(SkinDelay(skin), tower.animationAttackDelay);
        Assert.Same(tower.Transform, tower.currentSkin.Transform.Parent);
        // Only the current skin may be active; an earlier one left showing would make a second
        // active child.
        Assert.Single(tower.Transform.Children, c => c.GameObject.ActiveSelf);
    }

    [Fact]
    public void ASkinNameWithoutASkinKeepsTheCurrentSkin()
    {
        RegisterSkins("S0");
        var tower = Built();
        tower.ChangeSkin("S0");
        var before = tower.currentSkin;

        tower.ChangeSkin("Nowhere");
        Assert.Same(before, tower.currentSkin);
        Assert.True(before!.GameObject.ActiveSelf);
        // The failed change is reported once and names the missing skin.
        Assert.Single(LogLines.Warnings, w => w.Message.Contains("Nowhere", StringComparison.Ordinal));
    }

    /// <summary>
    /// Letter case is ignored, but the name must belong to an existing item: Cannon_9 has the right
    /// form and still fails, and a bare number or an empty name is refused too. The level is 1 in
    /// each case, so only the warning tells them apart.
    /// </summary>
    [Theory]
    [InlineData("Cannon_2", false)]
    [InlineData("cannon_2", false)]
    [InlineData("Cannon_9", true)]
    [InlineData("301", true)]
    [InlineData("", true)]
    public void ATowerNamedAfterNoTowerItemGetsLevelOneAndAWarning(string name, bool warned)
    {
        var tower = Built();
        tower.unitName = name;
        tower.LoadQelAttribute();
        Assert.Equal(1, tower.levelAttribute);
        Assert.Equal(warned, LogLines.Warnings.Any(w => w.Message.Contains("Unknown tower name", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnIdleTurretTurnsTowardTheFirstGateAlongTheGround()
    {
        var level = new GameObject("Level").AddComponent<LevelPrefab>();
        level.Tr_Gate = new[] { new GameObject("Gate").Transform };
        level.Tr_Gate[0].Position = new Vector3(10, 5, 0);
        // The tower finds the gate through the game control's level component, so both must be in
        // place before Aim is called.
        new GameObject("QelGameControl").AddComponent<QelGameControl>().levelComponent = level;
        var tower = Built(UnitTower._TowerType.Turret);
        tower.turretPivot = new GameObject("Pivot").Transform;
        tower.snapAiming = false;

        tower.Aim(0.05f);
        var firstStep = tower.turretPivot.Forward;
        // With snapAiming off, one step of 0.05 turns the pivot only part of the way. The 100
        // steps that follow give it 5 seconds to finish.
        Assert.True(firstStep.X > 0 && firstStep.X < 0.99f);
        for (int i = 0; i < 100; i++)
        {
            tower.Aim(0.05f);
        }

        Assert.Equal(1f, tower.turretPivot.Forward.X, 3);
        // The gate is 5 units up, yet the pivot ends level, so height is left out of the
        // direction.
        Assert.Equal(0f, tower.turretPivot.Forward.Y, 3);
    }

    /// <summary>
    /// Gives each skin its own delay from the digit in its name: S0 is 0.1, S1 is 0.2, S2 is 0.3.
    /// The second character must be a digit.
    /// </summary>
    private static float SkinDelay(string skin) => 0.1f * (skin[1] - '0' + 1);

    /// <summary>
    /// A skin needs both a registered template and an entry in SkinManager.json. Names go into the
    /// JSON unescaped, so they must not contain quotes or backslashes.
    /// </summary>
    private void RegisterSkins(params string[] names)
    {
        foreach (var name in names)
        {
            Templates.Register("Skins/" + name, () => Templates.Create(name, go =>
                go.AddComponent<TowerSkinGameObject>().AttackDelay = SkinDelay(name)));
        }

        var file = System.IO.Path.Combine(Content.Root, "Managers", "SkinManager.json");
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "{ \"TowerSkinList\": [" + string.Join(", ", names.Select(n => "\"Skins/" + n + "\"")) + "] }");
        // Must follow the write, so that the next lookup reads this list and not one kept from
        // before.
        SkinAssetManager.Forget();
    }
}

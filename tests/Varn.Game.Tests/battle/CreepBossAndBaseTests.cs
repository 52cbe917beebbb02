/*
 * Checks what happens when a boss reaches the end of its path, and how the main base takes part in
 * life loss and the end of the game. The boss tests start a battle with 10 lives, use
 * BossAtTheBase to bring a boss to the point of attacking, and then let simulated time pass while
 * watching the life count. The base tests use small subclasses with fixed show lengths or a hit
 * counter.
 */
namespace Varn.Game.Tests.Battle;

public sealed class CreepBossAndBaseTests : CreepTest
{
    /// <summary>
    /// Needs a started battle. It walks a fast boss down a short path and returns once the boss is
    /// attacking, failing if that does not happen within the limit.
    /// </summary>
    private UnitCreep BossAtTheBase()
    {
        var p = MakePath("Short", (0, 0), (0, 1));
        Path.Init();
        var boss = Spawn(Template("Boss_Golem", speed: 5), p);
        Assert.True(Host.RunUntil(() => boss.IsAttackingBase, 120));
        return boss;
    }

    [Fact]
    public void ABossArrivingCostsNoLifeStaysInPlayAndAttacksTheBaseOnALoop()
    {
        StartBattle(life: 10);
        var boss = BossAtTheBase();
        Assert.Equal(10, Game.life);
        Assert.False(boss.HasArrived);
        Assert.False(boss.IsDestroyed());
        Assert.Null(boss.path);

        float interval = GameConfigTable.BossAttackBaseInterval;
        int damage = GameConfigTable.BossAttackBaseDamage;
        // The extra 0.1 carries the clock just past the first strike; the next run of one interval
        // keeps that lead and ends just past the second.
        Host.RunSeconds(interval + 0.1f);
        Assert.Equal(10 - damage, Game.life);
        Host.RunSeconds(interval);
        Assert.Equal(10 - (2 * damage), Game.life);
    }

    [Fact]
    public void TheAssaultEndsWhenTheBossDies()
    {
        StartBattle(life: 10);
        var boss = BossAtTheBase();
        boss.hp = 0;
        boss.Destroyed(true, true, true);
        // Three intervals would cost several strikes if the attack loop outlived the boss, so an
        // unchanged life count shows it has stopped.
        Host.RunSeconds(3 * GameConfigTable.BossAttackBaseInterval);
        Assert.Equal(10, Game.life);
        Assert.False(boss.IsAttackingBase);
    }

    [Fact]
    public void TheAssaultEndsWhenTheReviveClearsTheBoss()
    {
        StartBattle(life: 10);
        var boss = BossAtTheBase();
        // Unlike a death in battle, the boss is removed here with its hit points left, and the
        // loop must end all the same.
        boss.Destroyed(false, false, false);
        Host.RunSeconds(3 * GameConfigTable.BossAttackBaseInterval);
        Assert.Equal(10, Game.life);
    }

    [Fact]
    public void TheAssaultEndsWithTheGame()
    {
        StartBattle(life: 10);
        BossAtTheBase();
        GameControl.EndGame();
        Host.RunSeconds(3 * GameConfigTable.BossAttackBaseInterval);
        Assert.Equal(10, Game.life);
    }

    /// <summary>
    /// The two lengths differ, so the value returned by OnGameEnd shows which show was used: 1.25
    /// for a win, 0.75 for a loss.
    /// </summary>
    private sealed class ShowBase : UnitMainBase
    {
        public override float AnimPlayDestination() => 1.25f;

        public override float AnimPlayDestroyed() => 0.75f;
    }

    private sealed class FlinchingBase : UnitMainBase
    {
        public int hits;

        public override void AnimPlayHit() => hits++;
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void TheBaseFlinchesAtEveryLifeLossEvenWhenNothingIsLost(int value, bool neverDie)
    {
        StartBattle(life: 10);
        var mainBase = new GameObject("Base").AddComponent<FlinchingBase>();
        var control = new GameObject("QelGameControl");
        // Switched off first, so that adding the control does not run its creation hooks; the base
        // is assigned by hand.
        control.SetActive(false);
        control.AddComponent<QelGameControl>().MainBase = mainBase;
        GameControl.NeverDie = neverDie;
        GameControl.LostLife(value);
        Assert.Equal(1, mainBase.hits);
        // Only a loss of 1 without NeverDie lowers the life, from 10 to 9. The flinch is counted
        // once in all three cases, so it must not depend on the life changing.
        Assert.Equal(neverDie ? 10 : 10 - value, Game.life);
    }

    [Theory]
    [InlineData(true, 1.25f)]
    [InlineData(false, 0.75f)]
    public void TheEndPopupWaitsForTheBasesArrivalOrDeathShow(bool win, float expected)
    {
        StartBattle();
        var mainBase = new GameObject("Base").AddComponent<ShowBase>();
        Assert.Equal(expected, mainBase.OnGameEnd(win));
    }

    [Fact]
    public void TheBasesHitPointsAreThePlayersLifeAndItsDamageTheTapValues()
    {
        StartBattle();
        var mainBase = new GameObject("Base").AddComponent<UnitMainBase>();
        mainBase.LoadQelAttribute();
        var s = mainBase.statsList[0];
        Assert.Equal(GameConfigTable.PlayerLife, s.hp);
        Assert.Equal(GameConfigTable.TapBaseDamageMin, s.damageMin);
        Assert.Equal(GameConfigTable.TapBaseDamageMax, s.damageMax);
        Assert.Equal(0, mainBase.levelAttribute);
    }
}

/*
 * Checks the life count, the end of the game and the pause logic of GameControl. Game builds a
 * controller with equal life and cap and records the life and game-over events in two lists, so a
 * test can tell how often something was announced as well as the final value. It leaves the battle
 * unstarted; tests that need a running one call StartGame themselves. The other calls are static
 * and act on the controller built last.
 */
namespace Varn.Game.Tests.Battle;

public sealed class GameControlTests : BattleTest
{
    private readonly List<int> _lifeEvents = new();
    private readonly List<bool> _gameOvers = new();

    /// <summary>
    /// Life and cap are overwritten after the component is added, so the defaults play no part in
    /// the expected numbers.
    /// </summary>
    private GameControl Game(int life = 10)
    {
        Catalogue(true);
        new GameObject("RscManager").AddComponent<RscManager>();
        var gc = new GameObject("GameControl").AddComponent<GameControl>();
        gc.life = life;
        gc.lifeCap = life;
        Tarnak.onLifeChangedE += _lifeEvents.Add;
        Tarnak.onGameOverE += _gameOvers.Add;
        return gc;
    }

    [Fact]
    public void LosingTheLastLifeWithoutAReviveOfferEndsTheGameLostOnce()
    {
        var gc = Game(1);
        GameControl.StartGame();
        // Losing 5 of 1 stops at 0 instead of -4. The next loss still reports 0, hence two life
        // events, while the later EndGame adds no second game-over event.
        GameControl.LostLife(5);
        GameControl.LostLife(1);
        GameControl.EndGame();

        Assert.Equal(0, gc.life);
        Assert.Equal(new[] { 0, 0 }, _lifeEvents);
        Assert.Equal(new[] { false }, _gameOvers);
        Assert.True(GameControl.IsGameOver());
        Assert.Contains("Game Over False    Over", LogLines.Messages);
    }

    [Fact]
    public void AnOpenReviveOfferTakesTheDecision()
    {
        Game(1);
        // The handler answers true to say that an offer is open and sets showing, so neither the
        // first loss nor the second one at zero life may end the game.
        PopupRevive.showHandler = () =>
        {
            PopupRevive.showing = true;
            return true;
        };
        GameControl.LostLife(1);
        GameControl.LostLife(1);

        Assert.False(GameControl.IsGameOver());
        Assert.Equal(new[] { 0, 0 }, _lifeEvents);
    }

    [Fact]
    public void NeverDieKeepsEveryLife()
    {
        var gc = Game(3);
        GameControl.NeverDie = true;
        GameControl.LostLife(3);
        Assert.Equal(3, gc.life);
        Assert.Empty(_lifeEvents);
    }

    [Fact]
    public void AWinGrantsTheBonusAndEndsOnce()
    {
        var gc = Game(4);
        gc.rscGainOnWin = new List<float> { 50 };
        RscManager.instance!.rscList[0] = 10;
        // Life is above zero, so this end is a win: 10 + 50 = 60. A repeated grant would give 110.
        GameControl.EndGame();
        GameControl.EndGame();
        Assert.Equal(60, RscManager.instance.rscList[0]);
        Assert.Equal(new[] { true }, _gameOvers);
    }

    /// <summary>
    /// With the cap of 10, 8 + 5 stops at 10; without it the sum of 13 stands, although lifeCap is
    /// still 10.
    /// </summary>
    [Theory]
    [InlineData(false, 8, 5, 13)]
    [InlineData(true, 8, 5, 10)]
    [InlineData(true, 10, 5, 10)]
    public void GainLifeRespectsTheCap(bool cap, int life, int gain, int expected)
    {
        var gc = Game(10);
        gc.capLife = cap;
        gc.life = life;
        GameControl.GainLife(gain);
        Assert.Equal(expected, gc.life);
    }

    [Fact]
    public void ModifyLifeCapRaisesLifeWithItAndCutsItWhenLowered()
    {
        var gc = Game(10);
        gc.capLife = true;
        // Raising the cap by 5 also gives 5 lives, 10 to 15. Lowering it by 8 sets the cap to 7
        // and cuts the 15 lives down to it.
        GameControl.ModifyLifeCap(5);
        Assert.Equal((15, 15), (gc.lifeCap, gc.life));
        GameControl.ModifyLifeCap(-8);
        Assert.Equal((7, 7), (gc.lifeCap, gc.life));
    }

    [Fact]
    public void LifeRegenerationGrantsTheFirstLifeOnceTheCachePassesOne()
    {
        var gc = Game(5);
        gc.regenLife = true;
        gc.lifeRegen = 0.5f;
        // Multiplier changes add up, 1 + 0.1 + 0.1 = 1.2; compounding them would give 1.21.
        GameControl.ModifyLifeRegenMultiplier(0.1f);
        GameControl.ModifyLifeRegenMultiplier(0.1f);
        Assert.Equal(1.2f, gc.lifeRegenMul, 5);

        // 0.6 life per second: 1.2 after 2 s of 0.02 s steps, 0.6 after 1 s.
        for (int i = 0; i < 50; i++)
        {
            gc.RegenerateLife();
        }

        Assert.Equal(5, gc.life);
        for (int i = 0; i < 50; i++)
        {
            gc.RegenerateLife();
        }

        Assert.Equal(6, gc.life);
    }

    [Fact]
    public void NestedPausesResumeOnlyWhenTheLastEnds()
    {
        Game();
        GameControl.StartGame();
        TimeScaleArbiter.SetPlayerSpeed(2);
        GameControl.PauseGame();
        GameControl.PauseGame();
        // Two pauses are open, so the first unpause must leave time at 0. The second restores the
        // player's speed of 2, not plain 1, and a surplus third one changes nothing.
        GameControl.UnpauseGame();
        Assert.Equal((0f, true), (Time.TimeScale, GameControl.IsGamePaused()));

        GameControl.UnpauseGame();
        Assert.Equal((2f, true), (Time.TimeScale, GameControl.IsGamePlaying()));

        GameControl.UnpauseGame();
        Assert.Equal(2f, Time.TimeScale);
    }

    [Fact]
    public void UnpausingAfterTheEndNeverLeavesOver()
    {
        Game();
        GameControl.StartGame();
        GameControl.PauseGame();
        // The game ends while a pause is still open. Closing that pause must not put the state
        // back to playing, and time runs at 1 again.
        GameControl.EndGame();
        GameControl.UnpauseGame();
        Assert.True(GameControl.IsGameOver());
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// No controller exists here, so the static calls must cope with a missing instance.
    /// </summary>
    [Fact]
    public void PauseAndUnpauseWithoutAGameDoNothing()
    {
        GameControl.PauseGame();
        GameControl.UnpauseGame();
        Assert.Equal(1f, Time.TimeScale);
    }
}

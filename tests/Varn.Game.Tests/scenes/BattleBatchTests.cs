namespace Varn.Game.Tests.Level;

/// <summary>A sample of the real levels played start to end with autoplay, the way the batch command plays them all.</summary>
public sealed class BattleBatchTests : LevelControlTest
{
    private const float Speed = 50;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(89)]
    public void AnAutoplayedLevelEndsWithAnOutcomeAndNoError(int level)
    {
        LaunchSettings.Current = new LaunchSettings { Autoplay = true, Speed = Speed };
        int steps = Time.MaximumFixedStepsPerFrame;
        Time.MaximumFixedStepsPerFrame = (int)MathF.Ceiling(Speed * Host.FrameDelta / Time.FixedDeltaTime) + 1;
        try
        {
            BuildBattle(level);

            // An hour of game time is far more than any level lasts.
            Assert.True(Host.RunUntil(GameControl.IsGameOver, (int)(3600 * 60 / Speed)), GameScene.Outcome());
        }
        finally
        {
            Time.MaximumFixedStepsPerFrame = steps;
        }

        Assert.Matches("^Battle: level " + Num(level) + " (won|lost); ", GameScene.Outcome());
        Assert.Equal(Control.Spawner!.waveList.Count, SpawnManager.GetTotalWaveCount());
        Assert.Contains(Control.Spawner.waveList, w => w.cleared);
        Assert.Empty(Errors);
        Assert.DoesNotContain(LogLines.Messages, m => m.Contains("Exception", StringComparison.Ordinal));
    }
}

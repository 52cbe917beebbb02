/*
 * Adds a BattleStatus to a running battle and reads its line, banner and panel. The end of the
 * battle is forced by setting the state and winner directly, and two frames run before anything is
 * read.
 */
using Varn.Engine.UI;
using Varn.Game.Tests.Battle;

namespace Varn.Game.Tests.Presentation;

public sealed class BattleStatusTests : CreepTest
{
    [Theory]
    [InlineData(false, false, "")]
    [InlineData(true, true, "Victory")]
    [InlineData(true, false, "Defeat")]
    public void TheLineSitsOnItsPanelAndTheOutcomeShowsOnlyWhenTheBattleIsOver(bool over, bool won, string banner)
    {
        StartBattle(life: 20);
        Game.life = 13;
        var status = new GameObject("BattleStatus").AddComponent<BattleStatus>();
        if (over)
        {
            Game.gameState = GameControl._GameState.Over;
            Game.playerWon = won;
        }

        Host.RunFrames(2);

        Assert.StartsWith("Life 13/20     Coins ", status.Line, StringComparison.Ordinal);
        Assert.Equal(banner, status.Banner);
        // Inactive children are searched too, and Single fails unless exactly one panel has this
        // name.
        var pill = status.GameObject.GetComponentsInChildren<Image>(true).Single(i => i.Name == "StatusPanel");
        Assert.True(pill.Color.A is > 0.3f and < 0.9f);
        Assert.True(pill.RectTransform.SizeDelta.X > 100f);
    }
}

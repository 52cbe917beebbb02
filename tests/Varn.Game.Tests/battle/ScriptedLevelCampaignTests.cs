using Varn.Tests.GameData;

namespace Varn.Game.Tests.Battle;

/// <summary>
/// The campaign's first levels, played through the game's own battle scene by the autoplayer with a fresh
/// profile: what the level table offers must be enough for the towers such a player holds.
/// </summary>
public sealed class ScriptedLevelCampaignTests : BattleTest
{
    private const float Speed = 50;

    private readonly int _fixedSteps = Time.MaximumFixedStepsPerFrame;

    public ScriptedLevelCampaignTests()
    {
        Resources.ContentRoot = TableFixture.BuiltContent;
        GameStartup.Register();
        Time.MaximumFixedStepsPerFrame = (int)MathF.Ceiling(Speed * Host.FrameDelta / Time.FixedDeltaTime) + 1;
    }

    public override void Dispose()
    {
        Time.MaximumFixedStepsPerFrame = _fixedSteps;
        base.Dispose();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_fresh_profile_wins_the_first_levels_by_building_every_platform_it_is_offered(int level)
    {
        LaunchSettings.Current = new LaunchSettings { Level = level, Autoplay = true, Speed = Speed };
        SceneManager.LoadSceneNow(GameScene.SceneId);

        Assert.True(Host.RunUntil(GameControl.IsGameOver, 60 * 60), GameScene.Outcome());
        Assert.Equal(new[] { ItemID.Mg_1 }, UserData.Instance.towerDataManager.GetUnlockedTowerDatas().Select(t => t.id));
        Assert.True(GameControl.HasPlayerWon(), GameScene.Outcome());
        Assert.True(GameControl.GetLife() >= GameControl.GetLifeCap() / 2, GameScene.Outcome());
    }
}

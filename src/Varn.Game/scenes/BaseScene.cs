using Varn.Engine;

namespace Varn;

/// <summary>The root of each of the game's scenes: it says which scene is current and where collected coins and gems fly.</summary>
public class BaseScene : Behaviour
{
    /// <summary>The scene whose root started last.</summary>
    public static SceneName currentSceneName = SceneName.SplashScene;

    public SceneName sceneName;
    public Transform? tfCoin;
    public Transform? tfGem;

    protected override void Start()
    {
        base.Start();
        currentSceneName = sceneName;
    }

    /// <summary>Where coins fly: the battle's coin bar in a battle, else the menu's.</summary>
    public static Transform? GetTfCoin() =>
        currentSceneName == SceneName.GameScene ? GameScene.Instance?.tfCoin : MenuScene.Instance?.tfCoin;

    /// <summary>Where gems fly; only the menu shows them.</summary>
    public static Transform? GetTfGem() => MenuScene.Instance?.tfGem;
}

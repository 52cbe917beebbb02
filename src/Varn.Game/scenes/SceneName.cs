namespace Varn;

/// <summary>The game's scenes; a member's name is the name of the scene the loader loads.</summary>
public enum SceneName
{
    SplashScene = 0,
    MenuScene = 1,
    GameScene = 2,
}

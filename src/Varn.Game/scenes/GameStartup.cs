using Varn.Engine;

namespace Varn;

/// <summary>Registers the game's scenes and templates with the engine.</summary>
public static class GameStartup
{
    public const string DefaultScene = PlaceholderScene.Name;

    public static void Register()
    {
        SceneManager.Register(PlaceholderScene.Name, PlaceholderScene.Build);
    }
}

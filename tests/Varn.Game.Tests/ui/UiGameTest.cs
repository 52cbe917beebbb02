using Varn.Engine;
using Varn.Engine.Hosting;
using Varn.Engine.Storage;
using Varn.Engine.UI;

namespace Varn.Game.Tests.Ui;

/// <summary>
/// A fresh world with a 1366 x 768 window and a sprite catalogue whose names resolve to plain sprites of the
/// same name, so a test can tell which picture a widget was given.
/// </summary>
public abstract class UiGameTest : Varn.Testing.IsolatedWorld
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    protected UiGameTest()
        : base("varn-ui-", 1366, 768)
    {
        Input.Scripted.Clear();
        SpriteManager.SpriteResolver = name => SpriteNamed(name);
    }

    protected Canvas NewCanvas() => new GameObject("Canvas").AddComponent<Canvas>();

    protected static T Widget<T>(Component parent, string name)
        where T : Component, new() => RectTransform.Create(name, parent.Transform).GameObject.AddComponent<T>();

    protected Sprite SpriteNamed(string name)
    {
        if (!_sprites.TryGetValue(name, out var sprite))
        {
            sprite = new Sprite(name, 1, 1);
            _sprites[name] = sprite;
        }

        return sprite;
    }

    public override void Dispose()
    {
        SpriteManager.SpriteResolver = null;
        base.Dispose();
    }
}

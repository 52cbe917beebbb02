namespace Varn.Engine;

/// <summary>
/// A named picture: pixels made by code or read from a PNG under the content folder. The window backend turns
/// it into a texture on first draw; headless runs keep only its size and name.
/// </summary>
public sealed class Sprite : Asset
{
    public Sprite(string name, int width, int height, Color[]? pixels = null)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row by row from the top left; none when the picture comes from <see cref="ContentPath"/>.</summary>
    public Color[]? Pixels { get; set; }

    /// <summary>A PNG under the content folder, read by the window backend.</summary>
    public string? ContentPath { get; set; }

    /// <summary>Where the sprite is held, from (0, 0) at the bottom left to (1, 1) at the top right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Left, bottom, right and top borders in pixels for sliced drawing.</summary>
    public Vector4 Border { get; set; }

    /// <summary>Counts changes of <see cref="Pixels"/>, so a backend knows when to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>The backend's texture for this sprite; owned by the backend.</summary>
    public object? BackendHandle { get; set; }

    public void MarkChanged() => Version++;
}

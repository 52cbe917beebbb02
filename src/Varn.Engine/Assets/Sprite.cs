namespace Varn.Engine;

/// <summary>What a texture shows beyond its edges when its coordinates run past 0 and 1.</summary>
public enum SpriteWrap
{
    /// <summary>The edge pixels stretch on: right for icons and pictures.</summary>
    Clamp,

    /// <summary>The picture repeats: for tiled ground and scrolling beams.</summary>
    Repeat,
}

/// <summary>
/// A named picture: pixels made by code or read from a PNG under the content folder. The window backend turns
/// it into a texture on first draw; headless runs keep only its size and name. A sprite made with a painter
/// draws its pixels the first time they are asked for.
/// </summary>
public sealed class Sprite : Asset
{
    private readonly object _paintLock = new();
    private Color[]? _pixels;
    private Func<Color[]>? _painter;

    public Sprite(string name, int width, int height, Color[]? pixels = null)
    {
        if (pixels is not null && pixels.Length != Math.Max(0, width) * Math.Max(0, height))
        {
            throw new ArgumentException("a sprite needs width x height pixels", nameof(pixels));
        }

        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    /// <summary>A sprite whose pixels are drawn by <paramref name="painter"/> when first needed.</summary>
    public Sprite(string name, int width, int height, Func<Color[]> painter)
        : this(name, width, height)
    {
        _painter = painter;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Row by row from the top left; none when the picture comes from <see cref="ContentPath"/>. Reading it paints a
    /// sprite made with a painter.
    /// </summary>
    public Color[]? Pixels
    {
        get
        {
            if (_pixels is null && _painter is not null)
            {
                Paint();
            }

            return _pixels;
        }

        set
        {
            lock (_paintLock)
            {
                _painter = null;
                _pixels = value;
            }
        }
    }

    /// <summary>Whether the pixels exist already, without painting them.</summary>
    public bool IsPainted => _pixels is not null;

    /// <summary>A PNG under the content folder, read by the window backend.</summary>
    public string? ContentPath { get; set; }

    /// <summary>Where the sprite is held, from (0, 0) at the bottom left to (1, 1) at the top right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Left, bottom, right and top borders in pixels for sliced drawing.</summary>
    public Vector4 Border { get; set; }

    /// <summary>Pixels per world unit for sprite renderers that take their size from the sprite.</summary>
    public float PixelsPerUnit { get; set; } = 100f;

    public SpriteWrap Wrap { get; set; } = SpriteWrap.Clamp;

    /// <summary>Counts changes of <see cref="Pixels"/>, so a backend knows when to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>The backend's texture for this sprite; owned by the backend.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>The size in world units at <see cref="PixelsPerUnit"/>.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    public void MarkChanged() => Version++;

    // painting may run on several threads at start-up; a sprite made from another waits for that one's pixels
    private void Paint()
    {
        lock (_paintLock)
        {
            if (_pixels is not null || _painter is not { } painter)
            {
                return;
            }

            var pixels = painter();
            if (pixels.Length != Width * Height)
            {
                throw new InvalidOperationException("the painter of sprite " + Name + " gave the wrong number of pixels");
            }

            _pixels = pixels;
            _painter = null;
            Version++;
        }
    }
}

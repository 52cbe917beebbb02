namespace Varn.Engine;

/// <summary>
/// Sprites by name, optionally grouped in resource folders ("Sprites/CreepIcons"). Sprites drawn by code are
/// registered with their drawing and painted the first time their pixels are needed (by the window backend, or
/// by <see cref="PaintAll"/>), so a headless run keeps only names and sizes.
/// </summary>
public static class SpriteLibrary
{
    private static readonly Dictionary<string, Sprite> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Sprite>> ByFolder = new(StringComparer.Ordinal);

    public static int Count => ByName.Count;

    public static IEnumerable<string> Names => ByName.Keys;

    /// <summary>Registers a sprite under its name, replacing one of the same name.</summary>
    public static Sprite Add(Sprite sprite, string? folder = null)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (ByName.TryGetValue(sprite.Name, out var old))
        {
            foreach (var list in ByFolder.Values)
            {
                list.Remove(old);
            }
        }

        ByName[sprite.Name] = sprite;
        if (!string.IsNullOrEmpty(folder))
        {
            if (!ByFolder.TryGetValue(folder, out var list))
            {
                list = new List<Sprite>();
                ByFolder[folder] = list;
            }

            list.Add(sprite);
        }

        return sprite;
    }

    /// <summary>
    /// Registers a sprite of <paramref name="width"/> x <paramref name="height"/> pixels drawn by
    /// <paramref name="draw"/> on a canvas <paramref name="designWidth"/> units wide, when first needed.
    /// </summary>
    public static Sprite Draw(string name, int width, int height, float designWidth, Action<VectorCanvas> draw, string? folder = null)
    {
        ArgumentNullException.ThrowIfNull(draw);
        var sprite = new Sprite(name, width, height, () =>
        {
            var canvas = new VectorCanvas(width, height, designWidth);
            draw(canvas);
            return canvas.Pixels;
        });
        return Add(sprite, folder);
    }

    /// <summary>Registers a sprite whose pixels are made from another sprite's pixels when first needed.</summary>
    public static Sprite Derive(string name, Sprite source, Func<Color[], Color[]> filter, string? folder = null)
    {
        var sprite = new Sprite(name, source.Width, source.Height, () => filter(source.Pixels ?? new Color[source.Width * source.Height]))
        {
            Pivot = source.Pivot,
            PixelsPerUnit = source.PixelsPerUnit,
        };
        return Add(sprite, folder);
    }

    public static Sprite? Get(string? name) => name is not null && ByName.TryGetValue(name, out var s) ? s : null;

    public static bool Contains(string name) => ByName.ContainsKey(name);

    /// <summary>The sprites of a folder in the order they were registered; empty for an unknown folder.</summary>
    public static IReadOnlyList<Sprite> Folder(string folder) =>
        ByFolder.TryGetValue(folder, out var list) ? list : Array.Empty<Sprite>();

    /// <summary>
    /// Paints every sprite that is not painted yet, spread over the processor's cores (painting touches nothing but
    /// the sprite's own pixels); answers how many it painted.
    /// </summary>
    public static int PaintAll()
    {
        var pending = ByName.Values.Where(s => !s.IsPainted).ToArray();
        int painted = 0;
        Parallel.ForEach(pending, sprite =>
        {
            if (sprite.Pixels is not null)
            {
                Interlocked.Increment(ref painted);
            }
        });
        return painted;
    }
}

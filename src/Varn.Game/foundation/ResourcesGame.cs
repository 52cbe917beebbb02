using System.Text.Json.Serialization;
using Varn.Engine;

namespace Varn;

/// <summary>The effect and creep icon sets and a cache of templates by resource path; made on first use, kept for the run.</summary>
public class ResourcesGame
{
    public const string EffectIconFolder = "Sprites/EffectIcons";
    public const string CreepIconFolder = "Sprites/CreepIcons";

    private static ResourcesGame? instance;

    public Sprite[] EffectIcons = Array.Empty<Sprite>();

    public Sprite[] CreepIcons = Array.Empty<Sprite>();

    public Dictionary<string, GameObject?> ListGameObjectGameplay = new(StringComparer.Ordinal);

    /// <summary>All sprites of a resource folder; by default the PNG files of that content folder.</summary>
    public static Func<string, Sprite[]> SpriteFolderLoader { get; set; } = PngFolder;

    public static ResourcesGame Instance
    {
        get
        {
            if (instance is null)
            {
                instance = new ResourcesGame
                {
                    EffectIcons = SpriteFolderLoader(EffectIconFolder),
                    CreepIcons = SpriteFolderLoader(CreepIconFolder),
                };
            }

            return instance;
        }
    }

    /// <summary>The template at a resource path, from the cache while it is usable; a missing path answers none and is tried again next time.</summary>
    public static GameObject? Load(string address)
    {
        var cache = Instance.ListGameObjectGameplay;
        if (cache.TryGetValue(address, out var cached) && cached is not null && !cached.IsDestroyed)
        {
            return cached;
        }

        var template = Resources.Load(address);
        cache[address] = template;
        return template;
    }

    public Sprite? GetEffectIcon(string iconName) => EffectIcons.FirstOrDefault(s => s is not null && s.Name == iconName);

    public Sprite? GetCreepIcon(string iconName) => CreepIcons.FirstOrDefault(s => s is not null && s.Name == iconName);

    internal static void Forget() => instance = null;

    private static Sprite[] PngFolder(string folder)
    {
        var sprites = new List<Sprite>();
        foreach (var path in Resources.ListFolder(folder, ".png"))
        {
            var file = System.IO.Path.Combine(Resources.ContentRoot, path + ".png");
            if (PngSize(file) is { } size)
            {
                sprites.Add(new Sprite(System.IO.Path.GetFileName(path), size.Width, size.Height) { ContentPath = path + ".png" });
            }
        }

        return sprites.ToArray();
    }

    private static (int Width, int Height)? PngSize(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            Span<byte> header = stackalloc byte[24];
            if (stream.Read(header) < 24 || header[12] != (byte)'I' || header[13] != (byte)'H')
            {
                return null;
            }

            int w = (header[16] << 24) | (header[17] << 16) | (header[18] << 8) | header[19];
            int h = (header[20] << 24) | (header[21] << 16) | (header[22] << 8) | header[23];
            return (w, h);
        }
        catch (IOException)
        {
            return null;
        }
    }
}

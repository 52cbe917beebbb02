using System.Runtime.CompilerServices;
using Varn.Engine;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>
/// How a surface is drawn, by name: the boosters swap the look of a creep's materials and put it back later.
/// A material that was never given a shader answers one that holds the way it is drawn now, so that setting that
/// shader again restores it. Named shaders: "Standard" (lit, opaque), "Sprites/Default" (unlit, blended by its
/// colour's alpha, for fading) and "Qel/ScanTarget" (the scanned look: unlit and tinted the scan's cyan).
/// Also the global shader values that every surface may read, such as the scan's clip plane.
/// </summary>
public sealed class Shader
{
    public const string Standard = "Standard";
    public const string SpritesDefault = "Sprites/Default";
    public const string ScanTarget = "Qel/ScanTarget";

    /// <summary>The colour a scanned surface turns towards.</summary>
    public static readonly Color ScanTint = Palette.ScanCyan;

    private static readonly ConditionalWeakTable<Material, Shader> Assigned = new();
    private static readonly Dictionary<string, int> PropertyIds = new(StringComparer.Ordinal);
    private static readonly Dictionary<int, Vector4> GlobalVectors = new();

    private static readonly Dictionary<string, Shader> Named = new(StringComparer.Ordinal)
    {
        [Standard] = new Shader(Standard, m =>
        {
            m.Lit = true;
            m.Mode = RenderMode.Opaque;
        }),
        [SpritesDefault] = new Shader(SpritesDefault, m =>
        {
            m.Lit = false;
            m.Mode = RenderMode.Transparent;
            m.Emission = Color.Black;
        }),
        [ScanTarget] = new Shader(ScanTarget, m =>
        {
            m.Lit = false;
            m.Mode = RenderMode.Opaque;
            m.Color = Color.Lerp(m.Color, ScanTint, 0.7f).WithAlpha(1f);
            m.Emission = ScanTint * 0.25f;
        }),
    };

    public readonly string name;

    private readonly Action<Material> _apply;

    private Shader(string name, Action<Material> apply)
    {
        this.name = name;
        _apply = apply;
    }

    /// <summary>The shader of that name; none for a name the game does not know.</summary>
    public static Shader? Find(string name) => Named.GetValueOrDefault(name);

    /// <summary>The shader the material is drawn with now.</summary>
    public static Shader Of(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (Assigned.TryGetValue(material, out var shader))
        {
            return shader;
        }

        // The material's own look, kept so that it can be given back after another shader.
        bool lit = material.Lit;
        var mode = material.Mode;
        var color = material.Color;
        var emission = material.Emission;
        shader = new Shader(Standard, m =>
        {
            m.Lit = lit;
            m.Mode = mode;
            m.Color = color;
            m.Emission = emission;
        });
        Assigned.AddOrUpdate(material, shader);
        return shader;
    }

    /// <summary>Draws the material with the shader from now on.</summary>
    public static void Set(Material material, Shader shader)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(shader);
        Of(material);
        Assigned.AddOrUpdate(material, shader);
        shader._apply(material);
    }

    public static int PropertyToID(string property)
    {
        ArgumentNullException.ThrowIfNull(property);
        if (!PropertyIds.TryGetValue(property, out int id))
        {
            id = PropertyIds.Count + 1;
            PropertyIds[property] = id;
        }

        return id;
    }

    public static void SetGlobalVector(int propertyId, Vector4 value) => GlobalVectors[propertyId] = value;

    public static void SetGlobalVector(string property, Vector4 value) => SetGlobalVector(PropertyToID(property), value);

    public static Vector4 GetGlobalVector(string property) => GlobalVectors.GetValueOrDefault(PropertyToID(property));

    public override string ToString() => name;
}

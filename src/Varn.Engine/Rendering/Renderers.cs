namespace Varn.Engine.Rendering;

/// <summary>The shapes the renderer can draw without a mesh asset.</summary>
public enum PrimitiveShape
{
    Cube,
    Sphere,
    Cylinder,
    Cone,
    Plane,
}

/// <summary>Surface settings shared by the renderers that use them; named properties mirror shader inputs.</summary>
public sealed class Material : Asset
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public Material(string name, Color color)
    {
        Name = name;
        _colors["_Color"] = color;
    }

    public Color Color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    /// <summary>Light from the scene's light; an unlit material shows its colour as it is.</summary>
    public bool Lit { get; set; } = true;

    public Color Emission { get; set; } = Color.Black;

    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : Color.White;

    public void SetColor(string property, Color value) => _colors[property] = value;

    public bool HasProperty(string property) => _colors.ContainsKey(property) || _floats.ContainsKey(property);

    public float GetFloat(string property) => _floats.GetValueOrDefault(property);

    public void SetFloat(string property, float value) => _floats[property] = value;

    public Material Copy()
    {
        var m = new Material(Name, Color) { Lit = Lit, Emission = Emission };
        foreach (var (k, v) in _colors)
        {
            m._colors[k] = v;
        }

        foreach (var (k, v) in _floats)
        {
            m._floats[k] = v;
        }

        return m;
    }
}

/// <summary>Base of everything drawn in the world. Enabled renderers on active objects are drawn.</summary>
public abstract class Renderer : Behaviour
{
    private static readonly List<Renderer> ActiveList = new();

    public static IReadOnlyList<Renderer> Active => ActiveList;

    public int SortingOrder;

    public int RenderLayer;

    protected override void OnEnable()
    {
        base.OnEnable();
        ActiveList.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        ActiveList.Remove(this);
    }
}

/// <summary>Draws a primitive shape, scaled by the transform, with a material.</summary>
public sealed class MeshRenderer : Renderer
{
    public PrimitiveShape Shape = PrimitiveShape.Cube;

    public Material? SharedMaterial;

    private Material? _own;

    /// <summary>This renderer's own material, copied from the shared one on first use.</summary>
    public Material Material
    {
        get
        {
            if (_own is null)
            {
                _own = SharedMaterial?.Copy() ?? new Material("Default", Color.White);
                SharedMaterial = _own;
            }

            return _own;
        }
    }
}

/// <summary>Text drawn at a point of the world, facing the camera.</summary>
public sealed class WorldText : Renderer
{
    public string Text = string.Empty;

    public float Size = 20f;

    public Color Color = Color.White;
}

/// <summary>A line of text on the screen, placed in pixels from the top left of the window.</summary>
public sealed class ScreenText : Renderer
{
    public string Text = string.Empty;

    public Vector2 Position;

    public float Size = 24f;

    public Color Color = Color.White;

    public bool Centered;
}

/// <summary>The scene's directional light and ambient term.</summary>
public sealed class Light : Behaviour
{
    public Color Color = Color.White;

    public float Intensity = 1f;

    public Color Ambient = new(0.35f, 0.37f, 0.42f);

    public static Light? Main { get; private set; }

    /// <summary>The direction light travels, from the transform's forward.</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable()
    {
        base.OnEnable();
        Main ??= this;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (ReferenceEquals(Main, this))
        {
            Main = null;
        }
    }
}

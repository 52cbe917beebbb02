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

/// <summary>How a surface is combined with what is behind it.</summary>
public enum RenderMode
{
    /// <summary>Drawn in the opaque pass, unless its colour's alpha is below 1.</summary>
    Opaque,

    /// <summary>Blended by alpha in the transparent pass, back to front.</summary>
    Transparent,

    /// <summary>Added onto what is behind (glows, sparks, beams), in the transparent pass.</summary>
    Additive,
}

/// <summary>Surface settings shared by the renderers that use them; named properties mirror shader inputs.</summary>
public sealed class Material : Asset
{
    public const string ColorProperty = "_Color";
    public const string EmissionProperty = "_EmissionColor";
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _textureTransforms = new(StringComparer.Ordinal);

    // the two colours every draw reads are kept out of the dictionary
    private Color _color;
    private Color _emission = Color.Black;
    private Sprite? _mainTexture;
    private Vector4 _mainTransform = new(1f, 1f, 0f, 0f);

    public Material(string name, Color color)
    {
        Name = name;
        _color = color;
    }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Light from the scene's light; an unlit material shows its colour as it is.</summary>
    public bool Lit { get; set; } = true;

    public RenderMode Mode { get; set; } = RenderMode.Opaque;

    /// <summary>Added to the lit colour; black adds nothing.</summary>
    public Color Emission
    {
        get => _emission;
        set => _emission = value;
    }

    /// <summary>The picture multiplied into the colour; none draws the colour alone.</summary>
    public Sprite? MainTexture
    {
        get => _mainTexture;
        set => _mainTexture = value;
    }

    /// <summary>How often the texture repeats across the surface (1, 1 shows it once).</summary>
    public Vector2 MainTextureScale
    {
        get => new(_mainTransform.X, _mainTransform.Y);
        set => _mainTransform = new Vector4(value.X, value.Y, _mainTransform.Z, _mainTransform.W);
    }

    /// <summary>Where the texture starts; changing it every frame scrolls the texture.</summary>
    public Vector2 MainTextureOffset
    {
        get => new(_mainTransform.Z, _mainTransform.W);
        set => _mainTransform = new Vector4(_mainTransform.X, _mainTransform.Y, value.X, value.Y);
    }

    /// <summary>Scale in x and y, offset in z and w.</summary>
    public Vector4 MainTextureTransform => _mainTransform;

    /// <summary>Whether the renderers drawing with it belong in the transparent pass.</summary>
    public bool IsTransparent => Mode != RenderMode.Opaque || _color.A < 0.999f;

    public Color GetColor(string property)
    {
        if (property == ColorProperty)
        {
            return _color;
        }

        if (property == EmissionProperty)
        {
            return _emission;
        }

        return _colors.TryGetValue(property, out var c) ? c : Color.White;
    }

    public void SetColor(string property, Color value)
    {
        if (property == ColorProperty)
        {
            _color = value;
        }
        else if (property == EmissionProperty)
        {
            _emission = value;
        }
        else
        {
            _colors[property] = value;
        }
    }

    public bool HasProperty(string property) =>
        property is ColorProperty or EmissionProperty or MainTextureProperty
        || _colors.ContainsKey(property) || _floats.ContainsKey(property) || _textures.ContainsKey(property);

    public float GetFloat(string property) => _floats.GetValueOrDefault(property);

    public void SetFloat(string property, float value) => _floats[property] = value;

    public Sprite? GetTexture(string property) =>
        property == MainTextureProperty ? _mainTexture : _textures.GetValueOrDefault(property);

    public void SetTexture(string property, Sprite? texture)
    {
        if (property == MainTextureProperty)
        {
            _mainTexture = texture;
        }
        else
        {
            _textures[property] = texture;
        }
    }

    public Vector2 GetTextureScale(string property)
    {
        var t = TextureTransform(property);
        return new Vector2(t.X, t.Y);
    }

    public void SetTextureScale(string property, Vector2 scale)
    {
        var t = TextureTransform(property);
        SetTextureTransform(property, new Vector4(scale.X, scale.Y, t.Z, t.W));
    }

    public Vector2 GetTextureOffset(string property)
    {
        var t = TextureTransform(property);
        return new Vector2(t.Z, t.W);
    }

    public void SetTextureOffset(string property, Vector2 offset)
    {
        var t = TextureTransform(property);
        SetTextureTransform(property, new Vector4(t.X, t.Y, offset.X, offset.Y));
    }

    public Material Copy()
    {
        var m = new Material(Name, _color)
        {
            Lit = Lit,
            Mode = Mode,
            _emission = _emission,
            _mainTexture = _mainTexture,
            _mainTransform = _mainTransform,
        };
        foreach (var (k, v) in _colors)
        {
            m._colors[k] = v;
        }

        foreach (var (k, v) in _floats)
        {
            m._floats[k] = v;
        }

        foreach (var (k, v) in _textures)
        {
            m._textures[k] = v;
        }

        foreach (var (k, v) in _textureTransforms)
        {
            m._textureTransforms[k] = v;
        }

        return m;
    }

    private Vector4 TextureTransform(string property) =>
        property == MainTextureProperty ? _mainTransform
        : _textureTransforms.TryGetValue(property, out var t) ? t : new Vector4(1f, 1f, 0f, 0f);

    private void SetTextureTransform(string property, Vector4 value)
    {
        if (property == MainTextureProperty)
        {
            _mainTransform = value;
        }
        else
        {
            _textureTransforms[property] = value;
        }
    }
}

/// <summary>
/// Base of everything drawn in the world. Enabled renderers on active objects are drawn, ordered by
/// <see cref="RenderLayer"/>, then <see cref="SortingOrder"/>; transparent ones after the opaque ones and back to front.
/// </summary>
public abstract class Renderer : Behaviour
{
    private static readonly List<Renderer?> ActiveList = new();
    private static int _holes;

    public int SortingOrder;

    /// <summary>Drawn after every lower layer, whatever the depth.</summary>
    public int RenderLayer;

    public Material? SharedMaterial;

    /// <summary>
    /// Stays where it is and keeps its look, so the window may draw it once into a picture of the world and reuse
    /// that; the picture is drawn anew whenever a static renderer moves or changes after all.
    /// </summary>
    public bool Static;

    private Material? _own;
    private int _activeSlot = -1;

    /// <summary>The enabled renderers on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Renderer> Active
    {
        get
        {
            if (_holes > 0)
            {
                Compact();
            }

            return ActiveList!;
        }
    }

    /// <summary>This renderer's own material, copied from the shared one on first use.</summary>
    public Material Material
    {
        get
        {
            if (_own is null || !ReferenceEquals(_own, SharedMaterial))
            {
                _own = SharedMaterial?.Copy() ?? new Material("Default", Color.White);
                SharedMaterial = _own;
            }

            return _own;
        }
        set
        {
            _own = value;
            SharedMaterial = value;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _activeSlot = ActiveList.Count;
        ActiveList.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_activeSlot >= 0 && _activeSlot < ActiveList.Count && ReferenceEquals(ActiveList[_activeSlot], this))
        {
            ActiveList[_activeSlot] = null;
            _holes++;
        }

        _activeSlot = -1;

        // Without a window nothing reads the list, so it is closed up here once it is mostly holes.
        if (_holes > 64 && _holes > ActiveList.Count / 2)
        {
            Compact();
        }
    }

    private static void Compact()
    {
        int w = 0;
        for (int r = 0; r < ActiveList.Count; r++)
        {
            var renderer = ActiveList[r];
            if (renderer is null)
            {
                continue;
            }

            renderer._activeSlot = w;
            ActiveList[w++] = renderer;
        }

        ActiveList.RemoveRange(w, ActiveList.Count - w);
        _holes = 0;
    }
}

/// <summary>Draws a primitive shape, or a mesh asset when one is set, scaled by the transform, with a material.</summary>
public sealed class MeshRenderer : Renderer
{
    public PrimitiveShape Shape = PrimitiveShape.Cube;

    /// <summary>Drawn instead of <see cref="Shape"/> when set.</summary>
    public Mesh? Mesh;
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

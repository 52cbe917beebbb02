namespace Varn.Engine.UI;

/// <summary>One corner of a triangle in window pixels (y up), with texture coordinates (v down) and a colour.</summary>
public struct UiVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;

    public UiVertex(Vector2 position, Vector2 uv, Color color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}

/// <summary>
/// One letter to draw: the top left of its line box at the pen position, the directions of the line and of
/// "down" on screen (turned with the element), its size in pixels (the height of a line box) and its style.
/// </summary>
public struct UiGlyph
{
    public int Codepoint;
    public Vector2 Origin;
    public Vector2 Right;
    public Vector2 Down;
    public float Size;
    public Color Color;
    public bool Bold;
    public bool Italic;
}

public enum UiCommandKind : byte
{
    Triangles,
    Glyphs,
}

/// <summary>A run of triangles with one texture (none: plain colour), or a run of letters; both maybe clipped.</summary>
public struct UiCommand
{
    public UiCommandKind Kind;
    public Sprite? Texture;

    /// <summary>The texture repeats outside [0, 1] instead of stretching its edge.</summary>
    public bool Repeat;
    public int Start;
    public int Count;
    public bool Clipped;

    /// <summary>Window pixels, y up.</summary>
    public Rect Clip;
}

/// <summary>
/// What the interface draws this frame, in order: triangles (three vertices each) and letters, grouped into
/// commands. The window backend paints it; headless runs build it for tests and benchmarks. Buffers are kept
/// between frames, so a warm list allocates nothing.
/// </summary>
public sealed class UiDrawList
{
    private UiVertex[] _vertices = new UiVertex[4096];
    private UiGlyph[] _glyphs = new UiGlyph[1024];
    private readonly List<UiCommand> _commands = new(256);
    private bool _clipped;
    private Rect _clip;

    public int Width { get; internal set; }

    public int Height { get; internal set; }

    public int VertexCount { get; private set; }

    public int GlyphCount { get; private set; }

    public ReadOnlySpan<UiVertex> Vertices => _vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<UiGlyph> Glyphs => _glyphs.AsSpan(0, GlyphCount);

    public IReadOnlyList<UiCommand> Commands => _commands;

    public void Clear()
    {
        VertexCount = 0;
        GlyphCount = 0;
        _commands.Clear();
        _clipped = false;
    }

    internal void SetClip(bool clipped, Rect clip)
    {
        _clipped = clipped;
        _clip = clip;
    }

    internal bool IsClipped => _clipped;

    internal Rect ClipRect => _clip;

    /// <summary>A quad by its corners: bottom left, top left, top right, bottom right.</summary>
    internal void AddQuad(Sprite? texture, bool repeat, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color)
    {
        Reserve(texture, repeat, 6);
        var v = _vertices;
        int i = VertexCount;
        v[i] = new UiVertex(p0, uv0, color);
        v[i + 1] = new UiVertex(p2, uv2, color);
        v[i + 2] = new UiVertex(p1, uv1, color);
        v[i + 3] = new UiVertex(p0, uv0, color);
        v[i + 4] = new UiVertex(p3, uv3, color);
        v[i + 5] = new UiVertex(p2, uv2, color);
        VertexCount = i + 6;
        Grow(6);
    }

    internal void AddTriangle(Sprite? texture, bool repeat, in UiVertex a, in UiVertex b, in UiVertex c)
    {
        Reserve(texture, repeat, 3);
        int i = VertexCount;
        _vertices[i] = a;
        _vertices[i + 1] = b;
        _vertices[i + 2] = c;
        VertexCount = i + 3;
        Grow(3);
    }

    internal void AddGlyph(in UiGlyph glyph)
    {
        if (GlyphCount == _glyphs.Length)
        {
            Array.Resize(ref _glyphs, _glyphs.Length * 2);
        }

        int n = _commands.Count;
        if (n > 0)
        {
            var last = _commands[n - 1];
            if (last.Kind == UiCommandKind.Glyphs && last.Clipped == _clipped && (!_clipped || last.Clip == _clip))
            {
                last.Count++;
                _commands[n - 1] = last;
                _glyphs[GlyphCount++] = glyph;
                return;
            }
        }

        _commands.Add(new UiCommand { Kind = UiCommandKind.Glyphs, Start = GlyphCount, Count = 1, Clipped = _clipped, Clip = _clip });
        _glyphs[GlyphCount++] = glyph;
    }

    private void Reserve(Sprite? texture, bool repeat, int vertices)
    {
        if (VertexCount + vertices > _vertices.Length)
        {
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, VertexCount + vertices));
        }

        int n = _commands.Count;
        if (n > 0)
        {
            var last = _commands[n - 1];
            if (last.Kind == UiCommandKind.Triangles && ReferenceEquals(last.Texture, texture) && last.Repeat == repeat
                && last.Clipped == _clipped && (!_clipped || last.Clip == _clip))
            {
                return;
            }
        }

        _commands.Add(new UiCommand { Kind = UiCommandKind.Triangles, Texture = texture, Repeat = repeat, Start = VertexCount, Count = 0, Clipped = _clipped, Clip = _clip });
    }

    private void Grow(int vertices)
    {
        int n = _commands.Count - 1;
        var last = _commands[n];
        last.Count += vertices;
        _commands[n] = last;
    }
}

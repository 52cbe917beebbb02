/*
 * Build takes a camera, walks the active renderers and turns each into at most one DrawItem, while
 * the Add methods for sprites, particles, lines and bolts also write quad corners into one shared
 * vertex array. Items stay in the order they were added; drawing order lives in two separate index
 * lists, which are sorted at the end. The Add methods return nothing, so Build learns whether an
 * item appeared by watching the item count. Camera position and axes are cached in fields first,
 * because depth, billboards and ribbons read them. What the spans expose holds only until the next
 * Build on the same list.
 */
namespace Varn.Engine.Rendering;

/// <summary>
/// Tells which fields of a DrawItem count: Mesh items fill World, Mesh and Shape, while Quads items
/// leave those at default and fill FirstVertex and VertexCount.
/// </summary>
internal enum DrawKind : byte
{
    Mesh,
    Quads,
}

/// <summary>One thing to draw: a mesh with a model matrix, or a run of quads already in world space.</summary>
internal struct DrawItem
{
    public DrawKind Kind;
    public RenderMode Mode;
    public bool Lit;
    public PrimitiveShape Shape;
    public Renderer Renderer;
    public Mesh? Mesh;
    public Sprite? Texture;
    public Matrix4x4 World;
    public Color Color;
    public Color Emission;
    public Vector4 TextureTransform;
    /// <summary>
    /// Index into Vertices, not a quad number; the count beside it is a multiple of four, one quad
    /// per four corners.
    /// </summary>
    public int FirstVertex;
    public int VertexCount;
    public int Layer;
    public int Order;
    /// <summary>
    /// Equal to the item's own index in Items. Build sets it after the Add method returns, and both
    /// passes use it as the last tie-break.
    /// </summary>
    public int Sequence;
    /// <summary>
    /// Distance from the eye along the camera's forward axis, measured at one point per item and
    /// negative behind the camera. Only the transparent order reads it.
    /// </summary>
    public float Depth;
}

/// <summary>
/// What one camera sees this frame, worked out without any graphics call: the renderers in drawing order, opaque
/// ones first, then the transparent ones back to front, each pass ordered by render layer and sorting order; and
/// the world-space corners of every sprite, particle, line and bolt. The window backend only submits it. Buffers
/// are kept between frames, so a warm list allocates nothing.
/// </summary>
internal sealed class RenderList
{
    private static readonly Vector4 NoTextureTransform = new(1f, 1f, 0f, 0f);

    /// <summary>
    /// Held in a field so that sorting does not create a new delegate on each Build.
    /// </summary>
    private readonly Comparison<int> _transparentOrder;
    private DrawItem[] _items = new DrawItem[256];
    private int _itemCount;
    /// <summary>
    /// Runs parallel to _opaque: entry i is the sort key of _opaque[i], so the two must grow and be
    /// sorted together.
    /// </summary>
    private long[] _opaqueKeys = new long[256];
    private int[] _opaque = new int[256];
    private int _opaqueCount;
    private int[] _transparent = new int[64];
    private int _transparentCount;
    private QuadVertex[] _vertices = new QuadVertex[4096];
    private int _vertexCount;
    /// <summary>
    /// Scratch for the line or bolt being added; each call to Points hands out the same array from
    /// its start.
    /// </summary>
    private Vector3[] _points = new Vector3[(1 << LightningBolt.MaxGenerations) + 2];

    private Vector3 _eye;
    private Vector3 _forward;
    private Vector3 _right;
    private Vector3 _up;
    private ViewPoint _viewer;

    public RenderList()
    {
        _transparentOrder = CompareTransparent;
    }

    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, _itemCount);

    /// <summary>Indexes into <see cref="Items"/> in drawing order for the opaque pass.</summary>
    public ReadOnlySpan<int> Opaque => _opaque.AsSpan(0, _opaqueCount);

    /// <summary>Indexes into <see cref="Items"/> in drawing order for the transparent pass.</summary>
    public ReadOnlySpan<int> Transparent => _transparent.AsSpan(0, _transparentCount);

    public ReadOnlySpan<QuadVertex> Vertices => _vertices.AsSpan(0, _vertexCount);

    /// <summary>
    /// Meant for indexes taken from Opaque or Transparent; the bound checked is the array's length,
    /// not the number of items in this frame.
    /// </summary>
    public ref readonly DrawItem this[int index] => ref _items[index];

    public void Build(Camera camera)
    {
        // Setting the counts to zero is the whole reset. Old contents stay in the arrays and are
        // overwritten as new entries arrive.
        _itemCount = 0;
        _opaqueCount = 0;
        _transparentCount = 0;
        _vertexCount = 0;

        var ct = camera.Transform;
        _eye = ct.Position;
        var rotation = ct.Rotation;
        _forward = Vector3.Transform(Vector3.UnitZ, rotation);
        _right = Vector3.Transform(Vector3.UnitX, rotation);
        _up = Vector3.Transform(Vector3.UnitY, rotation);
        _viewer = ViewPoint.Of(camera);

        var renderers = Renderer.Active;
        bool opaqueSorted = true;
        long lastKey = long.MinValue;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.IsActiveAndEnabled)
            {
                continue;
            }

            // The index a new item would get. This works only while each Add method adds one item
            // or none; an added second item would never reach either pass.
            int before = _itemCount;
            switch (renderer)
            {
                case MeshRenderer mesh:
                    AddMesh(mesh);
                    break;
                case SpriteRenderer sprite:
                    AddSprite(sprite);
                    break;
                case ParticleSystem particles:
                    AddParticles(particles);
                    break;
                case LineRenderer line:
                    AddLine(line);
                    break;
                case LightningBolt bolt:
                    AddBolt(bolt);
                    break;
            }

            if (_itemCount == before)
            {
                continue;
            }

            // Taken only now because NewItem may have replaced the array while adding.
            ref var item = ref _items[before];
            item.Sequence = before;
            if (item.Mode == RenderMode.Opaque)
            {
                long key = OpaqueKey(item.Layer, item.Order, before);
                // Stays true while keys arrive in rising order, which lets the sort below be
                // skipped. The starting value of long.MinValue lets the first key pass whatever it
                // is.
                opaqueSorted &= key >= lastKey;
                lastKey = key;
                Push(ref _opaque, ref _opaqueKeys, _opaqueCount++, before, key);
            }
            else
            {
                Push(ref _transparent, _transparentCount++, before);
            }
        }

        if (!opaqueSorted)
        {
            // Sorts the keys and carries the item indexes along with them.
            Array.Sort(_opaqueKeys, _opaque, 0, _opaqueCount);
        }

        if (_transparentCount > 1)
        {
            _transparent.AsSpan(0, _transparentCount).Sort(_transparentOrder);
        }
    }

    /// <summary>
    /// The low 32 bits hold the sequence, so no two keys in a frame are equal and items of the same
    /// layer and order keep the order they were added in, although Array.Sort is not stable. Orders
    /// beyond the 16-bit range are clamped: 40000 and 50000 both count as 32767, and the sequence
    /// then decides between them.
    /// </summary>
    private static long OpaqueKey(int layer, int order, int sequence) =>
        ((long)(Math.Clamp(layer, short.MinValue, short.MaxValue) + 32768) << 48)
        | ((long)(Math.Clamp(order, short.MinValue, short.MaxValue) + 32768) << 32)
        | (uint)sequence;

    /// <summary>
    /// The returned reference points into the current _items array, so finish with it before
    /// calling NewItem again, which may move the items to a larger one.
    /// </summary>
    private ref DrawItem NewItem(Renderer renderer, DrawKind kind, RenderMode mode, Vector3 position)
    {
        if (_itemCount == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        ref var item = ref _items[_itemCount++];
        // The slot may hold an item from an earlier frame or one that was taken back. Clearing it
        // leaves Lit false and the texture null; fields whose neutral value is not zero are set
        // below.
        item = default;
        item.Kind = kind;
        item.Mode = mode;
        item.Renderer = renderer;
        item.Layer = renderer.RenderLayer;
        item.Order = renderer.SortingOrder;
        item.Depth = Vector3.Dot(position - _eye, _forward);
        item.TextureTransform = NoTextureTransform;
        item.Color = Color.White;
        item.Emission = Color.Black;
        return ref item;
    }

    /// <summary>
    /// Unlike the other Add methods this one has no early return, so an active mesh renderer gives
    /// an item even when its Mesh is null.
    /// </summary>
    private void AddMesh(MeshRenderer renderer)
    {
        var material = renderer.SharedMaterial;
        // IsTransparent decides first: an additive material that does not report itself
        // transparent is drawn as opaque, and so is a missing material.
        var mode = material is null ? RenderMode.Opaque : material.IsTransparent ? (material.Mode == RenderMode.Additive ? RenderMode.Additive : RenderMode.Transparent) : RenderMode.Opaque;
        var world = renderer.Transform.LocalToWorldMatrix;
        ref var item = ref NewItem(renderer, DrawKind.Mesh, mode, world.Translation);
        item.World = world;
        item.Mesh = renderer.Mesh;
        item.Shape = renderer.Shape;
        if (material is not null)
        {
            item.Color = material.Color;
            item.Emission = material.Emission;
            item.Lit = material.Lit;
            item.Texture = material.MainTexture;
            item.TextureTransform = material.MainTextureTransform;
        }
        else
        {
            item.Lit = true;
        }
    }

    /// <summary>
    /// Adds one quad, or nothing without a sprite or when the tinted alpha is zero or less. The
    /// mode is never Opaque, so a sprite with an opaque material still lands in the transparent
    /// pass.
    /// </summary>
    private void AddSprite(SpriteRenderer renderer)
    {
        var sprite = renderer.Sprite;
        if (sprite is null)
        {
            return;
        }

        var material = renderer.SharedMaterial;
        var color = material is null ? renderer.Color : renderer.Color * material.Color;
        if (color.A <= 0f)
        {
            return;
        }

        var t = renderer.Transform;
        var size = renderer.LocalSize;
        var pivot = sprite.Pivot;
        // Corner offsets from the pivot, which is a fraction of the size: width 2 with pivot 0.5
        // runs from -1 to 1, with pivot 0 from 0 to 2.
        float x0 = -pivot.X * size.X, x1 = (1f - pivot.X) * size.X;
        float y0 = -pivot.Y * size.Y, y1 = (1f - pivot.Y) * size.Y;
        Vector3 origin, right, up;
        if (renderer.Billboard == BillboardMode.None)
        {
            var m = t.LocalToWorldMatrix;
            origin = m.Translation;
            // The first two matrix rows are the local X and Y axes in world space with scale
            // included, so no separate scale is applied here as it is for billboards.
            right = new Vector3(m.M11, m.M12, m.M13);
            up = new Vector3(m.M21, m.M22, m.M23);
        }
        else
        {
            origin = t.Position;
            var scale = t.LossyScale;
            if (renderer.Billboard == BillboardMode.Camera)
            {
                right = _right * scale.X;
                up = _up * scale.Y;
            }
            else
            {
                // Turns the sprite about the world's vertical only. When the camera looks straight
                // up or down the flattened direction has almost no length and cannot be
                // normalized, so +z stands in, which makes right equal +x.
                var flat = new Vector3(_forward.X, 0f, _forward.Z);
                flat = flat.LengthSquared() < 1e-10f ? Vector3.UnitZ : Vector3.Normalize(flat);
                right = Vector3.Cross(Vector3.UnitY, flat) * scale.X;
                up = Vector3.UnitY * scale.Y;
            }
        }

        // Flipping swaps texture coordinates and leaves the corners in place, so the quad's
        // winding does not change.
        float u0 = renderer.FlipX ? 1f : 0f, u1 = 1f - u0;
        float v0 = renderer.FlipY ? 1f : 0f, v1 = 1f - v0;
        var mode = material?.Mode == RenderMode.Additive ? RenderMode.Additive : RenderMode.Transparent;
        ref var item = ref NewItem(renderer, DrawKind.Quads, mode, origin);
        item.Texture = sprite;
        // Must be read before Reserve, which moves _vertexCount past the new corners.
        item.FirstVertex = _vertexCount;
        item.VertexCount = 4;
        var v = Reserve(4);
        v[0] = new QuadVertex(origin + (right * x0) + (up * y0), new Vector2(u0, v0), color);
        v[1] = new QuadVertex(origin + (right * x0) + (up * y1), new Vector2(u0, v1), color);
        v[2] = new QuadVertex(origin + (right * x1) + (up * y1), new Vector2(u1, v1), color);
        v[3] = new QuadVertex(origin + (right * x1) + (up * y0), new Vector2(u1, v0), color);
    }

    /// <summary>
    /// The whole system becomes one item sorted by its transform's position; particles keep their
    /// own order and are not sorted by depth among themselves.
    /// </summary>
    private void AddParticles(ParticleSystem system)
    {
        var particles = system.Particles;
        if (particles.Length == 0)
        {
            return;
        }

        var t = system.Transform;
        var material = system.SharedMaterial;
        var tint = material?.Color ?? Color.White;
        var scale = t.LossyScale;
        // One factor for a square quad: the mean of the absolute scales, so (2, 2, 5) gives 3. It
        // applies in world-space simulation too, where positions are left untransformed.
        float sizeScale = (MathF.Abs(scale.X) + MathF.Abs(scale.Y) + MathF.Abs(scale.Z)) / 3f;
        bool local = system.SimulationSpace == SimulationSpace.Local;
        var matrix = local ? t.LocalToWorldMatrix : Matrix4x4.Identity;
        var mode = material?.Mode == RenderMode.Additive ? RenderMode.Additive : RenderMode.Transparent;
        ref var item = ref NewItem(system, DrawKind.Quads, mode, t.Position);
        item.Texture = material?.MainTexture ?? BuiltinSprites.SoftDot;
        item.FirstVertex = _vertexCount;
        // Reserves for the largest case, since invisible particles are known only once Appearance
        // has run.
        var v = Reserve(particles.Length * 4);
        int written = 0;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var (size, color) = system.Appearance(p);
            color *= tint;
            if (color.A <= 0f || size <= 0f)
            {
                continue;
            }

            var centre = local ? Vector3.Transform(p.Position, matrix) : p.Position;
            float half = size * sizeScale * 0.5f;
            Vector3 r, u;
            if (p.Rotation == 0f)
            {
                r = _right * half;
                u = _up * half;
            }
            else
            {
                float cos = MathF.Cos(p.Rotation), sin = MathF.Sin(p.Rotation);
                // Turns both axes in the screen plane and keeps their length: a quarter turn makes
                // r point along up and u along minus right.
                r = ((_right * cos) + (_up * sin)) * half;
                u = ((_up * cos) - (_right * sin)) * half;
            }

            int k = written * 4;
            v[k] = new QuadVertex(centre - r - u, new Vector2(0f, 0f), color);
            v[k + 1] = new QuadVertex(centre - r + u, new Vector2(0f, 1f), color);
            v[k + 2] = new QuadVertex(centre + r + u, new Vector2(1f, 1f), color);
            v[k + 3] = new QuadVertex(centre + r - u, new Vector2(1f, 0f), color);
            written++;
        }

        // Hands back the unused tail. With 10 particles and 3 skipped, 40 corners were reserved
        // and 12 return. This is right because visible quads are packed from the front and nothing
        // else has reserved since.
        _vertexCount -= (particles.Length - written) * 4;
        item.VertexCount = written * 4;
        if (written == 0)
        {
            // Taking the item back leaves the count as Build saw it, so the renderer enters no
            // pass.
            _itemCount--;
        }
    }

    private void AddLine(LineRenderer line)
    {
        int n = line.PositionCount;
        if (n < 2)
        {
            return;
        }

        var points = Points(n);
        var positions = line.Positions;
        if (line.UseWorldSpace)
        {
            positions.CopyTo(points);
        }
        else
        {
            var m = line.Transform.LocalToWorldMatrix;
            for (int i = 0; i < n; i++)
            {
                points[i] = Vector3.Transform(positions[i], m);
            }
        }

        var material = line.SharedMaterial;
        var tint = material?.Color ?? Color.White;
        var mode = material?.Mode == RenderMode.Additive ? RenderMode.Additive : RenderMode.Transparent;
        // Depth is measured midway between the first and last points, whatever the path does in
        // between.
        ref var item = ref NewItem(line, DrawKind.Quads, mode, (points[0] + points[n - 1]) * 0.5f);
        item.Texture = material?.MainTexture;
        item.TextureTransform = material?.MainTextureTransform ?? NoTextureTransform;
        item.FirstVertex = _vertexCount;
        var v = Reserve((n - 1) * 4);
        // Returns how many quads were written, at most one per segment. For 5 points 16 corners
        // are reserved; if 3 quads come back, the next line releases 4 corners. Widths go in as
        // they are, without the transform's scale.
        int quads = Ribbon.Build(points[..n], line.StartWidth, line.EndWidth, line.StartColor * tint, line.EndColor * tint, _viewer, v);
        _vertexCount -= (n - 1 - quads) * 4;
        item.VertexCount = quads * 4;
        if (quads == 0)
        {
            _itemCount--;
        }
    }

    private void AddBolt(LightningBolt bolt)
    {
        var points = Points(bolt.PointCount + 1);
        // The returned count, not PointCount, decides how much of the scratch span is used from
        // here on.
        int n = bolt.GetPoints(points);
        if (n < 2)
        {
            return;
        }

        float intensity = bolt.Intensity;
        var material = bolt.SharedMaterial;
        var tint = material?.Color ?? Color.White;
        // Bolts are additive whatever mode their material has; the material gives only tint and
        // texture.
        ref var item = ref NewItem(bolt, DrawKind.Quads, RenderMode.Additive, (points[0] + points[n - 1]) * 0.5f);
        item.Texture = material?.MainTexture ?? BuiltinSprites.SoftLine;
        item.FirstVertex = _vertexCount;
        // A glow adds a second, wider ribbon along the same points and in the same item, written
        // ahead of the core.
        int passes = bolt.GlowWidth > 0f && bolt.GlowColor.A > 0f ? 2 : 1;
        var v = Reserve((n - 1) * 4 * passes);
        int quads = 0;
        if (passes == 2)
        {
            var glow = bolt.GlowColor * tint;
            glow = glow with { A = glow.A * intensity };
            float w = bolt.Width * bolt.GlowWidth;
            quads += Ribbon.Build(points[..n], w, w, glow, glow, _viewer, v);
        }

        var core = bolt.Color * tint;
        core = core with { A = core.A * intensity };
        // The last argument starts the core right behind the glow quads really written, so a
        // shorter glow leaves no gap. With 8 glow quads the core begins at corner 32.
        quads += Ribbon.Build(points[..n], bolt.Width, bolt.Width, core, core, _viewer, v, quads * 4);
        _vertexCount -= ((n - 1) * passes - quads) * 4;
        item.VertexCount = quads * 4;
        if (quads == 0)
        {
            _itemCount--;
        }
    }

    /// <summary>
    /// Growing moves the vertices to a new array, and a span from an earlier call would then still
    /// write to the old one. Fill each span before reserving again. It may hold old corners, so
    /// callers must give back what they do not fill.
    /// </summary>
    private Span<QuadVertex> Reserve(int count)
    {
        if (_vertexCount + count > _vertices.Length)
        {
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + count));
        }

        var span = _vertices.AsSpan(_vertexCount, count);
        _vertexCount += count;
        return span;
    }

    private Span<Vector3> Points(int count)
    {
        if (_points.Length < count)
        {
            Array.Resize(ref _points, Math.Max(count, _points.Length * 2));
        }

        return _points.AsSpan(0, count);
    }

    /// <summary>
    /// Appends only: index must be the current count, since growth is checked just for an index
    /// equal to the length.
    /// </summary>
    private static void Push(ref int[] list, int index, int value)
    {
        if (index == list.Length)
        {
            Array.Resize(ref list, list.Length * 2);
        }

        list[index] = value;
    }

    private static void Push(ref int[] list, ref long[] keys, int index, int value, long key)
    {
        if (index == list.Length)
        {
            Array.Resize(ref list, list.Length * 2);
            // The list has already grown here, so its new length is the size for both arrays. Only
            // the list's length is tested above, which relies on the two starting equal.
            Array.Resize(ref keys, list.Length);
        }

        list[index] = value;
        keys[index] = key;
    }

    /// <summary>
    /// Lower layer first, then lower order, then greater depth: of depths 10 and 4, the item at 10
    /// is drawn first. The sequence settles exact ties, because the span sort is not stable and
    /// equal items could otherwise swap between frames.
    /// </summary>
    private int CompareTransparent(int x, int y)
    {
        ref readonly var a = ref _items[x];
        ref readonly var b = ref _items[y];
        if (a.Layer != b.Layer)
        {
            return a.Layer.CompareTo(b.Layer);
        }

        if (a.Order != b.Order)
        {
            return a.Order.CompareTo(b.Order);
        }

        if (a.Depth != b.Depth)
        {
            return b.Depth.CompareTo(a.Depth);
        }

        return a.Sequence.CompareTo(b.Sequence);
    }
}

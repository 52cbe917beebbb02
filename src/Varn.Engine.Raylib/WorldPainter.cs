/*
 * Draws one camera view per call to Draw, using rlgl and two lit shader programs, one for single
 * meshes and one for instanced groups. Draw rebuilds the render list, sets the light on both
 * programs, then either repaints the whole view or shows a stored picture of the static items and
 * paints the moving ones over it. Pass brackets the 3D state around both kinds of drawing and
 * hands 2D state back afterwards. Blend mode, face culling and quad mode are mirrored in fields,
 * so changes to them must go through SetBlend, SetCull and QuadMode or the mirrors stop matching
 * rlgl.
 */
using static Raylib_cs.Raylib;
using Varn.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Varn.Engine.Raylib;

/// <summary>
/// Submits a camera's render list. The opaque pass groups meshes that look alike (same mesh, colour, emission,
/// texture) within each layer and sorting order and draws each group as instances in one call; the transparent
/// pass draws meshes one by one and sprites, particles, lines and bolts as textured quads, back to front with depth
/// writes off. Static opaque renderers come from the cached picture of the <see cref="StaticWorld"/> while it
/// holds.
/// </summary>
internal sealed unsafe class WorldPainter : IDisposable
{
    // rlgl's face-culling modes
    private const int CullFront = 0;
    private const int CullBack = 1;

    // quads per batch run, well inside rlgl's default batch
    private const int QuadsPerRun = 1024;

    /// <summary>
    /// Checked once at the start of an opaque pass, so a single pass can still grow the dictionary
    /// beyond this number.
    /// </summary>
    private const int MaxGroups = 1024;

    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    /// <summary>
    /// Indexed by the numeric value of PrimitiveShape, so the five shapes filled in by the
    /// constructor must have values 0 to 4.
    /// </summary>
    private readonly RlMesh[] _meshes = new RlMesh[5];
    private readonly RenderList _list = new();
    private readonly MeshUploads _uploads = new();
    private readonly LitProgram _single;
    private readonly LitProgram _instanced;
    private readonly Dictionary<BatchKey, Batch> _batches = new();
    /// <summary>
    /// Groups that received an item in the current run, in the order they were first met; empty
    /// again once the run is drawn.
    /// </summary>
    private readonly List<Batch> _used = new();
    private readonly StaticPicture _picture = new();
    /// <summary>
    /// Null means no stored picture is available, and Draw then paints everything each frame.
    /// </summary>
    private StaticWorld? _staticWorld;
    private BlendMode _blend = BlendMode.Alpha;
    private int _cull = CullBack;
    private bool _quadMode;

    /// <summary>
    /// Generating and uploading meshes and compiling shaders call the graphics driver, so the
    /// window must already be open.
    /// </summary>
    public WorldPainter()
    {
        _meshes[(int)PrimitiveShape.Cube] = GenMeshCube(1f, 1f, 1f);
        _meshes[(int)PrimitiveShape.Plane] = GenMeshPlane(1f, 1f, 1, 1);
        foreach (var shape in new[] { PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Cone })
        {
            _meshes[(int)shape] = MeshUploads.Upload(PrimitiveMeshes.For(shape)!);
        }

        _single = new LitProgram(LitShader.Vertex, LitShader.Fragment, instanced: false);
        _instanced = new LitProgram(LitShader.InstancedVertex, LitShader.Fragment, instanced: true);
        if (!_single.IsValid)
        {
            Log.Warning("The lit shader did not compile; the world is drawn in flat colours");
        }

        _staticWorld = StaticWorld.Create();
    }

    /// <summary>
    /// Fills the frame, <paramref name="width"/> by <paramref name="height"/> pixels, with what the camera sees over
    /// its background.
    /// </summary>
    public void Draw(Camera camera, int width, int height)
    {
        _list.Build(camera);
        if (_list.Items.Length == 0)
        {
            ClearBackground(RaylibSpace.Color(camera.BackgroundColor with { A = 1f }));
            return;
        }

        SetLight(camera);
        // Decide also sorts out the Statics and Moving index lists used below, so it has to run
        // after Build and before either pass that reads them.
        var use = _staticWorld is null ? StaticPicture.Use.None : _picture.Decide(_list, camera, width, height);
        if (use == StaticPicture.Use.Redraw)
        {
            if (_staticWorld!.BeginRedraw(width, height, camera.BackgroundColor))
            {
                // Transparent items are left out of the picture because they must blend over the
                // moving opaque items too; the final pass draws them.
                Pass(camera, _picture.Statics, transparent: false);
                _staticWorld.EndRedraw();
            }
            else
            {
                // a window that cannot keep the picture once will not later
                _staticWorld.Dispose();
                _staticWorld = null;
                // Falling back to None lets the same frame continue into the full repaint below
                // instead of showing a picture that was not made.
                use = StaticPicture.Use.None;
            }
        }

        if (use == StaticPicture.Use.None)
        {
            ClearBackground(RaylibSpace.Color(camera.BackgroundColor with { A = 1f }));
            Pass(camera, _list.Opaque, transparent: true);
            return;
        }

        // the picture covers the frame, colour and depth, so the frame is not cleared first
        _staticWorld!.Show(width, height);
        Pass(camera, _picture.Moving, transparent: true);
    }

    private void Pass(Camera camera, ReadOnlySpan<int> opaque, bool transparent)
    {
        // Flushes 2D shapes still waiting in the batch, which would otherwise be drawn with the
        // camera's matrices.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // The pushed projection is popped by EndMode3D in the finally block, so the two must stay
        // paired.
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(RaylibSpace.Projection(camera.ProjectionMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(RaylibSpace.View(camera.ViewMatrix));
        Rlgl.EnableDepthTest();

        try
        {
            DrawOpaque(opaque);
            if (transparent && _list.Transparent.Length > 0)
            {
                // Waiting opaque quads need depth writes, so they are flushed before the mask is
                // turned off.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                foreach (int index in _list.Transparent)
                {
                    Submit(_list[index]);
                }
            }
        }
        finally
        {
            // SetBlend and QuadMode flush waiting quads under the state they were submitted with,
            // and the depth mask comes back on only after the last flush. Being in a finally
            // block, this also runs when an item throws, so the mirrored fields start the next
            // pass in step with rlgl.
            SetBlend(BlendMode.Alpha);
            QuadMode(false);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            SetCull(CullBack);

            // also flushes, restores the 2D matrices and turns depth testing off
            EndMode3D();
        }
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes)
        {
            UnloadMesh(mesh);
        }

        _uploads.Dispose();
        _staticWorld?.Dispose();
        _single.Dispose();
        _instanced.Dispose();
        SpriteTextures.UnloadAll();
    }

    /// <summary>Each run of one layer and sorting order is drawn as groups of look-alike meshes; depth testing keeps the result the same.</summary>
    private void DrawOpaque(ReadOnlySpan<int> opaque)
    {
        // colours that change every frame (flashes, fades) would otherwise pile up groups without end
        if (_batches.Count > MaxGroups)
        {
            _batches.Clear();
        }

        int i = 0;
        while (i < opaque.Length)
        {
            ref readonly var head = ref _list[opaque[i]];
            int j = i;
            // Extends j to the end of the run that shares layer and order. With layers 0, 0, 1 and
            // equal orders, the first run is items 0 to 1 and the second is item 2. The list must
            // already be sorted that way for runs to be long.
            while (j < opaque.Length && _list[opaque[j]].Layer == head.Layer && _list[opaque[j]].Order == head.Order)
            {
                j++;
            }

            if (!_instanced.IsValid)
            {
                for (int k = i; k < j; k++)
                {
                    Submit(_list[opaque[k]]);
                }
            }
            else
            {
                DrawGrouped(opaque[i..j]);
            }

            i = j;
        }
    }

    private void DrawGrouped(ReadOnlySpan<int> run)
    {
        foreach (int index in run)
        {
            ref readonly var item = ref _list[index];
            // Quads are submitted at once, ahead of the groups of this run. A mesh that does not
            // resolve takes the same path and is dropped there, when DrawMeshItem fails to resolve
            // it again.
            if (item.Kind != DrawKind.Mesh || !Resolve(item, out var mesh))
            {
                Submit(item);
                continue;
            }

            // An item with its own mesh gets shape -1, so an irrelevant Shape value cannot split a
            // group. Mirroring is part of the key because the culled face is set once per
            // instanced call.
            var key = new BatchKey(item.Mesh, item.Mesh is null ? item.Shape : (PrimitiveShape)(-1), item.Color, item.Emission, item.Lit, item.Texture, item.TextureTransform, RaylibSpace.Mirrors(item.World));
            if (!_batches.TryGetValue(key, out var batch))
            {
                batch = new Batch();
                _batches[key] = batch;
            }

            // A count of zero marks a group not yet used in this run, whether it is new or left
            // from an earlier frame, so its index and mesh are refreshed here.
            if (batch.Count == 0)
            {
                batch.First = index;
                batch.Mesh = mesh;
                _used.Add(batch);
            }

            batch.Add(RaylibSpace.Model(item.World));
        }

        // Submit may have left additive blending or quad mode behind, and the mesh calls below do
        // not set either.
        SetBlend(BlendMode.Alpha);
        QuadMode(false);
        foreach (var batch in _used)
        {
            // The first item can speak for the whole group, since the key holds every surface
            // value read here.
            ref readonly var item = ref _list[batch.First];
            if (batch.Count == 1)
            {
                DrawMeshItem(item);
            }
            else
            {
                _instanced.SetSurface(item.Color, RaylibSpace.Rgb(item.Emission), item.Lit, SpriteTextures.Get(item.Texture), RaylibSpace.TextureTransform(item.TextureTransform));
                SetCull(RaylibSpace.Mirrors(item.World) ? CullFront : CullBack);
                DrawMeshInstanced(batch.Mesh, _instanced.Material, batch.Transforms, batch.Count);
            }

            // Zeroing the count keeps the matrix array for reuse. Without it, the next run would
            // append to old matrices and never add the group to the used list.
            batch.Count = 0;
        }

        _used.Clear();
    }

    private void Submit(in DrawItem item)
    {
        SetBlend(item.Mode == RenderMode.Additive ? BlendMode.Additive : BlendMode.Alpha);
        if (item.Kind == DrawKind.Mesh)
        {
            QuadMode(false);
            DrawMeshItem(item);
        }
        else
        {
            QuadMode(true);
            DrawQuads(item);
        }
    }

    /// <summary>
    /// Quads wait in rlgl's batch while meshes draw at once, so the batch is flushed whenever the kind changes,
    /// which also keeps each kind's culling state in force until its triangles are drawn.
    /// </summary>
    private void QuadMode(bool quads)
    {
        if (quads == _quadMode)
        {
            return;
        }

        // Must come before the culling change, so that waiting quads are drawn with culling still
        // off.
        Rlgl.DrawRenderBatchActive();
        if (quads)
        {
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            Rlgl.EnableBackfaceCulling();
        }

        _quadMode = quads;
    }

    private void SetLight(Camera camera)
    {
        var light = Light.Main;
        var direction = light is null ? DefaultLightDirection : MathEx.SafeNormalize(light.Direction);
        var color = light is null ? Vector3.One : RaylibSpace.Rgb(light.Color) * light.Intensity;
        var ambient = RaylibSpace.Rgb(light?.Ambient ?? new EngineColor(0.35f, 0.37f, 0.42f));
        // W tells the two cases apart: 0 for a direction towards an orthographic camera, the same
        // for all points, and 1 for a perspective camera's position.
        var viewPoint = camera.Orthographic
            ? new Vector4(RaylibSpace.Direction(-camera.Transform.Forward), 0f)
            : new Vector4(RaylibSpace.Point(camera.Transform.Position), 1f);
        _single.SetLight(RaylibSpace.Direction(direction), color, ambient, viewPoint);
        _instanced.SetLight(RaylibSpace.Direction(direction), color, ambient, viewPoint);
    }

    private bool Resolve(in DrawItem item, out RlMesh mesh)
    {
        if (item.Mesh is { } asset)
        {
            if (_uploads.Get(asset) is { } uploaded)
            {
                mesh = uploaded;
                return true;
            }

            mesh = default;
            return false;
        }

        int shape = (int)item.Shape;
        // The unsigned comparison rejects both ends at once: 5 is too large, and -1 becomes
        // 4294967295.
        if ((uint)shape >= (uint)_meshes.Length)
        {
            mesh = default;
            return false;
        }

        mesh = _meshes[shape];
        return true;
    }

    private void DrawMeshItem(in DrawItem item)
    {
        if (!Resolve(item, out var mesh))
        {
            return;
        }

        var color = item.Color;
        // Without the lit shader, an unlit item's emission is added to its base colour: red 0.2
        // with emission 0.5 gives 0.7. Alpha is unchanged.
        if (!_single.IsValid && !item.Lit)
        {
            var e = item.Emission;
            color = new EngineColor(color.R + e.R, color.G + e.G, color.B + e.B, color.A);
        }

        _single.SetSurface(color, RaylibSpace.Rgb(item.Emission), item.Lit, SpriteTextures.Get(item.Texture), RaylibSpace.TextureTransform(item.TextureTransform));
        // A mirroring matrix reverses triangle winding, so the visible side then counts as the
        // back and the front must be culled instead.
        SetCull(RaylibSpace.Mirrors(item.World) ? CullFront : CullBack);
        DrawMesh(mesh, _single.Material, RaylibSpace.Model(item.World));
    }

    private void DrawQuads(in DrawItem item)
    {
        var vertices = _list.Vertices.Slice(item.FirstVertex, item.VertexCount);
        if (vertices.Length == 0)
        {
            return;
        }

        var texture = SpriteTextures.Get(item.Texture);
        var tt = item.TextureTransform;
        // X and Y scale the coordinates, Z and W shift them. With (0.5, 0.5, 0.5, 0), the point
        // (1, 1) becomes (1, 0.5).
        bool transformed = tt != new Vector4(1f, 1f, 0f, 0f);
        Rlgl.SetTexture(texture.Id);
        // Steps are 4096 vertices, a multiple of four, so no quad is split between runs: 10000
        // vertices go out as 4096, 4096 and 1808.
        for (int start = 0; start < vertices.Length; start += QuadsPerRun * 4)
        {
            int count = Math.Min(QuadsPerRun * 4, vertices.Length - start);
            // Draws the batch early if the run would not fit, which has to happen before Begin and
            // not between the vertices of a quad.
            Rlgl.CheckRenderBatchLimit(count);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = start; i < start + count; i++)
            {
                ref readonly var v = ref vertices[i];
                var uv = RaylibSpace.TexCoord(transformed ? new Vector2((v.Uv.X * tt.X) + tt.Z, (v.Uv.Y * tt.Y) + tt.W) : v.Uv);
                var p = RaylibSpace.Point(v.Position);
                var c = v.Color;
                Rlgl.Color4ub(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
                Rlgl.TexCoord2f(uv.X, uv.Y);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }

            Rlgl.End();
        }

        Rlgl.SetTexture(0);
    }

    private void SetBlend(BlendMode mode)
    {
        if (mode == _blend)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(mode);
        _blend = mode;
    }

    private void SetCull(int mode)
    {
        if (mode == _cull)
        {
            return;
        }

        // Needs no flush, because waiting quads draw with culling off and meshes draw immediately.
        Rlgl.SetCullFace(mode);
        _cull = mode;
    }

    /// <summary>
    /// Adding a half rounds to nearest: 0.5 gives 128. Values outside 0 to 1 are clamped, so 1.2
    /// gives 255.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((v * 255f) + 0.5f, 0f, 255f);

    private readonly record struct BatchKey(Rendering.Mesh? Mesh, PrimitiveShape Shape, EngineColor Color, EngineColor Emission, bool Lit, Sprite? Texture, Vector4 TextureTransform, bool Mirrored);

    /// <summary>The model matrices of one group, kept between frames so a warm frame allocates nothing.</summary>
    private sealed class Batch
    {
        /// <summary>
        /// Only the first Count entries belong to the current run; later ones are leftovers.
        /// Capacity doubles from 16 to 32, 64 and so on, and does not shrink.
        /// </summary>
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
        /// <summary>
        /// An index into the current render list, meaningless once the list is rebuilt.
        /// </summary>
        public int First;
        public RlMesh Mesh;

        public void Add(Matrix4x4 model)
        {
            if (Count == Transforms.Length)
            {
                Array.Resize(ref Transforms, Transforms.Length * 2);
            }

            Transforms[Count++] = model;
        }
    }
}

using static Raylib_cs.Raylib;
using Varn.Engine.Rendering;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Varn.Engine.Raylib;

/// <summary>
/// Submits a camera's render list: meshes through the lit shader, then sprites, particles, lines and bolts as
/// textured quads, opaque first and the transparent rest back to front with depth writes off.
/// </summary>
internal sealed unsafe class WorldPainter : IDisposable
{
    // rlgl's face-culling modes
    private const int CullFront = 0;
    private const int CullBack = 1;

    // quads per batch run, well inside rlgl's default batch
    private const int QuadsPerRun = 1024;

    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    private readonly RlMesh[] _meshes = new RlMesh[5];
    private readonly Matrix4x4[] _fits = new Matrix4x4[5];
    private readonly RenderList _list = new();
    private readonly MeshUploads _uploads = new();
    private readonly Shader _shader;
    private readonly bool _shaded;
    private readonly int _locEmission;
    private readonly int _locLit;
    private readonly int _locLightDirection;
    private readonly int _locLightColor;
    private readonly int _locAmbient;
    private readonly int _locViewPoint;
    private readonly int _locTexTransform;
    private RlMaterial _material;
    private BlendMode _blend = BlendMode.Alpha;
    private int _cull = CullBack;
    private bool _quadMode;

    public WorldPainter()
    {
        Add(PrimitiveShape.Cube, GenMeshCube(1f, 1f, 1f), Matrix4x4.Identity);
        Add(PrimitiveShape.Sphere, GenMeshSphere(0.5f, 16, 24), Matrix4x4.Identity);

        // raylib builds cylinders and cones upwards from y = 0; the engine's stand centred on the origin
        var centre = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        Add(PrimitiveShape.Cylinder, GenMeshCylinder(0.5f, 1f, 24), centre);
        Add(PrimitiveShape.Cone, GenMeshCone(0.5f, 1f, 24), centre);
        Add(PrimitiveShape.Plane, GenMeshPlane(1f, 1f, 1, 1), Matrix4x4.Identity);

        _material = LoadMaterialDefault();
        _shader = LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        _shaded = IsShaderValid(_shader);
        if (_shaded)
        {
            _material.Shader = _shader;
            _locEmission = GetShaderLocation(_shader, "emission");
            _locLit = GetShaderLocation(_shader, "lit");
            _locLightDirection = GetShaderLocation(_shader, "lightDirection");
            _locLightColor = GetShaderLocation(_shader, "lightColor");
            _locAmbient = GetShaderLocation(_shader, "ambientColor");
            _locViewPoint = GetShaderLocation(_shader, "viewPoint");
            _locTexTransform = GetShaderLocation(_shader, "texTransform");
        }
        else
        {
            Log.Warning("The lit shader did not compile; the world is drawn in flat colours");
        }
    }

    public void Draw(Camera camera)
    {
        _list.Build(camera);
        if (_list.Items.Length == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(RaylibSpace.Projection(camera.ProjectionMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(RaylibSpace.View(camera.ViewMatrix));
        Rlgl.EnableDepthTest();

        try
        {
            SetLight(camera);
            foreach (int index in _list.Opaque)
            {
                Submit(_list[index]);
            }

            if (_list.Transparent.Length > 0)
            {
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

        // the material must not unload a sprite's texture along with itself
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = SpriteTextures.White;

        // unloads the shader with it
        UnloadMaterial(_material);
        SpriteTextures.UnloadAll();
    }

    private void Add(PrimitiveShape shape, RlMesh mesh, Matrix4x4 fit)
    {
        _meshes[(int)shape] = mesh;
        _fits[(int)shape] = fit;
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
        if (!_shaded)
        {
            return;
        }

        var light = Light.Main;
        var direction = light is null ? DefaultLightDirection : MathEx.SafeNormalize(light.Direction);
        var color = light is null ? Vector3.One : RaylibSpace.Rgb(light.Color) * light.Intensity;
        var ambient = RaylibSpace.Rgb(light?.Ambient ?? new EngineColor(0.35f, 0.37f, 0.42f));
        var viewPoint = camera.Orthographic
            ? new Vector4(RaylibSpace.Direction(-camera.Transform.Forward), 0f)
            : new Vector4(RaylibSpace.Point(camera.Transform.Position), 1f);

        SetShaderValue(_shader, _locLightDirection, RaylibSpace.Direction(direction), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locLightColor, color, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locAmbient, ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locViewPoint, viewPoint, ShaderUniformDataType.Vec4);
    }

    private void DrawMeshItem(in DrawItem item)
    {
        RlMesh mesh;
        Matrix4x4 fit;
        if (item.Mesh is { } asset)
        {
            if (_uploads.Get(asset) is not { } uploaded)
            {
                return;
            }

            mesh = uploaded;
            fit = Matrix4x4.Identity;
        }
        else
        {
            int shape = (int)item.Shape;
            if ((uint)shape >= (uint)_meshes.Length)
            {
                return;
            }

            mesh = _meshes[shape];
            fit = _fits[shape];
        }

        var color = item.Color;
        if (_shaded)
        {
            SetShaderValue(_shader, _locLit, item.Lit ? 1 : 0, ShaderUniformDataType.Int);
            SetShaderValue(_shader, _locEmission, RaylibSpace.Rgb(item.Emission), ShaderUniformDataType.Vec3);
            SetShaderValue(_shader, _locTexTransform, item.TextureTransform, ShaderUniformDataType.Vec4);
        }
        else if (!item.Lit)
        {
            var e = item.Emission;
            color = new EngineColor(color.R + e.R, color.G + e.G, color.B + e.B, color.A);
        }

        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.Color(color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = SpriteTextures.Get(item.Texture);
        SetCull(RaylibSpace.Mirrors(item.World) ? CullFront : CullBack);
        DrawMesh(mesh, _material, RaylibSpace.Model(item.World, fit));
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
        bool transformed = tt != new Vector4(1f, 1f, 0f, 0f);
        Rlgl.SetTexture(texture.Id);
        for (int start = 0; start < vertices.Length; start += QuadsPerRun * 4)
        {
            int count = Math.Min(QuadsPerRun * 4, vertices.Length - start);
            Rlgl.CheckRenderBatchLimit(count);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = start; i < start + count; i++)
            {
                ref readonly var v = ref vertices[i];
                var uv = transformed ? new Vector2((v.Uv.X * tt.X) + tt.Z, (v.Uv.Y * tt.Y) + tt.W) : v.Uv;
                var c = v.Color;
                Rlgl.Color4ub(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
                Rlgl.TexCoord2f(uv.X, 1f - uv.Y);
                Rlgl.Vertex3f(v.Position.X, v.Position.Y, -v.Position.Z);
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

        Rlgl.SetCullFace(mode);
        _cull = mode;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((v * 255f) + 0.5f, 0f, 255f);
}

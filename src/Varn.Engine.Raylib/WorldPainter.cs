using static Raylib_cs.Raylib;
using Varn.Engine.Rendering;
using EngineMaterial = Varn.Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;

namespace Varn.Engine.Raylib;

/// <summary>Draws the world's mesh renderers through a camera with the lit shader.</summary>
internal sealed unsafe class WorldPainter : IDisposable
{
    // rlgl's face-culling modes
    private const int CullFront = 0;
    private const int CullBack = 1;

    private static readonly EngineMaterial Fallback = new("Default", EngineColor.White);
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    private readonly Mesh[] _meshes = new Mesh[5];
    private readonly Matrix4x4[] _fits = new Matrix4x4[5];
    private readonly List<Entry> _opaque = new();
    private readonly List<Entry> _transparent = new();
    private readonly Shader _shader;
    private readonly bool _shaded;
    private readonly int _locEmission;
    private readonly int _locLit;
    private readonly int _locLightDirection;
    private readonly int _locLightColor;
    private readonly int _locAmbient;
    private readonly int _locViewPoint;
    private RlMaterial _material;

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
        }
        else
        {
            Log.Warning("The lit shader did not compile; the world is drawn in flat colours");
        }
    }

    public void Draw(Camera camera)
    {
        Collect(camera);
        if (_opaque.Count == 0 && _transparent.Count == 0)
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
            foreach (var entry in _opaque)
            {
                DrawOne(entry.Renderer);
            }

            if (_transparent.Count > 0)
            {
                Rlgl.DisableDepthMask();
                foreach (var entry in _transparent)
                {
                    DrawOne(entry.Renderer);
                }
            }
        }
        finally
        {
            Rlgl.EnableDepthMask();
            Rlgl.SetCullFace(CullBack);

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

        // unloads the shader with it
        UnloadMaterial(_material);
    }

    private void Add(PrimitiveShape shape, Mesh mesh, Matrix4x4 fit)
    {
        _meshes[(int)shape] = mesh;
        _fits[(int)shape] = fit;
    }

    private void Collect(Camera camera)
    {
        _opaque.Clear();
        _transparent.Clear();
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        int sequence = 0;
        foreach (var renderer in Renderer.Active)
        {
            if (renderer is not MeshRenderer mesh || !mesh.IsActiveAndEnabled)
            {
                continue;
            }

            var material = mesh.SharedMaterial ?? Fallback;
            float depth = Vector3.Dot(mesh.Transform.Position - eye, forward);
            var entry = new Entry(mesh, mesh.SortingOrder, sequence++, depth);
            (material.Color.A < 0.999f ? _transparent : _opaque).Add(entry);
        }

        _opaque.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
        _transparent.Sort(static (a, b) =>
            a.Order != b.Order ? a.Order.CompareTo(b.Order)
            : a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth)
            : a.Sequence.CompareTo(b.Sequence));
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

    private void DrawOne(MeshRenderer renderer)
    {
        var material = renderer.SharedMaterial ?? Fallback;
        int shape = (int)renderer.Shape;
        if ((uint)shape >= (uint)_meshes.Length)
        {
            return;
        }

        var color = material.Color;
        if (_shaded)
        {
            SetShaderValue(_shader, _locLit, material.Lit ? 1 : 0, ShaderUniformDataType.Int);
            SetShaderValue(_shader, _locEmission, RaylibSpace.Rgb(material.Emission), ShaderUniformDataType.Vec3);
        }
        else if (!material.Lit)
        {
            var e = material.Emission;
            color = new EngineColor(color.R + e.R, color.G + e.G, color.B + e.B, color.A);
        }

        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.Color(color);
        var world = renderer.Transform.LocalToWorldMatrix;
        Rlgl.SetCullFace(RaylibSpace.Mirrors(world) ? CullFront : CullBack);
        DrawMesh(_meshes[shape], _material, RaylibSpace.Model(world, _fits[shape]));
    }

    private readonly record struct Entry(MeshRenderer Renderer, int Order, int Sequence, float Depth);
}

using static Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Varn.Engine.Raylib;

/// <summary>
/// The lit shader with a material to draw through, for single meshes or for instances. Uniforms are sent only
/// when they change, since most meshes in a row share them.
/// </summary>
internal sealed class LitProgram : IDisposable
{
    private readonly int _locEmission;
    private readonly int _locLit;
    private readonly int _locLightDirection;
    private readonly int _locLightColor;
    private readonly int _locAmbient;
    private readonly int _locViewPoint;
    private readonly int _locTexTransform;
    private RlMaterial _material;
    private int _lit = -1;
    private Vector3 _emission = new(float.NaN);
    private Vector4 _texTransform = new(float.NaN);

    public LitProgram(string vertex, string fragment, bool instanced)
    {
        _material = LoadMaterialDefault();
        var shader = LoadShaderFromMemory(vertex, fragment);
        IsValid = IsShaderValid(shader);
        if (!IsValid)
        {
            return;
        }

        if (instanced)
        {
            // raylib feeds each instance's model matrix through the attribute at the model-matrix location
            unsafe
            {
                shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
            }
        }

        _material.Shader = shader;
        _locEmission = GetShaderLocation(shader, "emission");
        _locLit = GetShaderLocation(shader, "lit");
        _locLightDirection = GetShaderLocation(shader, "lightDirection");
        _locLightColor = GetShaderLocation(shader, "lightColor");
        _locAmbient = GetShaderLocation(shader, "ambientColor");
        _locViewPoint = GetShaderLocation(shader, "viewPoint");
        _locTexTransform = GetShaderLocation(shader, "texTransform");
    }

    public bool IsValid { get; }

    public RlMaterial Material => _material;

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient, Vector4 viewPoint)
    {
        if (!IsValid)
        {
            return;
        }

        var shader = _material.Shader;
        SetShaderValue(shader, _locLightDirection, direction, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, _locLightColor, color, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, _locAmbient, ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, _locViewPoint, viewPoint, ShaderUniformDataType.Vec4);
    }

    /// <summary>The surface of the next draw: colour and texture in the material, the rest as uniforms.</summary>
    public unsafe void SetSurface(EngineColor color, Vector3 emission, bool lit, Texture2D texture, Vector4 texTransform)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.Color(color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        if (!IsValid)
        {
            return;
        }

        var shader = _material.Shader;
        int litValue = lit ? 1 : 0;
        if (litValue != _lit)
        {
            SetShaderValue(shader, _locLit, litValue, ShaderUniformDataType.Int);
            _lit = litValue;
        }

        if (emission != _emission)
        {
            SetShaderValue(shader, _locEmission, emission, ShaderUniformDataType.Vec3);
            _emission = emission;
        }

        if (texTransform != _texTransform)
        {
            SetShaderValue(shader, _locTexTransform, texTransform, ShaderUniformDataType.Vec4);
            _texTransform = texTransform;
        }
    }

    public unsafe void Dispose()
    {
        // the material must not unload a sprite's texture along with itself
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = SpriteTextures.White;

        // unloads the shader with it
        UnloadMaterial(_material);
    }
}

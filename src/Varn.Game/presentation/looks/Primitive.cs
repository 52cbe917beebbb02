using Varn.Engine;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>Lit primitives, the pieces the maps, creeps and display scenes are built from.</summary>
public static class Primitive
{
    /// <summary>A primitive at a world position and scale, with a material of its own.</summary>
    public static GameObject Create(string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.SharedMaterial = new Material(name, color);
        return go;
    }
}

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
        return Dress(go, shape, color);
    }

    /// <summary>A primitive placed in its parent's space, with a material of its own.</summary>
    public static GameObject Child(Transform parent, string name, PrimitiveShape shape, Vector3 localPosition, Vector3 localScale, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = localScale;
        return Dress(go, shape, color);
    }

    private static GameObject Dress(GameObject go, PrimitiveShape shape, Color color)
    {
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.SharedMaterial = new Material(go.Name, color);
        return go;
    }
}

using Varn.Engine;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>Pieces the code-built scenes share: the tower groups' colours and a lit primitive in one call.</summary>
public static class ScenePieces
{
    public static readonly Color MachineGunSteel = new(0.34f, 0.50f, 0.70f);
    public static readonly Color AcidGreen = new(0.50f, 0.76f, 0.24f);
    public static readonly Color IceCyan = new(0.36f, 0.80f, 0.90f);
    public static readonly Color CannonBronze = new(0.74f, 0.48f, 0.24f);
    public static readonly Color ThunderViolet = new(0.50f, 0.34f, 0.80f);

    /// <summary>The five tower groups' colours in group order.</summary>
    public static readonly Color[] GroupColors = { MachineGunSteel, AcidGreen, IceCyan, CannonBronze, ThunderViolet };

    /// <summary>A primitive at a world position and scale, with a material of its own.</summary>
    /// <summary>The display scenes' stage: a perspective camera from the eye toward a point, and the warm afternoon sun.</summary>
    public static Camera Stage(Vector3 eye, Vector3 lookAt)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.BackgroundColor = new Color(0.16f, 0.22f, 0.30f);
        cameraObject.Transform.Position = eye;
        cameraObject.Transform.LookAt(lookAt);

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.05f;
        light.Color = new Color(1f, 0.95f, 0.86f);
        light.Ambient = new Color(0.36f, 0.40f, 0.50f);
        sun.Transform.Rotation = MathEx.Euler(52f, 35f, 0f);
        return camera;
    }

    public static GameObject Shape(string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color)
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

using Varn.Engine;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>What the display scenes share: their stage.</summary>
public static class ScenePieces
{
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
}

/*
 * Builds a small display scene in code, in one pass through Build: camera and sun first, then the
 * ground and path, a tower for each entry of Palette.Groups, the loose shapes and two lines of
 * screen text. Shape hands its arguments to Primitive.Create and returns the object, which the
 * tower loop needs to parent each turret. No references are kept afterwards; the only motion set
 * up here is the RotateYAxis on each turret.
 */
using Varn.Engine;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>
/// A lit field with a few shapes in the colours of the tower groups and a title: what the window shows until
/// the real scenes exist.
/// </summary>
public static class PlaceholderScene
{
    public const string Name = "Placeholder";

    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        camera.BackgroundColor = new Color(0.11f, 0.13f, 0.18f);
        cameraObject.Transform.Position = new Vector3(0f, 9f, -13f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0.5f, 0f));

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.1f;
        light.Color = new Color(1f, 0.96f, 0.88f);
        sun.Transform.Rotation = MathEx.Euler(50f, 30f, 0f);

        Shape("Ground", PrimitiveShape.Plane, new Vector3(0, 0, 0), new Vector3(24f, 1f, 16f), new Color(0.30f, 0.42f, 0.27f));
        Shape("Path", PrimitiveShape.Cube, new Vector3(0, 0.02f, 0), new Vector3(22f, 0.04f, 1.6f), new Color(0.62f, 0.55f, 0.42f));

        var groups = Palette.Groups;
        for (int i = 0; i < groups.Count; i++)
        {
            // Towers stand 3 units apart from x = -6, so five groups end at x = 6, centred on the
            // origin; more would run off to the right.
            float x = -6f + (i * 3f);
            var body = groups[i].Body;
            var tower = Shape("Tower " + (i + 1), PrimitiveShape.Cylinder, new Vector3(x, 0.6f, 2.6f), new Vector3(1.2f, 1.2f, 1.2f), body);
            // Scaling the colour by 0.8 scales its alpha too, so alpha is set back to 1.
            var turret = Shape("Turret", PrimitiveShape.Cube, new Vector3(0, 0.75f, 0), new Vector3(0.55f, 0.45f, 0.9f), (body * 0.8f).WithAlpha(1f));
            // The turret's position and scale become local to the tower, whose 1.2 scale applies:
            // its centre sits at 0.6 + 0.75 * 1.2 = 1.5.
            turret.Transform.SetParent(tower.Transform, worldPositionStays: false);
            // Each turret turns faster than the last: 40 / 35 for the first, 55 / 35 for the
            // second.
            turret.AddComponent<RotateYAxis>().speed = (40f + (i * 15f)) / 35f;
        }

        Shape("Creep", PrimitiveShape.Sphere, new Vector3(-3f, 0.45f, 0f), new Vector3(0.8f, 0.8f, 0.8f), new Color(0.90f, 0.36f, 0.20f));
        Shape("Creep", PrimitiveShape.Sphere, new Vector3(1.5f, 0.35f, 0f), new Vector3(0.6f, 0.6f, 0.6f), new Color(0.95f, 0.62f, 0.18f));
        Shape("Base", PrimitiveShape.Cone, new Vector3(9f, 1f, 0f), new Vector3(2f, 2f, 2f), new Color(0.85f, 0.82f, 0.74f));

        UiKit.ScreenLine("Title", "Varn", 56f, new Vector2(40f, 28f), Palette.Title);

        UiKit.ScreenLine("Subtitle", "Tower defence - the battlefield is being prepared", 24f, new Vector2(42f, 92f), Palette.Subtitle);
    }

    private static GameObject Shape(string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color) =>
        Primitive.Create(name, shape, position, scale, color);
}

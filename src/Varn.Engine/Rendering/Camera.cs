namespace Varn.Engine.Rendering;

/// <summary>A ray from an origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);
}

/// <summary>
/// Looks along its transform's +z. Screen points are in pixels with the origin at the bottom left; viewport
/// points run from (0, 0) at the bottom left to (1, 1) at the top right, z being the distance from the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> All = new();

    public bool Orthographic;

    /// <summary>Half the height of the view in world units, for orthographic cameras.</summary>
    public float OrthographicSize = 5f;

    /// <summary>Vertical field of view in degrees, for perspective cameras.</summary>
    public float FieldOfView = 60f;

    public float NearClipPlane = 0.3f;

    public float FarClipPlane = 1000f;

    public Color BackgroundColor = new(0.19f, 0.30f, 0.47f);

    public int Depth;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in All)
            {
                if (c.CompareTag("MainCamera"))
                {
                    return c;
                }

                first ??= c;
            }

            return first;
        }
    }

    public static IReadOnlyList<Camera> AllCameras => All;

    public float Aspect => Screen.Width <= 0 || Screen.Height <= 0 ? 1f : (float)Screen.Width / Screen.Height;

    public Matrix4x4 ViewMatrix => Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var v) ? v : Matrix4x4.Identity;

    /// <summary>Depth in [0, 1] from the near to the far plane. Settings the maths cannot take are held to the nearest that it can.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float near = MathF.Max(NearClipPlane, 1e-4f);
            float far = MathF.Max(FarClipPlane, near + 1e-3f);
            if (Orthographic)
            {
                float size = MathF.Max(MathF.Abs(OrthographicSize), 1e-6f);
                return Matrix4x4.CreateOrthographicLeftHanded(size * 2f * Aspect, size * 2f, near, far);
            }

            float fov = Math.Clamp(FieldOfView, 0.01f, 179f);
            return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fov * MathEx.Deg2Rad, Aspect, near, far);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = ViewMatrix;
        var clip = Vector4.Transform(new Vector4(world, 1f), view * ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        var ndc = new Vector3(clip.X / w, clip.Y / w, clip.Z / w);
        float depth = Vector3.Transform(world, view).Z;
        return new Vector3((ndc.X + 1f) * 0.5f, (ndc.Y + 1f) * 0.5f, depth);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * Screen.Width, v.Y * Screen.Height, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ray = ViewportPointToRay(viewport);
        if (Orthographic)
        {
            return ray.GetPoint(viewport.Z - NearClipPlane);
        }

        float cos = Vector3.Dot(ray.Direction, Transform.Forward);
        return ray.Origin + (ray.Direction * ((viewport.Z - NearClipPlane) / MathF.Max(cos, 1e-6f)));
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / ScreenWidth, screen.Y / ScreenHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * Screen.Width, viewport.Y * Screen.Height, viewport.Z);

    /// <summary>The ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(new Vector3(screen.X / ScreenWidth, screen.Y / ScreenHeight, 0));

    /// <summary>The ray from the near plane through a screen point; its z is not used.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    private static float ScreenWidth => Screen.Width > 0 ? Screen.Width : 1f;

    private static float ScreenHeight => Screen.Height > 0 ? Screen.Height : 1f;

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        if (!Matrix4x4.Invert(ViewMatrix * ProjectionMatrix, out var inv))
        {
            return new Ray(Transform.Position, Transform.Forward);
        }

        float x = (viewport.X * 2f) - 1f;
        float y = (viewport.Y * 2f) - 1f;
        var near = Vector4.Transform(new Vector4(x, y, 0f, 1f), inv);
        var far = Vector4.Transform(new Vector4(x, y, 1f, 1f), inv);
        var n = new Vector3(near.X, near.Y, near.Z) / near.W;
        var f = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(n, Vector3.Normalize(f - n));
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        All.Add(this);
        All.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        All.Remove(this);
    }
}

namespace Varn.Engine.Raylib;

/// <summary>
/// Every conversion from the engine's space into raylib's. The engine is left-handed (y up, +z forward) and
/// uses row vectors with depth in [0, 1]; raylib is right-handed, uses column vectors and OpenGL's depth in
/// [-1, 1]. Mirroring z, world (x, y, z) becomes raylib (x, y, -z), and a matrix M becomes F * M * F.
/// </summary>
internal static class RaylibSpace
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    // clip z' = 2z - w takes depth from [0, w] to [-w, w]
    private static readonly Matrix4x4 DepthToGl = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    public static Vector3 Point(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    public static Vector3 Direction(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>A model matrix for a mesh given in raylib's local space.</summary>
    public static Matrix4x4 Model(Matrix4x4 localToWorld) => ToRaylibLayout(MirrorZ * localToWorld * MirrorZ);

    public static Matrix4x4 View(Matrix4x4 engineView) => ToRaylibLayout(MirrorZ * engineView * MirrorZ);

    /// <summary>Raylib's view space looks along -z: mirror it back before the engine's projection, then remap depth.</summary>
    public static Matrix4x4 Projection(Matrix4x4 engineProjection) => ToRaylibLayout(MirrorZ * engineProjection * DepthToGl);

    /// <summary>
    /// A triangle's corners in the order OpenGL takes for a front face. The engine's front faces turn clockwise;
    /// model, view and projection between them mirror z twice, so on screen they still turn clockwise, and OpenGL's
    /// front faces turn the other way.
    /// </summary>
    public static (int A, int B, int C) Triangle(int a, int b, int c) => (a, c, b);

    /// <summary>Whether a model matrix mirrors its mesh, turning its triangles' winding over.</summary>
    public static bool Mirrors(Matrix4x4 localToWorld) => localToWorld.GetDeterminant() < 0f;

    /// <summary>Engine texture coordinates run v up from the bottom of a picture; raylib's run down from its top row.</summary>
    public static Vector2 TexCoord(Vector2 engine) => new(engine.X, 1f - engine.Y);

    /// <summary>
    /// A texture scale (xy) and offset (zw) given with v running up, for coordinates that run down: v' = v * sy + oy in
    /// the engine is v' = v * sy + (1 - sy - oy) here.
    /// </summary>
    public static Vector4 TextureTransform(Vector4 engine) => new(engine.X, engine.Y, engine.Z, 1f - engine.Y - engine.W);

    /// <summary>Engine screen points have their origin at the bottom left, raylib's at the top left.</summary>
    public static Vector2 Screen(Vector2 engine, float height) => new(engine.X, height - engine.Y);

    public static RlColor Color(EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    // raylib's matrix memory holds m0, m4, m8, m12 first: column-vector matrices stored row by row
    private static Matrix4x4 ToRaylibLayout(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}

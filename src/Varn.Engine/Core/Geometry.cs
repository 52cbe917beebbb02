/*
 * Holds a 3D box and a 2D rectangle as immutable values, with edges, centres and sizes worked out
 * from the stored fields on each read. Neither type checks the sign of its size. Operations that
 * change a shape return a new one.
 */
namespace Varn.Engine;

/// <summary>An axis-aligned box given by its centre and half sizes.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Size => Extents * 2f;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    public static Bounds FromSize(Vector3 center, Vector3 size) => new(center, size * 0.5f);

    /// <summary>
    /// Faces count as inside. A negative extent puts Min above Max, so no point passes.
    /// </summary>
    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y && point.Z >= Min.Z && point.Z <= Max.Z;

    public Bounds Encapsulate(Vector3 point)
    {
        // Centre 0 with extents 1 and the point (3, 0, 0) give x from -1 to 3, so centre x 1 and
        // extent x 2. A default Bounds is a point at the origin, so growing from it keeps the
        // origin inside.
        var min = Vector3.Min(Min, point);
        var max = Vector3.Max(Max, point);
        return new Bounds((min + max) * 0.5f, (max - min) * 0.5f);
    }

    /// <summary>The eight corners, centre plus or minus the extents on each axis.</summary>
    public IEnumerable<Vector3> Corners()
    {
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i choose the side on x, y and z: i = 5 gives +x, -y, +z.
            yield return Center + new Vector3(
                (i & 1) == 0 ? -Extents.X : Extents.X,
                (i & 2) == 0 ? -Extents.Y : Extents.Y,
                (i & 4) == 0 ? -Extents.Z : Extents.Z);
        }
    }
}

/// <summary>A rectangle from a corner position and a size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    public float XMin => X;

    public float YMin => Y;

    public float XMax => X + Width;

    public float YMax => Y + Height;

    /// <summary>
    /// All four edges count as inside.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);
}

namespace Varn.Engine.Rendering;

/// <summary>
/// Triangles made by code: positions, normals, texture coordinates (v up) and indices, three per triangle,
/// clockwise seen from the front. The window backend uploads a mesh once and again only after
/// <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh : Asset
{
    public const int MaxVertices = ushort.MaxValue + 1;

    public Mesh(string name)
    {
        Name = name;
    }

    public Vector3[] Vertices { get; private set; } = Array.Empty<Vector3>();

    public Vector3[] Normals { get; private set; } = Array.Empty<Vector3>();

    public Vector2[] Uvs { get; private set; } = Array.Empty<Vector2>();

    public int[] Indices { get; private set; } = Array.Empty<int>();

    public Bounds Bounds { get; private set; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Counts changes, so a backend knows when to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>The backend's copy of this mesh; owned by the backend.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>
    /// Replaces the geometry. Normals are computed from the triangles when none are given; texture
    /// coordinates default to zero.
    /// </summary>
    public void Set(Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (vertices.Length > MaxVertices)
        {
            throw new ArgumentException("a mesh holds at most " + MaxVertices.ToString(CultureInfo.InvariantCulture) + " vertices", nameof(vertices));
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("indices come in threes, one three per triangle", nameof(indices));
        }

        foreach (int i in indices)
        {
            if ((uint)i >= (uint)vertices.Length)
            {
                throw new ArgumentException("index " + i.ToString(CultureInfo.InvariantCulture) + " is outside the vertices", nameof(indices));
            }
        }

        if ((normals is not null && normals.Length != vertices.Length) || (uvs is not null && uvs.Length != vertices.Length))
        {
            throw new ArgumentException("normals and texture coordinates need one entry per vertex");
        }

        Vertices = vertices;
        Indices = indices;
        Normals = normals ?? ComputeNormals(vertices, indices);
        Uvs = uvs ?? new Vector2[vertices.Length];
        Bounds = BoundsOf(vertices);
        Version++;
    }

    public void MarkChanged()
    {
        Bounds = BoundsOf(Vertices);
        Version++;
    }

    /// <summary>Smooth normals: the area-weighted face normals around each vertex.</summary>
    public static Vector3[] ComputeNormals(Vector3[] vertices, int[] indices)
    {
        var normals = new Vector3[vertices.Length];
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];

            // clockwise front faces in a left-handed space: (b - a) x (c - a) points out of the front
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }

        for (int i = 0; i < normals.Length; i++)
        {
            normals[i] = MathEx.SafeNormalize(normals[i]);
        }

        return normals;
    }

    private static Bounds BoundsOf(Vector3[] vertices)
    {
        if (vertices.Length == 0)
        {
            return default;
        }

        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        return new Bounds((min + max) * 0.5f, (max - min) * 0.5f);
    }
}

/// <summary>Builds meshes from profiles and outlines: lathed solids and extruded prisms with hard rims.</summary>
public static class MeshBuilder
{
    /// <summary>
    /// Turns a profile (x = radius, y = height, from bottom to top) about the y axis. Each profile segment gets
    /// its own ring of vertices, so rims stay sharp; a profile point at radius 0 closes the solid.
    /// </summary>
    public static Mesh Lathe(string name, ReadOnlySpan<Vector2> profile, int segments)
    {
        if (profile.Length < 2)
        {
            throw new ArgumentException("a profile needs at least two points", nameof(profile));
        }

        segments = Math.Max(3, segments);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        float total = 0f;
        for (int i = 1; i < profile.Length; i++)
        {
            total += Vector2.Distance(profile[i - 1], profile[i]);
        }

        float run = 0f;
        for (int s = 0; s + 1 < profile.Length; s++)
        {
            var p0 = profile[s];
            var p1 = profile[s + 1];
            var along = p1 - p0;
            float length = along.Length();
            if (length < 1e-6f)
            {
                continue;
            }

            // outward normal of the segment in the profile plane
            var n2 = Vector2.Normalize(new Vector2(along.Y, -along.X));
            int baseIndex = vertices.Count;
            for (int k = 0; k <= segments; k++)
            {
                float angle = MathF.Tau * k / segments;
                float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
                var n = new Vector3(n2.X * sin, n2.Y, n2.X * cos);
                vertices.Add(new Vector3(p0.X * sin, p0.Y, p0.X * cos));
                vertices.Add(new Vector3(p1.X * sin, p1.Y, p1.X * cos));
                normals.Add(n);
                normals.Add(n);
                float u = (float)k / segments;
                uvs.Add(new Vector2(u, run / total));
                uvs.Add(new Vector2(u, (run + length) / total));
            }

            for (int k = 0; k < segments; k++)
            {
                int a = baseIndex + (k * 2);
                int b = a + 1;
                int c = a + 2;
                int d = a + 3;

                // seen from outside the angle grows to the left, so the next ring is on the left
                indices.AddRange([a, c, d, a, d, b]);
            }

            run += length;
        }

        var mesh = new Mesh(name);
        mesh.Set(vertices.ToArray(), indices.ToArray(), normals.ToArray(), uvs.ToArray());
        return mesh;
    }

    /// <summary>
    /// Extrudes a convex outline in the xz plane (listed anticlockwise seen from above) from y = 0 to
    /// <paramref name="height"/>, with a top cap inset by <paramref name="bevel"/> for a chamfered edge.
    /// </summary>
    public static Mesh Prism(string name, ReadOnlySpan<Vector2> outline, float height, float bevel = 0f)
    {
        if (outline.Length < 3)
        {
            throw new ArgumentException("an outline needs at least three points", nameof(outline));
        }

        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        var centre = Vector2.Zero;
        foreach (var p in outline)
        {
            centre += p;
        }

        centre /= outline.Length;
        float sideTop = MathF.Max(0f, height - bevel);

        int n = outline.Length;
        for (int i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            var ai = Inset(a, centre, bevel);
            var bi = Inset(b, centre, bevel);
            var edge = b - a;
            var outward = Vector3.Normalize(new Vector3(edge.Y, 0f, -edge.X));

            // the wall
            Quad(new Vector3(a.X, 0f, a.Y), new Vector3(a.X, sideTop, a.Y), new Vector3(b.X, sideTop, b.Y), new Vector3(b.X, 0f, b.Y), outward);

            // the chamfer between the wall and the cap
            if (bevel > 0f)
            {
                var slope = Vector3.Normalize(outward + Vector3.UnitY);
                Quad(new Vector3(a.X, sideTop, a.Y), new Vector3(ai.X, height, ai.Y), new Vector3(bi.X, height, bi.Y), new Vector3(b.X, sideTop, b.Y), slope);
            }
        }

        // top and bottom caps as fans
        int top = vertices.Count;
        for (int i = 0; i < n; i++)
        {
            var p = Inset(outline[i], centre, bevel);
            vertices.Add(new Vector3(p.X, height, p.Y));
            normals.Add(Vector3.UnitY);
            uvs.Add(p);
        }

        for (int i = 1; i + 1 < n; i++)
        {
            indices.AddRange([top, top + i + 1, top + i]);
        }

        int bottom = vertices.Count;
        for (int i = 0; i < n; i++)
        {
            vertices.Add(new Vector3(outline[i].X, 0f, outline[i].Y));
            normals.Add(-Vector3.UnitY);
            uvs.Add(outline[i]);
        }

        for (int i = 1; i + 1 < n; i++)
        {
            indices.AddRange([bottom, bottom + i, bottom + i + 1]);
        }

        var mesh = new Mesh(name);
        mesh.Set(vertices.ToArray(), indices.ToArray(), normals.ToArray(), uvs.ToArray());
        return mesh;

        void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
        {
            // p0 bottom left, p1 top left, p2 top right, p3 bottom right, seen from outside
            int i0 = vertices.Count;
            vertices.AddRange([p0, p1, p2, p3]);
            normals.AddRange([normal, normal, normal, normal]);
            uvs.AddRange([new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0)]);
            indices.AddRange([i0, i0 + 1, i0 + 2, i0, i0 + 2, i0 + 3]);
        }
    }

    /// <summary>A regular polygon of <paramref name="sides"/> corners in the xz plane, anticlockwise seen from above.</summary>
    public static Vector2[] RegularOutline(int sides, float radius, float startDegrees = 0f)
    {
        var points = new Vector2[Math.Max(3, sides)];
        for (int i = 0; i < points.Length; i++)
        {
            // heading-style angles run clockwise seen from above; negate to go anticlockwise
            float a = (startDegrees * MathEx.Deg2Rad) - (MathF.Tau * i / points.Length);
            points[i] = new Vector2(MathF.Sin(a), MathF.Cos(a)) * radius;
        }

        return points;
    }

    private static Vector2 Inset(Vector2 p, Vector2 centre, float by)
    {
        var d = p - centre;
        float length = d.Length();
        return length <= by || length < 1e-6f ? centre : centre + (d * ((length - by) / length));
    }
}

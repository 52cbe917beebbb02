namespace Varn.Engine.Rendering;

/// <summary>
/// The round primitive shapes as indexed meshes, one unit across and centred on the origin: straight sides are a
/// single band of faces, since more bands add triangles but not a line to the outline; smooth surfaces share their
/// vertices, and a flat cap or base has its own ones so its edge stays sharp. Corners of the twelve-sided outlines
/// lie every 30 degrees from +z.
/// </summary>
internal static class PrimitiveMeshes
{
    public const int Slices = 12;
    public const int SphereRings = 8;

    private const float Radius = 0.5f;
    private const float HalfHeight = 0.5f;

    private static Mesh? _cylinder;
    private static Mesh? _cone;
    private static Mesh? _sphere;

    public static Mesh Cylinder => _cylinder ??= BuildCylinder();

    public static Mesh Cone => _cone ??= BuildCone();

    public static Mesh Sphere => _sphere ??= BuildSphere();

    /// <summary>The mesh drawn for a shape, or none for the cube and the plane, which the window makes itself.</summary>
    public static Mesh? For(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cylinder => Cylinder,
        PrimitiveShape.Cone => Cone,
        PrimitiveShape.Sphere => Sphere,
        _ => null,
    };

    private static Vector3 Rim(int slice, float y, float radius = Radius)
    {
        float angle = slice * MathF.Tau / Slices;
        return new Vector3(MathF.Sin(angle) * radius, y, MathF.Cos(angle) * radius);
    }

    private static Mesh BuildCylinder()
    {
        var b = new Builder();

        // the side: a seam column repeats the first so the texture wraps once around
        int side = b.Count;
        for (int i = 0; i <= Slices; i++)
        {
            var normal = Rim(i, 0f, 1f);
            float u = i / (float)Slices;
            b.Add(Rim(i, -HalfHeight), normal, new Vector2(u, 0f));
            b.Add(Rim(i, HalfHeight), normal, new Vector2(u, 1f));
        }

        for (int i = 0; i < Slices; i++)
        {
            int bottom = side + (i * 2), top = bottom + 1, nextBottom = bottom + 2, nextTop = bottom + 3;
            b.Face(bottom, top, nextTop);
            b.Face(bottom, nextTop, nextBottom);
        }

        b.Cap(HalfHeight, up: true);
        b.Cap(-HalfHeight, up: false);
        return b.Build("Cylinder");
    }

    private static Mesh BuildCone()
    {
        var b = new Builder();

        // (1, r / h) turned about the axis: the slant's outward normal for a radius of half the height
        float ny = Radius / (2f * HalfHeight);
        float scale = 1f / MathF.Sqrt(1f + (ny * ny));
        int rim = b.Count;
        for (int i = 0; i <= Slices; i++)
        {
            var normal = Rim(i, 0f, 1f);
            b.Add(Rim(i, -HalfHeight), new Vector3(normal.X * scale, ny * scale, normal.Z * scale), new Vector2(i / (float)Slices, 0f));
        }

        // one tip per face, with the normal of the face's middle, so the point does not shade as a flat disc
        int tips = b.Count;
        for (int i = 0; i < Slices; i++)
        {
            var normal = Rim(i, 0f, 1f) + Rim(i + 1, 0f, 1f);
            normal = Vector3.Normalize(new Vector3(normal.X, 0f, normal.Z));
            b.Add(new Vector3(0f, HalfHeight, 0f), new Vector3(normal.X * scale, ny * scale, normal.Z * scale), new Vector2((i + 0.5f) / Slices, 1f));
        }

        for (int i = 0; i < Slices; i++)
        {
            b.Face(rim + i, tips + i, rim + i + 1);
        }

        b.Cap(-HalfHeight, up: false);
        return b.Build("Cone");
    }

    private static Mesh BuildSphere()
    {
        var b = new Builder();

        // rings from pole to pole along z, slices about it; the seam column repeats the first
        for (int r = 0; r <= SphereRings; r++)
        {
            float polar = r * MathF.PI / SphereRings;
            float ringRadius = MathF.Sin(polar);
            float z = MathF.Cos(polar);
            for (int s = 0; s <= Slices; s++)
            {
                float azimuth = s * MathF.Tau / Slices;
                var normal = new Vector3(MathF.Cos(azimuth) * ringRadius, MathF.Sin(azimuth) * ringRadius, z);
                b.Add(normal * Radius, normal, new Vector2(s / (float)Slices, 1f - (r / (float)SphereRings)));
            }
        }

        int row = Slices + 1;
        for (int r = 0; r < SphereRings; r++)
        {
            for (int s = 0; s < Slices; s++)
            {
                int a = (r * row) + s, c = a + row;
                if (r > 0)
                {
                    b.Face(a, a + 1, c);
                }

                if (r < SphereRings - 1)
                {
                    b.Face(a + 1, c + 1, c);
                }
            }
        }

        return b.Build("Sphere");
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<int> _indices = new();

        public int Count => _positions.Count;

        public void Add(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uvs.Add(uv);
        }

        /// <summary>A triangle given in any turning; it is turned so its front faces the way its corners' normals point.</summary>
        public void Face(int a, int b, int c)
        {
            var cross = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            var outward = _normals[a] + _normals[b] + _normals[c];
            if (Vector3.Dot(cross, outward) < 0f)
            {
                (b, c) = (c, b);
            }

            _indices.Add(a);
            _indices.Add(b);
            _indices.Add(c);
        }

        /// <summary>A flat disc at height y: a centre and its own rim, the texture laid across it from above.</summary>
        public void Cap(float y, bool up)
        {
            var normal = up ? Vector3.UnitY : -Vector3.UnitY;
            int centre = Count;
            Add(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
            for (int i = 0; i < Slices; i++)
            {
                var p = Rim(i, y);
                Add(p, normal, new Vector2(p.X + 0.5f, p.Z + 0.5f));
            }

            for (int i = 0; i < Slices; i++)
            {
                Face(centre, centre + 1 + i, centre + 1 + ((i + 1) % Slices));
            }
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name);
            mesh.Set(_positions.ToArray(), _indices.ToArray(), _normals.ToArray(), _uvs.ToArray());
            return mesh;
        }
    }
}

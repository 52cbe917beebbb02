/*
 * Keeps one GPU copy per engine mesh for the drawing code. Get compares the version noted at the
 * last upload with the mesh's current one and calls Upload just for a new or changed mesh. The
 * cache owns its copies until Dispose, so callers must not unload what Get returns; a mesh taken
 * straight from Upload is not tracked and is the caller's to free.
 */
using static Raylib_cs.Raylib;
using EngineMesh = Varn.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Varn.Engine.Raylib;

/// <summary>Mesh assets on the GPU: uploaded on first draw and again after the asset changes.</summary>
internal sealed class MeshUploads : IDisposable
{
    /// <summary>
    /// Keyed by object identity, so two meshes with equal contents still get separate copies.
    /// </summary>
    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    public RlMesh? Get(EngineMesh mesh)
    {
        if (mesh.Vertices.Length == 0 || mesh.Indices.Length == 0)
        {
            return null;
        }

        if (_entries.TryGetValue(mesh, out var entry))
        {
            if (entry.Version == mesh.Version)
            {
                return entry.Mesh;
            }

            // The old buffers are freed before entry.Mesh is overwritten, as nothing else holds
            // their handles.
            UnloadMesh(entry.Mesh);
        }
        else
        {
            entry = new Entry();
            _entries[mesh] = entry;
        }

        entry.Mesh = Upload(mesh);
        entry.Version = mesh.Version;
        return entry.Mesh;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            UnloadMesh(entry.Mesh);
        }

        _entries.Clear();
    }

    /// <summary>Positions, normals and texture coordinates into raylib's space, and each triangle into OpenGL's turning.</summary>
    public static unsafe RlMesh Upload(EngineMesh source)
    {
        var vertices = source.Vertices;
        var normals = source.Normals;
        var uvs = source.Uvs;
        var indices = source.Indices;
        var mesh = new RlMesh(vertices.Length, indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var t = mesh.TexCoordsAs<Vector2>();
        var ix = mesh.IndicesAs<ushort>();
        for (int i = 0; i < vertices.Length; i++)
        {
            v[i] = RaylibSpace.Point(vertices[i]);
            n[i] = RaylibSpace.Direction(normals[i]);
            t[i] = RaylibSpace.TexCoord(uvs[i]);
        }

        // Takes whole triples: with 7 indices it runs at 0 and 3 and leaves the last one out,
        // matching the triangle count 7 / 3 = 2.
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            var (a, b, c) = RaylibSpace.Triangle(indices[i], indices[i + 1], indices[i + 2]);
            ix[i] = (ushort)a;
            ix[i + 1] = (ushort)b;
            ix[i + 2] = (ushort)c;
        }

        // False asks for static buffers; changed contents get a fresh upload, not an update in
        // place.
        UploadMesh(ref mesh, false);
        return mesh;
    }

    private sealed class Entry
    {
        public RlMesh Mesh;
        public int Version;
    }
}

using static Raylib_cs.Raylib;
using EngineMesh = Varn.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Varn.Engine.Raylib;

/// <summary>Mesh assets on the GPU: uploaded on first draw and again after the asset changes.</summary>
internal sealed class MeshUploads : IDisposable
{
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

    /// <summary>
    /// Mirrors z into raylib's space. The model, view and projection mirror z once more on the way to the screen, so a
    /// triangle keeps the turning it has in the engine; each is reversed here, as OpenGL takes anticlockwise for front.
    /// </summary>
    private static unsafe RlMesh Upload(EngineMesh source)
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

        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            ix[i] = (ushort)indices[i];
            ix[i + 1] = (ushort)indices[i + 2];
            ix[i + 2] = (ushort)indices[i + 1];
        }

        UploadMesh(ref mesh, false);
        return mesh;
    }

    private sealed class Entry
    {
        public RlMesh Mesh;
        public int Version;
    }
}

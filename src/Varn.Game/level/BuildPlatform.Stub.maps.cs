// stub: replaced by the owner's code
using Varn.Engine;

namespace Varn;

public partial class BuildPlatform : Behaviour
{
    public List<int> unavailablePrefabIDList = new();
    public Vector2 size;
    public bool walkable;
    public List<PathTD> pathList = new();
    public Transform? thisT;
    public bool formatted;
    /// <summary>
    /// Starts as null, unlike the two lists, so a reader must test it before indexing or taking its
    /// length.
    /// </summary>
    public NodeTD[]? nodeGraph;
    public bool GizmoShowNodes = true;
    public bool isPreview;
}

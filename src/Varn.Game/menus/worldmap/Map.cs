using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// One world map of the campaign: its picture, one <see cref="LevelNode"/> per level under
/// <see cref="nodeParent"/> in level order, and the dashed path segments joining them.
/// </summary>
public class Map : Behaviour
{
    public const string NodeCountError = "levelNodeCount({0}) != levelInMapCount({1})";

    /// <summary>Its children, in order, carry the node of each level of the map.</summary>
    public RectTransform? nodeParent;

    public RectTransform? pathParent;

    /// <summary>One segment between two nodes.</summary>
    public PathLine? segmentTemplate;

    public int mapID;

    public MapData? mapData;

    /// <summary>Segment i joins node i and node i + 1.</summary>
    public List<PathLine> pathLines = new();

    private static object? _bossTable;
    private static readonly Dictionary<int, bool> BossLevels = new();

    public void SetData(int mapID)
    {
        this.mapID = mapID;
        mapData = MapDataManager.HasInstance ? MapDataManager.Instance.GetMapData(mapID) : null;
        var ids = mapData?.levelIDs ?? Tables.Instance.Map?.GetAllLevelIdInMap(mapID) ?? new List<int>();
        int nodes = nodeParent?.Transform.ChildCount ?? 0;
        if (nodes != ids.Count)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, NodeCountError, nodes, ids.Count));
            return;
        }

        if (nodes == 0 || nodeParent is null)
        {
            return;
        }

        foreach (var old in pathLines)
        {
            if (old)
            {
                DestroyImmediate(old.GameObject);
            }
        }

        pathLines.Clear();
        for (int i = 0; i < nodes; i++)
        {
            if (segmentTemplate is null || pathParent is null)
            {
                break;
            }

            var line = Instantiate(segmentTemplate, pathParent.Transform);
            line.Transform.LocalPosition = Vector3.Zero;
            line.Transform.LocalScale = Vector3.One;
            line.GameObject.Name = "Path " + i.ToString(CultureInfo.InvariantCulture);
            pathLines.Add(line);
        }

        var unlockedLevels = mapData?.levelDatas ?? new List<LevelData>();
        int first = ids[0];
        var levelNodes = new List<LevelNode?>(nodes);
        for (int i = 0; i < nodes; i++)
        {
            var node = nodeParent.Transform.GetChild(i).GameObject.GetComponent<LevelNode>();
            levelNodes.Add(node);
            int level = first + i;
            var data = i < unlockedLevels.Count ? unlockedLevels[i] : null;
            if (node is not null)
            {
                // named after its level, so that the tutorial can point at it
                node.GameObject.Name = NodeName(level);
                node.SetData(data, level, IsBossLevel(level));
            }
        }

        for (int i = 0; i < pathLines.Count; i++)
        {
            var line = pathLines[i];
            if (i == nodes - 1)
            {
                line.GameObject.SetActive(false);
                continue;
            }

            line.SetPath(NodePosition(i), NodePosition(i + 1), i + 1 < unlockedLevels.Count);
            line.GameObject.SetActive(true);
        }
    }

    /// <summary>The object name of a level's node: "LevelNode 0" for the first level.</summary>
    public static string NodeName(int level) => "LevelNode " + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The node's place in the map, the point its path segments start and end at.</summary>
    public Vector2 NodePosition(int i) => nodeParent is null ? Vector2.Zero : RectTransform.Of(nodeParent.Transform.GetChild(i).GameObject).AnchoredPosition;

    public LevelNode? NodeOf(int level)
    {
        if (nodeParent is null)
        {
            return null;
        }

        for (int i = 0; i < nodeParent.Transform.ChildCount; i++)
        {
            if (nodeParent.Transform.GetChild(i).GameObject.GetComponent<LevelNode>() is { } node && node.level == level)
            {
                return node;
            }
        }

        return null;
    }

    /// <summary>Whether the level's waves hold a boss, read once per level from the wave tables in use.</summary>
    public static bool IsBossLevel(int level)
    {
        var table = Tables.Instance.Map;
        if (!ReferenceEquals(table, _bossTable))
        {
            BossLevels.Clear();
            _bossTable = table;
        }

        if (!BossLevels.TryGetValue(level, out bool isBoss))
        {
            isBoss = MapTable.IsBossLevel(level);
            BossLevels[level] = isBoss;
        }

        return isBoss;
    }
}

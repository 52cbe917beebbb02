using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// A cell of the world map's list: it holds the picture and nodes of one map, made from the map's template
/// when the cell is given a map it does not show yet, and scaled to fit the cell whole.
/// </summary>
public class MapView : RecyclingCell
{
    /// <summary>Raised each time a cell has made a map (the tutorial listens).</summary>
    public static Action? OnMenuMapShowDone;

    /// <summary>The map shown; none before the first one.</summary>
    public Map? map;

    public void SetData(Map template, int mapID)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (map is { } shown && shown && shown.mapID == mapID)
        {
            return;
        }

        if (map is { } old && old)
        {
            DestroyImmediate(old.GameObject);
        }

        map = Instantiate(template, Transform);
        map.GameObject.Name = template.GameObject.Name;
        map.SetData(mapID);
        map.GameObject.SetActive(true);
        Fit();
        OnMenuMapShowDone?.Invoke();
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        Fit();
    }

    /// <summary>Scales the map so that its design area fits inside the cell; the picture's margins fill the rest.</summary>
    public void Fit()
    {
        if (map is not { } m || !m)
        {
            return;
        }

        var cell = RectTransform.Rect;
        var rect = RectTransform.Of(m.GameObject);
        var size = rect.SizeDelta;
        if (size.X <= 0f || size.Y <= 0f || cell.Width <= 0f || cell.Height <= 0f)
        {
            return;
        }

        float scale = MathF.Min(cell.Width / size.X, cell.Height / size.Y);
        var wanted = new Vector3(scale, scale, 1f);
        if (m.Transform.LocalScale != wanted)
        {
            m.Transform.LocalScale = wanted;
        }
    }
}

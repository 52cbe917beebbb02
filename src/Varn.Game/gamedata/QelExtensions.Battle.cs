using Varn.Engine;
using Varn.Engine.Rendering;
using Varn.Engine.UI;

namespace Varn;

/// <summary>Battle helpers: the boss test, an effect's duration, a label's text and a colour flash.</summary>
public static partial class QelExtensions
{
    /// <summary>A creep whose name contains "Boss" (case counts).</summary>
    public static bool IsBossCreep(Unit? unit) => unit != null && unit.IsBossCreep();

    /// <summary>Gives the effect the duration when it is above 0; otherwise the effect keeps its own. Answers the effect.</summary>
    public static Effect SetDuration(this Effect effect, float dur)
    {
        if (dur > 0)
        {
            effect.duration = dur;
        }

        return effect;
    }

    public static void SetText(this Label? label, string? content)
    {
        if (label != null)
        {
            label.Text = content ?? string.Empty;
        }
    }

    /// <summary>
    /// Tints every active renderer of the object and its children; with a duration above 0 the level controller
    /// turns them white again after that many seconds of game time (nothing turns back without a level controller).
    /// </summary>
    public static void ChangeColor(this GameObject? obj, Color color, float dur)
    {
        if (obj == null)
        {
            return;
        }

        Tint(obj, color);
        if (dur > 0 && QelGameControl.HasInstance)
        {
            QelGameControl.Instance.StartCoroutine(WhiteAgain(obj, dur));
        }
    }

    private static IEnumerator WhiteAgain(GameObject obj, float dur)
    {
        yield return new WaitForSeconds(dur);
        if (obj != null)
        {
            Tint(obj, Color.White);
        }
    }

    private static void Tint(GameObject obj, Color color)
    {
        foreach (var renderer in obj.GetComponentsInChildren<Renderer>())
        {
            if (renderer.Enabled)
            {
                renderer.Material.SetColor(Material.ColorProperty, color);
            }
        }
    }
}

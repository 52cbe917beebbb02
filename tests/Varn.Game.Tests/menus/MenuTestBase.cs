using Varn.Engine.UI;
using Varn.Game.Tests.Saves;

namespace Varn.Game.Tests.Menus;

/// <summary>
/// A started profile, the game's popup and loader templates, and a player's hands: scripted clicks at the
/// middle of an interface element and presses of keys, one frame each.
/// </summary>
public abstract class MenuTestBase : ProfileTestBase
{
    protected MenuTestBase(bool startProfile = true)
    {
        BattleStatics.ResetRun();
        Varn.Services.Reset();
        Input.Scripted.Clear();
        Input.Scripted.MousePresent = true;
        Input.Scripted.MousePosition = new Vector2(-50f, -50f);
        PopupTemplates.Register();
        if (startProfile)
        {
            StartProfile();
        }
    }

    public override void Dispose()
    {
        BattleStatics.ResetRun();
        Varn.Services.Reset();
        base.Dispose();
    }

    /// <summary>The popup manager, after its popups made in advance exist.</summary>
    protected PopupManager Popups()
    {
        var manager = PopupManager.Ensure();
        Assert.True(Host.RunUntil(() => manager.isInit, 30), "the popup manager never finished making its popups");
        return manager;
    }

    protected void Press(KeyCode key)
    {
        Input.Scripted.KeysHeld.Add(key);
        Host.Step();
        Input.Scripted.KeysHeld.Remove(key);
        Host.Step();
    }

    protected void Back() => Press(KeyCode.Escape);

    /// <summary>Moves the mouse onto the element, presses and lets go there, as a player clicks.</summary>
    protected void Click(Component element)
    {
        var at = CentreOf(RectTransform.Of(element.GameObject));
        Mouse(at, false);
        Mouse(at, true);
        Mouse(at, false);
    }

    protected void Mouse(Vector2 position, bool down)
    {
        Input.Scripted.MousePosition = position;
        Input.Scripted.MouseButtons[0] = down;
        Host.Step();
    }

    /// <summary>The element's middle in window pixels from the bottom left, where the mouse points.</summary>
    protected static Vector2 CentreOf(RectTransform rect)
    {
        Canvas.ForceUpdateCanvases();
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        return new Vector2((c[0].X + c[2].X) * 0.5f, (c[0].Y + c[2].Y) * 0.5f);
    }

    /// <summary>Lets real time pass frame by frame, the game's time scale whatever it is.</summary>
    protected void RunReal(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Host.FrameDelta);
        Host.RunFrames(frames);
    }

    /// <summary>Steps frames until the condition holds, giving the services' worker threads real time to answer.</summary>
    protected bool Pump(Func<bool> condition, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until)
            {
                return false;
            }

            Host.Step();
            Thread.Sleep(1);
        }

        return true;
    }

    protected static Label TextOf(Component element) => element.GetComponentInChildren<Label>(includeInactive: true)!;
}

/// <summary>A popup of the tests: it writes its show steps into a journal, and can pause the battle while open.</summary>
public class JournalPopup : Popup
{
    public readonly List<string> journal = new();
    public bool pauses;
    public string setting = string.Empty;

    public override void OnShow()
    {
        journal.Add("show " + setting);
        base.OnShow();
        if (pauses)
        {
            GameControl.PauseGame(this);
        }
    }

    public override bool Close()
    {
        if (!base.Close())
        {
            return false;
        }

        journal.Add("close");
        if (pauses)
        {
            GameControl.UnpauseGame(this);
        }

        return true;
    }

    /// <summary>Registers the template of a journal popup under a popup id; with an animator it springs open and closes in 0.7 s.</summary>
    public static void Register(PopupID id, bool animated, bool gameWin = false, bool pauses = false) =>
        PopupTemplates.Add(id, () => Templates.Create(id.ToString(), go =>
        {
            if (animated)
            {
                PopupLayout.Frame(go, id.ToString(), UiSymbols.Star(), new Vector2(400f, 300f));
            }
            else
            {
                go.SetActive(false);
                RectTransform.Of(go).Stretch();
            }

            var popup = go.AddComponent<JournalPopup>();
            popup.popupID = id;
            popup.isPopupGameWin = gameWin;
            popup.pauses = pauses;
        }));
}

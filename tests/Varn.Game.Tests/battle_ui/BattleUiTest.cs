using Varn.Engine.Rendering;
using Varn.Engine.UI;
using Varn.Game.Tests.Level;

namespace Varn.Game.Tests.BattleUi;

/// <summary>
/// The battle scene as the game builds it, with its interface, and a player's hands: taps on points of the
/// battlefield and clicks on interface elements through the engine's scripted input, one frame per change.
/// </summary>
public abstract class BattleUiTest : LevelControlTest
{
    protected BattleUiTest()
    {
        Input.Scripted.Clear();
        Input.Scripted.MousePresent = true;
        Input.Scripted.MousePosition = new Vector2(-50f, -50f);
    }

    protected static UIControl Ui => UIControl.instance!;

    protected static BuildMenu Menu => BuildMenu.instance!;

    /// <summary>A battle of the level, set up, with its opening camera move over, waiting for the player.</summary>
    protected void PlayerBattle(int level = 0, Action<UserData>? profile = null)
    {
        StartBattle(level, profile);

        // No passive coins, so what a test counts is only what the player spent and earned.
        Control.rscInterval = float.PositiveInfinity;
        Control.currentCooldownRsc = float.PositiveInfinity;
        Host.RunSeconds(2f);
        Assert.True(PopupManager.Instance.isInit, "the popups were not ready");
    }

    protected static Camera Cam => CameraControl.GetMainCam()!;

    protected static Vector2 ScreenOf(Vector3 world)
    {
        var s = Cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    protected static BuildPlatform ActivePlatform(int nth, bool free = true) =>
        QelGameControl.platforms!.Where(p => p.GameObject.ActiveInHierarchy && (!free || p.GetNode(0).occupiedTower == null)).ElementAt(nth);

    protected void Mouse(Vector2 position, bool down)
    {
        Input.Scripted.MousePosition = position;
        Input.Scripted.MouseButtons[0] = down;
        Host.Step();
    }

    /// <summary>Moves the mouse to the point, presses and lets go there, as a player taps.</summary>
    protected void Tap(Vector2 position)
    {
        Mouse(position, false);
        Mouse(position, true);
        Mouse(position, false);
    }

    protected void TapPlatform(BuildPlatform platform) => Tap(ScreenOf(platform.GetNode(0).pos));

    protected void Click(Component element) => Tap(CentreOf(RectTransform.Of(element.GameObject)));

    protected void Click(UIObject element) => Tap(CentreOf(element.rectT!));

    /// <summary>Presses on one point, moves to another over a few frames and lets go there.</summary>
    protected void Drag(Vector2 from, Vector2 to)
    {
        Mouse(from, false);
        Mouse(from, true);
        for (int i = 1; i <= 6; i++)
        {
            Mouse(Vector2.Lerp(from, to, i / 6f), true);
        }

        Mouse(to, false);
    }

    protected void Press(KeyCode key)
    {
        Input.Scripted.KeysHeld.Add(key);
        Host.Step();
        Input.Scripted.KeysHeld.Remove(key);
        Host.Step();
    }

    protected static Vector2 CentreOf(RectTransform rect)
    {
        Canvas.ForceUpdateCanvases();
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        return new Vector2((c[0].X + c[2].X) * 0.5f, (c[0].Y + c[2].Y) * 0.5f);
    }

    /// <summary>Lets real time pass frame by frame, whatever the game's time scale.</summary>
    protected void RunReal(float seconds) => Host.RunFrames((int)MathF.Ceiling(seconds / Host.FrameDelta));

    /// <summary>The first wave started through the next-wave button over the gate, and its countdown run out.</summary>
    protected void StartWaves()
    {
        var spawn = UIHUDButton.Instance.buttonSpawn[0];
        Assert.True(spawn.rootObj!.ActiveInHierarchy, "the next-wave button is not over the gate");
        Click(spawn);
        Assert.True(Host.RunUntil(GameControl.HasGameStarted, 400), "the first wave never came");

        // The battle's canvases fade in a moment after the first wave is under way.
        Host.RunSeconds(1.8f);
    }
}

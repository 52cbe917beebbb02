using Varn.Engine.UI;
using Varn.Game.Tests.Menus;

namespace Varn.Game.Tests.BattleUi;

/// <summary>
/// A started profile, a sequencer over fixture tutorials, and a small screen of tagged buttons to point at:
/// "A" at the left, "B" at the right and "C" at the middle, each counting its clicks.
/// </summary>
public abstract class TutorialTestBase : MenuTestBase
{
    protected readonly Dictionary<string, int> Clicks = new();

    protected TutorialTestBase(bool startProfile = true)
        : base(startProfile)
    {
    }

    protected TutorialManager Manager { get; private set; } = null!;

    /// <summary>A sequencer over the tutorials, past its deferred set-up, so it listens when one is due.</summary>
    protected TutorialManager Sequencer(params TutorialObject[] tutorials)
    {
        Manager = TutorialLayout.Build(tutorials.ToList());
        SplashScene.isLoaded = true;
        Host.RunSeconds(TutorialManager.SetUpDelay + 0.1f);
        return Manager;
    }

    protected static TutorialObject Tutorial(TutorialType type, params TutorialStep[] steps) =>
        new() { TutType = type, PlayFromSceneName = string.Empty, Steps = steps.ToList() };

    /// <summary>The fixture screen: three tagged buttons.</summary>
    protected (Button A, Button B, Button C) Screen3()
    {
        var canvas = UiKit.NewCanvas("Fixture", 0);
        var a = Fixture(canvas.RectTransform, "A", new Vector2(0.2f, 0.5f), TutorialElementType.Menu_Node000);
        var b = Fixture(canvas.RectTransform, "B", new Vector2(0.8f, 0.5f), TutorialElementType.Menu_Node001);
        var c = Fixture(canvas.RectTransform, "C", new Vector2(0.5f, 0.7f), TutorialElementType.Menu_Node002);
        Host.Step();
        return (a, b, c);
    }

    private Button Fixture(RectTransform parent, string name, Vector2 anchor, TutorialElementType tag)
    {
        var button = UiKit.TextButton(parent, name, Palette.Blue, null);
        UiKit.PlaceCentre(button.RectTransform, anchor, Vector2.Zero, new Vector2(160f, 60f));
        button.GameObject.Name = name;
        Clicks[name] = 0;
        button.OnClick.AddListener(() => Clicks[name]++);
        UITutorialElement.Mark(button.GameObject, tag);
        return button;
    }

    /// <summary>Lets the current step show: its delay, the focus shrink and the waits after it.</summary>
    protected void Settle(float seconds = 0.6f) => RunReal(seconds);

    protected void Raise(TutorialEventType e) => Manager.OnTutorialEvent?.Invoke(e);

/// <summary>Waits for the current step's focus to settle and clicks the element it frames.</summary>
    protected void ClickFocused(TutorialManager m, TutorialElementType expected)
    {
        Assert.True(Host.RunUntil(() => m.UIFocus!.IsShowing && m.UIFocus.IsFocusEnd && m.UIFocus.Markers.Count > 0, 600), "no focus on " + expected);
        Assert.Equal(expected, m.UIFocus!._element!.ElementType);
        RunReal(0.2f);

        // The marker sits on what takes the click: the element itself, or the hole over a battle object.
        Click(m.UIFocus.Markers[0]);
    }

    /// <summary>Reads the dialogue's lines to the end with its next button.</summary>
    protected void ReadDialogue(TutorialManager m, int lines)
    {
        Assert.True(Host.RunUntil(() => m.UIDialogue!.IsShowing, 600), "no dialogue");
        for (int i = 0; i < lines; i++)
        {
            RunReal(0.5f);
            Click(m.UIDialogue!.btn_nextDialogue!);
        }

        Assert.True(m.UIDialogue!.IsDialogueEnd);
    }

    protected TutorialData SavedProgress() =>
        DataPersistent.ReadDataExist<TutorialData>(TutorialManager.tutorialSaveFile, true)!;
}

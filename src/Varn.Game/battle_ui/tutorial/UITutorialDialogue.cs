using Varn.Engine;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The dialogue box: the commander slides in from below with a box of text, one line at a time, each advanced
/// with the next button; the last press closes it. With its background the rest of the screen is dimmed and
/// waits for the lines to be read.
/// </summary>
public class UITutorialDialogue : Behaviour
{
    public const string DialogueErrorText = "Cannot show dialogues! Dialogues is null or empty";

    public Canvas? canvas_dialogue;
    public RectTransform? rct_canvas_dialogue;
    public RectTransform? rct_UIRebuilt;
    public Label? txt_dialogue;
    public Button? btn_nextDialogue;
    public RectTransform? rct_bg;
    public float boxMaxWidthViewport = 0.5f;
    public RectTransform? rct_dialogPivot;
    public RectTransform? rct_npc;
    public RectTransform? rct_arrow;

    /// <summary>The dialogue has been closed.</summary>
    public bool IsDialogueEnd;

    /// <summary>The lines still to show.</summary>
    public Queue<string>? dialogues;

    /// <summary>Whether the box shows.</summary>
    public bool IsShowing => canvas_dialogue is { } c && c.Enabled && c.GameObject.ActiveInHierarchy;

    protected override void Awake()
    {
        base.Awake();
        if (btn_nextDialogue is { } next)
        {
            next.OnClick.RemoveListener(NextDialogue);
            next.OnClick.AddListener(NextDialogue);
        }
    }

    /// <summary>Shows the lines one after another, the commander sliding in; with <paramref name="showBg"/> the screen behind is dimmed.</summary>
    public void StartDialogue(List<string>? lines, Vector2 npcOffset, bool showBg)
    {
        SetCanvas(true);
        rct_bg?.GameObject.SetActive(showBg);
        if (lines is null || lines.Count == 0)
        {
            Log.Error(DialogueErrorText);
            Hide();
            return;
        }

        if (rct_npc is { } npc)
        {
            Tweens.Kill(npc);
            npc.AnchoredPosition = new Vector2(-10f, -400f);
            npc.AnchorPosYTo(200f, 0.35f).SetEase(Ease.OutBack).SetUpdate(true).SetTarget(npc);
        }

        if (rct_dialogPivot is { } pivot)
        {
            pivot.AnchoredPosition = npcOffset;
        }

        btn_nextDialogue?.GameObject.SetActive(showBg || lines.Count > 1);
        dialogues = new Queue<string>(lines);
        NextDialogue();
        IsDialogueEnd = false;
    }

    /// <summary>The next line, or, when none is left, closes the box.</summary>
    public void NextDialogue()
    {
        Feedback.Sound("BtnClick");
        if (dialogues is null || dialogues.Count == 0)
        {
            Hide();
            return;
        }

        string line = dialogues.Dequeue().Replace("\\n", "\n", StringComparison.Ordinal);
        txt_dialogue.SetText(line);
        if (rct_UIRebuilt is { } rebuilt)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(rebuilt);
        }

        if (rct_arrow is { } arrow)
        {
            Tweens.Kill(arrow.Transform);
            arrow.Transform.LocalScale = new Vector3(0f, 1f, 1f);
            arrow.Transform.ScaleXTo(1f, 0.15f).SetDelay(0.3f).SetEase(Ease.OutBack).SetUpdate(true).SetTarget(arrow.Transform);
        }
    }

    public void Hide()
    {
        SetCanvas(false);
        IsDialogueEnd = true;
    }

    private void SetCanvas(bool on)
    {
        if (canvas_dialogue is { } canvas)
        {
            TutorialManager.ShowCanvas(canvas, on);
        }
    }
}

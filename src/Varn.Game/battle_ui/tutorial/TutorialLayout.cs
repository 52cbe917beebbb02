/*
 * Builds the tutorial's objects in code and hands them to one TutorialManager. Ensure returns the
 * sequencer that already exists, or loads the authored lists and passes them to Build. Build makes
 * two separate objects, the sequencer and a hidden canvas, fills the canvas through BuildFocus and
 * BuildDialogue, stores the parts in the manager's fields and only then activates the sequencer.
 * Both helpers run while the canvas is inactive and return a widget with its references set.
 * Siblings are created back to front (blocker, focus, dialogue, skip button), so reordering the
 * calls changes what covers what.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// Builds the sequencer and its tutorial canvas, kept for the whole run: the input blocker, the focus overlay
/// (the dimmed screen with its framed hole and the pointing hand), the commander's dialogue box and the skip
/// button, in the game's kit and palette.
/// </summary>
public static class TutorialLayout
{
    /// <summary>Above the popups, below the loading screen between scenes.</summary>
    public const int SortingOrder = 50;

    public const string SpeakerName = "Commander Rhea";
    public const string SkipText = "Skip tutorial";

    /// <summary>How far the dark pieces reach beyond the hole, in canvas units: past any window edge.</summary>
    private const float BlockReach = 8000f;

    /// <summary>The sequencer with its canvas and the authored lists of the content, made once and kept across scenes.</summary>
    public static TutorialManager Ensure()
    {
        // GetInstance also searches the loaded objects, so a sequencer that is not registered yet
        // is found too and no second one is built.
        if (TutorialManager.GetInstance() is { } existing)
        {
            return existing;
        }

        var lists = TutorialAssets.Load();
        return Build(lists.TutorialToPlay, lists.TutorialToPlayAlt, lists.IsABTesting);
    }

    /// <summary>A sequencer over the given lists; it reads the progress file as it is made. Its canvas shows once a tutorial plays.</summary>
    public static TutorialManager Build(List<TutorialObject> toPlay, List<TutorialObject>? alternative = null, bool abTesting = false)
    {
        // The sequencer keeps running while its canvas is hidden, so the two are separate objects.
        var go = new GameObject("TutorialManager");
        // The object stays inactive while the component is added and its fields are filled, so
        // that start-up code run on activation finds the lists and widgets in place.
        go.SetActive(false);
        var canvas = UiKit.NewCanvas("TutorialCanvas", SortingOrder);
        // Sorting orders compare only within one layer, so the canvas has to share the popups'
        // layer for its order to count against theirs.
        canvas.SortingLayerName = PopupManager.SortingLayer;
        // Hidden twice, by the inactive object and by the disabled canvas, so showing it means
        // undoing both.
        canvas.GameObject.SetActive(false);
        canvas.Enabled = false;
        var root = canvas.RectTransform;

        // Fully transparent yet a raycast target: it catches clicks meant for the game below,
        // while the siblings made after it still get theirs.
        var blocker = UiKit.Stretch(UiKit.Picture(root, "RaycastBlocker", UiKit.Flat(), Color.Clear));
        blocker.RaycastTarget = true;

        var focus = BuildFocus(root);
        var dialogue = BuildDialogue(root);

        var skip = UiKit.TextButton(root, SkipText, Palette.Slate, UiSymbols.Chevron(left: false));
        UiKit.Place(skip.RectTransform, new Vector2(0f, 0f), new Vector2(18f, 112f), new Vector2(180f, 42f));
        skip.RectTransform.Pivot = Vector2.Zero;
        skip.GameObject.Name = "SkipAllTutorial";

        var manager = go.AddComponent<TutorialManager>();
        manager.TutorialToPlay = toPlay;
        manager.TutorialToPlayAlt = alternative ?? new List<TutorialObject>();
        manager.IsABTesting = abTesting;
        manager.UITutorialCanvas = canvas;
        manager.UIFocus = focus;
        manager.UIDialogue = dialogue;
        manager.RaycastBlocker = blocker;
        manager.btn_SkipAllTutorial = skip;
        // Neither object is a child of the other, so each has to be kept across scene loads by its
        // own call.
        EngineObject.DontDestroyOnLoad(go);
        EngineObject.DontDestroyOnLoad(canvas.GameObject);
        go.SetActive(true);
        return manager;
    }

    private static UITutorialFocus BuildFocus(RectTransform root)
    {
        var area = RectTransform.Create("Focus", root.Transform);
        area.Stretch();
        var focusCanvas = area.GameObject.AddComponent<Canvas>();
        var widget = area.GameObject.AddComponent<UITutorialFocus>();

        var bg = RectTransform.Create("Bg", area.Transform);
        bg.Stretch();

        var holeImage = UiKit.Picture(bg, "Hole", UiKit.RoundedRing(14f), Palette.Gold);
        var hole = holeImage.RectTransform;
        // Anchored to the bottom-left corner with a centred pivot, so the anchored position is the
        // hole's centre measured from that corner.
        hole.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        holeImage.RaycastTarget = true;
        var holeButton = hole.GameObject.AddComponent<Button>();
        holeButton.Transition = Transition.None;

        // The dark pieces are children of the hole and anchored to its edges, so they follow when
        // it moves or is resized. Top and Bottom add their width to the hole's: for the first 100
        // by 100 hole they are 16100 wide and 8000 high. Left and Right add no height and fill
        // only the band beside the hole, so no two pieces overlap and darken the screen twice.
        var blocks = new[]
        {
            Block(hole, "Top", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 0f), new Vector2(BlockReach * 2f, BlockReach)),
            Block(hole, "Bottom", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 1f), new Vector2(BlockReach * 2f, BlockReach)),
            Block(hole, "Left", Vector2.Zero, new Vector2(0f, 1f), new Vector2(1f, 0.5f), new Vector2(BlockReach, 0f)),
            Block(hole, "Right", new Vector2(1f, 0f), Vector2.One, new Vector2(0f, 0.5f), new Vector2(BlockReach, 0f)),
        };

        var handGroup = RectTransform.Create("HandGroup", area.Transform);
        handGroup.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var hand = UiKit.Picture(handGroup, "Hand", TutorialSymbols.Hand(), Color.White);
        // The pivot is the fingertip, so the tip lies exactly on the group's point, and turning or
        // scaling the hand leaves it there.
        hand.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), TutorialSymbols.FingerTip, Vector2.Zero, new Vector2(96f, 96f));

        widget.FocusCanvas = focusCanvas;
        widget.Rct_FocusCanvas = area;
        widget.Rct_Bg = bg;
        widget.Rct_Hole = hole;
        widget.Img_Hole = holeImage;
        widget.spr_holeUI = UiKit.RoundedRing(14f);
        widget.spr_holeModel = UiKit.RoundedRing(40f);
        widget.Rct_HoleBlocks = blocks;
        widget.Rct_HandGroup = handGroup;
        widget.Rct_Hand = hand.RectTransform;
        return widget;
    }

    /// <summary>
    /// Makes one dark piece that also swallows clicks outside the hole. The size is added to the
    /// span between the anchors, so a zero means "as long as that side of the hole".
    /// </summary>
    private static RectTransform Block(RectTransform hole, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size)
    {
        var block = UiKit.Picture(hole, name, UiKit.Flat(), PopupLayout.Dim);
        block.RaycastTarget = true;
        block.RectTransform.Set(anchorMin, anchorMax, pivot, Vector2.Zero, size);
        return block.RectTransform;
    }

    private static UITutorialDialogue BuildDialogue(RectTransform root)
    {
        var area = RectTransform.Create("Dialogue", root.Transform);
        area.Stretch();
        var dialogueCanvas = area.GameObject.AddComponent<Canvas>();

        var bg = UiKit.Stretch(UiKit.Picture(area, "Bg", UiKit.Flat(), PopupLayout.Dim));
        bg.RaycastTarget = true;

        var pivot = RectTransform.Create("Pivot", area.Transform);
        pivot.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

        var npc = RectTransform.Create("Npc", pivot.Transform);
        // The box is centred 200 above the bottom edge and is 168 high, so it covers 116 to 284.
        npc.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-10f, 200f), new Vector2(780f, 168f));

        var backing = UiKit.Picture(npc, "Backing", UiKit.Rounded(18f), new Color(0.09f, 0.11f, 0.22f));
        backing.RectTransform.Stretch(2f, 2f, 2f, 2f);
        var box = UiKit.Panel(npc, "Box", SpeakerName, UiSymbols.Star(), Vector2.Zero, new Vector2(780f, 168f));
        box.Stretch();

        // The box never takes a click meant for what it overlaps; only its next button does.
        box.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        npc.Transform.Find("Box shadow")?.GameObject.GetComponent<RectTransform>()?.Stretch(-18f, -18f, -12f, -28f);
        // The heading is found by the child name that the panel gives it and must exist, or the
        // next line throws; the shadow and the icon are optional and skipped when absent.
        var heading = box.Transform.Find("Text")!.GameObject.GetComponent<Label>()!;
        // Starts 150 from the left and is 170 narrower than the box: 610 of 780, ending 20 short
        // of the right edge.
        heading.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0f, 1f), new Vector2(150f, -12f), new Vector2(-170f, 28f));
        heading.Color = Palette.Gold;
        box.Transform.Find("Icon")?.GameObject.SetActive(false);

        var portraitRing = UiKit.Picture(npc, "Portrait", TutorialSymbols.Commander(), Color.White);
        UiKit.PlaceCentre(portraitRing.RectTransform, new Vector2(0f, 0.5f), new Vector2(66f, 14f), new Vector2(150f, 150f));

        var text = UiKit.Text(box, string.Empty, 21f, Palette.Ink);
        text.Alignment = TextAnchor.UpperLeft;
        text.RectTransform.Stretch(150f, 150f, 52f, 16f);
        text.GameObject.Name = "Line";

        var next = UiKit.TextButton(box, "Next", Palette.Green, null);
        UiKit.Place(next.RectTransform, new Vector2(1f, 0f), new Vector2(-16f, 16f), new Vector2(124f, 46f));
        next.RectTransform.Pivot = new Vector2(1f, 0f);
        next.RectTransform.AnchoredPosition = new Vector2(-16f, 16f);
        next.GameObject.Name = "NextDialogue";
        // The canvas is still inactive here, and without includeInactive the search would pass
        // over the label.
        var nextLabel = next.GetComponentInChildren<Label>(includeInactive: true)!;
        nextLabel.RectTransform.Stretch(4f, 30f, 0f, 4f);
        var arrow = UiKit.Picture(next.RectTransform, "Arrow", UiSymbols.Chevron(left: false), Color.White);
        UiKit.PlaceCentre(arrow.RectTransform, new Vector2(1f, 0.5f), new Vector2(-22f, 2f), new Vector2(22f, 22f));

        var widget = area.GameObject.AddComponent<UITutorialDialogue>();
        widget.canvas_dialogue = dialogueCanvas;
        widget.rct_canvas_dialogue = area;
        widget.rct_UIRebuilt = box;
        widget.txt_dialogue = text;
        widget.btn_nextDialogue = next;
        widget.rct_bg = bg.RectTransform;
        widget.rct_dialogPivot = pivot;
        widget.rct_npc = npc;
        widget.rct_arrow = arrow.RectTransform;
        return widget;
    }
}

/*
 * Assembles the whole reward window in code and hands its parts to FxClaimItemManager by filling
 * that component's fields. Build makes the canvas, then the window under BG, the chest beside it,
 * and last the card and icon templates, which go through Templates.Create. The animation clips
 * find the pictures they move by object name ("Chest", "Rays", "Glow", "Body"), so a name given to
 * UiKit.Picture and the name in a curve must change together. The controllers are kept in static
 * fields and shared by the animators that use them.
 */
using Varn.Engine;
using Varn.Engine.Animation;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// Builds the reward presentation from the interface kit: the dimmed window with its title, result grid and
/// buttons, the chest with its animation states, the big cards of items and tower cards, and the coin and gem
/// icons that fly to the counters.
/// </summary>
public static class FxClaimLayout
{
    /// <summary>Added to a chest's icon name, the picture of the chest standing open.</summary>
    public const string OpenChestSuffix = "_open";

    /// <summary>
    /// Also sets the width of the card texts, which is 24 less (276). Tower cards use the same
    /// width but stand 20 higher than CardHeight, at 420.
    /// </summary>
    public const float CardWidth = 300f;
    public const float CardHeight = 400f;

    /// <summary>Where the chest stands, below the middle of the window.</summary>
    public static readonly Vector2 ChestPosition = new(0f, -250f);

    /// <summary>
    /// The three controllers stay null until first asked for and are then reused, so a change made
    /// to one at run time reaches every animator that holds it.
    /// </summary>
    private static AnimatorController? _chestController;
    private static AnimatorController? _coinCardController;
    private static AnimatorController? _towerCardController;

    /// <summary>
    /// Returns the manager with BG and the chest switched off. The canvas object that carries the
    /// manager is not switched off here, so the component is there to turn them on.
    /// </summary>
    public static FxClaimItemManager Build()
    {
        var canvas = UiKit.NewCanvas(nameof(FxClaimItemManager), FxClaimItemManager.SortingOrder);
        canvas.SortingLayerName = PopupManager.SortingLayer;
        var root = canvas.RectTransform;
        var manager = canvas.GameObject.AddComponent<FxClaimItemManager>();
        manager.canvas = canvas;

        // Stretched over the whole canvas and a raycast target, so that presses beside the buttons
        // land on it and not on what lies behind the window.
        var bg = UiKit.Picture(root, "BG", UiKit.Flat(), new Color(0.01f, 0.02f, 0.06f, 0.9f));
        bg.RaycastTarget = true;
        bg.RectTransform.Stretch();
        var b = bg.RectTransform;
        var glow = UiKit.Picture(b, "Glow", UiKit.Glow(), Palette.Blue with { A = 0.35f });
        UiKit.PlaceCentre(glow.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(1100f, 760f));
        var title = UiKit.Text(b, "REWARDS", 40f, Palette.Gold, bold: true, TextAnchor.MiddleCenter);
        title.Effect = TextEffect.Shadow;
        title.EffectColor = new Color(0f, 0f, 0f, 0.6f);
        title.EffectDistance = new Vector2(0f, -3f);
        UiKit.PlaceCentre(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(700f, 56f));
        // The title, grid and buttons are all children of BG, so the one SetActive(false) at the
        // end of Build hides them together. The chest hangs on the root and is switched
        // separately.
        manager.BG = b;

        // Six columns take 6 x 130 + 5 x 18 = 870 of the 980 width, and two rows take 2 x 158 + 18
        // = 334 of the 340 height. From the thirteenth card on, a third row needs 510 and reaches
        // beyond this rectangle, so more cards call for new sizes.
        var grid = RectTransform.Create("Grid", b.Transform);
        UiKit.PlaceCentre(grid, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(980f, 340f));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(130f, 158f);
        layout.Spacing = new Vector2(18f, 18f);
        layout.Constraint = GridLayoutGroup.ConstraintKind.FixedColumnCount;
        layout.ConstraintCount = 6;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        manager.grid = grid;
        manager.cardPrefab = RewardKit.ResultCardTemplate();

        var skip = UiKit.TextButton(b, "Skip", Palette.Slate, RewardKit.SkipSymbol());
        UiKit.Place(skip.RectTransform, Vector2.One, new Vector2(-28f, -24f), new Vector2(136f, 50f));
        manager.btnSkip = skip;

        // Mirrors the Close button: both are 240 x 62 at height 110, 270 to either side of the
        // middle. Move or resize the two together to keep the row even.
        var x2 = UiKit.TextButton(b, "x2 Reward", Palette.Gold, RewardKit.VideoSymbol(), dark: true);
        UiKit.PlaceCentre(x2.RectTransform, new Vector2(0.5f, 0f), new Vector2(-270f, 110f), new Vector2(240f, 62f));
        // The badge and the caption are children of the button, so they move and hide with it. The
        // "10" is only the text it is built with; the manager holds the label to change it.
        var remain = UiKit.Picture(x2.RectTransform, "Left today", UiKit.Disc(), Palette.Red);
        UiKit.PlaceCentre(remain.RectTransform, Vector2.One, new Vector2(-6f, -4f), new Vector2(30f, 30f));
        manager.txtRemainBonus = UiKit.Text(remain.RectTransform, "10", 14f, Color.White, bold: true, TextAnchor.MiddleCenter);
        manager.txtRemainBonus.RectTransform.Stretch();
        var caption = UiKit.Text(x2.RectTransform, "doublings left today", 13f, Palette.Muted, align: TextAnchor.MiddleCenter);
        UiKit.PlaceCentre(caption.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, -16f), new Vector2(240f, 18f));
        manager.btnX2 = x2;

        var close = UiKit.TextButton(b, "Close", Palette.Green, UiSymbols.Check());
        UiKit.PlaceCentre(close.RectTransform, new Vector2(0.5f, 0f), new Vector2(270f, 110f), new Vector2(240f, 62f));
        manager.btnClose = close;

        ChestObject(root, manager);

        manager.fxCoinCard = CoinCardTemplate();
        // The plain tower card never shows the "NEW" badge, while the five group templates are
        // marked isNew, which lets ShowInfo switch it on.
        manager.fxTowerCard = TowerCardTemplate("Tower card", new Color(0.30f, 0.36f, 0.62f), isNew: false);
        manager.fxTowerMgCard = TowerCardTemplate("Machine gun card", Palette.MachineGun.Body, isNew: true);
        manager.fxTowerAcidCard = TowerCardTemplate("Acid card", Palette.Acid.Body, isNew: true);
        manager.fxTowerIceCard = TowerCardTemplate("Ice card", Palette.Ice.Body, isNew: true);
        manager.fxTowerCannonCard = TowerCardTemplate("Cannon card", Palette.Cannon.Body, isNew: true);
        manager.fxTowerThunderCard = TowerCardTemplate("Thunder card", Palette.Thunder.Body, isNew: true);
        // The same template object as fxCoinCard, not a second one, so a change made through
        // either field shows in both.
        manager.fxCard = manager.fxCoinCard;
        manager.fxCoin = IconTemplate("Coin icon", "Coin", spin: false);
        manager.fxCoinInGame = IconTemplate("Level coin icon", "CoinInGame", spin: false);
        manager.fxGem = IconTemplate("Gem icon", "Gem", spin: true);

        bg.GameObject.SetActive(false);
        return manager;
    }

    /// <summary>
    /// The animator sits on the parent "Chest anim", and its curves move the children. The clip's
    /// heights are therefore relative to that parent, and ChestPosition can change without touching
    /// the clips.
    /// </summary>
    private static void ChestObject(RectTransform root, FxClaimItemManager manager)
    {
        var anim = RectTransform.Create("Chest anim", root.Transform);
        UiKit.PlaceCentre(anim, new Vector2(0.5f, 0.5f), ChestPosition, new Vector2(220f, 220f));
        var rays = UiKit.Picture(anim, "Rays", UiKit.Rays(), Palette.Gold with { A = 0.32f });
        UiKit.PlaceCentre(rays.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460f, 460f));
        // FxSpin overwrites the rotation each frame while the clips key only the scale of "Rays",
        // so the two don't fight. A rotation curve on "Rays" would. At the default -20 degrees a
        // second a full turn takes 18 seconds.
        rays.GameObject.AddComponent<FxSpin>();
        var glow = UiKit.Picture(anim, "Glow", UiKit.Glow(), Palette.Gold with { A = 0.5f });
        UiKit.PlaceCentre(glow.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320f, 320f));
        // Falls back to a star when the icon is missing, so the image always has a sprite to show
        // and to animate.
        var chest = UiKit.Picture(anim, "Chest", Icons.Get("Chest_Basic") ?? UiSymbols.Star(), Color.White);
        chest.PreserveAspect = true;
        UiKit.PlaceCentre(chest.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(210f, 210f));
        var burst = Burst(anim, "Burst", 14, 26f, 230f, Palette.Gold);
        var animator = anim.GameObject.AddComponent<Animator>();
        // Real time keeps the chest moving even while the game's time scale is zero.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = ChestController();
        manager.objChestAnim = anim.GameObject;
        manager.chestAnimator = animator;
        manager.chestImage = chest;
        manager.chestParticle = burst;
        anim.GameObject.SetActive(false);
    }

    /// <summary>
    /// Stacks the sparks at the centre with zero alpha, so nothing is seen until the burst is
    /// played. Every third one is white, starting with the first: of 14 sparks, numbers 0, 3, 6, 9
    /// and 12 are white and nine take the given colour; of 6, two are white.
    /// </summary>
    private static FxBurst Burst(RectTransform parent, string name, int count, float size, float reach, Color color)
    {
        var holder = RectTransform.Create(name, parent.Transform);
        UiKit.PlaceCentre(holder, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        var burst = holder.GameObject.AddComponent<FxBurst>();
        burst.reach = reach;
        for (int i = 0; i < count; i++)
        {
            var spark = UiKit.Picture(holder, "Spark", UiSymbols.Star(), (i % 3 == 0 ? Color.White : color) with { A = 0f });
            UiKit.PlaceCentre(spark.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
            burst.sparks.Add(spark);
        }

        return burst;
    }

    /// <summary>
    /// The builder adds the FxClaimCoinCard itself, which is why the lookup on the finished
    /// template can rule out null. The texts and star pictures set here are placeholders.
    /// </summary>
    private static FxClaimCoinCard CoinCardTemplate() => Templates.Create("Item card", go =>
    {
        var rect = RectTransform.Of(go);
        rect.SizeDelta = new Vector2(CardWidth, CardHeight);
        var card = go.AddComponent<FxClaimCoinCard>();
        var body = CardBody(rect, card, Palette.Gold);

        var glow = UiKit.Picture(body, "Glow", UiKit.Glow(), Palette.Gold with { A = 0.45f });
        UiKit.PlaceCentre(glow.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(250f, 250f));
        var icon = UiKit.Picture(body, "Icon", UiSymbols.Star(), Color.White);
        icon.PreserveAspect = true;
        UiKit.PlaceCentre(icon.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(170f, 170f));
        card.icon = icon;
        card.txtItem = CardText(body, "Coin", 26f, Palette.Ink, -236f);
        card.txtCount = CardText(body, "x1", 34f, Palette.Gold, -276f);

        // The pill is a child of the body, so it grows, rises and shrinks with the card. Its texts
        // start at 58, clear of the small icon (8 offset + 42 wide + 8 gap), and their 186 width
        // leaves 8 free of the pill's 252.
        var pill = UiKit.Picture(body, "Count", UiKit.Rounded(16f), new Color(0.02f, 0.03f, 0.08f, 0.78f));
        UiKit.PlaceCentre(pill.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 46f), new Vector2(252f, 54f));
        card.countBG = pill.GameObject;
        var small = UiKit.Picture(pill.RectTransform, "Small icon", UiSymbols.Star(), Color.White);
        small.PreserveAspect = true;
        UiKit.Place(small.RectTransform, new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(42f, 42f));
        card.smallIcon = small;
        card.txtYour = UiKit.Text(pill.RectTransform, "Your Coin", 13f, Palette.Muted);
        UiKit.Place(card.txtYour.RectTransform, new Vector2(0f, 1f), new Vector2(58f, -4f), new Vector2(186f, 20f));
        card.txtCurrent = UiKit.Text(pill.RectTransform, "0", 20f, Palette.Ink, bold: true);
        UiKit.Place(card.txtCurrent.RectTransform, new Vector2(0f, 0f), new Vector2(58f, 4f), new Vector2(186f, 26f));

        card.anim = CardAnimator(go, CoinCardController());
    }).GetComponent<FxClaimCoinCard>()!;

    /// <summary>
    /// The hue tints only the rays and the card face. The group's text colours are stored on every
    /// template, because SetData picks them by the item's group and not by the template.
    /// </summary>
    private static FxClaimTowerCard TowerCardTemplate(string name, Color hue, bool isNew) => Templates.Create(name, go =>
    {
        var rect = RectTransform.Of(go);
        rect.SizeDelta = new Vector2(CardWidth, CardHeight + 20f);
        var card = go.AddComponent<FxClaimTowerCard>();
        var body = CardBody(rect, card, hue);
        card.isNew = isNew;

        var frame = UiKit.Picture(body, "Rank", Icons.Get("bg_rank_1") ?? UiKit.Rounded(16f), Color.White);
        UiKit.PlaceCentre(frame.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -124f), new Vector2(196f, 196f));
        card.imgBG = frame;
        // Order matters, as SetData picks a background by the item's number modulo the list's
        // length: with all four, number 103 gives index 3, bg_rank_4. Missing sprites are skipped,
        // so the list may be shorter and the same number then picks another one (103 % 3 = 1);
        // when it is empty, SetData uses defaultBG.
        foreach (string rank in new[] { "bg_rank_1", "bg_rank_2", "bg_rank_3", "bg_rank_4" })
        {
            if (Icons.Get(rank) is { } bgSprite)
            {
                card.towerBGs.Add(bgSprite);
            }
        }

        card.defaultBG = Icons.Get("bg_currency");
        var icon = UiKit.Picture(frame.RectTransform, "Icon", UiSymbols.Star(), Color.White);
        icon.PreserveAspect = true;
        UiKit.Place(icon.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(164f, 164f));
        card.icon = icon;
        card.txtName = CardText(body, "Tower", 24f, Palette.Ink, -244f);
        card.txtType = CardText(body, "GROUP", 14f, Palette.Muted, -272f);
        card.txtLevel = CardText(body, "Level 1", 15f, Palette.Ink, -292f);
        card.txtCount = CardText(body, "x1", 26f, Palette.Gold, -324f);

        var track = UiKit.Picture(body, "Cards", UiKit.Rounded(10f), Palette.Well);
        UiKit.PlaceCentre(track.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(236f, 26f));
        // ShowCards drives this picture through FillAmount, which needs the Filled type: 3 of 10
        // cards give 0.3 of the width from the horizontal fill. The inset of 3 on each side keeps
        // the track visible as a rim.
        var fill = UiKit.Picture(track.RectTransform, "Fill", UiKit.Flat(), Palette.Green);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RectTransform.Stretch(3f, 3f, 3f, 3f);
        card.progress = fill;
        // Placed on the track and not on the fill, so the punch that ShowInfo gives the fill
        // doesn't scale the text with it.
        card.txtCardCount = UiKit.Text(track.RectTransform, "0/0", 14f, Color.White, bold: true, TextAnchor.MiddleCenter);
        card.txtCardCount.Effect = TextEffect.Outline;
        card.txtCardCount.EffectColor = new Color(0f, 0f, 0f, 0.6f);
        card.txtCardCount.RectTransform.Stretch();

        // Starts hidden. OnShow hides it again for each showing, and ShowInfo reveals it once the
        // card has settled, and only when isNew is set.
        var badge = RewardKit.Ribbon(body, "NEW", Palette.Red, new Vector2(10f, 10f), 64f);
        badge.GameObject.AddComponent<UI_AnimateScale>().magnitude = 0.08f;
        badge.GameObject.SetActive(false);
        card.objNew = badge.GameObject;

        // the group's colour on the type line, and its light shade on the level line
        (card.mg_dam, card.mg_nhat) = (Palette.MachineGun.Accent, Palette.MachineGun.Glow);
        (card.acid_dam, card.acid_nhat) = (Palette.Acid.Accent, Palette.Acid.Glow);
        (card.ice_dam, card.ice_nhat) = (Palette.Ice.Accent, Palette.Ice.Glow);
        (card.cannon_dam, card.cannon_nhat) = (Palette.Cannon.Accent, Palette.Cannon.Glow);
        (card.thunder_dam, card.thunder_nhat) = (Palette.Thunder.Accent, Palette.Thunder.Glow);

        card.anim = CardAnimator(go, TowerCardController());
    }).GetComponent<FxClaimTowerCard>()!;

    /// <summary>
    /// The spin flag decides two things at once: the burst's colour (red with it, gold without) and
    /// which of useRotateIcon and useSpinIcon is on. Exactly one of them is set, so the gem spins
    /// and both coins rotate. A missing sprite gives a star.
    /// </summary>
    private static FxClaimItem IconTemplate(string name, string sprite, bool spin) => Templates.Create(name, go =>
    {
        var rect = RectTransform.Of(go);
        rect.SizeDelta = new Vector2(56f, 56f);
        var item = go.AddComponent<FxClaimItem>();
        var image = UiKit.Picture(rect, "Card", Icons.Get(sprite) ?? UiSymbols.Star(), Color.White);
        image.PreserveAspect = true;
        UiKit.Place(image.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56f, 56f));
        item.card = image;
        item.particleDone = Burst(rect, "Done", 6, 14f, 46f, spin ? Palette.Red : Palette.Gold);
        item.useScaleIcon = true;
        item.scale = 1.5f;
        item.useRotateIcon = !spin;
        item.useSpinIcon = spin;
    }).GetComponent<FxClaimItem>()!;

    /// <summary>The turning rays and the card face: what the card's animation moves.</summary>
    private static RectTransform CardBody(RectTransform rect, FxClaimItem card, Color hue)
    {
        // The rays are a sibling of the body, not a child, because the clip scales the two on
        // different curves and only the body travels. Their height of 44 matches the height at
        // which the clip lets the body rest; change both together.
        var rays = UiKit.Picture(rect, "Rays", UiKit.Rays(), hue with { A = 0.38f });
        UiKit.PlaceCentre(rays.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 44f), new Vector2(640f, 640f));
        rays.GameObject.AddComponent<FxSpin>().degreesPerSecond = 24f;
        var face = UiKit.Picture(rect, "Body", RewardKit.CardFace(hue), Color.White);
        // Slicing keeps the corners unstretched, so one kind of face suits both the 400 and the
        // 420 high cards.
        face.Type = ImageType.Sliced;
        face.RectTransform.Stretch();
        // This is the part the tower card's Play shrinks to 0.15 before the animation starts, the
        // same scale as the clip's first key for "Body".
        card.card = face;
        return face.RectTransform;
    }

    /// <summary>
    /// The top value is measured from the card's upper edge to the middle of the label, so it is
    /// negative going down. Text wider than 276 runs over the sides instead of wrapping to a second
    /// line, which would not fit the height of size + 10.
    /// </summary>
    private static Label CardText(RectTransform body, string text, float size, Color color, float top)
    {
        var label = UiKit.Text(body, text, size, color, bold: true, TextAnchor.MiddleCenter);
        label.Effect = TextEffect.Shadow;
        label.EffectColor = new Color(0f, 0f, 0f, 0.5f);
        label.EffectDistance = new Vector2(0f, -2f);
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        UiKit.PlaceCentre(label.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, top), new Vector2(CardWidth - 24f, size + 10f));
        return label;
    }

    /// <summary>
    /// Shared by both big cards. It must go on the template's root, since the curves look for
    /// "Body" and "Rays" beneath it and the card component with ShowInfo sits on the same object.
    /// </summary>
    private static Animator CardAnimator(GameObject go, AnimatorController controller)
    {
        var animator = go.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = controller;
        return animator;
    }

    /// <summary>The chest falls in, lands and shakes; it jumps open at the first card and bumps at every later one.</summary>
    public static AnimatorController ChestController()
    {
        if (_chestController is { } made)
        {
            return made;
        }

        // The keys are timed to each other: the chest reaches its lowest point at 0.36, is
        // squashed widest at 0.44 (1.22 wide, 0.78 high), has its shape back at 0.66, and only
        // then starts to shake. Rays and glow stay at zero scale until 0.45, just after the
        // landing. Moving one key of the fall means moving the rest.
        var intro = new AnimationClip("Fx_ClaimChest", 1.2f)
            .SetCurve("Chest", ClipProperty.PositionY, AnimationClip.SmoothCurve((0f, 460f), (0.36f, -16f), (0.48f, 0f)))
            .SetCurve("Chest", ClipProperty.ScaleX, AnimationClip.SmoothCurve((0f, 1f), (0.36f, 1f), (0.44f, 1.22f), (0.56f, 0.94f), (0.66f, 1f)))
            .SetCurve("Chest", ClipProperty.ScaleY, AnimationClip.SmoothCurve((0f, 1f), (0.36f, 1f), (0.44f, 0.78f), (0.56f, 1.08f), (0.66f, 1f)))
            .SetCurve("Chest", ClipProperty.RotationZ, AnimationClip.SmoothCurve((0.66f, 0f), (0.76f, 7f), (0.86f, -7f), (0.96f, 6f), (1.06f, -4f), (1.2f, 0f)))
            .SetCurve("Rays", ClipProperty.ScaleX, AnimationClip.SmoothCurve((0f, 0f), (0.45f, 0f), (0.9f, 1f)))
            .SetCurve("Rays", ClipProperty.ScaleY, AnimationClip.SmoothCurve((0f, 0f), (0.45f, 0f), (0.9f, 1f)))
            .SetCurve("Glow", ClipProperty.ScaleX, AnimationClip.SmoothCurve((0f, 0f), (0.45f, 0f), (0.8f, 1f)))
            .SetCurve("Glow", ClipProperty.ScaleY, AnimationClip.SmoothCurve((0f, 0f), (0.45f, 0f), (0.8f, 1f)));
        // Begins at scale 1, where the intro leaves the chest and the rays, so the change of state
        // doesn't jump. It leaves the rays at 1.1.
        var first = new AnimationClip("Fx_ClaimChest_First", 0.5f)
            .SetCurve("Chest", ClipProperty.ScaleX, AnimationClip.SmoothCurve((0f, 1f), (0.08f, 1.24f), (0.22f, 0.9f), (0.36f, 1.04f), (0.5f, 1f)))
            .SetCurve("Chest", ClipProperty.ScaleY, AnimationClip.SmoothCurve((0f, 1f), (0.08f, 1.18f), (0.22f, 0.92f), (0.36f, 1.03f), (0.5f, 1f)))
            .SetCurve("Rays", ClipProperty.ScaleX, AnimationClip.SmoothCurve((0f, 1f), (0.1f, 1.35f), (0.5f, 1.1f)))
            .SetCurve("Rays", ClipProperty.ScaleY, AnimationClip.SmoothCurve((0f, 1f), (0.1f, 1.35f), (0.5f, 1.1f)));
        // Starts and ends with the rays at 1.1 and the chest at 1, so it joins on to the opening
        // clip and can follow itself for any number of cards.
        var next = new AnimationClip("Fx_ClaimChest_Continue", 0.4f)
            .SetCurve("Chest", ClipProperty.ScaleX, AnimationClip.SmoothCurve((0f, 1f), (0.08f, 1.12f), (0.22f, 0.96f), (0.4f, 1f)))
            .SetCurve("Chest", ClipProperty.ScaleY, AnimationClip.SmoothCurve((0f, 1f), (0.08f, 1.1f), (0.22f, 0.97f), (0.4f, 1f)))
            .SetCurve("Rays", ClipProperty.ScaleX, AnimationClip.SmoothCurve((0f, 1.1f), (0.1f, 1.25f), (0.4f, 1.1f)))
            .SetCurve("Rays", ClipProperty.ScaleY, AnimationClip.SmoothCurve((0f, 1.1f), (0.1f, 1.25f), (0.4f, 1.1f)));
        var controller = new AnimatorController("FxClaimChest");
        controller.AddState("Idle");
        // Adds three states for each kind of chest, nine in all, on the same three clips, so an
        // edit to a clip shows on all kinds. The suffixes are part of the state names, and whoever
        // plays a state must spell them alike.
        foreach (var state in new[] { FxClaimItemManager.BasicChestState, FxClaimItemManager.RareChestState, FxClaimItemManager.EpicChestState })
        {
            controller.AddState(state, intro);
            controller.AddState(state + "_First", first);
            controller.AddState(state + "_Continue", next);
        }

        _chestController = controller;
        return controller;
    }

    public static AnimatorController CoinCardController() => _coinCardController ??= CardController("FxClaimCoinCard", FxClaimCoinCard.ShowState);

    /// <summary>
    /// The state is registered under the constant that the card's Play passes to the animator, so
    /// the two can't drift apart.
    /// </summary>
    public static AnimatorController TowerCardController() => _towerCardController ??= CardController("FxClaimTowerCard", FxClaimTowerCard.ShowState);

    /// <summary>
    /// A big card rises out of the chest growing, settles, shows its face (the count starts there), holds, and
    /// flies up shrinking into the rewards.
    /// </summary>
    private static AnimatorController CardController(string name, string state)
    {
        // The body settles at 0.44 and holds until 1.3, and the event at 0.45 calls ShowInfo by
        // its name, so renaming that method means changing this text too. At normal speed a tower
        // card's count of 5 runs for 0.5 seconds and ends at 0.95, well within the hold. The last
        // key brings the body to zero scale, so nothing is left on view when the clip ends and the
        // card finishes.
        var clip = new AnimationClip(name, 1.7f)
            .SetCurve("Body", ClipProperty.ScaleX, AnimationClip.SmoothCurve((0f, 0.15f), (0.22f, 1.1f), (0.34f, 0.97f), (0.44f, 1f), (1.3f, 1f), (1.42f, 1.05f), (1.7f, 0f)))
            .SetCurve("Body", ClipProperty.ScaleY, AnimationClip.SmoothCurve((0f, 0.15f), (0.22f, 1.1f), (0.34f, 0.97f), (0.44f, 1f), (1.3f, 1f), (1.42f, 1.05f), (1.7f, 0f)))
            .SetCurve("Body", ClipProperty.PositionY, AnimationClip.SmoothCurve((0f, -230f), (0.3f, 56f), (0.44f, 44f), (1.3f, 44f), (1.7f, 240f)))
            .SetCurve("Rays", ClipProperty.ScaleX, AnimationClip.SmoothCurve((0f, 0f), (0.35f, 1f), (1.3f, 1f), (1.6f, 0f)))
            .SetCurve("Rays", ClipProperty.ScaleY, AnimationClip.SmoothCurve((0f, 0f), (0.35f, 1f), (1.3f, 1f), (1.6f, 0f)))
            .AddEvent(0.45f, "ShowInfo");
        var controller = new AnimatorController(name);
        controller.AddState("Idle");
        controller.AddState(state, clip);
        return controller;
    }
}

/*
 * Shows a self-running demo screen: Build creates one object, and GalleryScreen.Start builds the
 * canvas, three panels, the bars and the message. The section methods hand over what changes later
 * through fields such as labels, pager, dots and scroll thumb, and Update reads those each frame.
 * Other movement comes from tweens that run on their own. The mission list pulls its rows:
 * RecyclingList asks GalleryMissions for a count, a size and a cell, and GalleryMissions fills a
 * recycled MissionRow through Show. The row template has to be assigned before the list loads.
 */
using Varn.Engine;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// Every interface control on one screen, laid out as the game's screens are: a top bar with the player and
/// the currencies, controls, a long recycling mission list, a snapping tower pager with daily rewards, a tab
/// bar, a tooltip and a message, several of them animated. For screenshots and the window smoke run.
/// </summary>
public static class UIGalleryScene
{
    public const string Name = "UIGallery";

    public static void Build(Scene scene)
    {
        var gallery = new GameObject("UI Gallery");
        gallery.AddComponent<GalleryScreen>();
    }
}

/// <summary>Builds the gallery when it starts and keeps its small animations going.</summary>
public sealed class GalleryScreen : Behaviour
{
    private readonly List<Image> _cooldowns = new();
    private RecyclingList? _missions;
    private RectTransform? _scrollThumb;
    private ScrollSnap? _pager;
    private readonly List<Image> _dots = new();
    private Label? _pageLabel;
    private Label? _coins;
    private Label? _timer;
    /// <summary>
    /// Written by the coin tween and read by Update, so the tween does not touch the label itself.
    /// </summary>
    private float _shownCoins;
    /// <summary>
    /// Seconds left: 18000 + 2520 + 10 = 20530, shown as a countdown that stops at zero.
    /// </summary>
    private float _remaining = (5 * 3600) + (42 * 60) + 10;

    protected override void Start()
    {
        base.Start();
        var canvas = UiKit.NewCanvas("Gallery", 0);
        var root = canvas.RectTransform;
        UiKit.Stretch(UiKit.Picture(root, "Background", UiKit.Backdrop(), Color.White));
        var glow = UiKit.Picture(root, "Glow", UiKit.Glow(), new Color(0.35f, 0.45f, 0.95f, 0.22f));
        UiKit.Place(glow.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, 40f), new Vector2(1200f, 520f));

        TopBar(root);
        // The panels share a top of 80, which leaves 16 below the 64-high top bar. Across, they
        // cover 16 to 452, 464 to 902 and 914 to 1350, so the gaps between them are 12; widening
        // one means moving those to its right.
        var controls = UiKit.Panel(root, "Controls", "Controls", UiSymbols.Gear(), new Vector2(16f, 80f), new Vector2(436f, 596f));
        Controls(controls);
        var missions = UiKit.Panel(root, "Missions", "Missions", UiSymbols.Check(), new Vector2(464f, 80f), new Vector2(438f, 596f));
        Missions(missions);
        var towers = UiKit.Panel(root, "Towers", "Towers", UiSymbols.Star(), new Vector2(914f, 80f), new Vector2(436f, 596f));
        Towers(towers);
        TabBar(root);
        Toast(root);

        var overlay = UiKit.NewCanvas("Tooltip", 30);
        var tooltip = UiKit.Tooltip(overlay.RectTransform);
        // The callback fires after the delay, when the screen may be gone, hence the checks for a
        // live tooltip and at least one booster. It anchors on the parent of the Teleport cooldown
        // image, the last one Controls added.
        Tweens.Delay(0.25f, () =>
        {
            if (_cooldowns.Count > 0 && !tooltip.IsDestroyed)
            {
                tooltip.Show(
                    "Teleport",
                    "Sends the creeps in the area back to the start of their path.\nDamage <color=#F5B73B><b>120</b></color> · Cooldown <b>20 s</b>",
                    _cooldowns[^1].RectTransform.Parent!,
                    2,
                    0,
                    new Vector2(6f, 2f));
            }
        });
    }

    protected override void Update()
    {
        base.Update();
        _remaining = MathF.Max(0f, _remaining - Time.DeltaTime);
        if (_timer is not null)
        {
            _timer.Text = "Refreshed after " + StaticVariable.ConverSecondToHour((int)_remaining);
        }

        if (_coins is not null)
        {
            _coins.Text = UiKit.Short((int)_shownCoins);
        }

        if (_missions is not null && _scrollThumb is not null)
        {
            float size = _missions.ScrollSize;
            // t runs from 0 at the top of the list to 1 at its end. A list with nothing to scroll
            // has a size of zero or less and keeps the thumb at the top rather than dividing by
            // zero.
            float t = size <= 0f ? 0f : _missions.ScrollPosition / size;
            // Anchor and pivot move together so the thumb stays inside the track: at t 0 the top
            // edges meet, at t 0.5 the centres, at t 1 the bottom edges. Moving the anchor alone
            // would push the thumb past the end by its own height.
            _scrollThumb.AnchorMin = new Vector2(1f, 1f - t);
            _scrollThumb.AnchorMax = new Vector2(1f, 1f - t);
            _scrollThumb.Pivot = new Vector2(1f, 1f - t);
        }

        if (_pager is not null)
        {
            for (int i = 0; i < _dots.Count; i++)
            {
                // Recolours the dots every frame, so a page change needs no event, and the colour
                // a dot is created with lasts only until Update runs.
                _dots[i].Color = i == _pager.CurrentPanel ? Palette.Gold : new Color(1f, 1f, 1f, 0.25f);
            }

            if (_pageLabel is not null)
            {
                // CurrentPanel counts from zero, so panel 1 of five reads "2 / 5".
                _pageLabel.Text = (_pager.CurrentPanel + 1).ToString(CultureInfo.InvariantCulture) + " / " + _dots.Count.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    private void TopBar(RectTransform root)
    {
        var bar = UiKit.Picture(root, "Top bar", UiKit.Flat(), new Color(0.05f, 0.07f, 0.15f, 0.86f));
        // The anchors span the full width at the top edge, so a width of 0 means no difference
        // from the parent's width, and 64 is the height. TabBar does the same at the bottom edge.
        bar.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 64f));
        var line = UiKit.Picture(bar.RectTransform, "Edge", UiKit.Flat(), new Color(0.26f, 0.33f, 0.58f, 0.9f));
        line.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 2f));
        var r = bar.RectTransform;

        var ring = UiKit.Picture(r, "Avatar", UiKit.Disc(), Palette.Gold);
        UiKit.Place(ring.RectTransform, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(52f, 52f));
        var face = UiKit.Picture(ring.RectTransform, "Face", UiKit.Disc(), new Color(0.12f, 0.16f, 0.32f));
        UiKit.Place(face.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44f, 44f));
        UiKit.Icon(face.RectTransform, "Cannon_3", new Vector2(40f, 40f));
        var level = UiKit.Picture(ring.RectTransform, "Level", UiKit.Disc(), Palette.Blue);
        UiKit.Place(level.RectTransform, new Vector2(1f, 0f), new Vector2(6f, -4f), new Vector2(24f, 24f));
        UiKit.Text(level.RectTransform, "12", 13f, Color.White, bold: true, TextAnchor.MiddleCenter).RectTransform.Stretch();

        var name = UiKit.Text(r, "Commander Linh", 19f, Palette.Ink, bold: true);
        UiKit.Place(name.RectTransform, new Vector2(0f, 1f), new Vector2(82f, -9f), new Vector2(220f, 24f));
        // Built at 0.68 to agree with the fixed "680 / 1000 XP" text. The tween below moves the
        // bar and leaves that text as it is.
        var xp = UiKit.Bar(r, "XP", new Vector2(240f, 10f), Palette.Gold, 0.68f);
        UiKit.Place(xp.Track, new Vector2(0f, 0f), new Vector2(82f, 14f), new Vector2(170f, 10f));
        xp.Tween(0.35f, 0.92f, 2.4f);
        var xpText = UiKit.Text(r, "680 / 1000 XP", 12f, Palette.Muted);
        UiKit.Place(xpText.RectTransform, new Vector2(0f, 0f), new Vector2(262f, 10f), new Vector2(110f, 18f));

        var title = UiKit.Text(r, "UI GALLERY", 26f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
        title.Effect = TextEffect.Shadow;
        title.EffectColor = new Color(0f, 0f, 0f, 0.5f);
        title.EffectDistance = new Vector2(0f, -2f);
        UiKit.Place(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(400f, 32f));
        var subtitle = UiKit.Text(r, "Every control of the interface toolkit", 13f, Palette.Muted, align: TextAnchor.MiddleCenter);
        UiKit.Place(subtitle.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -47f), new Vector2(400f, 18f));

        var settings = UiKit.IconButton(r, "Settings", UiSymbols.Gear(), Palette.Slate, new Vector2(44f, 44f));
        UiKit.Place(settings.RectTransform, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(44f, 44f));
        settings.GameObject.AddComponent<TooltipTrigger>().Title = "Settings";

        // Right-hand items are measured from the right edge: settings covers 16 to 60, gems 78 to
        // 228 and coins 246 to 396, so 18 separates neighbours. The coin label is kept for Update,
        // while the gem label gets a fixed value at once.
        _coins = Currency(r, "Coins", "Coin", new Vector2(-246f, 0f));
        Currency(r, "Gems", "Gem", new Vector2(-78f, 0f)).Text = "845";
        // OutCubic covers most of the distance early: at half time it stands at 1 - 0.5 cubed =
        // 0.875, about 10,800 of the 12,345 coins.
        Tweens.Value(0f, 12345f, 2.5f, v => _shownCoins = v).SetEase(Ease.OutCubic);
    }

    private static Label Currency(RectTransform parent, string name, string icon, Vector2 position)
    {
        var pill = UiKit.Picture(parent, name, UiKit.Rounded(16f), new Color(0.02f, 0.03f, 0.08f, 0.75f));
        pill.Type = ImageType.Sliced;
        UiKit.Place(pill.RectTransform, new Vector2(1f, 0.5f), position, new Vector2(150f, 34f));
        var i = UiKit.Icon(pill.RectTransform, icon, new Vector2(44f, 44f));
        UiKit.Place(i.RectTransform, new Vector2(0f, 0.5f), new Vector2(4f, 1f), new Vector2(44f, 44f));
        if (icon == "Coin")
        {
            // Bobs between the placed height of 1 and 5, back and forth without end, so the icon
            // must be placed before the tween is made. The test is on the icon name, which leaves
            // other currencies still.
            i.RectTransform.AnchorPosYTo(5f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }

        var amount = UiKit.Text(pill.RectTransform, "0", 19f, Palette.Ink, bold: true, TextAnchor.MiddleLeft);
        // The margins clear the icon, which ends at 48, and the buy button, which takes the last
        // 32.
        amount.RectTransform.Stretch(left: 52f, right: 34f);
        var plus = UiKit.IconButton(pill.RectTransform, "Buy", UiSymbols.Plus(), Palette.Green, new Vector2(28f, 28f));
        UiKit.Place(plus.RectTransform, new Vector2(1f, 0.5f), new Vector2(-4f, 0f), new Vector2(28f, 28f));
        return amount;
    }

    private void Controls(RectTransform panel)
    {
        var body = UiKit.Body(panel);
        var column = body.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(16f, 16f, 6f, 8f);
        column.Spacing = 4f;
        // Children keep their own heights instead of stretching to share the column's spare
        // height.
        column.ChildForceExpandHeight = false;

        UiKit.Caption(body, "BUTTONS");
        var buttons = UiKit.Row(body, 50f, 10f);
        UiKit.TextButton(buttons, "Play", Palette.Gold, UiSymbols.Play(), dark: true);
        UiKit.TextButton(buttons, "Upgrade", Palette.Blue, UiSymbols.ArrowUp());
        UiKit.TextButton(buttons, "Locked", Palette.Slate, UiSymbols.Lock()).Interactable = false;

        UiKit.Caption(body, "TOGGLES");
        var checks = UiKit.Row(body, 34f, 12f, share: false);
        UiKit.CheckBox(checks, "Damage numbers", true);
        UiKit.CheckBox(checks, "Auto next wave", false);
        var switches = UiKit.Row(body, 34f, 12f, share: false);
        UiKit.Switch(switches, "Sound", true);
        UiKit.Switch(switches, "Music", false);

        UiKit.Caption(body, "MUSIC VOLUME");
        UiKit.Slider(body, 0.7f);

        UiKit.Caption(body, "BOOSTERS");
        var boosters = UiKit.Row(body, 64f, 12f, share: false);
        // Names and titles are matched by index, so both arrays need the same length and order.
        // Teleport has to stay last, because the tooltip in Start describes it and attaches to the
        // last cooldown added.
        string[] names = { "booster_meteor", "booster_freeze", "booster_scan", "booster_thunder", "booster_teleport" };
        string[] titles = { "Meteor", "Freeze", "Scanner", "Thunder ball", "Teleport" };
        for (int i = 0; i < names.Length; i++)
        {
            var cooldown = UiKit.Booster(boosters, names[i], titles[i], 3 - (i % 3), out var trigger);
            _cooldowns.Add(cooldown);
            trigger.Body = "Booster " + (i + 1).ToString(CultureInfo.InvariantCulture) + " of the battle";
            if (i is 1 or 3)
            {
                // Boosters 1 and 3 show a running cooldown that drains over 5 and 7 seconds and
                // repeats; the different lengths keep them out of step. The fill is set to 1 first
                // because the tween is given only its end value.
                cooldown.FillAmount = 1f;
                cooldown.FillTo(0f, 4f + i).SetEase(Ease.Linear).SetLoops(-1);
            }
            else
            {
                cooldown.FillAmount = 0f;
            }
        }

        UiKit.Caption(body, "WAVE PROGRESS");
        var wave = UiKit.Bar(body, "Wave", new Vector2(0f, 22f), Palette.Red, 0.7f);
        // The bar is made with width 0 because the column supplies the width; this element tells
        // the column to reserve a height of 22.
        wave.Track.GameObject.AddComponent<LayoutElement>().PreferredHeight = 22f;
        wave.Tween(0.1f, 1f, 6f);
        var waveText = UiKit.Text(wave.Track, "Wave <b>7</b> / 10", 14f, Color.White, align: TextAnchor.MiddleCenter);
        waveText.Effect = TextEffect.Outline;
        waveText.EffectColor = new Color(0f, 0f, 0f, 0.55f);
        waveText.EffectDistance = new Vector2(1.2f, 1.2f);
        waveText.RectTransform.Stretch();

        UiKit.Caption(body, "TABS");
        UiKit.Segmented(body, new[] { "Daily", "Weekly", "Achievements" }, 0);

        UiKit.Caption(body, "RICH TEXT");
        var rich = UiKit.Text(body, "<b>Bold</b>, <i>italic</i>, <color=#F5B73B>gold</color>, <color=#3FCB7E>green</color> and <size=19>bigger</size> text. Tiếng Việt: <b>Chúc mừng chiến thắng!</b>", 14f, Palette.Ink, align: TextAnchor.UpperLeft);
        rich.LineSpacing = 1.15f;
        // Lets lines run past the label's rectangle instead of being cut off when the mixed sizes
        // need more height.
        rich.VerticalOverflow = VerticalWrapMode.Overflow;
    }

    private void Missions(RectTransform panel)
    {
        _timer = UiKit.Text(panel, "Refreshed after", 13f, Palette.Muted, align: TextAnchor.MiddleRight);
        UiKit.Place(_timer.RectTransform, new Vector2(1f, 1f), new Vector2(-20f, -16f), new Vector2(230f, 20f));
        var body = UiKit.Body(panel);
        var view = UiKit.Picture(body, "List", UiKit.Flat(), new Color(0f, 0f, 0f, 0.12f));
        view.RectTransform.Stretch(12f, 22f, 6f, 12f);
        var list = UiKit.ScrollList(view, 8f, new RectOffset(6f, 6f, 6f, 6f));
        var source = view.GameObject.AddComponent<GalleryMissions>();
        // Cells are made from Template, so it must be set before ReloadData can ask for any. The
        // jump follows the reload because index 117 means nothing until the list has its data; the
        // row there is labelled "#118".
        source.Template = MissionRow.BuildTemplate();
        list.DataSource = source;
        list.ReloadData();
        list.JumpToDataIndex(117);
        _missions = list;

        var track = UiKit.Picture(body, "Scroll track", UiKit.Rounded(3f), new Color(1f, 1f, 1f, 0.08f));
        track.Type = ImageType.Sliced;
        // Stretches with the body but is 18 shorter and shifted 3 down, which leaves 12 above and
        // 6 below.
        track.RectTransform.Set(new Vector2(1f, 0f), Vector2.One, new Vector2(1f, 0.5f), new Vector2(-10f, -3f), new Vector2(6f, -18f));
        var thumb = UiKit.Picture(track.RectTransform, "Thumb", UiKit.Rounded(3f), new Color(1f, 1f, 1f, 0.45f));
        thumb.Type = ImageType.Sliced;
        thumb.RectTransform.Set(Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(6f, 48f));
        _scrollThumb = thumb.RectTransform;
    }

    private void Towers(RectTransform panel)
    {
        _pageLabel = UiKit.Text(panel, "1 / 5", 14f, Palette.Muted, align: TextAnchor.MiddleRight);
        UiKit.Place(_pageLabel.RectTransform, new Vector2(1f, 1f), new Vector2(-20f, -16f), new Vector2(80f, 20f));
        var body = UiKit.Body(panel);

        var view = UiKit.Picture(body, "Pager", UiKit.Flat(), Color.Clear);
        view.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(-24f, 300f));
        // Clips the neighbouring pages to the view; without it they would draw over the rest of
        // the panel.
        view.GameObject.AddComponent<RectMask>();
        var pages = RectTransform.Create("Pages", view.Transform);
        // Each entry holds an icon, a title, a colour, a rank and three stat values between 0 and
        // 1. The rank repeats the digit at the end of the icon name, so change both together. The
        // dots are counted from this array, so a new page gets its dot without further work.
        var groups = new[]
        {
            ("Mg_3", "Machine Gun", Palette.Steel, 3, new[] { 0.55f, 0.7f, 0.9f }),
            ("Acid_2", "Acid Sprayer", Palette.Acid.Body, 2, new[] { 0.45f, 0.5f, 0.6f }),
            ("Ice_4", "Frost Spire", Palette.Ice.Body, 4, new[] { 0.4f, 0.8f, 0.5f }),
            ("Cannon_1", "Cannon", Palette.Cannon.Body, 1, new[] { 0.85f, 0.6f, 0.3f }),
            ("Thunder_3", "Storm Coil", Palette.Thunder.Body, 3, new[] { 0.75f, 0.65f, 0.7f }),
        };
        foreach (var (icon, title, hue, rank, stats) in groups)
        {
            UiKit.TowerCard(pages, icon, title, hue, rank, stats);
        }

        _pager = view.GameObject.AddComponent<ScrollSnap>();
        _pager.Content = pages;
        _pager.StartingPanel = 0;
        // The local copy gives the callbacks below a non-null reference, so they keep to this
        // pager whatever the field holds later.
        var pager = _pager;
        Tweens.Delay(0.6f, () =>
        {
            if (!pager.IsDestroyed)
            {
                pager.GoToPanel(1);
            }
        });

        var left = UiKit.IconButton(body, "Previous", UiSymbols.Chevron(left: true), new Color(0.1f, 0.13f, 0.25f), new Vector2(34f, 34f));
        UiKit.PlaceCentre(left.RectTransform, new Vector2(0f, 1f), new Vector2(26f, -112f), new Vector2(34f, 34f));
        left.OnClick.AddListener(() => pager.PreviousPanel());
        var right = UiKit.IconButton(body, "Next", UiSymbols.Chevron(left: false), new Color(0.1f, 0.13f, 0.25f), new Vector2(34f, 34f));
        UiKit.PlaceCentre(right.RectTransform, new Vector2(1f, 1f), new Vector2(-26f, -112f), new Vector2(34f, 34f));
        right.OnClick.AddListener(() => pager.NextPanel());

        var dots = RectTransform.Create("Dots", body.Transform);
        UiKit.Place(dots, new Vector2(0.5f, 1f), new Vector2(0f, -314f), new Vector2(120f, 12f));
        var dotRow = dots.GameObject.AddComponent<HorizontalLayoutGroup>();
        dotRow.Spacing = 10f;
        dotRow.ChildAlignment = TextAnchor.MiddleCenter;
        dotRow.ChildForceExpandWidth = false;
        // The layout group places the dots but leaves their size alone, so the 10 by 10 set below
        // holds. Five dots and four gaps of 10 take 90 of the 120 available.
        dotRow.ChildControlWidth = false;
        dotRow.ChildControlHeight = false;
        for (int i = 0; i < groups.Length; i++)
        {
            var dot = UiKit.Picture(dots, "Dot", UiKit.Disc(), Color.White);
            dot.RectTransform.SizeDelta = new Vector2(10f, 10f);
            _dots.Add(dot);
        }

        var daily = UiKit.Text(body, "Phần thưởng hằng ngày", 18f, Palette.Ink, bold: true);
        UiKit.Place(daily.RectTransform, new Vector2(0f, 1f), new Vector2(24f, -344f), new Vector2(260f, 24f));
        var day = UiKit.Text(body, "Ngày 3 / 7", 13f, Palette.Muted, align: TextAnchor.MiddleRight);
        UiKit.Place(day.RectTransform, new Vector2(1f, 1f), new Vector2(-24f, -344f), new Vector2(100f, 24f));

        var rewards = RectTransform.Create("Rewards", body.Transform);
        UiKit.Place(rewards, new Vector2(0.5f, 1f), new Vector2(0f, -374f), new Vector2(388f, 96f));
        var grid = rewards.GameObject.AddComponent<GridLayoutGroup>();
        // Four cells of 88 and three gaps of 12 make 388, exactly the width given to the row. A
        // fifth reward needs a wider row or narrower cells.
        grid.CellSize = new Vector2(88f, 96f);
        grid.Spacing = new Vector2(12f, 0f);
        grid.Constraint = GridLayoutGroup.ConstraintKind.FixedRowCount;
        grid.ConstraintCount = 1;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        UiKit.RewardCell(rewards, "Coin", "x1.5K", Palette.Gold, claimed: true);
        UiKit.RewardCell(rewards, "Gem", "x50", Palette.Blue, claimed: true);
        UiKit.RewardCell(rewards, "Chest_Epic", "x1", Palette.Thunder.Body, claimed: false);
        UiKit.RewardCell(rewards, "Thunder_4", "x12", Palette.Thunder.Body, claimed: false, isNew: true);

        var claim = UiKit.TextButton(body, "Nhận thưởng", Palette.Green, UiSymbols.Check());
        UiKit.PlaceCentre(claim.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(220f, 50f));
        claim.GameObject.AddComponent<UI_AnimateScale>().magnitude = 0.06f;
    }

    private static void TabBar(RectTransform root)
    {
        var bar = UiKit.Picture(root, "Tab bar", UiKit.Flat(), new Color(0.04f, 0.06f, 0.13f, 0.94f));
        bar.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 78f));
        var edge = UiKit.Picture(bar.RectTransform, "Edge", UiKit.Flat(), new Color(0.26f, 0.33f, 0.58f, 0.9f));
        edge.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 2f));
        var tabs = RectTransform.Create("Tabs", bar.Transform);
        // Fixed at 900 wide and centred, with anchors from bottom to top so that a height of 0
        // means the bar's full height.
        tabs.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 0f));
        var row = tabs.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 8f;
        row.Padding = new RectOffset(0f, 0f, 8f, 6f);
        var group = tabs.GameObject.AddComponent<ToggleGroup>();
        (string Icon, string Title)[] items = { ("Chest_Rare", "Shop"), ("Mg_2", "Turrets"), ("booster_teleport", "World Map"), ("Chest_Basic", "Quests"), ("Thunder_2", "Droids") };
        for (int i = 0; i < items.Length; i++)
        {
            // The shared group links the tabs, so choosing one releases the one before it. Index
            // 2, World Map, starts selected.
            var tab = UiKit.Tab(tabs, items[i].Icon, items[i].Title, group, i == 2);
            // The badge is tied to the title text, so renaming "Quests" above drops it unless this
            // test changes too.
            if (items[i].Title == "Quests")
            {
                UiKit.Badge(tab.RectTransform, "3");
            }
        }
    }

    private static void Toast(RectTransform root)
    {
        var toast = UiKit.Picture(root, "Message", UiKit.Rounded(18f), new Color(0.05f, 0.06f, 0.12f, 0.92f));
        toast.Type = ImageType.Sliced;
        UiKit.Place(toast.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 112f), new Vector2(330f, 42f));
        var accent = UiKit.Picture(toast.RectTransform, "Accent", UiKit.Disc(), Palette.Red);
        UiKit.Place(accent.RectTransform, new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(12f, 12f));
        var text = UiKit.Text(toast.RectTransform, "Insufficient Resources", 18f, Color.White, bold: true, TextAnchor.MiddleCenter);
        text.RectTransform.Stretch(left: 24f);
        var group = toast.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        // The fade-in starts at 0.4 seconds and Join starts the growth to 1.12 beside it. The
        // shrink back to 1 is inserted at 0.52, which is 0.4 + 0.12, the moment the growth ends;
        // change either and the insert time has to follow. The round ends at alpha 0 and scale 1,
        // as it began, so the loop repeats without a jump.
        Tweens.Sequence()
            .AppendInterval(0.4f)
            .Append(group.FadeTo(1f, 0.25f))
            .Join(toast.Transform.ScaleTo(1.12f, 0.12f).SetEase(Ease.OutQuad))
            .Insert(0.52f, toast.Transform.ScaleTo(1f, 0.25f))
            .AppendInterval(2.5f)
            .Append(group.FadeTo(0f, 0.8f))
            .AppendInterval(1.5f)
            .SetLoops(-1)
            .SetUpdate(true);
    }
}

/// <summary>The mission list's data: a thousand missions made up from a few patterns.</summary>
public sealed class GalleryMissions : Behaviour, IRecyclingListSource
{
    /// <summary>
    /// The {0} in Text is replaced by Goal. Goals must be above zero, because MissionRow.Show
    /// divides by them. The number of entries also affects which missions appear claimed, as
    /// GetCellView works with the remainder by seven.
    /// </summary>
    private static readonly (string Icon, string Text, int Goal)[] Kinds =
    {
        ("Cannon_2", "Kill {0} enemies", 500),
        ("booster_meteor", "Use {0} boosters", 20),
        ("Chest_Basic", "Open {0} chests", 5),
        ("Gem", "Spend {0} gems", 300),
        ("Ice_1", "Upgrade a tower {0} times", 10),
        ("Coin", "Collect {0} coins", 25000),
        ("Thunder_1", "Win {0} battles", 15),
    };

    public MissionRow? Template;

    public int GetNumberOfCells(RecyclingList list) => 1000;

    /// <summary>
    /// The same for every row: 56 for the template's icon frame plus 9 above and 9 below.
    /// </summary>
    public float GetCellViewSize(RecyclingList list, int dataIndex) => 74f;

    public RecyclingCell GetCellView(RecyclingList list, int dataIndex, int cellIndex)
    {
        // The list may hand back a row that showed another mission, so Show has to set whatever
        // differs between missions.
        var row = (MissionRow)list.GetCellView(Template!);
        var (icon, text, goal) = Kinds[dataIndex % Kinds.Length];
        // Multiplying by 37 and taking the remainder by 101 scatters percentages over 0 to 100
        // without random numbers, so a mission looks the same whenever it scrolls back in. Index 2
        // gives 74% of 5 chests, 3.7, cut to 3.
        int progress = (int)((goal * ((dataIndex * 37) % 101)) / 100f);
        // Indexes 1, 6, 11 and so on are forced to be complete, so finished rows turn up at
        // regular steps.
        if (dataIndex % 5 == 1)
        {
            progress = goal;
        }

        // Claimed rows are indexes 3, 10, 17 and so on. With seven kinds that picks the gem
        // mission each time; another number of kinds would spread the claims over several.
        row.Show(dataIndex, icon, string.Format(CultureInfo.InvariantCulture, text, goal), progress, goal, claimed: dataIndex % 7 == 3);
        return row;
    }
}

/// <summary>One mission row: icon, text, progress bar and an action button.</summary>
public sealed class MissionRow : RecyclingCell
{
    public Image? icon;
    public Label? title;
    public Label? progressText;
    public RectTransform? fill;
    public Button? action;
    public Label? actionText;
    public Image? actionImage;
    public Image? tick;

    public static MissionRow BuildTemplate()
    {
        MissionRow? made = null;
        var root = Templates.Create("Mission row", go =>
        {
            var rect = go.AddComponent<RectTransform>();
            var background = go.AddComponent<Image>();
            background.Sprite = UiKit.Rounded(12f);
            background.Type = ImageType.Sliced;
            background.Color = new Color(0.17f, 0.21f, 0.38f, 0.95f);
            var row = go.AddComponent<MissionRow>();

            var frame = UiKit.Picture(rect, "Icon frame", UiKit.Rounded(10f), new Color(0.09f, 0.12f, 0.24f));
            UiKit.Place(frame.RectTransform, new Vector2(0f, 0.5f), new Vector2(9f, 0f), new Vector2(56f, 56f));
            row.icon = UiKit.Icon(frame.RectTransform, "Coin", new Vector2(48f, 48f));

            row.title = UiKit.Text(rect, "Mission", 16f, Palette.Ink, bold: true);
            // Long titles run past the 210 width on one line rather than wrapping down into the
            // progress bar.
            row.title.HorizontalOverflow = HorizontalWrapMode.Overflow;
            UiKit.Place(row.title.RectTransform, new Vector2(0f, 1f), new Vector2(76f, -12f), new Vector2(210f, 22f));
            var bar = UiKit.Bar(rect, "Progress", new Vector2(130f, 10f), Palette.Gold, 0.5f);
            UiKit.Place(bar.Track, new Vector2(0f, 0f), new Vector2(76f, 18f), new Vector2(130f, 10f));
            row.fill = bar.Fill;
            row.progressText = UiKit.Text(rect, "0/0", 12f, Palette.Muted);
            row.progressText.HorizontalOverflow = HorizontalWrapMode.Overflow;
            UiKit.Place(row.progressText.RectTransform, new Vector2(0f, 0f), new Vector2(214f, 14f), new Vector2(80f, 18f));

            row.action = UiKit.TextButton(rect, "Go", Palette.Blue, null);
            UiKit.Place(row.action.RectTransform, new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(84f, 40f));
            row.actionText = row.action.GetComponentInChildren<Label>(includeInactive: true);
            row.actionImage = row.action.GetComponent<Image>();
            row.tick = UiKit.Picture(rect, "Done", UiSymbols.Check(), Palette.Green);
            // The tick is 34 wide and 35 from the right, the button 84 wide and 10 from the right,
            // so both are centred 52 from the edge. They share that spot, and Show turns on one of
            // the two.
            UiKit.Place(row.tick.RectTransform, new Vector2(1f, 0.5f), new Vector2(-35f, 0f), new Vector2(34f, 34f));
            made = row;
        });
        // The callback hands its row out through made; if that is still null, the component is
        // looked up on the root instead.
        return made ?? root.GetComponent<MissionRow>()!;
    }

    public void Show(int index, string iconName, string text, int progress, int goal, bool claimed)
    {
        Name = "Cell " + index.ToString(CultureInfo.InvariantCulture);
        if (icon is not null)
        {
            icon.Sprite = Icons.Get(iconName) ?? icon.Sprite;
        }

        if (title is not null)
        {
            title.Text = "<color=#8F9BC4>#" + (index + 1).ToString(CultureInfo.InvariantCulture) + "</color>  " + text;
        }

        bool done = progress >= goal;
        if (progressText is not null)
        {
            progressText.Text = (done ? "<color=#3FCB7E>" : "<color=#F5B73B>") + progress.ToString(CultureInfo.InvariantCulture) + "</color>/" + goal.ToString(CultureInfo.InvariantCulture);
        }

        if (fill is not null)
        {
            // The fill's right anchor is the completed share of the track: 3 of 5 gives 0.6. The
            // cast to float avoids integer division, which would give 0 until the goal is met, and
            // the clamp holds progress above the goal at a full bar.
            fill.AnchorMax = new Vector2(Math.Clamp(progress / (float)goal, 0f, 1f), 1f);
        }

        action?.GameObject.SetActive(!claimed);
        tick?.GameObject.SetActive(claimed);
        if (actionText is not null && actionImage is not null)
        {
            // Text and face follow done alone and are set even while a claimed row hides its
            // button, so nothing from the row's last mission is left on them.
            actionText.Text = done ? "Claim" : "Go";
            actionImage.Sprite = done ? UiKit.ButtonFace(Palette.Green) : UiKit.ButtonFace(Palette.Blue);
        }
    }
}

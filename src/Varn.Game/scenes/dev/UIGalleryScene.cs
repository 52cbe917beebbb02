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
    private float _shownCoins;
    private float _remaining = (5 * 3600) + (42 * 60) + 10;

    protected override void Start()
    {
        base.Start();
        var canvas = GalleryKit.NewCanvas("Gallery", 0);
        var root = canvas.RectTransform;
        GalleryKit.Stretch(GalleryKit.Picture(root, "Background", GalleryKit.Backdrop(), Color.White));
        var glow = GalleryKit.Picture(root, "Glow", GalleryKit.Glow(), new Color(0.35f, 0.45f, 0.95f, 0.22f));
        GalleryKit.Place(glow.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, 40f), new Vector2(1200f, 520f));

        TopBar(root);
        var controls = GalleryKit.Panel(root, "Controls", "Controls", GalleryIcons.Gear(), new Vector2(16f, 80f), new Vector2(436f, 596f));
        Controls(controls);
        var missions = GalleryKit.Panel(root, "Missions", "Missions", GalleryIcons.Check(), new Vector2(464f, 80f), new Vector2(438f, 596f));
        Missions(missions);
        var towers = GalleryKit.Panel(root, "Towers", "Towers", GalleryIcons.Star(), new Vector2(914f, 80f), new Vector2(436f, 596f));
        Towers(towers);
        TabBar(root);
        Toast(root);

        var overlay = GalleryKit.NewCanvas("Tooltip", 30);
        var tooltip = GalleryKit.Tooltip(overlay.RectTransform);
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
            _coins.Text = GalleryKit.Short((int)_shownCoins);
        }

        if (_missions is not null && _scrollThumb is not null)
        {
            float size = _missions.ScrollSize;
            float t = size <= 0f ? 0f : _missions.ScrollPosition / size;
            _scrollThumb.AnchorMin = new Vector2(1f, 1f - t);
            _scrollThumb.AnchorMax = new Vector2(1f, 1f - t);
            _scrollThumb.Pivot = new Vector2(1f, 1f - t);
        }

        if (_pager is not null)
        {
            for (int i = 0; i < _dots.Count; i++)
            {
                _dots[i].Color = i == _pager.CurrentPanel ? GalleryKit.Gold : new Color(1f, 1f, 1f, 0.25f);
            }

            if (_pageLabel is not null)
            {
                _pageLabel.Text = (_pager.CurrentPanel + 1).ToString(CultureInfo.InvariantCulture) + " / " + _dots.Count.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    private void TopBar(RectTransform root)
    {
        var bar = GalleryKit.Picture(root, "Top bar", GalleryKit.Flat(), new Color(0.05f, 0.07f, 0.15f, 0.86f));
        bar.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 64f));
        var line = GalleryKit.Picture(bar.RectTransform, "Edge", GalleryKit.Flat(), new Color(0.26f, 0.33f, 0.58f, 0.9f));
        line.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 2f));
        var r = bar.RectTransform;

        var ring = GalleryKit.Picture(r, "Avatar", GalleryKit.Disc(), GalleryKit.Gold);
        GalleryKit.Place(ring.RectTransform, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(52f, 52f));
        var face = GalleryKit.Picture(ring.RectTransform, "Face", GalleryKit.Disc(), new Color(0.12f, 0.16f, 0.32f));
        GalleryKit.Place(face.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44f, 44f));
        GalleryKit.Icon(face.RectTransform, "Cannon_3", new Vector2(40f, 40f));
        var level = GalleryKit.Picture(ring.RectTransform, "Level", GalleryKit.Disc(), GalleryKit.Blue);
        GalleryKit.Place(level.RectTransform, new Vector2(1f, 0f), new Vector2(6f, -4f), new Vector2(24f, 24f));
        GalleryKit.Text(level.RectTransform, "12", 13f, Color.White, bold: true, TextAnchor.MiddleCenter).RectTransform.Stretch();

        var name = GalleryKit.Text(r, "Commander Linh", 19f, GalleryKit.Ink, bold: true);
        GalleryKit.Place(name.RectTransform, new Vector2(0f, 1f), new Vector2(82f, -9f), new Vector2(220f, 24f));
        var xp = GalleryKit.Bar(r, "XP", new Vector2(240f, 10f), GalleryKit.Gold, 0.68f);
        GalleryKit.Place(xp.Track, new Vector2(0f, 0f), new Vector2(82f, 14f), new Vector2(170f, 10f));
        xp.Tween(0.35f, 0.92f, 2.4f);
        var xpText = GalleryKit.Text(r, "680 / 1000 XP", 12f, GalleryKit.Muted);
        GalleryKit.Place(xpText.RectTransform, new Vector2(0f, 0f), new Vector2(262f, 10f), new Vector2(110f, 18f));

        var title = GalleryKit.Text(r, "UI GALLERY", 26f, GalleryKit.Ink, bold: true, TextAnchor.MiddleCenter);
        title.Effect = TextEffect.Shadow;
        title.EffectColor = new Color(0f, 0f, 0f, 0.5f);
        title.EffectDistance = new Vector2(0f, -2f);
        GalleryKit.Place(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(400f, 32f));
        var subtitle = GalleryKit.Text(r, "Every control of the interface toolkit", 13f, GalleryKit.Muted, align: TextAnchor.MiddleCenter);
        GalleryKit.Place(subtitle.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -47f), new Vector2(400f, 18f));

        var settings = GalleryKit.IconButton(r, "Settings", GalleryIcons.Gear(), GalleryKit.Slate, new Vector2(44f, 44f));
        GalleryKit.Place(settings.RectTransform, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(44f, 44f));
        settings.GameObject.AddComponent<TooltipTrigger>().Title = "Settings";

        _coins = Currency(r, "Coins", "Coin", new Vector2(-246f, 0f));
        Currency(r, "Gems", "Gem", new Vector2(-78f, 0f)).Text = "845";
        Tweens.Value(0f, 12345f, 2.5f, v => _shownCoins = v).SetEase(Ease.OutCubic);
    }

    private static Label Currency(RectTransform parent, string name, string icon, Vector2 position)
    {
        var pill = GalleryKit.Picture(parent, name, GalleryKit.Rounded(16f), new Color(0.02f, 0.03f, 0.08f, 0.75f));
        pill.Type = ImageType.Sliced;
        GalleryKit.Place(pill.RectTransform, new Vector2(1f, 0.5f), position, new Vector2(150f, 34f));
        var i = GalleryKit.Icon(pill.RectTransform, icon, new Vector2(44f, 44f));
        GalleryKit.Place(i.RectTransform, new Vector2(0f, 0.5f), new Vector2(4f, 1f), new Vector2(44f, 44f));
        if (icon == "Coin")
        {
            i.RectTransform.AnchorPosYTo(5f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }

        var amount = GalleryKit.Text(pill.RectTransform, "0", 19f, GalleryKit.Ink, bold: true, TextAnchor.MiddleLeft);
        amount.RectTransform.Stretch(left: 52f, right: 34f);
        var plus = GalleryKit.IconButton(pill.RectTransform, "Buy", GalleryIcons.Plus(), GalleryKit.Green, new Vector2(28f, 28f));
        GalleryKit.Place(plus.RectTransform, new Vector2(1f, 0.5f), new Vector2(-4f, 0f), new Vector2(28f, 28f));
        return amount;
    }

    private void Controls(RectTransform panel)
    {
        var body = GalleryKit.Body(panel);
        var column = body.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(16f, 16f, 6f, 8f);
        column.Spacing = 4f;
        column.ChildForceExpandHeight = false;

        GalleryKit.Caption(body, "BUTTONS");
        var buttons = GalleryKit.Row(body, 50f, 10f);
        GalleryKit.TextButton(buttons, "Play", GalleryKit.Gold, GalleryIcons.Play(), dark: true);
        GalleryKit.TextButton(buttons, "Upgrade", GalleryKit.Blue, GalleryIcons.ArrowUp());
        GalleryKit.TextButton(buttons, "Locked", GalleryKit.Slate, GalleryIcons.Lock()).Interactable = false;

        GalleryKit.Caption(body, "TOGGLES");
        var checks = GalleryKit.Row(body, 34f, 12f, share: false);
        GalleryKit.CheckBox(checks, "Damage numbers", true);
        GalleryKit.CheckBox(checks, "Auto next wave", false);
        var switches = GalleryKit.Row(body, 34f, 12f, share: false);
        GalleryKit.Switch(switches, "Sound", true);
        GalleryKit.Switch(switches, "Music", false);

        GalleryKit.Caption(body, "MUSIC VOLUME");
        GalleryKit.Slider(body, 0.7f);

        GalleryKit.Caption(body, "BOOSTERS");
        var boosters = GalleryKit.Row(body, 64f, 12f, share: false);
        string[] names = { "booster_meteor", "booster_freeze", "booster_scan", "booster_thunder", "booster_teleport" };
        string[] titles = { "Meteor", "Freeze", "Scanner", "Thunder ball", "Teleport" };
        for (int i = 0; i < names.Length; i++)
        {
            var cooldown = GalleryKit.Booster(boosters, names[i], titles[i], 3 - (i % 3), out var trigger);
            _cooldowns.Add(cooldown);
            trigger.Body = "Booster " + (i + 1).ToString(CultureInfo.InvariantCulture) + " of the battle";
            if (i is 1 or 3)
            {
                cooldown.FillAmount = 1f;
                cooldown.FillTo(0f, 4f + i).SetEase(Ease.Linear).SetLoops(-1);
            }
            else
            {
                cooldown.FillAmount = 0f;
            }
        }

        GalleryKit.Caption(body, "WAVE PROGRESS");
        var wave = GalleryKit.Bar(body, "Wave", new Vector2(0f, 22f), GalleryKit.Red, 0.7f);
        wave.Track.GameObject.AddComponent<LayoutElement>().PreferredHeight = 22f;
        wave.Tween(0.1f, 1f, 6f);
        var waveText = GalleryKit.Text(wave.Track, "Wave <b>7</b> / 10", 14f, Color.White, align: TextAnchor.MiddleCenter);
        waveText.Effect = TextEffect.Outline;
        waveText.EffectColor = new Color(0f, 0f, 0f, 0.55f);
        waveText.EffectDistance = new Vector2(1.2f, 1.2f);
        waveText.RectTransform.Stretch();

        GalleryKit.Caption(body, "TABS");
        GalleryKit.Segmented(body, new[] { "Daily", "Weekly", "Achievements" }, 0);

        GalleryKit.Caption(body, "RICH TEXT");
        var rich = GalleryKit.Text(body, "<b>Bold</b>, <i>italic</i>, <color=#F5B73B>gold</color>, <color=#3FCB7E>green</color> and <size=19>bigger</size> text. Tiếng Việt: <b>Chúc mừng chiến thắng!</b>", 14f, GalleryKit.Ink, align: TextAnchor.UpperLeft);
        rich.LineSpacing = 1.15f;
        rich.VerticalOverflow = VerticalWrapMode.Overflow;
    }

    private void Missions(RectTransform panel)
    {
        _timer = GalleryKit.Text(panel, "Refreshed after", 13f, GalleryKit.Muted, align: TextAnchor.MiddleRight);
        GalleryKit.Place(_timer.RectTransform, new Vector2(1f, 1f), new Vector2(-20f, -16f), new Vector2(230f, 20f));
        var body = GalleryKit.Body(panel);
        var view = GalleryKit.Picture(body, "List", GalleryKit.Flat(), new Color(0f, 0f, 0f, 0.12f));
        view.RectTransform.Stretch(12f, 22f, 6f, 12f);
        view.GameObject.AddComponent<RectMask>();
        var content = RectTransform.Create("Content", view.Transform);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        var list = view.GameObject.AddComponent<RecyclingList>();
        list.Spacing = 8f;
        list.Padding = new RectOffset(6f, 6f, 6f, 6f);
        var source = view.GameObject.AddComponent<GalleryMissions>();
        source.Template = MissionRow.BuildTemplate();
        list.DataSource = source;
        list.ReloadData();
        list.JumpToDataIndex(117);
        _missions = list;

        var track = GalleryKit.Picture(body, "Scroll track", GalleryKit.Rounded(3f), new Color(1f, 1f, 1f, 0.08f));
        track.Type = ImageType.Sliced;
        track.RectTransform.Set(new Vector2(1f, 0f), Vector2.One, new Vector2(1f, 0.5f), new Vector2(-10f, -3f), new Vector2(6f, -18f));
        var thumb = GalleryKit.Picture(track.RectTransform, "Thumb", GalleryKit.Rounded(3f), new Color(1f, 1f, 1f, 0.45f));
        thumb.Type = ImageType.Sliced;
        thumb.RectTransform.Set(Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(6f, 48f));
        _scrollThumb = thumb.RectTransform;
    }

    private void Towers(RectTransform panel)
    {
        _pageLabel = GalleryKit.Text(panel, "1 / 5", 14f, GalleryKit.Muted, align: TextAnchor.MiddleRight);
        GalleryKit.Place(_pageLabel.RectTransform, new Vector2(1f, 1f), new Vector2(-20f, -16f), new Vector2(80f, 20f));
        var body = GalleryKit.Body(panel);

        var view = GalleryKit.Picture(body, "Pager", GalleryKit.Flat(), Color.Clear);
        view.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(-24f, 300f));
        view.GameObject.AddComponent<RectMask>();
        var pages = RectTransform.Create("Pages", view.Transform);
        var groups = new[]
        {
            ("Mg_3", "Machine Gun", GalleryKit.Steel, 3, new[] { 0.55f, 0.7f, 0.9f }),
            ("Acid_2", "Acid Sprayer", GalleryKit.Acid, 2, new[] { 0.45f, 0.5f, 0.6f }),
            ("Ice_4", "Frost Spire", GalleryKit.Ice, 4, new[] { 0.4f, 0.8f, 0.5f }),
            ("Cannon_1", "Cannon", GalleryKit.Bronze, 1, new[] { 0.85f, 0.6f, 0.3f }),
            ("Thunder_3", "Storm Coil", GalleryKit.Violet, 3, new[] { 0.75f, 0.65f, 0.7f }),
        };
        foreach (var (icon, title, hue, rank, stats) in groups)
        {
            GalleryKit.TowerCard(pages, icon, title, hue, rank, stats);
        }

        _pager = view.GameObject.AddComponent<ScrollSnap>();
        _pager.Content = pages;
        _pager.StartingPanel = 0;
        var pager = _pager;
        Tweens.Delay(0.6f, () =>
        {
            if (!pager.IsDestroyed)
            {
                pager.GoToPanel(1);
            }
        });

        var left = GalleryKit.IconButton(body, "Previous", GalleryIcons.Chevron(left: true), new Color(0.1f, 0.13f, 0.25f), new Vector2(34f, 34f));
        GalleryKit.PlaceCentre(left.RectTransform, new Vector2(0f, 1f), new Vector2(26f, -112f), new Vector2(34f, 34f));
        left.OnClick.AddListener(() => pager.PreviousPanel());
        var right = GalleryKit.IconButton(body, "Next", GalleryIcons.Chevron(left: false), new Color(0.1f, 0.13f, 0.25f), new Vector2(34f, 34f));
        GalleryKit.PlaceCentre(right.RectTransform, new Vector2(1f, 1f), new Vector2(-26f, -112f), new Vector2(34f, 34f));
        right.OnClick.AddListener(() => pager.NextPanel());

        var dots = RectTransform.Create("Dots", body.Transform);
        GalleryKit.Place(dots, new Vector2(0.5f, 1f), new Vector2(0f, -314f), new Vector2(120f, 12f));
        var dotRow = dots.GameObject.AddComponent<HorizontalLayoutGroup>();
        dotRow.Spacing = 10f;
        dotRow.ChildAlignment = TextAnchor.MiddleCenter;
        dotRow.ChildForceExpandWidth = false;
        dotRow.ChildControlWidth = false;
        dotRow.ChildControlHeight = false;
        for (int i = 0; i < groups.Length; i++)
        {
            var dot = GalleryKit.Picture(dots, "Dot", GalleryKit.Disc(), Color.White);
            dot.RectTransform.SizeDelta = new Vector2(10f, 10f);
            _dots.Add(dot);
        }

        var daily = GalleryKit.Text(body, "Phần thưởng hằng ngày", 18f, GalleryKit.Ink, bold: true);
        GalleryKit.Place(daily.RectTransform, new Vector2(0f, 1f), new Vector2(24f, -344f), new Vector2(260f, 24f));
        var day = GalleryKit.Text(body, "Ngày 3 / 7", 13f, GalleryKit.Muted, align: TextAnchor.MiddleRight);
        GalleryKit.Place(day.RectTransform, new Vector2(1f, 1f), new Vector2(-24f, -344f), new Vector2(100f, 24f));

        var rewards = RectTransform.Create("Rewards", body.Transform);
        GalleryKit.Place(rewards, new Vector2(0.5f, 1f), new Vector2(0f, -374f), new Vector2(388f, 96f));
        var grid = rewards.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(88f, 96f);
        grid.Spacing = new Vector2(12f, 0f);
        grid.Constraint = GridLayoutGroup.ConstraintKind.FixedRowCount;
        grid.ConstraintCount = 1;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        GalleryKit.RewardCell(rewards, "Coin", "x1.5K", GalleryKit.Gold, claimed: true);
        GalleryKit.RewardCell(rewards, "Gem", "x50", GalleryKit.Blue, claimed: true);
        GalleryKit.RewardCell(rewards, "Chest_Epic", "x1", GalleryKit.Violet, claimed: false);
        GalleryKit.RewardCell(rewards, "Thunder_4", "x12", GalleryKit.Violet, claimed: false, isNew: true);

        var claim = GalleryKit.TextButton(body, "Nhận thưởng", GalleryKit.Green, GalleryIcons.Check());
        GalleryKit.PlaceCentre(claim.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(220f, 50f));
        claim.GameObject.AddComponent<UI_AnimateScale>().magnitude = 0.06f;
    }

    private static void TabBar(RectTransform root)
    {
        var bar = GalleryKit.Picture(root, "Tab bar", GalleryKit.Flat(), new Color(0.04f, 0.06f, 0.13f, 0.94f));
        bar.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 78f));
        var edge = GalleryKit.Picture(bar.RectTransform, "Edge", GalleryKit.Flat(), new Color(0.26f, 0.33f, 0.58f, 0.9f));
        edge.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 2f));
        var tabs = RectTransform.Create("Tabs", bar.Transform);
        tabs.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 0f));
        var row = tabs.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 8f;
        row.Padding = new RectOffset(0f, 0f, 8f, 6f);
        var group = tabs.GameObject.AddComponent<ToggleGroup>();
        (string Icon, string Title)[] items = { ("Chest_Rare", "Shop"), ("Mg_2", "Turrets"), ("booster_teleport", "World Map"), ("Chest_Basic", "Quests"), ("Thunder_2", "Droids") };
        for (int i = 0; i < items.Length; i++)
        {
            var tab = GalleryKit.Tab(tabs, items[i].Icon, items[i].Title, group, i == 2);
            if (items[i].Title == "Quests")
            {
                GalleryKit.Badge(tab.RectTransform, "3");
            }
        }
    }

    private static void Toast(RectTransform root)
    {
        var toast = GalleryKit.Picture(root, "Message", GalleryKit.Rounded(18f), new Color(0.05f, 0.06f, 0.12f, 0.92f));
        toast.Type = ImageType.Sliced;
        GalleryKit.Place(toast.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 112f), new Vector2(330f, 42f));
        var accent = GalleryKit.Picture(toast.RectTransform, "Accent", GalleryKit.Disc(), GalleryKit.Red);
        GalleryKit.Place(accent.RectTransform, new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(12f, 12f));
        var text = GalleryKit.Text(toast.RectTransform, "Insufficient Resources", 18f, Color.White, bold: true, TextAnchor.MiddleCenter);
        text.RectTransform.Stretch(left: 24f);
        var group = toast.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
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

    public float GetCellViewSize(RecyclingList list, int dataIndex) => 74f;

    public RecyclingCell GetCellView(RecyclingList list, int dataIndex, int cellIndex)
    {
        var row = (MissionRow)list.GetCellView(Template!);
        var (icon, text, goal) = Kinds[dataIndex % Kinds.Length];
        int progress = (int)((goal * ((dataIndex * 37) % 101)) / 100f);
        if (dataIndex % 5 == 1)
        {
            progress = goal;
        }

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
            background.Sprite = GalleryKit.Rounded(12f);
            background.Type = ImageType.Sliced;
            background.Color = new Color(0.17f, 0.21f, 0.38f, 0.95f);
            var row = go.AddComponent<MissionRow>();

            var frame = GalleryKit.Picture(rect, "Icon frame", GalleryKit.Rounded(10f), new Color(0.09f, 0.12f, 0.24f));
            GalleryKit.Place(frame.RectTransform, new Vector2(0f, 0.5f), new Vector2(9f, 0f), new Vector2(56f, 56f));
            row.icon = GalleryKit.Icon(frame.RectTransform, "Coin", new Vector2(48f, 48f));

            row.title = GalleryKit.Text(rect, "Mission", 16f, GalleryKit.Ink, bold: true);
            row.title.HorizontalOverflow = HorizontalWrapMode.Overflow;
            GalleryKit.Place(row.title.RectTransform, new Vector2(0f, 1f), new Vector2(76f, -12f), new Vector2(210f, 22f));
            var bar = GalleryKit.Bar(rect, "Progress", new Vector2(130f, 10f), GalleryKit.Gold, 0.5f);
            GalleryKit.Place(bar.Track, new Vector2(0f, 0f), new Vector2(76f, 18f), new Vector2(130f, 10f));
            row.fill = bar.Fill;
            row.progressText = GalleryKit.Text(rect, "0/0", 12f, GalleryKit.Muted);
            row.progressText.HorizontalOverflow = HorizontalWrapMode.Overflow;
            GalleryKit.Place(row.progressText.RectTransform, new Vector2(0f, 0f), new Vector2(214f, 14f), new Vector2(80f, 18f));

            row.action = GalleryKit.TextButton(rect, "Go", GalleryKit.Blue, null);
            GalleryKit.Place(row.action.RectTransform, new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(84f, 40f));
            row.actionText = row.action.GetComponentInChildren<Label>(includeInactive: true);
            row.actionImage = row.action.GetComponent<Image>();
            row.tick = GalleryKit.Picture(rect, "Done", GalleryIcons.Check(), GalleryKit.Green);
            GalleryKit.Place(row.tick.RectTransform, new Vector2(1f, 0.5f), new Vector2(-35f, 0f), new Vector2(34f, 34f));
            made = row;
        });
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
            fill.AnchorMax = new Vector2(Math.Clamp(progress / (float)goal, 0f, 1f), 1f);
        }

        action?.GameObject.SetActive(!claimed);
        tick?.GameObject.SetActive(claimed);
        if (actionText is not null && actionImage is not null)
        {
            actionText.Text = done ? "Claim" : "Go";
            actionImage.Sprite = done ? GalleryKit.ButtonFace(GalleryKit.Green) : GalleryKit.ButtonFace(GalleryKit.Blue);
        }
    }
}

/// <summary>The gallery's palette and the small builders its screen is made of.</summary>
internal static class GalleryKit
{
    public static readonly Color Ink = new(0.96f, 0.95f, 0.91f);
    public static readonly Color Muted = new(0.64f, 0.68f, 0.81f);
    public static readonly Color Gold = new(0.96f, 0.72f, 0.23f);
    public static readonly Color Blue = new(0.30f, 0.55f, 0.97f);
    public static readonly Color Green = new(0.25f, 0.78f, 0.49f);
    public static readonly Color Red = new(0.90f, 0.28f, 0.30f);
    public static readonly Color Slate = new(0.36f, 0.40f, 0.52f);
    public static readonly Color Steel = new(0.33f, 0.48f, 0.66f);
    public static readonly Color Acid = new(0.55f, 0.78f, 0.22f);
    public static readonly Color Ice = new(0.45f, 0.85f, 0.92f);
    public static readonly Color Bronze = new(0.72f, 0.49f, 0.25f);
    public static readonly Color Violet = new(0.56f, 0.38f, 0.80f);

    private static readonly Dictionary<string, Sprite> Made = new(StringComparer.Ordinal);

    public sealed class BarHandle
    {
        public BarHandle(RectTransform track, RectTransform fill)
        {
            Track = track;
            Fill = fill;
        }

        public RectTransform Track { get; }

        public RectTransform Fill { get; }

        /// <summary>Fills back and forth between two fractions, for ever.</summary>
        public void Tween(float from, float to, float seconds)
        {
            var fill = Fill;
            Tweens.To(() => fill.AnchorMax.X, v => fill.AnchorMax = new Vector2(v, 1f), to, seconds)
                .From(from)
                .SetEase(Ease.InOutSine)
                .SetLoops(-1, LoopType.Yoyo)
                .SetTarget(fill);
        }
    }

    public static Canvas NewCanvas(string name, int order)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = order;
        canvas.ReferenceResolution = new Vector2(1366f, 768f);
        canvas.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    public static string Short(int value)
    {
        if (value < 1000)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }

        return string.Format(CultureInfo.InvariantCulture, "{0}.{1}K", value / 1000, value % 1000 / 100);
    }

    // ---- placing ----------------------------------------------------------------------------------

    /// <summary>Anchors and pivots at the same point of the parent, then moves and sizes.</summary>
    public static void Place(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size) =>
        rect.Set(anchor, anchor, anchor, position, size);

    /// <summary>Anchors at a point of the parent and puts the centre at an offset from it.</summary>
    public static void PlaceCentre(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size) =>
        rect.Set(anchor, anchor, new Vector2(0.5f, 0.5f), position, size);

    public static Image Stretch(Image image)
    {
        image.RectTransform.Stretch();
        return image;
    }

    public static Image Picture(Component parent, string name, Sprite sprite, Color color)
    {
        var image = RectTransform.Create(name, parent.Transform).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        if (sprite.Border != Vector4.Zero)
        {
            image.Type = ImageType.Sliced;
        }

        return image;
    }

    public static Image Icon(Component parent, string name, Vector2 size)
    {
        var image = Picture(parent, name, Icons.Get(name) ?? GalleryIcons.Star(), Color.White);
        image.PreserveAspect = true;
        Place(image.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        return image;
    }

    public static Label Text(Component parent, string text, float size, Color color, bool bold = false, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var label = RectTransform.Create("Text", parent.Transform).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        label.Alignment = align;
        label.RaycastTarget = false;
        return label;
    }

    // ---- building blocks --------------------------------------------------------------------------

    public static RectTransform Panel(RectTransform root, string name, string title, Sprite icon, Vector2 topLeft, Vector2 size)
    {
        var shadow = Picture(root, name + " shadow", Shadow(), new Color(0f, 0f, 0f, 0.55f));
        shadow.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(topLeft.X - 18f, -topLeft.Y + 12f), size + new Vector2(36f, 40f));
        var panel = Picture(root, name, PanelFace(), Color.White);
        panel.RaycastTarget = true;
        panel.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(topLeft.X, -topLeft.Y), size);
        var r = panel.RectTransform;
        var mark = Picture(r, "Icon", icon, Gold);
        Place(mark.RectTransform, new Vector2(0f, 1f), new Vector2(16f, -14f), new Vector2(24f, 24f));
        var heading = Text(r, title, 20f, Ink, bold: true);
        Place(heading.RectTransform, new Vector2(0f, 1f), new Vector2(50f, -12f), new Vector2(200f, 28f));
        var rule = Picture(r, "Rule", Flat(), new Color(1f, 1f, 1f, 0.08f));
        rule.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(-24f, 2f));
        return r;
    }

    public static RectTransform Body(RectTransform panel)
    {
        var body = RectTransform.Create("Body", panel.Transform);
        body.Stretch(0f, 0f, 54f, 0f);
        return body;
    }

    public static void Caption(RectTransform body, string text)
    {
        var caption = Text(body, text, 12f, Muted, bold: true);
        caption.GameObject.AddComponent<LayoutElement>().PreferredHeight = 17f;
    }

    /// <summary>A row of the panel's column; its items share the width, or keep their own when <paramref name="share"/> is false.</summary>
    public static RectTransform Row(RectTransform body, float height, float spacing, bool share = true)
    {
        var row = RectTransform.Create("Row", body.Transform);
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = height;
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = spacing;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        layout.ChildForceExpandHeight = false;
        layout.ChildControlHeight = false;
        layout.ChildControlWidth = share;
        layout.ChildForceExpandWidth = share;
        return row;
    }

    public static Button TextButton(RectTransform parent, string text, Color color, Sprite? icon, bool dark = false)
    {
        var face = Picture(parent, text, ButtonFace(color), Color.White);
        face.RaycastTarget = true;
        face.RectTransform.SizeDelta = new Vector2(120f, 48f);
        var button = face.GameObject.AddComponent<Button>();
        var labelColor = dark ? new Color(0.22f, 0.14f, 0.03f) : Color.White;
        var label = Text(face.RectTransform, text, 18f, labelColor, bold: true, TextAnchor.MiddleCenter);
        label.RectTransform.Stretch(icon is null ? 4f : 34f, icon is null ? 4f : 10f, 0f, 4f);
        if (!dark)
        {
            label.Effect = TextEffect.Shadow;
            label.EffectColor = new Color(0f, 0f, 0f, 0.35f);
            label.EffectDistance = new Vector2(0f, -1.5f);
        }

        if (icon is not null)
        {
            var mark = Picture(face.RectTransform, "Icon", icon, labelColor);
            Place(mark.RectTransform, new Vector2(0f, 0.5f), new Vector2(14f, 2f), new Vector2(20f, 20f));
        }

        return button;
    }

    public static Button IconButton(RectTransform parent, string name, Sprite icon, Color color, Vector2 size)
    {
        var face = Picture(parent, name, ButtonFace(color), Color.White);
        face.RaycastTarget = true;
        face.RectTransform.SizeDelta = size;
        var mark = Picture(face.RectTransform, "Icon", icon, Color.White);
        Place(mark.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), size * 0.55f);
        return face.GameObject.AddComponent<Button>();
    }

    public static BarHandle Bar(Component parent, string name, Vector2 size, Color color, float value)
    {
        var track = Picture(parent, name, Rounded(size.Y * 0.5f), new Color(0.03f, 0.04f, 0.09f, 0.8f));
        track.RectTransform.SizeDelta = size;
        var area = RectTransform.Create("Fill area", track.Transform);
        area.Stretch(2f, 2f, 2f, 2f);
        var fill = Picture(area, "Fill", Rounded(MathF.Max(1f, (size.Y * 0.5f) - 2f)), color);
        fill.RectTransform.Set(Vector2.Zero, new Vector2(value, 1f), new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        var shine = Picture(fill.RectTransform, "Shine", Rounded(2f), new Color(1f, 1f, 1f, 0.22f));
        shine.RectTransform.Set(new Vector2(0f, 0.55f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -1f), new Vector2(-6f, -1f));
        return new BarHandle(track.RectTransform, fill.RectTransform);
    }

    public static Toggle CheckBox(RectTransform parent, string text, bool on)
    {
        var item = RectTransform.Create(text, parent.Transform);
        item.SizeDelta = new Vector2(190f, 32f);
        var hit = item.GameObject.AddComponent<Image>();
        hit.Sprite = Flat();
        hit.Color = Color.Clear;
        var box = Picture(item, "Box", Rounded(8f), new Color(0.07f, 0.09f, 0.18f));
        Place(box.RectTransform, new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(28f, 28f));
        var rim = Picture(box.RectTransform, "Rim", RoundedRing(8f), new Color(0.42f, 0.50f, 0.78f));
        rim.RectTransform.Stretch();
        var check = Picture(box.RectTransform, "Check", GalleryIcons.Check(), Green);
        Place(check.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(22f, 22f));
        var label = Text(item, text, 15f, Ink);
        label.RectTransform.Stretch(left: 38f);
        var toggle = item.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        toggle.Transition = Transition.ColorTint;
        toggle.SetIsOnWithoutNotify(on);
        return toggle;
    }

    public static Toggle Switch(RectTransform parent, string text, bool on)
    {
        var item = RectTransform.Create(text, parent.Transform);
        item.SizeDelta = new Vector2(190f, 32f);
        var hit = item.GameObject.AddComponent<Image>();
        hit.Sprite = Flat();
        hit.Color = Color.Clear;
        var track = Picture(item, "Track", Rounded(14f), Slate);
        Place(track.RectTransform, new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(52f, 28f));
        var knob = Picture(track.RectTransform, "Knob", Disc(), Color.White);
        Place(knob.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(on ? 12f : -12f, 0f), new Vector2(22f, 22f));
        var label = Text(item, text, 15f, Ink);
        label.RectTransform.Stretch(left: 62f);
        var toggle = item.GameObject.AddComponent<Toggle>();
        toggle.Transition = Transition.None;
        toggle.Knob = knob.RectTransform;
        toggle.Track = track;
        toggle.KnobTravel = new Vector2(-12f, 12f);
        toggle.TrackOffColor = new Color(0.27f, 0.30f, 0.42f);
        toggle.TrackOnColor = Green;
        toggle.SetIsOnWithoutNotify(on);
        return toggle;
    }

    public static Slider Slider(RectTransform body, float value)
    {
        var row = Row(body, 30f, 12f, share: false);
        var item = RectTransform.Create("Slider", row.Transform);
        item.SizeDelta = new Vector2(300f, 28f);
        var hit = item.GameObject.AddComponent<Image>();
        hit.Sprite = Flat();
        hit.Color = Color.Clear;
        var track = Picture(item, "Track", Rounded(6f), new Color(0.03f, 0.04f, 0.09f, 0.8f));
        track.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-16f, 12f));
        var fillArea = RectTransform.Create("Fill area", track.Transform);
        fillArea.Stretch(2f, 2f, 2f, 2f);
        var fill = Picture(fillArea, "Fill", Rounded(4f), Gold);
        fill.RectTransform.Stretch();
        var handleArea = RectTransform.Create("Handle area", item.Transform);
        handleArea.Stretch(8f, 8f, 0f, 0f);
        var handle = RectTransform.Create("Handle", handleArea.Transform);
        handle.SizeDelta = new Vector2(26f, 0f);
        var ring = Picture(handle, "Ring", Disc(), Gold);
        Place(ring.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26f, 26f));
        var knob = Picture(ring.RectTransform, "Knob", Disc(), Color.White);
        Place(knob.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(18f, 18f));
        var slider = item.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle;
        slider.TargetGraphic = ring;
        var readout = Text(row, "70%", 15f, Ink, bold: true);
        readout.RectTransform.SizeDelta = new Vector2(60f, 28f);
        slider.OnValueChanged.AddListener(v => readout.Text = MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%");
        slider.Value = value;
        return slider;
    }

    public static Image Booster(RectTransform parent, string icon, string title, int count, out TooltipTrigger trigger)
    {
        var frame = Picture(parent, title, ButtonFace(new Color(0.16f, 0.2f, 0.36f)), Color.White);
        frame.RaycastTarget = true;
        frame.RectTransform.SizeDelta = new Vector2(62f, 62f);
        frame.GameObject.AddComponent<Button>();
        var art = Icon(frame.RectTransform, icon, new Vector2(50f, 50f));
        art.RectTransform.AnchoredPosition = new Vector2(0f, 2f);
        var cooldown = Picture(frame.RectTransform, "Cooldown", Rounded(14f), new Color(0.02f, 0.03f, 0.08f, 0.68f));
        cooldown.Type = ImageType.Filled;
        cooldown.FillMethod = FillMethod.Radial360;
        cooldown.FillOrigin = 2;
        cooldown.RectTransform.Stretch(2f, 2f, 2f, 5f);
        var badge = Picture(frame.RectTransform, "Count", Rounded(9f), Gold);
        Place(badge.RectTransform, new Vector2(1f, 0f), new Vector2(4f, -4f), new Vector2(30f, 20f));
        Text(badge.RectTransform, "x" + count.ToString(CultureInfo.InvariantCulture), 12f, new Color(0.25f, 0.15f, 0.02f), bold: true, TextAnchor.MiddleCenter).RectTransform.Stretch();
        trigger = frame.GameObject.AddComponent<TooltipTrigger>();
        trigger.Title = title;
        return cooldown;
    }

    public static void Segmented(RectTransform body, string[] labels, int selected)
    {
        var track = Picture(body, "Tabs", Rounded(12f), new Color(0.03f, 0.04f, 0.09f, 0.8f));
        var element = track.GameObject.AddComponent<LayoutElement>();
        element.PreferredHeight = 40f;
        element.FlexibleHeight = 0f;
        var row = track.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Padding = RectOffset.All(4f);
        row.Spacing = 4f;
        var group = track.GameObject.AddComponent<ToggleGroup>();
        for (int i = 0; i < labels.Length; i++)
        {
            var item = RectTransform.Create(labels[i], track.Transform);
            var hit = item.GameObject.AddComponent<Image>();
            hit.Sprite = Flat();
            hit.Color = Color.Clear;
            var on = Picture(item, "Selected", ButtonFace(Blue), Color.White);
            on.RectTransform.Stretch();
            Text(item, labels[i], 15f, Ink, bold: true, TextAnchor.MiddleCenter).RectTransform.Stretch(0f, 0f, 0f, 3f);
            var toggle = item.GameObject.AddComponent<Toggle>();
            toggle.Graphic = on;
            toggle.Group = group;
            toggle.Transition = Transition.Scale;
            toggle.SetIsOnWithoutNotify(i == selected);
        }
    }

    public static Tooltip Tooltip(RectTransform parent)
    {
        var box = Picture(parent, "Tooltip", TooltipFace(), Color.White);
        box.RectTransform.SizeDelta = new Vector2(290f, 80f);
        var column = box.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(14f, 14f, 10f, 12f);
        column.Spacing = 4f;
        column.ChildForceExpandHeight = false;
        box.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var title = Text(box.RectTransform, "Title", 18f, Gold, bold: true);
        var body = Text(box.RectTransform, "Body", 14f, Ink);
        body.LineSpacing = 1.15f;
        body.VerticalOverflow = VerticalWrapMode.Overflow;
        var tooltip = box.GameObject.AddComponent<Tooltip>();
        tooltip.Title = title;
        tooltip.Body = body;
        return tooltip;
    }

    public static void TowerCard(RectTransform pages, string icon, string title, Color hue, int rank, float[] stats)
    {
        var page = RectTransform.Create(title, pages.Transform);
        var card = Picture(page, "Card", CardFace(hue), Color.White);
        card.RaycastTarget = true;
        card.RectTransform.Stretch(12f, 12f, 0f, 4f);
        var r = card.RectTransform;
        var rays = Picture(r, "Rays", Rays(), new Color(1f, 1f, 1f, 0.16f));
        PlaceCentre(rays.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(240f, 240f));
        rays.Transform.LocalRotateTo(new Vector3(0f, 0f, -360f), 18f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1);
        var glow = Picture(r, "Glow", Glow(), hue with { A = 0.55f });
        PlaceCentre(glow.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(210f, 210f));
        var art = Icon(r, icon, new Vector2(132f, 132f));
        PlaceCentre(art.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -92f), new Vector2(128f, 128f));
        art.RectTransform.AnchorPosYTo(-86f, 1.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        var name = Text(r, title, 22f, Ink, bold: true, TextAnchor.MiddleCenter);
        name.Effect = TextEffect.Outline;
        name.EffectColor = new Color(0f, 0f, 0f, 0.45f);
        name.EffectDistance = new Vector2(1.5f, 1.5f);
        PlaceCentre(name.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -178f), new Vector2(300f, 30f));
        for (int i = 0; i < 4; i++)
        {
            var star = Picture(r, "Star", GalleryIcons.Star(), i < rank ? Gold : new Color(0f, 0f, 0f, 0.35f));
            PlaceCentre(star.RectTransform, new Vector2(0.5f, 1f), new Vector2(-39f + (i * 26f), -206f), new Vector2(22f, 22f));
        }

        string[] names = { "Damage", "Range", "Speed" };
        for (int i = 0; i < names.Length; i++)
        {
            var label = Text(r, names[i], 13f, Muted);
            Place(label.RectTransform, new Vector2(0f, 1f), new Vector2(44f, -226f - (i * 20f)), new Vector2(100f, 18f));
            var bar = Bar(r, names[i], new Vector2(200f, 8f), hue, stats[i]);
            Place(bar.Track, new Vector2(0f, 1f), new Vector2(130f, -231f - (i * 20f)), new Vector2(210f, 8f));
        }
    }

    public static void RewardCell(RectTransform parent, string icon, string amount, Color hue, bool claimed, bool isNew = false)
    {
        var cell = Picture(parent, icon, CellFace(hue), Color.White);
        cell.RaycastTarget = true;
        var r = cell.RectTransform;
        var art = Icon(r, icon, new Vector2(58f, 58f));
        PlaceCentre(art.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -38f), new Vector2(58f, 58f));
        var value = Text(r, amount, 17f, Ink, bold: true, TextAnchor.MiddleCenter);
        value.Effect = TextEffect.Outline;
        value.EffectColor = new Color(0f, 0f, 0f, 0.6f);
        value.EffectDistance = new Vector2(1.4f, 1.4f);
        Place(value.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(84f, 22f));
        if (claimed)
        {
            var veil = Picture(r, "Claimed", Rounded(12f), new Color(0.02f, 0.03f, 0.08f, 0.55f));
            veil.RectTransform.Stretch(3f, 3f, 3f, 3f);
            var tick = Picture(r, "Tick", GalleryIcons.Check(), Green);
            Place(tick.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(40f, 40f));
        }

        if (isNew)
        {
            var ribbon = Picture(r, "New", Rounded(8f), Red);
            Place(ribbon.RectTransform, new Vector2(1f, 1f), new Vector2(6f, 6f), new Vector2(40f, 18f));
            Text(ribbon.RectTransform, "NEW", 11f, Color.White, bold: true, TextAnchor.MiddleCenter).RectTransform.Stretch();
            ribbon.Transform.ScaleTo(1.12f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
    }

    public static Toggle Tab(RectTransform parent, string icon, string title, ToggleGroup group, bool selected)
    {
        var item = RectTransform.Create(title, parent.Transform);
        var hit = item.GameObject.AddComponent<Image>();
        hit.Sprite = Flat();
        hit.Color = Color.Clear;
        var on = Picture(item, "Selected", TabFace(), Color.White);
        on.RectTransform.Stretch(0f, 0f, -10f, 0f);
        var art = Icon(item, icon, new Vector2(40f, 40f));
        PlaceCentre(art.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(36f, 36f));
        var label = Text(item, title, 14f, Ink, bold: true, TextAnchor.MiddleCenter);
        Place(label.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 3f), new Vector2(160f, 18f));
        var toggle = item.GameObject.AddComponent<Toggle>();
        toggle.Graphic = on;
        toggle.Group = group;
        toggle.Transition = Transition.Scale;
        toggle.SetIsOnWithoutNotify(selected);
        return toggle;
    }

    public static void Badge(RectTransform parent, string text)
    {
        var badge = Picture(parent, "Badge", Disc(), Red);
        Place(badge.RectTransform, new Vector2(0.5f, 1f), new Vector2(26f, -10f), new Vector2(22f, 22f));
        Text(badge.RectTransform, text, 13f, Color.White, bold: true, TextAnchor.MiddleCenter).RectTransform.Stretch();
        badge.Transform.PunchScale(new Vector3(0.3f, 0.3f, 0f), 0.8f, 6, 0.6f).SetDelay(0.5f).SetLoops(-1);
    }

    // ---- sprites ----------------------------------------------------------------------------------

    public static Sprite Flat() => Once("flat", () => new Sprite("gallery flat", 4, 4, Enumerable.Repeat(Color.White, 16).ToArray()));

    public static Sprite Disc() => UiSprites.Circle(64, Color.White);

    public static Sprite Rounded(float radius) => UiSprites.RoundedRect(radius, Color.White);

    public static Sprite RoundedRing(float radius) => UiSprites.RoundedRect(radius, Color.Clear, 2f, Color.White);

    public static Sprite Backdrop() => UiSprites.Gradient(new Color(0.11f, 0.15f, 0.30f), new Color(0.04f, 0.06f, 0.13f));

    /// <summary>A soft round glow, bright in the middle.</summary>
    public static Sprite Glow() => Once("glow", () =>
    {
        const int size = 128;
        var pixels = new Color[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - 64f) / 64f;
                float dy = (y + 0.5f - 64f) / 64f;
                float d = MathF.Sqrt((dx * dx) + (dy * dy));
                float a = MathF.Max(0f, 1f - d);
                pixels[(y * size) + x] = new Color(1f, 1f, 1f, a * a);
            }
        }

        return new Sprite("gallery glow", size, size, pixels);
    });

    /// <summary>Sun rays fading outwards, to turn slowly behind a picture.</summary>
    public static Sprite Rays() => Once("rays", () =>
    {
        const int size = 192;
        var pixels = new Color[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - 96f;
                float dy = y + 0.5f - 96f;
                float d = MathF.Sqrt((dx * dx) + (dy * dy)) / 96f;
                float angle = MathF.Atan2(dy, dx);
                float ray = MathF.Max(0f, MathF.Cos(angle * 8f));
                float a = MathF.Pow(ray, 2f) * MathF.Max(0f, 1f - d) * MathF.Min(1f, d * 2f);
                pixels[(y * size) + x] = new Color(1f, 1f, 1f, a);
            }
        }

        return new Sprite("gallery rays", size, size, pixels);
    });

    /// <summary>A soft dark rounded rectangle under panels.</summary>
    public static Sprite Shadow() => Once("shadow", () =>
    {
        const int size = 96;
        var pixels = new Color[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = UiSprites.RoundedBoxDistance(x + 0.5f - 48f, y + 0.5f - 48f, 30f, 30f, 16f);
                float a = Math.Clamp(1f - ((d + 2f) / 18f), 0f, 1f);
                pixels[(y * size) + x] = new Color(0f, 0f, 0f, a * a);
            }
        }

        return new Sprite("gallery shadow", size, size, pixels) { Border = new Vector4(40f, 40f, 40f, 40f) };
    });

    /// <summary>A raised button: a lighter top, a rim, and a darker lip along the bottom.</summary>
    public static Sprite ButtonFace(Color color)
    {
        string key = "button " + color;
        return Once(key, () => Painted(key, 48, 54, new Vector4(16f, 20f, 16f, 16f), c =>
        {
            var dark = Mul(color, 0.58f);
            c.Fill(Shape2D.Rect(new Vector2(1f, 6f), new Vector2(47f, 53f), 14f), dark);
            var face = Shape2D.Rect(new Vector2(1f, 1f), new Vector2(47f, 48f), 14f);
            c.Fill(face, Paint.Linear(new Vector2(0f, 1f), new Vector2(0f, 48f), Mul(color, 1.18f), color));
            c.Fill(Shape2D.Rect(new Vector2(5f, 4f), new Vector2(43f, 20f), 10f), new Color(1f, 1f, 1f, 0.14f));
            c.Stroke(face, 1.2f, new Color(0f, 0f, 0f, 0.25f));
        }));
    }

    private static Sprite PanelFace() => Once("panel", () => Painted("panel", 64, 64, new Vector4(24f, 24f, 24f, 24f), c =>
    {
        var body = Shape2D.Rect(new Vector2(1f, 1f), new Vector2(63f, 63f), 18f);
        c.Fill(body, Paint.Linear(new Vector2(0f, 0f), new Vector2(0f, 64f), new Color(0.16f, 0.2f, 0.38f, 0.97f), new Color(0.11f, 0.14f, 0.28f, 0.97f)));
        c.Stroke(body, 2f, new Color(0.34f, 0.43f, 0.74f, 0.9f));
        c.Fill(Shape2D.Rect(new Vector2(6f, 3f), new Vector2(58f, 5f), 1f), new Color(1f, 1f, 1f, 0.10f));
    }));

    private static Sprite TooltipFace() => Once("tooltip", () => Painted("tooltip", 48, 48, new Vector4(18f, 18f, 18f, 18f), c =>
    {
        var body = Shape2D.Rect(new Vector2(1f, 1f), new Vector2(47f, 47f), 12f);
        c.Fill(body, new Color(0.05f, 0.07f, 0.14f, 0.97f));
        c.Stroke(body, 2f, Gold with { A = 0.85f });
    }));

    private static Sprite CardFace(Color hue)
    {
        string key = "card " + hue;
        return Once(key, () => Painted(key, 64, 96, new Vector4(22f, 22f, 22f, 22f), c =>
        {
            var body = Shape2D.Rect(new Vector2(1f, 1f), new Vector2(63f, 95f), 18f);
            c.Fill(body, Paint.Linear(new Vector2(0f, 0f), new Vector2(0f, 96f), Mul(hue, 0.52f), new Color(0.07f, 0.09f, 0.18f)));
            c.Stroke(body, 2f, Mul(hue, 1.1f) with { A = 0.8f });
        }));
    }

    private static Sprite CellFace(Color hue)
    {
        string key = "cell " + hue;
        return Once(key, () => Painted(key, 48, 48, new Vector4(16f, 16f, 16f, 16f), c =>
        {
            var body = Shape2D.Rect(new Vector2(1f, 1f), new Vector2(47f, 47f), 12f);
            c.Fill(body, Paint.Linear(new Vector2(0f, 0f), new Vector2(0f, 48f), Mul(hue, 0.75f), Mul(hue, 0.35f)));
            c.Stroke(body, 2f, Mul(hue, 1.2f));
            c.Fill(Shape2D.Rect(new Vector2(5f, 3f), new Vector2(43f, 16f), 9f), new Color(1f, 1f, 1f, 0.12f));
        }));
    }

    private static Sprite TabFace() => Once("tab", () => Painted("tab", 48, 48, new Vector4(16f, 8f, 16f, 16f), c =>
    {
        var body = Shape2D.Rect(new Vector2(1f, 1f), new Vector2(47f, 56f), 12f);
        c.Fill(body, Paint.Linear(new Vector2(0f, 0f), new Vector2(0f, 48f), new Color(0.26f, 0.34f, 0.62f), new Color(0.12f, 0.16f, 0.32f, 0.6f)));
        c.Fill(Shape2D.Rect(new Vector2(8f, 1f), new Vector2(40f, 5f), 2f), Gold);
    }));

    private static Sprite Painted(string name, int width, int height, Vector4 border, Action<VectorCanvas> draw)
    {
        var canvas = new VectorCanvas(width, height, width);
        draw(canvas);
        return new Sprite("gallery " + name, width, height, canvas.Pixels) { Border = border };
    }

    private static Sprite Once(string key, Func<Sprite> make)
    {
        if (!Made.TryGetValue(key, out var sprite))
        {
            sprite = make();
            Made[key] = sprite;
        }

        return sprite;
    }

    private static Color Mul(Color c, float k) => new(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k), c.A);
}

/// <summary>Small white interface symbols, drawn by code and tinted where they are used.</summary>
internal static class GalleryIcons
{
    private static readonly Dictionary<string, Sprite> Made = new(StringComparer.Ordinal);

    public static Sprite Gear() => Draw("gear", c =>
    {
        var centre = new Vector2(50f, 50f);
        var teeth = Shape2D.Circle(centre, 30f);
        for (int i = 0; i < 8; i++)
        {
            teeth |= Shape2D.Rect(new Vector2(43f, 8f), new Vector2(57f, 30f), 3f).Rotated(i * 45f, centre);
        }

        c.Fill(teeth - Shape2D.Circle(centre, 13f), Color.White);
    });

    public static Sprite Check() => Draw("check", c =>
        c.Fill(Shape2D.Segment(new Vector2(22f, 52f), new Vector2(42f, 72f), 14f) | Shape2D.Segment(new Vector2(42f, 72f), new Vector2(80f, 30f), 14f), Color.White));

    public static Sprite Star() => Draw("star", c => c.Fill(Shape2D.Star(new Vector2(50f, 53f), 44f, 20f, 5).Grow(2f), Color.White));

    public static Sprite Play() => Draw("play", c =>
        c.Fill(Shape2D.Polygon(new Vector2(30f, 18f), new Vector2(82f, 50f), new Vector2(30f, 82f)).Grow(4f), Color.White));

    public static Sprite ArrowUp() => Draw("arrow up", c =>
        c.Fill(Shape2D.Polygon(new Vector2(50f, 12f), new Vector2(86f, 50f), new Vector2(62f, 50f), new Vector2(62f, 86f), new Vector2(38f, 86f), new Vector2(38f, 50f), new Vector2(14f, 50f)).Grow(2f), Color.White));

    public static Sprite Lock() => Draw("lock", c =>
    {
        c.Fill(Shape2D.Arc(new Vector2(50f, 40f), 19f, 10f, -90f, 180f) | Shape2D.Segment(new Vector2(31f, 40f), new Vector2(31f, 50f), 10f) | Shape2D.Segment(new Vector2(69f, 40f), new Vector2(69f, 50f), 10f), Color.White);
        c.Fill(Shape2D.Rect(new Vector2(20f, 46f), new Vector2(80f, 88f), 9f) - Shape2D.Circle(new Vector2(50f, 64f), 7f), Color.White);
    });

    public static Sprite Plus() => Draw("plus", c =>
        c.Fill(Shape2D.Segment(new Vector2(50f, 18f), new Vector2(50f, 82f), 18f) | Shape2D.Segment(new Vector2(18f, 50f), new Vector2(82f, 50f), 18f), Color.White));

    public static Sprite Chevron(bool left) => Draw(left ? "chevron left" : "chevron right", c =>
    {
        float tip = left ? 30f : 70f;
        float back = left ? 66f : 34f;
        c.Fill(Shape2D.Segment(new Vector2(back, 18f), new Vector2(tip, 50f), 16f) | Shape2D.Segment(new Vector2(tip, 50f), new Vector2(back, 82f), 16f), Color.White);
    });

    private static Sprite Draw(string name, Action<VectorCanvas> draw)
    {
        if (!Made.TryGetValue(name, out var sprite))
        {
            var canvas = new VectorCanvas(64, 64, 100f);
            draw(canvas);
            sprite = new Sprite("gallery " + name, 64, 64, canvas.Pixels);
            Made[name] = sprite;
        }

        return sprite;
    }
}

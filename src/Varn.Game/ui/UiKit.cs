/*
 * Builds the game's interface in code: small pieces such as pictures, labels and bars, the larger
 * controls made from them, and the sprites they wear. A builder hangs a new object under the given
 * parent, usually through Picture and Text, positions it with Place, PlaceCentre or Stretch, and
 * hands back the part a caller needs next, if there is one. Later siblings are meant to draw over
 * earlier ones, so the order of creation inside a builder is also its layering. Painted faces go
 * from Once through Painted to PaintSprite and stay in one shared dictionary, keyed by name and,
 * where the face varies, by colour. PaintSprite, Cached and Mul are internal so that RewardKit can
 * use the same path with a dictionary of its own.
 */
using Varn.Engine;
using Varn.Engine.Rendering;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The game's interface kit: canvases, placing, pictures and text, and the panels, buttons, bars, toggles,
/// sliders, tabs, tooltips, cards and cells every screen is built from, in the colours of <see cref="Palette"/>.
/// </summary>
public static class UiKit
{
    /// <summary>
    /// Sprites stay here once made, as nothing in this class removes them. A key has to carry
    /// whatever changes the picture, which is why coloured faces append their colour; two different
    /// drawings under one key would both show whichever was made first. A plain Dictionary has no
    /// locking, so calls that may add a sprite must not overlap on several threads.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Made = new(StringComparer.Ordinal);

    /// <summary>
    /// The two rectangles of a bar made by Bar. The shown amount is stored nowhere else: it is the
    /// X of the fill's upper anchor, a fraction of the track's inner area, so changing that anchor
    /// changes the bar.
    /// </summary>
    public sealed class BarHandle
    {
        public BarHandle(RectTransform track, RectTransform fill)
        {
            Track = track;
            Fill = fill;
        }

        /// <summary>
        /// The outer rectangle, the one to move or resize. The fill is anchored inside it by
        /// fractions and follows, as TowerCard relies on when it places a finished bar at a new
        /// width.
        /// </summary>
        public RectTransform Track { get; }

        /// <summary>
        /// The coloured part. Its AnchorMax.X is the value, so 0.25 covers the left quarter of the
        /// inner area.
        /// </summary>
        public RectTransform Fill { get; }

        /// <summary>Fills back and forth between two fractions, for ever.</summary>
        public void Tween(float from, float to, float seconds)
        {
            // The lambdas below capture this local and not the handle, so the running tween does
            // not need the caller to keep the BarHandle.
            var fill = Fill;
            // The animated number is the right anchor itself, while its Y is written as 1 each
            // time to keep the fill at full height. With from 0.2, to 0.8 and 3 seconds, the fill
            // grows for 3 seconds and shrinks for the next 3; the loop count of -1 repeats that
            // without end.
            Tweens.To(() => fill.AnchorMax.X, v => fill.AnchorMax = new Vector2(v, 1f), to, seconds)
                .From(from)
                .SetEase(Ease.InOutSine)
                .SetLoops(-1, LoopType.Yoyo)
                .SetTarget(fill);
        }
    }

    /// <summary>
    /// The order decides which canvas lies over another. Offsets and sizes used with this kit are
    /// units of the 1366 by 768 reference screen and not device pixels, and the match of 0.5 weighs
    /// width and height equally when the canvas is scaled to another shape of screen.
    /// </summary>
    public static Canvas NewCanvas(string name, int order)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = order;
        canvas.ReferenceResolution = new Vector2(1366f, 768f);
        canvas.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>A line of text written straight over the scene, its top left at a point of the reference screen.</summary>
    public static ScreenText ScreenLine(string name, string text, float size, Vector2 position, Color color)
    {
        var line = new GameObject(name).AddComponent<ScreenText>();
        line.Text = text;
        line.Size = size;
        line.Position = position;
        line.Color = color;
        return line;
    }

    /// <summary>
    /// Shortens a count for narrow labels and uses the invariant culture, so the decimal mark is a
    /// point in any system language.
    /// </summary>
    public static string Short(int value)
    {
        // Negative numbers also take this branch and are written in full: -5000 gives "-5000".
        if (value < 1000)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }

        // Integer division cuts the tenths and does not round them. 12345 gives 12 and 345 / 100 =
        // 3, so "12.3K"; 1999 gives "1.9K", and 1000 gives "1.0K" with its zero kept. There is no
        // larger unit, so a million reads "1000.0K".
        return string.Format(CultureInfo.InvariantCulture, "{0}.{1}K", value / 1000, value % 1000 / 100);
    }

    // ---- placing ----------------------------------------------------------------------------------

    /// <summary>Anchors and pivots at the same point of the parent, then moves and sizes.</summary>
    public static void Place(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size) =>
        rect.Set(anchor, anchor, anchor, position, size);

    /// <summary>Anchors at a point of the parent and puts the centre at an offset from it.</summary>
    public static void PlaceCentre(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size) =>
        rect.Set(anchor, anchor, new Vector2(0.5f, 0.5f), position, size);

    /// <summary>
    /// Makes the image fill its parent and returns the same image, so the call can wrap a Picture
    /// call in one expression.
    /// </summary>
    public static Image Stretch(Image image)
    {
        image.RectTransform.Stretch();
        return image;
    }

    /// <summary>
    /// The base of nearly every visible piece here. Sprites drawn in white take their colour from
    /// the tint given, while faces with the colour already painted in are passed Color.White to
    /// show unchanged.
    /// </summary>
    public static Image Picture(Component parent, string name, Sprite sprite, Color color)
    {
        var image = RectTransform.Create(name, parent.Transform).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        // Decoration must not catch the pointer, or an icon would block the button beneath it.
        // Builders of clickable pieces switch this back on for their face after calling Picture.
        image.RaycastTarget = false;
        // A sprite with a border is drawn in nine slices, so its corners keep their shape at any
        // size. A caller that wants another type, as Booster does for its cooldown, has to set it
        // after this call.
        if (sprite.Border != Vector4.Zero)
        {
            image.Type = ImageType.Sliced;
        }

        return image;
    }

    /// <summary>
    /// The name serves both as the key of the art and as the name of the new object. Art that is
    /// not found becomes a star, so the layout still has a picture to show. The icon starts centred
    /// in its parent; callers that need it elsewhere place it again.
    /// </summary>
    public static Image Icon(Component parent, string name, Vector2 size)
    {
        var image = Picture(parent, name, Icons.Get(name) ?? UiSymbols.Star(), Color.White);
        image.PreserveAspect = true;
        Place(image.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        return image;
    }

    /// <summary>
    /// The new object is named "Text" whatever it says, so look a label up by its component and not
    /// by its wording. Raycasts are off for the same reason as in Picture: a caption must let the
    /// click through to its button.
    /// </summary>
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
        // The shadow is made before the panel so that it lies behind. Positions count down from
        // the parent's top left, hence the negated Y. For topLeft (20, 30) and size (300, 200) the
        // shadow sits at (2, -18) and measures 336 by 240: 18 beyond the panel on the left and
        // right, 12 above and 28 below, so it seems to fall downwards.
        var shadow = Picture(root, name + " shadow", Shadow(), new Color(0f, 0f, 0f, 0.55f));
        shadow.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(topLeft.X - 18f, -topLeft.Y + 12f), size + new Vector2(36f, 40f));
        var panel = Picture(root, name, PanelFace(), Color.White);
        // The panel catches the pointer, so clicks on its empty areas do not reach what lies under
        // it.
        panel.RaycastTarget = true;
        panel.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(topLeft.X, -topLeft.Y), size);
        var r = panel.RectTransform;
        var mark = Picture(r, "Icon", icon, Palette.Gold);
        Place(mark.RectTransform, new Vector2(0f, 1f), new Vector2(16f, -14f), new Vector2(24f, 24f));
        var heading = Text(r, title, 20f, Palette.Ink, bold: true);
        Place(heading.RectTransform, new Vector2(0f, 1f), new Vector2(50f, -12f), new Vector2(200f, 28f));
        var rule = Picture(r, "Rule", Flat(), new Color(1f, 1f, 1f, 0.08f));
        // The anchors span the parent's width, so the size's X is a difference from that width:
        // -24 around a centred pivot leaves 12 free at each end. The line covers 50 to 52 units
        // below the top, just above where Body starts at 54.
        rule.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(-24f, 2f));
        return r;
    }

    /// <summary>
    /// Makes <paramref name="view"/> a list that scrolls up and down and shows only what lies inside it; its rows
    /// go under a child "Content".
    /// </summary>
    public static RecyclingList ScrollList(Image view, float spacing, RectOffset padding)
    {
        // The mask, the scroll rect and the list all sit on the view itself, which stays in place
        // and clips; only the Content child moves and holds the rows.
        view.GameObject.AddComponent<RectMask>();
        var content = RectTransform.Create("Content", view.Transform);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        var list = view.GameObject.AddComponent<RecyclingList>();
        list.Spacing = spacing;
        list.Padding = padding;
        return list;
    }

    /// <summary>
    /// The area of a panel below its heading and rule. It adds no layout group, and Caption and Row
    /// only state a preferred height, so the caller has to put a column layout on the body for
    /// those heights to take effect.
    /// </summary>
    public static RectTransform Body(RectTransform panel)
    {
        var body = RectTransform.Create("Body", panel.Transform);
        body.Stretch(0f, 0f, 54f, 0f);
        return body;
    }

    public static void Caption(RectTransform body, string text)
    {
        var caption = Text(body, text, 12f, Palette.Muted, bold: true);
        // Only the height is stated here; the width is left to the column that holds the caption.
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
        // Heights are neither stretched nor set by the row, so items keep their own and are
        // centred vertically by the alignment above.
        layout.ChildForceExpandHeight = false;
        layout.ChildControlHeight = false;
        // Control and expansion of the width go together. With both on, the row divides its width
        // among the items; with both off, each item's own SizeDelta counts, which Slider needs for
        // its 300 wide track and 60 wide readout.
        layout.ChildControlWidth = share;
        layout.ChildForceExpandWidth = share;
        return row;
    }

    /// <summary>
    /// The text is the caption and also the object's name. The colour is painted into the face, so
    /// each new colour adds one more sprite to the cache. RewardKit finds the caption afterwards as
    /// the first Label among the children, so a second label must not be put before it.
    /// </summary>
    public static Button TextButton(RectTransform parent, string text, Color color, Sprite? icon, bool dark = false)
    {
        var face = Picture(parent, text, ButtonFace(color), Color.White);
        face.RaycastTarget = true;
        face.RectTransform.SizeDelta = new Vector2(120f, 48f);
        var button = face.GameObject.AddComponent<Button>();
        var labelColor = dark ? new Color(0.22f, 0.14f, 0.03f) : Color.White;
        var label = Text(face.RectTransform, text, 18f, labelColor, bold: true, TextAnchor.MiddleCenter);
        // With an icon the left inset is 34, exactly where the icon ends (14 offset plus 20
        // width). The bottom inset of 4 lifts the caption so that it is centred on the raised face
        // and not on the lip below it.
        label.RectTransform.Stretch(icon is null ? 4f : 34f, icon is null ? 4f : 10f, 0f, 4f);
        // Only light text gets the dark shadow; under the dark brown caption it would merely smear
        // the letters.
        if (!dark)
        {
            label.Effect = TextEffect.Shadow;
            label.EffectColor = new Color(0f, 0f, 0f, 0.35f);
            label.EffectDistance = new Vector2(0f, -1.5f);
        }

        if (icon is not null)
        {
            // Keep the name "Icon": RewardKit.VideoButton looks this child up by it to move and
            // enlarge the mark.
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
        // The symbol takes 55% of the button, so a 60 by 60 button gets a 33 by 33 mark, raised by
        // 2 to allow for the lip along the bottom.
        Place(mark.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), size * 0.55f);
        return face.GameObject.AddComponent<Button>();
    }

    /// <summary>
    /// The value is a fraction from 0 to 1 and goes straight into the fill's anchor. The handle
    /// returned lets the caller place the bar and change or animate its value.
    /// </summary>
    public static BarHandle Bar(Component parent, string name, Vector2 size, Color color, float value)
    {
        var track = Picture(parent, name, Rounded(size.Y * 0.5f), Palette.Well);
        track.RectTransform.SizeDelta = size;
        var area = RectTransform.Create("Fill area", track.Transform);
        area.Stretch(2f, 2f, 2f, 2f);
        // The fill lies 2 units inside the track, so its radius is 2 smaller to keep the curves
        // parallel: a bar 8 high has a track radius of 4 and a fill radius of 2. The floor of 1
        // keeps the radius positive for bars 4 high or less.
        var fill = Picture(area, "Fill", Rounded(MathF.Max(1f, (size.Y * 0.5f) - 2f)), color);
        // Offsets and size are zero, so the anchors alone decide the width: from the left edge to
        // the given fraction.
        fill.RectTransform.Set(Vector2.Zero, new Vector2(value, 1f), new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        var shine = Picture(fill.RectTransform, "Shine", Rounded(2f), new Color(1f, 1f, 1f, 0.22f));
        shine.RectTransform.Set(new Vector2(0f, 0.55f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -1f), new Vector2(-6f, -1f));
        return new BarHandle(track.RectTransform, fill.RectTransform);
    }

    public static Toggle CheckBox(RectTransform parent, string text, bool on)
    {
        var item = RectTransform.Create(text, parent.Transform);
        item.SizeDelta = new Vector2(190f, 32f);
        // An invisible image over the whole item, so a click on the caption works as well as one
        // on the box. It is added directly, because Picture would turn its raycasts off.
        var hit = item.GameObject.AddComponent<Image>();
        hit.Sprite = Flat();
        hit.Color = Color.Clear;
        var box = Picture(item, "Box", Rounded(8f), new Color(0.07f, 0.09f, 0.18f));
        Place(box.RectTransform, new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(28f, 28f));
        var rim = Picture(box.RectTransform, "Rim", RoundedRing(8f), new Color(0.42f, 0.50f, 0.78f));
        rim.RectTransform.Stretch();
        var check = Picture(box.RectTransform, "Check", UiSymbols.Check(), Palette.Green);
        Place(check.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(22f, 22f));
        var label = Text(item, text, 15f, Palette.Ink);
        label.RectTransform.Stretch(left: 38f);
        var toggle = item.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        toggle.Transition = Transition.ColorTint;
        // Set last, once the box and the check mark are assigned, so the starting state has its
        // graphics; building the control must not count as a change by the player.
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
        var track = Picture(item, "Track", Rounded(14f), Palette.Slate);
        Place(track.RectTransform, new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(52f, 28f));
        var knob = Picture(track.RectTransform, "Knob", Disc(), Color.White);
        // The starting X has to agree with KnobTravel below. The track is 52 wide and the knob 22,
        // so a centre at 12 puts the knob's edge at 23 of 26 and leaves a gap of 3, the same as
        // above and below it (28 - 22, halved).
        Place(knob.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(on ? 12f : -12f, 0f), new Vector2(22f, 22f));
        var label = Text(item, text, 15f, Palette.Ink);
        label.RectTransform.Stretch(left: 62f);
        var toggle = item.GameObject.AddComponent<Toggle>();
        // The moving knob and the track's two colours already show the state, so no further tint
        // or scaling is used.
        toggle.Transition = Transition.None;
        toggle.Knob = knob.RectTransform;
        toggle.Track = track;
        toggle.KnobTravel = new Vector2(-12f, 12f);
        toggle.TrackOffColor = new Color(0.27f, 0.30f, 0.42f);
        toggle.TrackOnColor = Palette.Green;
        toggle.SetIsOnWithoutNotify(on);
        return toggle;
    }

    /// <summary>
    /// Builds a whole row: the slider on the left and its percentage on the right. The readout
    /// formats the value as a fraction, so it is meant for the range 0 to 1.
    /// </summary>
    public static Slider Slider(RectTransform body, float value)
    {
        var row = Row(body, 30f, 12f, share: false);
        var item = RectTransform.Create("Slider", row.Transform);
        item.SizeDelta = new Vector2(300f, 28f);
        var hit = item.GameObject.AddComponent<Image>();
        hit.Sprite = Flat();
        hit.Color = Color.Clear;
        var track = Picture(item, "Track", Rounded(6f), Palette.Well);
        // Spans the item's width less 16, so 8 on each side. The handle area below uses the same
        // inset of 8, which keeps the handle's travel in line with the track.
        track.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-16f, 12f));
        var fillArea = RectTransform.Create("Fill area", track.Transform);
        fillArea.Stretch(2f, 2f, 2f, 2f);
        var fill = Picture(fillArea, "Fill", Rounded(4f), Palette.Gold);
        fill.RectTransform.Stretch();
        var handleArea = RectTransform.Create("Handle area", item.Transform);
        handleArea.Stretch(8f, 8f, 0f, 0f);
        var handle = RectTransform.Create("Handle", handleArea.Transform);
        handle.SizeDelta = new Vector2(26f, 0f);
        var ring = Picture(handle, "Ring", Disc(), Palette.Gold);
        Place(ring.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26f, 26f));
        var knob = Picture(ring.RectTransform, "Knob", Disc(), Color.White);
        Place(knob.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(18f, 18f));
        var slider = item.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle;
        slider.TargetGraphic = ring;
        var readout = Text(row, "70%", 15f, Palette.Ink, bold: true);
        readout.RectTransform.SizeDelta = new Vector2(60f, 28f);
        // Subscribed before Value is assigned below, so the change raised by that assignment
        // already updates the readout. 0.734 shows "73%"; MathF.Round takes exact halves to the
        // even number, so 0.125 shows "12%".
        slider.OnValueChanged.AddListener(v => readout.Text = MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%");
        slider.Value = value;
        return slider;
    }

    /// <summary>
    /// Returns the cooldown overlay and not the button, since that is the part a caller animates
    /// during play. The trigger sits on the same object as the Button, so either can be reached
    /// from it. The count is written once here and is not handed back.
    /// </summary>
    public static Image Booster(RectTransform parent, string icon, string title, int count, out TooltipTrigger trigger)
    {
        var frame = Picture(parent, title, ButtonFace(new Color(0.16f, 0.2f, 0.36f)), Color.White);
        frame.RaycastTarget = true;
        frame.RectTransform.SizeDelta = new Vector2(62f, 62f);
        frame.GameObject.AddComponent<Button>();
        var art = Icon(frame.RectTransform, icon, new Vector2(50f, 50f));
        art.RectTransform.AnchoredPosition = new Vector2(0f, 2f);
        var cooldown = Picture(frame.RectTransform, "Cooldown", Rounded(14f), new Color(0.02f, 0.03f, 0.08f, 0.68f));
        // This has to follow Picture, which may have chosen the sliced type for the rounded
        // sprite; the radial sweep needs the filled type.
        cooldown.Type = ImageType.Filled;
        cooldown.FillMethod = FillMethod.Radial360;
        cooldown.FillOrigin = 2;
        // The larger inset at the bottom keeps the overlay on the raised face and leaves the
        // button's lip uncovered.
        cooldown.RectTransform.Stretch(2f, 2f, 2f, 5f);
        var badge = Picture(frame.RectTransform, "Count", Rounded(9f), Palette.Gold);
        // Anchor and pivot are both the lower right corner, so the offset pushes the badge 4 units
        // out over the frame's edge. It is made after the cooldown, so the count stays readable
        // while the overlay is up.
        Place(badge.RectTransform, new Vector2(1f, 0f), new Vector2(4f, -4f), new Vector2(30f, 20f));
        Text(badge.RectTransform, "x" + count.ToString(CultureInfo.InvariantCulture), 12f, new Color(0.25f, 0.15f, 0.02f), bold: true, TextAnchor.MiddleCenter).RectTransform.Stretch();
        trigger = frame.GameObject.AddComponent<TooltipTrigger>();
        trigger.Title = title;
        return cooldown;
    }

    /// <summary>
    /// A strip of tabs of which one is on at a time, through the shared ToggleGroup. Nothing is
    /// returned, so a caller that needs to react must find the toggles under the body.
    /// </summary>
    public static void Segmented(RectTransform body, string[] labels, int selected)
    {
        var track = Picture(body, "Tabs", Rounded(12f), Palette.Well);
        var element = track.GameObject.AddComponent<LayoutElement>();
        element.PreferredHeight = 40f;
        // No flexible height, so a column with room to spare leaves the strip at its 40 units.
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
            var on = Picture(item, "Selected", ButtonFace(Palette.Blue), Color.White);
            on.RectTransform.Stretch();
            Text(item, labels[i], 15f, Palette.Ink, bold: true, TextAnchor.MiddleCenter).RectTransform.Stretch(0f, 0f, 0f, 3f);
            var toggle = item.GameObject.AddComponent<Toggle>();
            toggle.Graphic = on;
            toggle.Group = group;
            toggle.Transition = Transition.Scale;
            // Marks the one tab whose index matches, without raising a change. An index outside
            // the labels, such as -1, matches none of them.
            toggle.SetIsOnWithoutNotify(i == selected);
        }
    }

    /// <summary>
    /// A box of fixed width whose height follows its text. "Title" and "Body" are only starting
    /// texts; the labels are handed to the Tooltip component, which owns them from then on.
    /// </summary>
    public static Tooltip Tooltip(RectTransform parent)
    {
        var box = Picture(parent, "Tooltip", TooltipFace(), Color.White);
        box.RectTransform.SizeDelta = new Vector2(290f, 80f);
        var column = box.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(14f, 14f, 10f, 12f);
        column.Spacing = 4f;
        column.ChildForceExpandHeight = false;
        // Only the vertical fit is set: the width stays 290, so text wraps within 262 after the
        // padding, and the starting height of 80 gives way to the measured one.
        box.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var title = Text(box.RectTransform, "Title", 18f, Palette.Gold, bold: true);
        var body = Text(box.RectTransform, "Body", 14f, Palette.Ink);
        body.LineSpacing = 1.15f;
        body.VerticalOverflow = VerticalWrapMode.Overflow;
        var tooltip = box.GameObject.AddComponent<Tooltip>();
        tooltip.Title = title;
        tooltip.Body = body;
        return tooltip;
    }

    /// <summary>
    /// Adds one page to a pager of towers. The stats must hold at least three fractions from 0 to
    /// 1, in the order damage, range, speed; a shorter array throws an IndexOutOfRangeException.
    /// The rank is the number of gold stars out of four.
    /// </summary>
    public static void TowerCard(RectTransform pages, string icon, string title, Color hue, int rank, float[] stats)
    {
        var page = RectTransform.Create(title, pages.Transform);
        var card = Picture(page, "Card", CardFace(hue), Color.White);
        card.RaycastTarget = true;
        card.RectTransform.Stretch(12f, 12f, 0f, 4f);
        var r = card.RectTransform;
        var rays = Picture(r, "Rays", Rays(), new Color(1f, 1f, 1f, 0.16f));
        PlaceCentre(rays.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(240f, 240f));
        // One full turn in 18 seconds, 20 degrees a second. Linear easing keeps the speed even,
        // and as the turn ends where it began the restart does not show. FastBeyond360 is needed
        // because a target of 360 degrees would otherwise count as no rotation.
        rays.Transform.LocalRotateTo(new Vector3(0f, 0f, -360f), 18f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1);
        var glow = Picture(r, "Glow", Glow(), hue with { A = 0.55f });
        PlaceCentre(glow.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(210f, 210f));
        var art = Icon(r, icon, new Vector2(132f, 132f));
        PlaceCentre(art.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -92f), new Vector2(128f, 128f));
        // The picture drifts between -92, where it was just placed, and -86, taking 1.4 seconds
        // each way. Changing the placement above changes one end of this path.
        art.RectTransform.AnchorPosYTo(-86f, 1.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        var name = Text(r, title, 22f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
        name.Effect = TextEffect.Outline;
        name.EffectColor = new Color(0f, 0f, 0f, 0.45f);
        name.EffectDistance = new Vector2(1.5f, 1.5f);
        PlaceCentre(name.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -178f), new Vector2(300f, 30f));
        for (int i = 0; i < 4; i++)
        {
            var star = Picture(r, "Star", UiSymbols.Star(), i < rank ? Palette.Gold : new Color(0f, 0f, 0f, 0.35f));
            // Steps of 26 from -39 put the centres at -39, -13, 13 and 39, evenly about the middle
            // of the card. A change in the number of stars needs a new starting offset.
            PlaceCentre(star.RectTransform, new Vector2(0.5f, 1f), new Vector2(-39f + (i * 26f), -206f), new Vector2(22f, 22f));
        }

        string[] names = { "Damage", "Range", "Speed" };
        for (int i = 0; i < names.Length; i++)
        {
            var label = Text(r, names[i], 13f, Palette.Muted);
            Place(label.RectTransform, new Vector2(0f, 1f), new Vector2(44f, -226f - (i * 20f)), new Vector2(100f, 18f));
            var bar = Bar(r, names[i], new Vector2(200f, 8f), hue, stats[i]);
            // Label and bar share a centre line: the first label spans 226 to 244 below the top,
            // the 8 high bar 231 to 239, both centred on 235. Each further row lies 20 lower.
            // Placing the track also widens it from 200 to 210, and the fill follows by its
            // anchors.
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
        var value = Text(r, amount, 17f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
        value.Effect = TextEffect.Outline;
        value.EffectColor = new Color(0f, 0f, 0f, 0.6f);
        value.EffectDistance = new Vector2(1.4f, 1.4f);
        Place(value.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(84f, 22f));
        // The veil goes over the picture and the amount to dim them, and the tick comes after it
        // so that it stays bright. The ribbon below is made later still, so a cell that is both
        // claimed and new keeps a clear "NEW".
        if (claimed)
        {
            var veil = Picture(r, "Claimed", Rounded(12f), new Color(0.02f, 0.03f, 0.08f, 0.55f));
            veil.RectTransform.Stretch(3f, 3f, 3f, 3f);
            var tick = Picture(r, "Tick", UiSymbols.Check(), Palette.Green);
            Place(tick.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(40f, 40f));
        }

        if (isNew)
        {
            var ribbon = Picture(r, "New", Rounded(8f), Palette.Red);
            Place(ribbon.RectTransform, new Vector2(1f, 1f), new Vector2(6f, 6f), new Vector2(40f, 18f));
            Text(ribbon.RectTransform, "NEW", 11f, Color.White, bold: true, TextAnchor.MiddleCenter).RectTransform.Stretch();
            // Grows to 112% in half a second and shrinks back in the next, for as long as the
            // ribbon lives.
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
        // The negative top inset lets the highlight stand 10 units above the item, so the selected
        // tab looks taller than its neighbours. It is made before the icon and the title and so
        // lies behind them.
        on.RectTransform.Stretch(0f, 0f, -10f, 0f);
        var art = Icon(item, icon, new Vector2(40f, 40f));
        PlaceCentre(art.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(36f, 36f));
        var label = Text(item, title, 14f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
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
        var badge = Picture(parent, "Badge", Disc(), Palette.Red);
        Place(badge.RectTransform, new Vector2(0.5f, 1f), new Vector2(26f, -10f), new Vector2(22f, 22f));
        Text(badge.RectTransform, text, 13f, Color.White, bold: true, TextAnchor.MiddleCenter).RectTransform.Stretch();
        // Z gets no punch, as the badge is flat. The loop count of -1 repeats the bounce without
        // end to draw the eye.
        badge.Transform.PunchScale(new Vector3(0.3f, 0.3f, 0f), 0.8f, 6, 0.6f).SetDelay(0.5f).SetLoops(-1);
    }

    // ---- sprites ----------------------------------------------------------------------------------

    public static Sprite Flat() => Once("flat", () => new Sprite("kit flat", 4, 4, Enumerable.Repeat(Color.White, 16).ToArray()));

    /// <summary>
    /// This and the next three get their sprites from UiSprites and do not pass through Made. White
    /// shapes are meant to be tinted by the Color of the image that shows them.
    /// </summary>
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
                // Adding 0.5 measures from the centre of the pixel, which keeps the glow
                // symmetrical in an image of even size. The result is 0 in the middle and about 1
                // at the edge.
                float dx = (x + 0.5f - 64f) / 64f;
                float dy = (y + 0.5f - 64f) / 64f;
                float d = MathF.Sqrt((dx * dx) + (dy * dy));
                // Falls to 0 at the edge, and the maximum keeps the corners, which lie further
                // than 1 from the middle, fully clear. Squaring below softens the fade: halfway
                // out a is 0.5 and the alpha 0.25.
                float a = MathF.Max(0f, 1f - d);
                pixels[(y * size) + x] = new Color(1f, 1f, 1f, a * a);
            }
        }

        return new Sprite("kit glow", size, size, pixels);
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
                // The cosine of eight times the angle peaks eight times a turn, giving eight rays
                // 45 degrees apart. Its negative half is cut to 0 and forms the gaps between them.
                float ray = MathF.Max(0f, MathF.Cos(angle * 8f));
                // Three factors: the square narrows each ray, 1 - d fades it outwards, and d * 2
                // fades it in from the middle, where the rays would run together. Along the axis
                // of a ray the alpha is 0.375 at d = 0.25 and peaks at 0.5 at d = 0.5.
                float a = MathF.Pow(ray, 2f) * MathF.Max(0f, 1f - d) * MathF.Min(1f, d * 2f);
                pixels[(y * size) + x] = new Color(1f, 1f, 1f, a);
            }
        }

        return new Sprite("kit rays", size, size, pixels);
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
                // Full strength up to 2 pixels inside the box's outline, then down to nothing 16
                // pixels outside it, within the 18 pixel margin of the image. At a distance of 7,
                // a is 1 - 9 / 18 = 0.5, and squaring gives an alpha of 0.25.
                float a = Math.Clamp(1f - ((d + 2f) / 18f), 0f, 1f);
                pixels[(y * size) + x] = new Color(0f, 0f, 0f, a * a);
            }
        }

        // Borders of 40 on each side keep the whole soft edge out of the stretched part; only the
        // middle 16 pixels are stretched.
        return new Sprite("kit shadow", size, size, pixels) { Border = new Vector4(40f, 40f, 40f, 40f) };
    });

    /// <summary>A raised button: a lighter top, a rim, and a darker lip along the bottom.</summary>
    public static Sprite ButtonFace(Color color)
    {
        // The colour's text is part of the key, so each colour has its own face and a repeated
        // colour reuses the earlier one.
        string key = "button " + color;
        return Once(key, () => Painted(key, 48, 54, new Vector4(16f, 20f, 16f, 16f), c =>
        {
            var dark = Mul(color, 0.58f);
            // The dark shape reaches down to 53 and the face painted over it ends at 48, so 5
            // pixels of dark show along the bottom as the lip. Captions and icons on buttons are
            // raised a little because of it.
            c.Fill(Shape2D.Rect(new Vector2(1f, 6f), new Vector2(47f, 53f), 14f), dark);
            var face = Shape2D.Rect(new Vector2(1f, 1f), new Vector2(47f, 48f), 14f);
            c.Fill(face, Paint.Linear(new Vector2(0f, 1f), new Vector2(0f, 48f), Mul(color, 1.18f), color));
            c.Fill(Shape2D.Rect(new Vector2(5f, 4f), new Vector2(43f, 20f), 10f), new Color(1f, 1f, 1f, 0.14f));
            c.Stroke(face, 1.2f, new Color(0f, 0f, 0f, 0.25f));
        }));
    }

    /// <summary>
    /// Its colours are fixed, so one constant key is enough. The body is slightly see-through at an
    /// alpha of 0.97.
    /// </summary>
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
        c.Stroke(body, 2f, Palette.Gold with { A = 0.85f });
    }));

    /// <summary>A card: a body fading from the hue into the panel colour, with a rim of the hue.</summary>
    public static Sprite CardFace(Color hue)
    {
        // RewardKit has a CardFace of its own with another look; its sprites are kept in its own
        // dictionary, so the two cannot replace each other.
        string key = "card " + hue;
        return Once(key, () => Painted(key, 64, 96, new Vector4(22f, 22f, 22f, 22f), c =>
        {
            var body = Shape2D.Rect(new Vector2(1f, 1f), new Vector2(63f, 95f), 18f);
            c.Fill(body, Paint.Linear(new Vector2(0f, 0f), new Vector2(0f, 96f), Mul(hue, 0.52f), new Color(0.07f, 0.09f, 0.18f)));
            c.Stroke(body, 2f, Mul(hue, 1.1f) with { A = 0.8f });
        }));
    }

    /// <summary>The face of a reward cell in the hue of its item.</summary>
    public static Sprite CellFace(Color hue)
    {
        string key = "cell " + hue;
        return Once(key, () => Painted(key, 48, 48, new Vector4(16f, 16f, 16f, 16f), c =>
        {
            var body = Shape2D.Rect(new Vector2(1f, 1f), new Vector2(47f, 47f), 12f);
            c.Fill(body, Paint.Linear(new Vector2(0f, 0f), new Vector2(0f, 48f), Mul(hue, 0.75f), Mul(hue, 0.35f)));
            c.Stroke(body, 2f, Mul(hue, 1.2f));
            // The gloss is painted last, over both the gradient and the rim, and covers only the
            // upper third.
            c.Fill(Shape2D.Rect(new Vector2(5f, 3f), new Vector2(43f, 16f), 9f), new Color(1f, 1f, 1f, 0.12f));
        }));
    }

    private static Sprite TabFace() => Once("tab", () => Painted("tab", 48, 48, new Vector4(16f, 8f, 16f, 16f), c =>
    {
        // The shape runs to 56 on a canvas 48 high, so nearly the whole curve of its lower corners
        // falls outside. The tab gets round corners at the top and an almost straight cut at the
        // bottom.
        var body = Shape2D.Rect(new Vector2(1f, 1f), new Vector2(47f, 56f), 12f);
        c.Fill(body, Paint.Linear(new Vector2(0f, 0f), new Vector2(0f, 48f), new Color(0.26f, 0.34f, 0.62f), new Color(0.12f, 0.16f, 0.32f, 0.6f)));
        c.Fill(Shape2D.Rect(new Vector2(8f, 1f), new Vector2(40f, 5f), 2f), Palette.Gold);
    }));

    /// <summary>
    /// Puts "kit " before the sprite's own name only; the cache key given to Once stays without it.
    /// </summary>
    private static Sprite Painted(string name, int width, int height, Vector4 border, Action<VectorCanvas> draw) =>
        PaintSprite("kit " + name, width, height, border, draw);

    /// <summary>A sprite of <paramref name="width"/> by <paramref name="height"/> pixels painted by <paramref name="draw"/>, with its nine-slice border.</summary>
    internal static Sprite PaintSprite(string name, int width, int height, Vector4 border, Action<VectorCanvas> draw)
    {
        // The last argument is the width in drawing units. Passing the pixel width makes one unit
        // one pixel, so shapes here are given in pixels, whereas RewardKit's symbols draw in 100
        // units on 64 pixels.
        var canvas = new VectorCanvas(width, height, width);
        draw(canvas);
        return new Sprite(name, width, height, canvas.Pixels) { Border = border };
    }

    private static Sprite Once(string key, Func<Sprite> make) => Cached(Made, key, make);

    /// <summary>The sprite <paramref name="cache"/> holds under <paramref name="key"/>, made and kept there the first time.</summary>
    internal static Sprite Cached(Dictionary<string, Sprite> cache, string key, Func<Sprite> make)
    {
        // The maker runs only when the key is missing. If it throws, nothing is stored and the
        // next call tries again. Callers with the same key share one Sprite object, so a change
        // made to it would show wherever it is used.
        if (!cache.TryGetValue(key, out var sprite))
        {
            sprite = make();
            cache[key] = sprite;
        }

        return sprite;
    }

    /// <summary><paramref name="c"/> lightened or darkened by <paramref name="k"/>, each channel capped at full, alpha kept.</summary>
    internal static Color Mul(Color c, float k) => new(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k), c.A);
}

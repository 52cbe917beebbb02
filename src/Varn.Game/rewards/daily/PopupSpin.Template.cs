/*
 * Builds the lucky spin's object tree and paints the wheel's pictures in code. BuildTemplate adds
 * the PopupSpin component to a frame and hands it to Wheel and Column, which store the labels,
 * buttons, cells and glows in its fields as they create them. The parts that turn hang under the
 * "Spin" object; the rim, bulbs, streaks, hub and pointer are outside it and stay still. SlotAngle
 * places the face's wedges, the glows and the cells alike, so they line up. The painting methods
 * use coordinates from 0 to 100 and go through Draw, which keeps one sprite per key.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>How the lucky spin looks: the wheel on the left, the ways to pay for a spin on the right.</summary>
public partial class PopupSpin
{
    public const float WheelSize = 470f;
    /// <summary>
    /// Sets the number of wedges, glows and cells together. The wedge colours alternate by i % 2,
    /// so an odd count would put two of the same colour side by side.
    /// </summary>
    public const int Slots = 8;
    public const int Bulbs = 24;

    /// <summary>
    /// The face is smaller than the wheel: (470 - 420) / 2 leaves a ring 25 wide around it for the
    /// rim and the bulbs.
    /// </summary>
    private const float FaceSize = 420f;
    private const float SlotRadius = 138f;
    /// <summary>
    /// Static, so a template and the menu's Symbol share it, and a second request for a key gets
    /// the sprite made the first time.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Painted = new(StringComparer.Ordinal);

    /// <summary>The local angle of slot i on the turning wheel (degrees, anticlockwise from the right): slot i is under the pointer at i × 45 degrees of turn.</summary>
    public static float SlotAngle(int slot, int slots = Slots) => 90f - (360f / slots * slot);

    public static GameObject BuildTemplate() => Templates.Create(nameof(PopupSpin), go =>
    {
        var parts = PopupLayout.Frame(go, "Lucky Spin", UiSymbols.Star(), new Vector2(1000f, 620f));
        var popup = go.AddComponent<PopupSpin>();
        popup.popupID = PopupID.PopupSpin;
        popup.root = parts.Window;
        popup.btnClose = parts.Close;
        // The component has to exist by now: Wheel and Column write to its fields, and Column also
        // reads requiredGem from it.
        Wheel(parts.Body, popup);
        Column(parts.Body, popup);
    });

    private static void Wheel(RectTransform body, PopupSpin popup)
    {
        // The pictures are created from back to front: shadow, halo, rim, bulbs, the turning part,
        // streaks, hub and pointer. Keep that order when adding one, or it may cover what should
        // lie over it.
        var holder = RectTransform.Create("Wheel", body.Transform);
        UiKit.PlaceCentre(holder, new Vector2(0f, 0.5f), new Vector2(300f, -4f), new Vector2(WheelSize, WheelSize));

        var shadow = UiKit.Picture(holder, "Shadow", UiKit.Glow(), new Color(0f, 0f, 0f, 0.7f));
        UiKit.PlaceCentre(shadow.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -12f), new Vector2(WheelSize + 80f, WheelSize + 80f));
        var halo = UiKit.Picture(holder, "Halo", UiKit.Glow(), Palette.Gold with { A = 0.25f });
        UiKit.PlaceCentre(halo.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(WheelSize + 140f, WheelSize + 140f));
        var rim = UiKit.Picture(holder, "Rim", Rim(), Color.White);
        rim.RectTransform.Stretch();

        var lights = holder.GameObject.AddComponent<SpinLights>();
        for (int i = 0; i < Bulbs; i++)
        {
            // 24 bulbs stand 15 degrees apart, starting at the right: bulb 6 is a quarter turn on,
            // at the top.
            float a = i * MathF.Tau / Bulbs;
            var bulb = UiKit.Picture(holder, "Bulb", UiKit.Disc(), lights.dim);
            // The radius is 235 - 13 = 222, so a bulb 12 wide covers 216 to 228, outside the
            // face's edge at 210 and inside the wheel's at 235.
            UiKit.PlaceCentre(bulb.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(MathF.Cos(a), MathF.Sin(a)) * (WheelSize * 0.5f - 13f), new Vector2(12f, 12f));
            lights.bulbs.Add(bulb);
        }

        popup.anim = lights;

        var spin = RectTransform.Create("Spin", holder.Transform);
        UiKit.PlaceCentre(spin, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(FaceSize, FaceSize));
        // Turning this transform carries the face, the glows and the cells along, since they are
        // its children.
        popup.tfSpin = spin.Transform;
        var face = UiKit.Picture(spin, "Face", Face(), Color.White);
        face.RectTransform.Stretch();

        // The glows get a loop of their own before the cells, so that they lie under the icons and
        // amounts. Both loops add in slot order, so selectAnims[i] and itemValueCells[i] belong to
        // the same slot.
        for (int i = 0; i < Slots; i++)
        {
            float angle = SlotAngle(i);
            var glow = UiKit.Picture(spin, "Glow " + i.ToString(CultureInfo.InvariantCulture), Wedge(), Palette.Gold with { A = 0f });
            glow.RectTransform.Stretch();
            // Wedge is painted pointing up, at 90 degrees, so the turn needed is the slot's angle
            // less 90: slot 0 stays as painted, and slot 2, at angle 0, turns by -90 to point
            // right.
            glow.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle - 90f);
            var highlight = glow.GameObject.AddComponent<SpinSlotGlow>();
            highlight.glow = glow;
            popup.selectAnims.Add(highlight);
        }

        for (int i = 0; i < Slots; i++)
        {
            float angle = SlotAngle(i);
            float rad = angle * MathF.PI / 180f;
            var slot = RectTransform.Create("Slot " + i.ToString(CultureInfo.InvariantCulture), spin.Transform);
            // Slot 0, at 90 degrees, lands at (0, 138), and slot 1, at 45 degrees, at about (97.6,
            // 97.6). Slots therefore run clockwise from the top.
            UiKit.PlaceCentre(slot, new Vector2(0.5f, 0.5f), new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * SlotRadius, new Vector2(96f, 112f));
            // The same turn as the glow's points the top of the cell outwards, so the cell that
            // comes to the top of the wheel reads upright.
            slot.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle - 90f);
            var cell = slot.GameObject.AddComponent<ItemValueCell>();
            var icon = UiKit.Picture(slot, "Item", UiSymbols.Star(), Color.White);
            icon.PreserveAspect = true;
            UiKit.PlaceCentre(icon.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(64f, 64f));
            var value = UiKit.Text(slot, "x0", 19f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
            value.Effect = TextEffect.Outline;
            value.EffectColor = new Color(0f, 0f, 0f, 0.7f);
            value.EffectDistance = new Vector2(1.5f, 1.5f);
            UiKit.PlaceCentre(value.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(96f, 26f));
            cell.imgItem = icon;
            cell.txtValue = value;
            popup.itemValueCells.Add(cell);
        }

        // Starts fully transparent. It belongs to the holder and not to the turning part, so it
        // covers the face without turning with it.
        var blur = UiKit.Picture(holder, "Streaks", Streaks(), Color.White with { A = 0f });
        UiKit.PlaceCentre(blur.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(FaceSize, FaceSize));
        popup.imgBlur = blur;

        var hub = UiKit.Picture(holder, "Hub", Hub(), Color.White);
        UiKit.PlaceCentre(hub.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 96f));
        var pointer = UiKit.Picture(holder, "Pointer", Pointer(), Color.White);
        // Fixed at the top centre, the 90 degree direction where SlotAngle puts slot 0 on a wheel
        // that hasn't turned.
        UiKit.PlaceCentre(pointer.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(56f, 72f));
    }

    private static void Column(RectTransform body, PopupSpin popup)
    {
        var column = RectTransform.Create("Pay", body.Transform);
        // Anchored to the whole right edge: 380 wide, 30 in from the right, and as high as the
        // body.
        column.Set(new Vector2(1f, 0f), Vector2.One, new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(380f, 0f));

        var balances = RectTransform.Create("Balances", column.Transform);
        UiKit.Place(balances, new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(380f, 40f));
        balances.Pivot = new Vector2(0.5f, 1f);
        (popup.txtCoin, popup.btnBuyCoin) = Balance(balances, "Coins", "Coin", new Vector2(0f, 0.5f), new Vector2(0f, 0f));
        (popup.txtGem, popup.btnBuyGem) = Balance(balances, "Gems", "Gem", new Vector2(1f, 0.5f), new Vector2(0f, 0f));

        var headline = UiKit.Text(column, "SPIN TO WIN!", 34f, Palette.Gold, bold: true, TextAnchor.MiddleCenter);
        headline.Effect = TextEffect.Shadow;
        headline.EffectColor = new Color(0f, 0f, 0f, 0.55f);
        headline.EffectDistance = new Vector2(0f, -3f);
        UiKit.PlaceCentre(headline.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -108f), new Vector2(380f, 44f));
        var line = UiKit.Text(column, "Coins, gems, boosters and tower cards.\nBetter prizes as you climb the levels.", 16f, Palette.Muted, align: TextAnchor.MiddleCenter);
        line.LineSpacing = 1.2f;
        UiKit.PlaceCentre(line.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -156f), new Vector2(380f, 46f));

        var countdown = RectTransform.Create("Next free spin", column.Transform);
        UiKit.PlaceCentre(countdown, new Vector2(0.5f, 1f), new Vector2(0f, -232f), new Vector2(300f, 64f));
        var well = UiKit.Picture(countdown, "Well", UiKit.Rounded(14f), Palette.Well);
        well.RectTransform.Stretch();
        var caption = UiKit.Text(countdown, "Next free spin in", 14f, Palette.Muted, align: TextAnchor.MiddleCenter);
        UiKit.PlaceCentre(caption.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -15f), new Vector2(300f, 20f));
        popup.txtFreeSpinTime = UiKit.Text(countdown, "00:00:00", 26f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
        UiKit.PlaceCentre(popup.txtFreeSpinTime.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(300f, 32f));
        // The whole box is kept, not just the time, so the caption and the background can be
        // switched together with it.
        popup.objFreeSpinTime = countdown.GameObject;

        // Centred at -350 and 76 high, this button spans -312 to -388 and overlaps both others,
        // the video's at -292 to -356 and the gems' at -372 to -436. Code that sets their
        // visibility has to show either this one or the other two.
        popup.btnSpinFree = SpinButton(column, "FREE SPIN", Palette.Green, UiSymbols.Star(), -350f, 76f);
        popup.btnSpinFree.GameObject.AddComponent<UI_AnimateScale>().magnitude = 0.04f;

        popup.btnSpinAds = SpinButton(column, "SPIN", Palette.Blue, UiSymbols.Play(), -324f, 64f);
        var watch = UiKit.Text(popup.btnSpinAds.RectTransform, "watch a video", 13f, Palette.Ink with { A = 0.8f }, align: TextAnchor.MiddleCenter);
        watch.RectTransform.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(10f, 9f), new Vector2(-40f, 16f));
        var badge = UiKit.Picture(popup.btnSpinAds.RectTransform, "Badge", UiKit.Disc(), Palette.Red);
        UiKit.PlaceCentre(badge.RectTransform, Vector2.One, new Vector2(-6f, -6f), new Vector2(34f, 34f));
        var ring = UiKit.Picture(badge.RectTransform, "Rim", UiSprites.Circle(64, Color.Clear, 4f, Color.White), new Color(1f, 1f, 1f, 0.85f));
        ring.RectTransform.Stretch();
        popup.txtRemainAds = UiKit.Text(badge.RectTransform, "5", 18f, Color.White, bold: true, TextAnchor.MiddleCenter);
        popup.txtRemainAds.RectTransform.Stretch();

        popup.btnSpinGem = SpinButton(column, "SPIN", Palette.Thunder.Body, null, -404f, 64f);
        var price = RectTransform.Create("Price", popup.btnSpinGem.Transform);
        UiKit.PlaceCentre(price, new Vector2(0.5f, 0.5f), new Vector2(70f, 2f), new Vector2(90f, 36f));
        var gem = UiKit.Icon(price, "Gem", new Vector2(34f, 34f));
        UiKit.Place(gem.RectTransform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(34f, 34f));
        // The price is written once, while the template is built. The label isn't kept in a field
        // of the popup, so a later change of requiredGem doesn't reach it by itself.
        var amount = UiKit.Text(price, popup.requiredGem.ToString(CultureInfo.InvariantCulture), 20f, Palette.Ink, bold: true);
        amount.RectTransform.Stretch(left: 38f);
        // The price's label is also under the button by now, so this relies on the search meeting
        // the button's own label first. The wide margin keeps the word clear of the price.
        if (popup.btnSpinGem.GetComponentInChildren<Label>() is { } spinText)
        {
            spinText.RectTransform.Stretch(4f, 90f, 0f, 4f);
        }
    }

    /// <summary>
    /// y is the centre's offset from the top of the column, negative downwards. The icon may be
    /// null, as for the gem button, which gets its price instead.
    /// </summary>
    private static Button SpinButton(RectTransform column, string text, Color color, Sprite? icon, float y, float height)
    {
        var button = UiKit.TextButton(column, text, color, icon);
        UiKit.PlaceCentre(button.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(300f, height));
        if (button.GetComponentInChildren<Label>() is { } label)
        {
            label.FontSize = 24f;
        }

        return button;
    }

    private static (Label Amount, Button Buy) Balance(RectTransform row, string name, string icon, Vector2 anchor, Vector2 position)
    {
        var pill = UiKit.Picture(row, name, UiKit.Rounded(17f), new Color(0.02f, 0.03f, 0.08f, 0.78f));
        pill.Type = ImageType.Sliced;
        // One value serves as both anchors and as the pivot, so (0, 0.5) sets the pill against the
        // row's left edge and (1, 0.5) against its right. Two pills of 180 in a row of 380 leave
        // 20 between them.
        pill.RectTransform.Set(anchor, anchor, anchor, position, new Vector2(180f, 38f));
        var i = UiKit.Icon(pill.RectTransform, icon, new Vector2(44f, 44f));
        UiKit.Place(i.RectTransform, new Vector2(0f, 0.5f), new Vector2(2f, 1f), new Vector2(44f, 44f));
        var amount = UiKit.Text(pill.RectTransform, "0", 20f, Palette.Ink, bold: true, TextAnchor.MiddleLeft);
        // The margins clear the icon, which ends at 2 + 44 = 46, and the plus button, which takes
        // 4 + 30 = 34 on the right.
        amount.RectTransform.Stretch(left: 50f, right: 36f);
        var plus = UiKit.IconButton(pill.RectTransform, "Buy", UiSymbols.Plus(), Palette.Green, new Vector2(30f, 30f));
        UiKit.Place(plus.RectTransform, new Vector2(1f, 0.5f), new Vector2(-4f, 0f), new Vector2(30f, 30f));
        return (amount, plus);
    }

    /// <summary>A small lucky wheel, the picture of the spin's button in the menu.</summary>
    public static Sprite Symbol() => Draw("symbol", 128, c =>
    {
        // Two units below the middle, which leaves room at the top for the red pointer that
        // reaches from 2 down to 20.
        var centre = new Vector2(50f, 52f);
        c.Fill(Shape2D.Circle(centre, 44f), Mul(Palette.Gold, 0.9f));
        // Half a slot is 22.5 degrees, so slot 0, centred at 90, spans 67.5 to 112.5 and the
        // wedges meet without gaps.
        float half = 360f / Slots / 2f;
        for (int i = 0; i < Slots; i++)
        {
            float angle = SlotAngle(i);
            c.Fill(WedgeShape(centre, 37f, angle - half, angle + half), i % 2 == 0 ? Mul(Palette.Blue, 0.9f) : Mul(Palette.Thunder.Body, 1.05f));
        }

        c.Fill(Shape2D.Circle(centre, 10f), Palette.Gold);
        c.Fill(Shape2D.Polygon(new Vector2(40f, 2f), new Vector2(60f, 2f), new Vector2(50f, 20f)), Palette.Red);
    });

    // ---- the wheel's pictures, painted on first draw ----------------------------------------------

    private static Vector2 Polar(Vector2 centre, float radius, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        // The canvas counts y downwards while the angles run anticlockwise, so the sine is
        // subtracted: 90 degrees and radius 10 around (50, 50) give (50, 40), above the centre.
        return centre + new Vector2(MathF.Cos(r) * radius, -MathF.Sin(r) * radius);
    }

    private static Shape2D WedgeShape(Vector2 centre, float radius, float from, float to)
    {
        var points = new List<Vector2> { centre };
        for (int k = 0; k <= 12; k++)
        {
            // Straight lines between 13 points would cut inside the arc. Placed at 1.2 times the
            // radius, they stay outside it, and the circle below trims the wedge to a true round
            // edge.
            points.Add(Polar(centre, radius * 1.2f, from + ((to - from) * k / 12f)));
        }

        return Shape2D.Polygon(points.ToArray()) & Shape2D.Circle(centre, radius);
    }

    private static Sprite Face() => Draw("face", 512, c =>
    {
        var centre = new Vector2(50f, 50f);
        float half = 360f / Slots / 2f;
        Color[] hues = { Mul(Palette.Blue, 0.62f), Mul(Palette.Thunder.Body, 0.7f) };
        for (int i = 0; i < Slots; i++)
        {
            float angle = SlotAngle(i);
            var wedge = WedgeShape(centre, 49f, angle - half, angle + half);
            var hue = hues[i % 2];
            // The factors multiply: a blue wedge runs from 0.62 × 0.55 = 0.341 of the palette's
            // blue at the centre to 0.62 × 1.25 = 0.775 at the rim.
            c.Fill(wedge, Paint.Radial(centre, 49f, Mul(hue, 0.55f), Mul(hue, 1.25f)));
        }

        // The dividers wait until the wedges are all filled; drawn in the first loop, a divider
        // would be half covered by a neighbouring wedge. One edge per slot is enough, as each
        // border is shared by two.
        for (int i = 0; i < Slots; i++)
        {
            float edge = SlotAngle(i) + half;
            c.Fill(Shape2D.Segment(centre, Polar(centre, 49f, edge), 1.1f), Palette.Gold with { A = 0.9f });
        }

        c.Stroke(Shape2D.Circle(centre, 48.6f), 1.4f, Mul(Palette.Gold, 0.8f));
    });

    private static Sprite Wedge() => Draw("wedge", 256, c =>
    {
        var centre = new Vector2(50f, 50f);
        float half = 360f / Slots / 2f;
        var wedge = WedgeShape(centre, 48f, 90f - half, 90f + half);
        // Painted in white, so the picture's colour tints it; Wheel gives it gold.
        c.Fill(wedge, Paint.Radial(centre, 48f, Color.White with { A = 0.15f }, Color.White with { A = 0.75f }));
        c.Stroke(wedge, 1.5f, Color.White);
    });

    /// <summary>Faint rings of motion over the face, darker towards the rim, for a wheel turning fast.</summary>
    private static Sprite Streaks() => Draw("streaks", 512, c =>
    {
        var centre = new Vector2(50f, 50f);
        // Taking the small circle away leaves a ring from 9 to 49, open in the middle.
        c.Fill(Shape2D.Circle(centre, 49f) - Shape2D.Circle(centre, 9f), Paint.Radial(centre, 49f, Mul(Palette.Blue, 0.35f) with { A = 0.15f }, Mul(Palette.Thunder.Body, 0.5f) with { A = 0.75f }));
        for (int k = 0; k < 9; k++)
        {
            // The nine radii run from 14 to 14 + 8 × 4.2 = 47.6, which stays inside the ring's
            // edge at 49.
            float r = 14f + (k * 4.2f);
            for (int arc = 0; arc < 3; arc++)
            {
                // Three arcs of 70 degrees start 120 apart, leaving gaps of 50. Each ring starts
                // 47 degrees further on, so the gaps don't line up into spokes.
                float start = (k * 47f) + (arc * 120f);
                c.Fill(Shape2D.Arc(centre, r, 1.1f, start, 70f), Color.White with { A = 0.10f + (0.04f * (k % 3)) });
            }
        }
    });

    private static Sprite Rim() => Draw("rim", 512, c =>
    {
        var centre = new Vector2(50f, 50f);
        c.Fill(Shape2D.Circle(centre, 49.5f), Paint.Linear(new Vector2(0f, 0f), new Vector2(0f, 100f), Mul(Palette.Gold, 1.15f), Mul(Palette.Gold, 0.55f)));
        // Covers the gold disc except for a band 3 units wide, which is about 14 on the 470 wheel.
        // The face, drawn over it later, hides most of this darker disc.
        c.Fill(Shape2D.Circle(centre, 46.5f), Mul(Palette.Gold, 0.35f));
        c.Stroke(Shape2D.Circle(centre, 49.3f), 0.8f, new Color(0f, 0f, 0f, 0.45f));
    });

    private static Sprite Hub() => Draw("hub", 192, c =>
    {
        var centre = new Vector2(50f, 50f);
        c.Fill(Shape2D.Circle(centre, 48f), Paint.Linear(new Vector2(0f, 0f), new Vector2(0f, 100f), Mul(Palette.Gold, 1.2f), Mul(Palette.Gold, 0.6f)));
        // The gradient's centre lies up and left of the hub's own, which makes the button look
        // domed and lit from above.
        c.Fill(Shape2D.Circle(centre, 38f), Paint.Radial(new Vector2(44f, 40f), 40f, Mul(Palette.Red, 1.2f), Mul(Palette.Red, 0.55f)));
        c.Fill(Shape2D.Star(new Vector2(50f, 52f), 26f, 11f, 5), Palette.Gold);
    });

    private static Sprite Pointer() => Draw("pointer", 128, c =>
    {
        // With y counted downwards, the point at 92 is the lowest, so the triangle points down
        // into the wheel.
        var tip = Shape2D.Polygon(new Vector2(18f, 10f), new Vector2(82f, 10f), new Vector2(50f, 92f));
        c.Shadow(tip, new Vector2(0f, 4f), 4f, new Color(0f, 0f, 0f, 0.5f));
        // The grown shape is filled first, so 3 units of it remain visible around the red one as
        // an outline.
        c.Fill(tip.Grow(3f), Mul(Palette.Gold, 0.55f));
        c.Fill(tip, Paint.Linear(new Vector2(0f, 10f), new Vector2(0f, 92f), Mul(Palette.Red, 1.2f), Mul(Palette.Red, 0.75f)));
        c.Fill(Shape2D.Circle(new Vector2(50f, 26f), 9f), Palette.Gold);
    });

    /// <summary>
    /// The key alone identifies a picture: for a key already in Painted, the pixel size and the
    /// drawing passed in are ignored. A new picture therefore needs a new key.
    /// </summary>
    private static Sprite Draw(string key, int pixels, Action<VectorCanvas> draw)
    {
        if (!Painted.TryGetValue(key, out var sprite))
        {
            sprite = new Sprite("spin " + key, pixels, pixels, () =>
            {
                // The canvas is 100 units across whatever its pixel count, so the same coordinates
                // serve at 128 and at 512, and a size can change without touching the shapes.
                var canvas = new VectorCanvas(pixels, pixels, 100f);
                draw(canvas);
                return canvas.Pixels;
            });
            Painted[key] = sprite;
        }

        return sprite;
    }

    /// <summary>
    /// Factors above 1 brighten, and each channel stops at 1: 0.9 × 1.25 = 1.125 becomes 1. Alpha
    /// is kept, so callers that want another set it afterwards.
    /// </summary>
    private static Color Mul(Color c, float k) => new(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k), c.A);
}

/*
 * Covers the drawn icons and the tools for drawing shapes. Icons are found by name, each with a
 * grey twin under the prefix disable_, and get their pixels only when these are asked for. The
 * canvas test fills shapes into a small pixel grid and reads single pixels back. The last test
 * checks the distances that the shapes themselves report, without a canvas.
 */
namespace Varn.Engine.Tests.Rendering;

public sealed class SpriteTests : WorldTest
{
    /// <summary>
    /// Each name becomes a test case of its own. The names are written out rather than read from
    /// the registry, so an icon that drops out of the registry fails under its name.
    /// </summary>
    public static TheoryData<string> ExpectedIcons()
    {
        var names = new TheoryData<string>();
        // Five groups with ranks 1 to 4 give 20 names, from Mg_1 to Thunder_4.
        foreach (var group in new[] { "Mg", "Acid", "Ice", "Cannon", "Thunder" })
        {
            for (int rank = 1; rank <= 4; rank++)
            {
                names.Add(group + "_" + rank);
            }
        }

        foreach (var name in new[]
        {
            "Coin", "Gem", "Chest_Basic", "Chest_Rare", "Chest_Epic",
            "booster_meteor", "booster_scan", "booster_freeze", "booster_thunder", "booster_teleport",
            "perk_battery", "perk_bounty", "perk_coins", "perk_damage", "perk_frost", "perk_life", "perk_lifecap", "perk_poison", "perk_range", "perk_speed", "perk_star",
            "skill_mg", "skill_acid", "skill_ice", "skill_cannon", "skill_thunder", "skill_fade", "skill_mend", "skill_rage", "skill_stomp",
            "effect_chill", "effect_freeze", "effect_kill", "effect_perk", "effect_poison", "effect_shock", "effect_static", "effect_x2",
            "creep_bat", "creep_blob", "creep_blobling", "creep_boss_golem", "creep_boss_titan", "creep_boss_wyrm", "creep_brute",
            "creep_grunt", "creep_runner", "creep_shaman", "creep_shellback", "creep_wraith", "creep_wyvern",
        })
        {
            names.Add(name);
        }

        return names;
    }

    [Theory]
    [MemberData(nameof(ExpectedIcons))]
    public void EveryIconAndItsGreyTwinIsRegisteredAtItsSize(string name)
    {
        var icon = Varn.Icons.Get(name);
        var grey = Varn.Icons.Get("disable_" + name);
        Assert.NotNull(icon);
        Assert.NotNull(grey);
        Assert.Equal(name, icon.Name);
        Assert.Equal((Varn.Icons.Size, Varn.Icons.Size), (icon.Width, icon.Height));
        Assert.Equal((icon.Width, icon.Height), (grey.Width, grey.Height));
    }

    [Fact]
    public void IconsStayUnpaintedHeadlessUntilTheirPixelsAreAskedFor()
    {
        Assert.True(Application.IsHeadless);
        // Registering makes the icons known by name and size but must not paint them, so IsPainted
        // is read before Pixels is touched.
        Varn.Icons.RegisterAll();
        var icon = Varn.Icons.Get("perk_life")!;
        var grey = Varn.Icons.Get("disable_perk_life")!;
        Assert.False(grey.IsPainted);

        // Asking the twin for its pixels paints the coloured icon as well, as the next check
        // shows.
        var pixels = grey.Pixels!;
        Assert.True(icon.IsPainted);
        Assert.True(grey.IsPainted);
        Assert.Equal(icon.Width * icon.Height, pixels.Length);

        // the heart is red; its twin grey; the corners of the canvas stay clear
        var centre = icon.Pixels![(64 * 128) + 64];
        // Pixels are stored row by row, so on a canvas 128 wide (64 × 128) + 64 = 8256 is the
        // middle.
        Assert.True(centre.A > 0.99f && centre.R > centre.G + 0.3f, "centre " + centre);
        var greyCentre = pixels[(64 * 128) + 64];
        Assert.Equal(greyCentre.R, greyCentre.G, 4);
        Assert.Equal(greyCentre.G, greyCentre.B, 4);
        Assert.Equal(0f, pixels[0].A);
    }

    [Fact]
    public void CreepAndEffectIconsAreListedInTheirFolders()
    {
        var creeps = Varn.Icons.Folder(Varn.Icons.CreepIconFolder).Select(s => s.Name).ToArray();
        // The 13 here and the 8 below match the creep_ and effect_ names in ExpectedIcons, so a
        // new icon of either kind means changing both places.
        Assert.Equal(13, creeps.Length);
        Assert.All(creeps, n => Assert.StartsWith("creep_", n));
        var effects = Varn.Icons.Folder(Varn.Icons.EffectIconFolder).Select(s => s.Name).ToArray();
        Assert.Equal(8, effects.Length);
        Assert.All(effects, n => Assert.StartsWith("effect_", n));
        // An unknown folder gives an empty result, and an unknown or null name gives null; neither
        // throws.
        Assert.Empty(SpriteLibrary.Folder("Sprites/Nothing"));
        Assert.Null(Varn.Icons.Get("no_such_icon"));
        Assert.Null(Varn.Icons.Get(null));
    }

    [Fact]
    public void TheCanvasSmoothsEdgesAndComposesOverWhatIsThere()
    {
        // 20 pixels cover 10 units, so a pixel is half a unit wide and the centre of pixel (15,
        // 12) lies at (7.75, 6.25). That is about 3.02 from the circle's centre, almost exactly on
        // its rim of radius 3.
        var canvas = new VectorCanvas(20, 20, 10f);
        canvas.Fill(Shape2D.Circle(new Vector2(5, 5), 3f), Color.Red);
        Color At(int x, int y) => canvas.Pixels[(y * 20) + x];

        Assert.Equal(Color.Red, At(10, 10));
        Assert.Equal(0f, At(0, 0).A);

        // a pixel whose centre lies on the rim is about half covered
        var rim = At(15, 12);
        Assert.InRange(rim.A, 0.3f, 0.7f);
        // Partial cover lowers only the alpha; the colour itself stays full red and is not
        // darkened towards the empty background.
        Assert.Equal(1f, rim.R);

        // Half-clear blue over solid red gives 0.5 of each at full alpha. Over the empty corner it
        // stays pure blue at alpha 0.5, since nothing lies beneath to mix with.
        canvas.Fill(Shape2D.Rect(new Vector2(0, 0), new Vector2(10, 10)), Color.Blue.WithAlpha(0.5f));
        var mixed = At(10, 10);
        Assert.Equal(1f, mixed.A, 4);
        Assert.Equal(0.5f, mixed.R, 3);
        Assert.Equal(0.5f, mixed.B, 3);
        Assert.Equal(0.5f, At(0, 0).A, 3);
        Assert.Equal(1f, At(0, 0).B, 3);
    }

    [Theory]
    [InlineData(5f, 5f, -3f)]
    [InlineData(9f, 5f, 1f)]
    [InlineData(5f, 0f, 2f)]
    public void ShapesAnswerSignedDistances(float x, float y, float expected)
    {
        var p = new Vector2(x, y);
        // The distance is negative inside and positive outside: (9, 5) is 4 from the centre, less
        // the radius 3 gives 1, and the centre itself gives -3.
        Assert.Equal(expected, Shape2D.Circle(new Vector2(5, 5), 3f).Distance(p), 4);

        // the same circle as a union with something far away, and turned about its own centre
        Assert.Equal(expected, (Shape2D.Circle(new Vector2(5, 5), 3f) | Shape2D.Circle(new Vector2(100, 100), 1f)).Distance(p), 4);
        Assert.Equal(expected, Shape2D.Circle(new Vector2(5, 5), 3f).Rotated(37f, new Vector2(5, 5)).Distance(p), 4);
        var square = Shape2D.Polygon(new Vector2(2, 2), new Vector2(8, 2), new Vector2(8, 8), new Vector2(2, 8));
        // The square runs from 2 to 8 on both axes, so the polygon and the rectangle must agree
        // inside as well as outside.
        Assert.Equal(Shape2D.Rect(new Vector2(2, 2), new Vector2(8, 8)).Distance(p), square.Distance(p), 4);
    }
}

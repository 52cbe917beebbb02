using Varn.Engine;

namespace Varn;

/// <summary>
/// The game's icons, drawn by code on a 100-unit canvas into 128-pixel sprites: towers per group and rank, coin,
/// gem, chests, boosters, perks, skills, status effects and creeps, each with a greyed "disable_" twin. Names are
/// the item names for items ("Mg_1", "Coin", "Chest_Rare") and the design tables' icon names for the rest
/// ("booster_meteor", "perk_life", "creep_grunt"). Larger pictures in the same style, without grey twins: a
/// portrait of every tower ("portrait_Mg_1") and the star chests of the world maps ("StarChest_0", "StarChest_0_open"). Creep icons are also listed in the folder
/// <see cref="CreepIconFolder"/> and effect icons in <see cref="EffectIconFolder"/>.
/// </summary>
public static partial class Icons
{
    public const int Size = 128;
    public const float Design = 100f;
    public const string DisabledPrefix = "disable_";
    public const string CreepIconFolder = "Sprites/CreepIcons";
    public const string EffectIconFolder = "Sprites/EffectIcons";

    private static readonly List<string> BaseNames = new();
    private static bool _registered;

    /// <summary>The icons' own names, without their "disable_" twins, in the order they were registered.</summary>
    public static IReadOnlyList<string> Names
    {
        get
        {
            RegisterAll();
            return BaseNames;
        }
    }

    /// <summary>The icon of that name (or its "disable_" twin); none for an unknown name.</summary>
    public static Sprite? Get(string? name)
    {
        RegisterAll();
        return SpriteLibrary.Get(name);
    }

    /// <summary>The icons of a resource folder, in registration order.</summary>
    public static Sprite[] Folder(string folder)
    {
        RegisterAll();
        return SpriteLibrary.Folder(folder).ToArray();
    }

    /// <summary>
    /// Puts every icon into the sprite library once, by name and size; each is painted when its pixels are first
    /// asked for, or by <see cref="PaintAll"/>.
    /// </summary>
    public static void RegisterAll()
    {
        if (_registered)
        {
            return;
        }

        _registered = true;
        RegisterTowers();
        RegisterItems();
        RegisterBoosters();
        RegisterPerks();
        RegisterSkills();
        RegisterEffects();
        RegisterCreeps();
        RegisterBackgrounds();
        RegisterShop();
        RegisterPortraits();
        RegisterStarChests();
    }

    /// <summary>
    /// With a window, starts painting every icon on worker threads and returns; an icon drawn before its turn
    /// paints itself (a sprite paints once, whoever asks first).
    /// </summary>
    public static void PaintAllInBackground()
    {
        RegisterAll();
        if (!Application.IsHeadless)
        {
            var sprites = BaseNames.SelectMany(n => new[] { SpriteLibrary.Get(n), SpriteLibrary.Get(DisabledPrefix + n) }).Concat(LargeNames.Select(SpriteLibrary.Get)).OfType<Sprite>().ToArray();
            Task.Run(() => Parallel.ForEach(sprites, sprite => _ = sprite.Pixels));
        }
    }

    /// <summary>With a window, paints every icon at once, so that none is painted in the middle of a screen.</summary>
    public static void PaintAll()
    {
        RegisterAll();
        if (!Application.IsHeadless)
        {
            SpriteLibrary.PaintAll();
        }
    }

    private static void Add(string name, Action<VectorCanvas> draw, string? folder = null)
    {
        var sprite = SpriteLibrary.Draw(name, Size, Size, Design, draw, folder);
        SpriteLibrary.Derive(DisabledPrefix + name, sprite, static pixels => VectorCanvas.Greyed(pixels));
        BaseNames.Add(name);
    }

    // ---- palette -------------------------------------------------------------------------------

    private static readonly Color Ink = Rgb(0x1B1F2A);
    private static readonly Color Paper = Rgb(0xF6F2E8);
    private static readonly Color Shade = new(0.04f, 0.05f, 0.09f, 0.38f);
    private static readonly Color Gold = Rgb(0xF2B632);
    private static readonly Color GoldLight = Rgb(0xFFE48A);
    private static readonly Color GoldDark = Rgb(0xA86F12);
    private static readonly Color Navy = Rgb(0x2C3A5E);
    private static readonly Color NavyLight = Rgb(0x4A5F92);
    private static readonly Color NavyDark = Rgb(0x18203A);

    /// <summary>Light, base and dark shades of one hue.</summary>
    private readonly record struct Hue(Color Light, Color Base, Color Dark);

    private static readonly Hue SteelBlue = Shades(Palette.MachineGun.Body);
    private static readonly Hue AcidGreen = Shades(Palette.Acid.Body);
    private static readonly Hue IceCyan = Shades(Palette.Ice.Body);
    private static readonly Hue Bronze = Shades(Palette.Cannon.Body);
    private static readonly Hue Violet = Shades(Palette.Thunder.Body);
    private static readonly Color Spark = Rgb(0xFFD83F);

    /// <summary>A tower group's colour with the lighter and darker shades the badges are lit with.</summary>
    private static Hue Shades(Color body) => new(Color.Lerp(body, Color.White, 0.45f), body, Color.Lerp(body, Color.Black, 0.45f));

    private static Color Rgb(int hex) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);

    private static Vector2 V(float x, float y) => new(x, y);

    // ---- shared pieces -------------------------------------------------------------------------

    /// <summary>A raised badge: soft shadow, dark rim, top-lit gradient and a gloss over its upper half.</summary>
    private static void Badge(VectorCanvas c, Shape2D shape, Hue hue, float rim = 3.2f)
    {
        var (min, max) = shape.Bounds;
        c.Shadow(shape, V(0f, 2.6f), 3.5f, Shade);
        c.Fill(shape.Grow(rim), Ink);
        c.Fill(shape, Paint.Linear(V(0f, min.Y), V(0f, max.Y), hue.Light, hue.Dark));
        var inner = shape.Grow(-3.2f);
        c.Fill(inner, Paint.Linear(V(0f, min.Y), V(0f, max.Y), Color.Lerp(hue.Light, hue.Base, 0.55f), hue.Base));
        float midY = min.Y + ((max.Y - min.Y) * 0.42f);
        var gloss = inner & Shape2D.Ellipse(V((min.X + max.X) * 0.5f, min.Y), V((max.X - min.X) * 0.62f, midY - min.Y));
        c.Fill(gloss, Color.White.WithAlpha(0.16f));
    }

    /// <summary>A shape drawn in <paramref name="paint"/> with the ink outline every emblem carries.</summary>
    private static void Inked(VectorCanvas c, Shape2D shape, Paint paint, float outline = 2.6f)
    {
        c.Fill(shape.Grow(outline), Ink);
        c.Fill(shape, paint);
    }

    /// <summary>A highlight along the upper left of a shape: a lighter copy clipped to the shape, moved up and left.</summary>
    private static void Highlight(VectorCanvas c, Shape2D shape, float by, float alpha = 0.35f)
    {
        c.Fill(shape - shape.Moved(V(by, by)), Color.White.WithAlpha(alpha));
    }

    private static Paint Vertical(float top, float bottom, Color a, Color b) => Paint.Linear(V(0f, top), V(0f, bottom), a, b);

    /// <summary>Round badge used by boosters, skills and effects.</summary>
    private static Shape2D Disc(float radius = 42f) => Shape2D.Circle(V(50f, 50f), radius);

    /// <summary>Lightning bolt from top right to bottom left, filling the box.</summary>
    private static Shape2D Bolt(Vector2 min, Vector2 max)
    {
        Vector2 P(float x, float y) => new(min.X + ((max.X - min.X) * x), min.Y + ((max.Y - min.Y) * y));
        return Shape2D.Polygon(P(0.62f, 0f), P(0.12f, 0.56f), P(0.46f, 0.56f), P(0.30f, 1f), P(0.90f, 0.38f), P(0.54f, 0.38f), P(0.74f, 0f));
    }

    /// <summary>A six-armed snowflake; <paramref name="barbs"/> pairs of side twigs on each arm.</summary>
    private static Shape2D Snowflake(Vector2 centre, float radius, float width, int barbs)
    {
        Shape2D? flake = null;
        for (int arm = 0; arm < 6; arm++)
        {
            float a = arm * 60f * MathEx.Deg2Rad;
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            var side = new Vector2(-dir.Y, dir.X);
            Shape2D armShape = Shape2D.Segment(centre, centre + (dir * radius), width);
            for (int b = 0; b < barbs; b++)
            {
                float at = radius * (0.42f + (0.22f * b));
                float len = radius * (0.30f - (0.06f * b));
                var root = centre + (dir * at);
                armShape |= Shape2D.Segment(root, root + (((dir * 0.8f) + side) * (len * 0.7f)), width * 0.8f);
                armShape |= Shape2D.Segment(root, root + (((dir * 0.8f) - side) * (len * 0.7f)), width * 0.8f);
            }

            flake = flake is null ? armShape : flake | armShape;
        }

        return flake!;
    }

    /// <summary>A heart whose widest point is <paramref name="width"/>.</summary>
    private static Shape2D Heart(Vector2 centre, float width)
    {
        float r = width * 0.27f;
        var left = Shape2D.Circle(centre + new Vector2(-r * 0.92f, -r * 0.35f), r);
        var right = Shape2D.Circle(centre + new Vector2(r * 0.92f, -r * 0.35f), r);
        var point = Shape2D.Polygon(
            centre + new Vector2(-r * 1.86f, -r * 0.1f),
            centre + new Vector2(r * 1.86f, -r * 0.1f),
            centre + new Vector2(0f, r * 2.05f));
        return (left | right | point).Grow(0.5f);
    }

    /// <summary>A drop pointing up.</summary>
    private static Shape2D Drop(Vector2 centre, float radius)
    {
        var ball = Shape2D.Circle(centre, radius);
        var tip = Shape2D.Polygon(centre + new Vector2(-radius * 0.86f, -radius * 0.5f), centre + new Vector2(0f, -radius * 2.1f), centre + new Vector2(radius * 0.86f, -radius * 0.5f));
        return ball | tip;
    }

    /// <summary>A small skull: round cranium, jaw and two eye holes.</summary>
    private static Shape2D Skull(Vector2 centre, float size)
    {
        var head = Shape2D.Circle(centre + new Vector2(0f, -size * 0.12f), size * 0.5f);
        var jaw = Shape2D.Rect(centre + new Vector2(-size * 0.28f, size * 0.1f), centre + new Vector2(size * 0.28f, size * 0.55f), size * 0.1f);
        var eyes = Shape2D.Circle(centre + new Vector2(-size * 0.19f, -size * 0.08f), size * 0.13f) | Shape2D.Circle(centre + new Vector2(size * 0.19f, -size * 0.08f), size * 0.13f);
        var nose = Shape2D.Polygon(centre + new Vector2(0f, size * 0.08f), centre + new Vector2(-size * 0.07f, size * 0.2f), centre + new Vector2(size * 0.07f, size * 0.2f));
        return (head | jaw) - eyes - nose;
    }
}

/*
 * Paints the three campaign maps from vector shapes and value noise, and works out where their
 * level nodes stand. Register hands the sprite library one painter per picture and node piece, and
 * PaintWorld runs when a picture's pixels are first needed. The fixed points in Roads feed
 * RoadLine, whose dense line serves the node places, the painted road, the bridges and the tests
 * that keep scenery off the road, so these agree. Distance tests use map coordinates with y up,
 * while drawing uses picture coordinates with y down; ToPicture converts. The two caches are
 * locked because pictures can be painted on worker threads.
 */
using Varn.Engine;

namespace Varn;

/// <summary>
/// The campaign's world maps, drawn by code: one picture per world (meadow, canyon, glacier) with its terrain,
/// the road its levels stand on and its landmarks, the places of the 30 level nodes along that road, and the
/// pieces of the nodes and of the dashed path between them. Map coordinates are design units with the origin
/// in the middle of the map's design area and y up, as the interface places things.
/// </summary>
public static class WorldMapArt
{
    /// <summary>The area that holds the nodes, and that a map cell shows whole.</summary>
    public const float DesignWidth = 1560f;
    public const float DesignHeight = 700f;

    /// <summary>Picture drawn beyond the design area on each side, shown when the window is wider or taller.</summary>
    public const float BleedX = 260f;
    public const float BleedY = 150f;

    /// <summary>
    /// The design area plus the bleed on both sides: 1560 + 2 * 260 = 2080 units wide and 700 + 2 *
    /// 150 = 1000 high. At 0.75 pixels per unit a picture is painted at 1560 by 750 pixels.
    /// </summary>
    public const float PictureWidth = DesignWidth + (2f * BleedX);
    public const float PictureHeight = DesignHeight + (2f * BleedY);

    /// <summary>Picture pixels per design unit.</summary>
    public const float PixelsPerUnit = 0.75f;

    /// <summary>
    /// Nodes spreads this many places over the road with the first and last on its ends, so another
    /// count moves the ones in between but leaves the landmarks at both ends where they are.
    /// </summary>
    public const int LevelsPerMap = 30;

    /// <summary>
    /// The world's index follows this, giving worldmap_0 to worldmap_2. The names here are keys in
    /// the sprite library: Register stores under them and Picture and Piece fetch by them.
    /// </summary>
    public const string PicturePrefix = "worldmap_";
    public const string NodeOpen = "map_node_open";
    public const string NodeLocked = "map_node_locked";
    public const string NodeBoss = "map_node_boss";
    public const string Marker = "map_marker";
    public const string DashOpen = "map_dash_open";
    public const string DashLocked = "map_dash_locked";

    /// <summary>The worlds' names, in map order.</summary>
    public static readonly string[] WorldNames = { "Meadow", "Canyon", "Glacier" };

    /// <summary>
    /// World index to node places, filled by Nodes on the first request. The dictionary is also the
    /// lock, and the stored array is handed out as it is, so callers share one instance.
    /// </summary>
    private static readonly Dictionary<int, Vector2[]> NodeCache = new();
    /// <summary>
    /// World index to dense road line, filled by RoadLine. Nodes holds the NodeCache lock while it
    /// takes this one, and RoadLine never asks for the other, so the two are taken in one order and
    /// can't block each other.
    /// </summary>
    private static readonly Dictionary<int, Vector2[]> RoadCache = new();
    private static bool _registered;

    // The road of each world through the design area, from its first level to its last.
    private static readonly Vector2[][] Roads =
    {
        new Vector2[]
        {
            new(-610f, -250f), new(-330f, -282f), new(-40f, -238f), new(250f, -276f), new(520f, -236f), new(655f, -130f),
            new(560f, -28f), new(290f, -60f), new(10f, -8f), new(-270f, -52f), new(-520f, -4f), new(-615f, 90f),
            new(-470f, 150f), new(-250f, 200f), new(20f, 178f), new(280f, 232f), new(480f, 214f), new(610f, 252f),
        },
        new Vector2[]
        {
            new(-640f, -262f), new(-390f, -198f), new(-150f, -284f), new(110f, -212f), new(370f, -282f), new(620f, -206f),
            new(585f, -70f), new(350f, -12f), new(100f, -92f), new(-150f, -18f), new(-400f, -84f), new(-615f, 4f),
            new(-560f, 128f), new(-330f, 150f), new(-110f, 236f), new(130f, 168f), new(360f, 246f), new(600f, 214f),
        },
        new Vector2[]
        {
            new(-650f, -236f), new(-360f, -282f), new(-60f, -246f), new(240f, -290f), new(540f, -226f), new(650f, -100f),
            new(500f, 12f), new(260f, -40f), new(-10f, 44f), new(-270f, -26f), new(-520f, 34f), new(-610f, 130f),
            new(-440f, 154f), new(-210f, 214f), new(50f, 150f), new(300f, 238f), new(530f, 176f), new(610f, 262f),
        },
    };

    /// <summary>The sprite of a world's picture.</summary>
    public static string PictureName(int world) => PicturePrefix + world.ToString(CultureInfo.InvariantCulture);

    /// <summary>The world's picture; none for a world that is not drawn.</summary>
    public static Sprite? Picture(int world)
    {
        // Makes the lookup work whether or not anything was registered before; later calls return
        // at once. The index is not clamped here, so world 5 asks for worldmap_5, a name that
        // Register does not add.
        Register();
        return SpriteLibrary.Get(PictureName(world));
    }

    /// <summary>
    /// Fetches a node or path piece by one of the name constants above. The result is declared
    /// non-null without a check, so the name must be one that Register adds.
    /// </summary>
    public static Sprite Piece(string name)
    {
        Register();
        return SpriteLibrary.Get(name)!;
    }

    /// <summary>The places of a world's level nodes, equally spaced along its road, first level first.</summary>
    public static IReadOnlyList<Vector2> Nodes(int world)
    {
        // An index outside the range borrows the nearest world: -1 gives the meadow's nodes and 7
        // the glacier's.
        int w = Math.Clamp(world, 0, Roads.Length - 1);
        // The places are computed inside the lock, so two threads that ask for the same world at
        // once don't both build them and both get the same array.
        lock (NodeCache)
        {
            if (!NodeCache.TryGetValue(w, out var nodes))
            {
                nodes = Spaced(RoadLine(w), LevelsPerMap);
                NodeCache[w] = nodes;
            }

            return nodes;
        }
    }

    /// <summary>Registers the pictures and the node pieces once; each is painted when first needed.</summary>
    public static void Register()
    {
        if (_registered)
        {
            return;
        }

        _registered = true;
        int px = (int)(PictureWidth * PixelsPerUnit);
        int py = (int)(PictureHeight * PixelsPerUnit);
        for (int w = 0; w < Roads.Length; w++)
        {
            // The painter runs later, perhaps after the loop has ended, and a for loop has one
            // variable for all its rounds. Without this copy the painters would see w as 3, which
            // is past the last theme and road.
            int world = w;
            SpriteLibrary.Draw(PictureName(world), px, py, PictureWidth, c => PaintWorld(c, world));
        }

        // The numbers are pixels across, pixels down and the width in the units the painter draws
        // in. 128 pixels for 100 units make 1.28 pixels a unit; the marker's 96 for 75 have the
        // same scale, so its 128 pixels of height are 100 units.
        SpriteLibrary.Draw(NodeOpen, 128, 128, 100f, c => NodeFace(c, open: true));
        SpriteLibrary.Draw(NodeLocked, 128, 128, 100f, c => NodeFace(c, open: false));
        SpriteLibrary.Draw(NodeBoss, 160, 160, 100f, BossRing);
        SpriteLibrary.Draw(Marker, 96, 128, 75f, MarkerPin);
        // Unlike the pieces above, the two dashes are painted right here and added as finished
        // sprites. The locked one gets a clear edge colour, so it shows no outline.
        SpriteLibrary.Add(Dash(DashOpen, Color.White, new Color(0.25f, 0.12f, 0.02f, 0.55f)));
        SpriteLibrary.Add(Dash(DashLocked, new Color(0.2f, 0.22f, 0.28f, 0.55f), Color.Clear));
    }

    /// <summary>With a window, paints the pictures on a worker thread so that the world map opens without a stall.</summary>
    public static void PaintInBackground()
    {
        // Registration comes before the headless test, so that without a window the sprites can
        // still be looked up; only the early painting is left out.
        Register();
        if (Application.IsHeadless)
        {
            return;
        }

        // The sprites are looked up before the task starts, and OfType drops any that are missing.
        // Reading Pixels is what makes a sprite paint itself, so the value is thrown away. The
        // worlds may paint side by side, which is why the road and node caches need their locks.
        var sprites = Enumerable.Range(0, Roads.Length).Select(w => SpriteLibrary.Get(PictureName(w))).OfType<Sprite>().ToArray();
        Task.Run(() => Parallel.ForEach(sprites, sprite => _ = sprite.Pixels));
    }

    // ---- the road -----------------------------------------------------------------------------

    /// <summary>The road as a dense line through its points (a Catmull-Rom curve), in map coordinates.</summary>
    private static Vector2[] RoadLine(int world)
    {
        lock (RoadCache)
        {
            if (RoadCache.TryGetValue(world, out var line))
            {
                return line;
            }

            var p = Roads[world];
            var points = new List<Vector2>();
            for (int i = 0; i < p.Length - 1; i++)
            {
                // The curve needs a neighbour on each side of the span from p1 to p2. At the
                // road's ends there is none, so the end point is used twice: in the first span p0
                // equals p1, in the last p3 equals p2.
                var p0 = p[Math.Max(0, i - 1)];
                var p1 = p[i];
                var p2 = p[i + 1];
                var p3 = p[Math.Min(p.Length - 1, i + 2)];
                const int Steps = 24;
                for (int s = 0; s < Steps; s++)
                {
                    points.Add(CatmullRom(p0, p1, p2, p3, s / (float)Steps));
                }
            }

            // A span stops one step short of its end because the next span starts there, so the
            // very last point has to be added by hand. A road of 18 points gives 17 spans of 24
            // steps plus this one, 409 points.
            points.Add(p[^1]);
            line = points.ToArray();
            RoadCache[world] = line;
            return line;
        }
    }

    /// <summary>
    /// A point on the curve between p1 and p2, with p0 and p3 shaping the bends. The terms cancel
    /// to exactly p1 at t = 0 and to p2 at t = 1, so the curve runs through the given points and
    /// neighbouring spans join without a gap.
    /// </summary>
    private static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t2 = t * t;
        float t3 = t2 * t;
        return 0.5f * ((2f * p1) + ((p2 - p0) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) + (((3f * p1) - p0 - (3f * p2) + p3) * t3));
    }

    /// <summary><paramref name="count"/> points at equal distances along the line, both ends included.</summary>
    private static Vector2[] Spaced(Vector2[] line, int count)
    {
        // Distance travelled from the start of the line to each of its points. The curve's own
        // points are not evenly spaced, so equal steps in index would bunch the nodes up where the
        // given road points are close together. The line must have at least two points.
        var lengths = new float[line.Length];
        for (int i = 1; i < line.Length; i++)
        {
            lengths[i] = lengths[i - 1] + Vector2.Distance(line[i - 1], line[i]);
        }

        float total = lengths[^1];
        var result = new Vector2[count];
        int seg = 1;
        for (int k = 0; k < count; k++)
        {
            // With lengths 0, 10 and 30 and a count of 4, s takes the values 0, 10, 20 and 30. For
            // s = 20 the segment from 10 to 30 is found and t is 0.5, the middle of it. A count of
            // 1 gets the start, which also avoids dividing by zero.
            float s = count == 1 ? 0f : total * k / (count - 1);
            // The search goes on from the segment of the previous node, since s only grows with k.
            // It stops at the last segment, so a rounding error in the final s cannot run off the
            // end.
            while (seg < line.Length - 1 && lengths[seg] < s)
            {
                seg++;
            }

            float a = lengths[seg - 1];
            float b = lengths[seg];
            // A segment of no length gives t = 0 instead of a division by zero, and the clamp
            // below keeps a rounding error in s from placing a node outside its segment.
            float t = b > a ? (s - a) / (b - a) : 0f;
            result[k] = Vector2.Lerp(line[seg - 1], line[seg], Math.Clamp(t, 0f, 1f));
        }

        return result;
    }

    /// <summary>From map coordinates (centred, y up) to picture coordinates (top left, y down).</summary>
    private static Vector2 ToPicture(Vector2 p) => new(p.X + (PictureWidth * 0.5f), (PictureHeight * 0.5f) - p.Y);

    /// <summary>
    /// The shortest distance from p to any segment of the line, found by trying them in turn; both
    /// must be in the same coordinates. A line with fewer than two points answers float.MaxValue,
    /// which callers read as far away.
    /// </summary>
    private static float DistanceToLine(Vector2[] line, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 1; i < line.Length; i++)
        {
            var a = line[i - 1];
            var ab = line[i] - a;
            // How far along the segment the nearest point lies, from 0 at a to 1 at its end; the
            // clamp keeps it on the segment. The small floor under the squared length avoids
            // dividing by zero when two points coincide.
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + (ab * t)));
        }

        return best;
    }

    // ---- painting a world -----------------------------------------------------------------------

    private sealed record Theme(
        Color GroundLight,
        Color GroundDark,
        Color GroundAccent,
        Color RoadEdge,
        Color RoadFill,
        Color RoadInner,
        Color Water,
        Color WaterLight,
        Color Shore,
        float NoiseScale);

    /// <summary>
    /// Indexed by world, in the same order as Roads and WorldNames. PaintWorld reads it without a
    /// range check, so a new road needs a theme here too.
    /// </summary>
    private static readonly Theme[] Themes =
    {
        new(Rgb(0x86C45A), Rgb(0x4E9A3C), Rgb(0xB3D96A), Rgb(0x6B4A2B), Rgb(0xD9B77E), Rgb(0xE9CF9C), Rgb(0x3D8FD0), Rgb(0x8FD0F2), Rgb(0xC9B57E), 210f),
        new(Rgb(0xE3A866), Rgb(0xB8703D), Rgb(0xF0C98A), Rgb(0x6E3B1E), Rgb(0xC98A52), Rgb(0xDDA46C), Rgb(0x3A1E14), Rgb(0x7A3F22), Rgb(0x8E4E2A), 240f),
        new(Rgb(0xE9F3FA), Rgb(0xB8D2E6), Rgb(0xFFFFFF), Rgb(0x3F5C7E), Rgb(0x8AA6C2), Rgb(0xB2C7DB), Rgb(0x7FC4E8), Rgb(0xD4F1FF), Rgb(0x9CC0DA), 190f),
    };

    private static readonly Color Ink = Rgb(0x1B1F2A);
    /// <summary>
    /// Translucent near-black for the shadows cast on the ground. Some callers replace its alpha
    /// for a wider or softer shadow.
    /// </summary>
    private static readonly Color Shade = new(0.02f, 0.04f, 0.06f, 0.28f);

    /// <summary>
    /// Paints a whole picture, back to front. The order matters: Ground overwrites the pixels, the
    /// road has to lie over the water for its bridges to show, scenery stands on both, and the
    /// vignette darkens what is there when it runs.
    /// </summary>
    private static void PaintWorld(VectorCanvas c, int world)
    {
        var theme = Themes[world];
        var road = RoadLine(world);
        // The same road twice: road, in map coordinates, is for the distance tests of Landforms
        // and Decorations, and this copy is for drawing. Mixing them up would turn the road upside
        // down and shift it by half the picture.
        var pictureRoad = road.Select(ToPicture).ToArray();
        // A fixed seed per world gives the same scenery on each painting. Landforms and
        // Decorations draw from this one generator in turn, so an extra random number taken in the
        // first moves the trees and rocks of the second.
        var rng = new Random(1729 + (world * 97));

        Ground(c, theme, world);
        // Both curves start and end at y = 520 and -520, beyond the picture's edge at 500, so that
        // their round ends stay out of sight. The answer holds the water's place in map
        // coordinates for the road and the scenery to test against.
        var water = world switch
        {
            0 => River(c, theme, new[] { new Vector2(-260f, 520f), new Vector2(-120f, 240f), new Vector2(-230f, 60f), new Vector2(-90f, -120f), new Vector2(-180f, -300f), new Vector2(-60f, -520f) }, 62f),
            1 => Chasm(c, theme, new[] { new Vector2(330f, 520f), new Vector2(200f, 260f), new Vector2(310f, 90f), new Vector2(160f, -130f), new Vector2(260f, -330f), new Vector2(180f, -520f) }, 54f),
            _ => FrozenLakes(c, theme),
        };

        Landforms(c, world, road, water, rng);
        Road(c, theme, pictureRoad, water, world);
        Decorations(c, world, road, water, rng);
        Landmarks(c, world);
        Vignette(c);
    }

    /// <summary>
    /// Sets each pixel from noise instead of shapes. Pixel positions are divided by the canvas
    /// scale first, so the pattern is tied to design units and keeps its size if PixelsPerUnit
    /// changes. The world shifts the noise sideways, so the worlds don't share one layout of
    /// patches. Rows run in parallel, which works because each writes only its own pixels.
    /// </summary>
    private static void Ground(VectorCanvas c, Theme theme, int world)
    {
        int w = c.Width;
        int h = c.Height;
        float inv = 1f / c.Scale;
        var pixels = c.Pixels;
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++)
            {
                float dx = x * inv;
                float dy = y * inv;
                float n = Fbm((dx / theme.NoiseScale) + (world * 17.3f), dy / theme.NoiseScale);
                // Noise up to 0.38 gives the dark ground, from 0.66 on the light one, with a soft
                // edge between; 0.52 is an even mix.
                float patches = Smooth(0.38f, 0.66f, n);
                var col = Color.Lerp(theme.GroundDark, theme.GroundLight, patches);
                float fine = Fbm((dx / 22f) + 91f, (dy / 22f) + 13f);
                float accent = Smooth(0.68f, 0.82f, Fbm((dx / 90f) + 5f, (dy / 90f) + 41f));
                col = Color.Lerp(col, theme.GroundAccent, accent * 0.35f);
                float grain = (fine - 0.5f) * 0.08f;

                // a little lighter towards the top, as if lit from above
                float light = 1f + grain + (0.05f * (1f - (dy / PictureHeight)));
                // The grain adds or takes away up to 0.04 and the top of the picture gains 0.05,
                // so light can reach 1.09. The glacier's near-white ground would then pass 1
                // without the clamp.
                pixels[(y * w) + x] = new Color(Math.Clamp(col.R * light, 0f, 1f), Math.Clamp(col.G * light, 0f, 1f), Math.Clamp(col.B * light, 0f, 1f), 1f);
            }
        });
    }

    /// <summary>
    /// Darkens the finished picture towards its edges by scaling the colours in place; alpha stays.
    /// It has to run once and last, as a second pass would darken the picture again.
    /// </summary>
    private static void Vignette(VectorCanvas c)
    {
        int w = c.Width;
        int h = c.Height;
        var pixels = c.Pixels;
        Parallel.For(0, h, y =>
        {
            float vy = ((y + 0.5f) / h * 2f) - 1f;
            for (int x = 0; x < w; x++)
            {
                float vx = ((x + 0.5f) / w * 2f) - 1f;
                float d = MathF.Sqrt((vx * vx * 0.55f) + (vy * vy * 0.8f));
                // d is 0 in the middle and about 1.16 in the corners, where k falls to 0.68. The
                // vertical weight is the larger one, so the middle of the top edge (d about 0.89)
                // gets k near 0.8, while the middle of a side (about 0.74) stays near 0.92.
                float k = 1f - (0.32f * Smooth(0.55f, 1.15f, d));
                var p = pixels[(y * w) + x];
                pixels[(y * w) + x] = new Color(p.R * k, p.G * k, p.B * k, p.A);
            }
        });
    }

    /// <summary>A winding river; answers its centre line in map coordinates and its half width.</summary>
    private static (Vector2[] Line, float Half) River(VectorCanvas c, Theme theme, Vector2[] points, float width)
    {
        var line = Smoothed(points);
        var pic = line.Select(ToPicture).ToArray();
        // The bands go from widest to narrowest, each leaving a rim of the one before: shore, wet
        // edge, water and a lighter middle.
        Strip(c, pic, width + 18f, theme.Shore);
        Strip(c, pic, width + 6f, Color.Lerp(theme.Shore, theme.Water, 0.5f));
        Strip(c, pic, width, theme.Water);
        Strip(c, pic, width * 0.55f, Color.Lerp(theme.Water, theme.WaterLight, 0.35f));
        // The ripples have a generator of their own, so their number does not disturb the placing
        // of the scenery.
        var rng = new Random(7);
        for (int i = 4; i < pic.Length - 4; i += 7)
        {
            // The direction of flow, taken from the points on either side. Its perpendicular moves
            // the ripple up to 0.3 of the width off the centre line, 18.6 units for a width of 62,
            // which keeps it inside the water.
            var d = Vector2.Normalize(pic[i + 1] - pic[i - 1]);
            var side = new Vector2(-d.Y, d.X) * ((float)rng.NextDouble() - 0.5f) * width * 0.6f;
            var a = pic[i] + side;
            c.Fill(Shape2D.Segment(a, a + (d * 16f), 3f), theme.WaterLight.WithAlpha(0.7f));
        }

        return (line, width * 0.5f);
    }

    /// <summary>A deep crack in the ground with lit rims; answers its centre line and half width.</summary>
    private static (Vector2[] Line, float Half) Chasm(VectorCanvas c, Theme theme, Vector2[] points, float width)
    {
        var line = Smoothed(points);
        var pic = line.Select(ToPicture).ToArray();
        // Adding to y moves a band down the picture. This one becomes the shadow below the crack.
        // The dark bands further down are moved by 6 and 9 for depth: with a width of 54, where
        // the crack runs level, 14.1 units of lit rim stay above the dark and 2.1 below.
        Strip(c, pic.Select(p => p + new Vector2(0f, 8f)).ToArray(), width + 20f, Shade.WithAlpha(0.35f));
        Strip(c, pic, width + 14f, theme.Shore);
        Strip(c, pic, width, theme.WaterLight);
        Strip(c, pic.Select(p => p + new Vector2(0f, 6f)).ToArray(), width * 0.7f, theme.Water);
        Strip(c, pic.Select(p => p + new Vector2(0f, 9f)).ToArray(), width * 0.3f, Rgb(0x1E0E09));
        return (line, width * 0.5f);
    }

    /// <summary>
    /// Draws three icy ellipses with streaks and a highlight. The answer has another form than
    /// River's: the points are the lakes' centres, not a line, and the half width of -1 says so.
    /// InWater tests for that, and Road then builds no bridges.
    /// </summary>
    private static (Vector2[] Line, float Half) FrozenLakes(VectorCanvas c, Theme theme)
    {
        var lakes = new (Vector2 Centre, Vector2 Radii)[]
        {
            (new Vector2(-140f, -130f), new Vector2(150f, 62f)),
            (new Vector2(400f, 110f), new Vector2(120f, 52f)),
            (new Vector2(-380f, 95f), new Vector2(90f, 40f)),
        };
        var centres = new List<Vector2>();
        foreach (var (centre, radii) in lakes)
        {
            var p = ToPicture(centre);
            var lake = Shape2D.Ellipse(p, radii);
            c.Shadow(lake, new Vector2(0f, 4f), 8f, Shade);
            c.Fill(lake.Grow(8f), theme.Shore);
            c.Fill(lake, Paint.Linear(p - new Vector2(0f, radii.Y), p + new Vector2(0f, radii.Y), theme.WaterLight, theme.Water));
            for (int i = 0; i < 4; i++)
            {
                float a = (i * 47f) + 20f;
                var from = p + new Vector2(MathF.Cos(a) * radii.X * 0.2f, MathF.Sin(a) * radii.Y * 0.2f);
                var to = p + new Vector2(MathF.Cos(a) * radii.X * 0.8f, MathF.Sin(a) * radii.Y * 0.8f);
                // Cutting the streak with the lake's shape keeps its ends from showing on the
                // shore.
                c.Fill(Shape2D.Segment(from, to, 2f) & lake, Color.White.WithAlpha(0.55f));
            }

            c.Fill(Shape2D.Ellipse(p + new Vector2(-radii.X * 0.35f, -radii.Y * 0.35f), new Vector2(radii.X * 0.3f, radii.Y * 0.18f)), Color.White.WithAlpha(0.5f));
            centres.Add(centre);
        }

        return (centres.ToArray(), -1f);
    }

    /// <summary>
    /// The same curve as RoadLine's, with 16 steps a span and no cache, since a river or chasm is
    /// needed only while its picture is painted. Six points become 5 * 16 + 1 = 81.
    /// </summary>
    private static Vector2[] Smoothed(Vector2[] p)
    {
        var points = new List<Vector2>();
        for (int i = 0; i < p.Length - 1; i++)
        {
            for (int s = 0; s < 16; s++)
            {
                points.Add(CatmullRom(p[Math.Max(0, i - 1)], p[i], p[i + 1], p[Math.Min(p.Length - 1, i + 2)], s / 16f));
            }
        }

        points.Add(p[^1]);
        return points.ToArray();
    }

    /// <summary>A band along a line, drawn as short round segments so each fill stays small.</summary>
    private static void Strip(VectorCanvas c, Vector2[] line, float width, Paint paint)
    {
        // The segments overlap at their round ends, which closes the joints in bends. With a
        // translucent paint the overlaps add up, so such a strip looks denser than its alpha, and
        // more points on the line make it denser still. Fewer than two points draw nothing.
        for (int i = 1; i < line.Length; i++)
        {
            c.Fill(Shape2D.Segment(line[i - 1], line[i], width), paint);
        }
    }

    /// <summary>
    /// Tells whether p, in map coordinates, is in the water or within margin of it. A negative half
    /// width marks the lakes. They are tested as circles of 150, the widest lake's radius across,
    /// so the smaller lakes keep a broader clear ring around them.
    /// </summary>
    private static bool InWater((Vector2[] Line, float Half) water, Vector2 p, float margin)
    {
        if (water.Half < 0f)
        {
            // lakes: the line holds their centres
            foreach (var centre in water.Line)
            {
                if (Vector2.Distance(centre, p) < 150f + margin)
                {
                    return true;
                }
            }

            return false;
        }

        return DistanceToLine(water.Line, p) < water.Half + margin;
    }

    /// <summary>
    /// Draws the road and, over it, its bridges. The road comes in picture coordinates but the
    /// water's line in map coordinates, hence the conversion back before the distance is measured.
    /// </summary>
    private static void Road(VectorCanvas c, Theme theme, Vector2[] road, (Vector2[] Line, float Half) water, int world)
    {
        var shadow = road.Select(p => p + new Vector2(0f, 7f)).ToArray();
        Strip(c, shadow, 56f, Shade.WithAlpha(0.22f));
        Strip(c, road, 50f, theme.RoadEdge);
        Strip(c, road, 42f, theme.RoadFill);
        Strip(c, road, 22f, theme.RoadInner.WithAlpha(0.55f));

        // pebbles along the road's sides
        var rng = new Random(31 + world);
        for (int i = 2; i < road.Length - 2; i += 3)
        {
            var d = Vector2.Normalize(road[i + 1] - road[i - 1]);
            var side = new Vector2(-d.Y, d.X);
            float s = rng.Next(2) == 0 ? -1f : 1f;
            var p = road[i] + (side * s * (12f + ((float)rng.NextDouble() * 6f)));
            c.Fill(Shape2D.Circle(p, 1.6f + ((float)rng.NextDouble() * 1.4f)), theme.RoadEdge.WithAlpha(0.35f));
        }

        // a bridge wherever the road crosses the water
        if (water.Half > 0f)
        {
            for (int i = 1; i < road.Length - 1; i++)
            {
                var m = FromPicture(road[i]);
                // A plank is laid at each road point this near the water's centre line: within 41
                // units for the river (31 + 10) and 37 for the chasm (27 + 10). The extra 10
                // carries the bridge past the banks.
                if (DistanceToLine(water.Line, m) > water.Half + 10f)
                {
                    continue;
                }

                var d = Vector2.Normalize(road[i + 1] - road[i - 1]);
                var side = new Vector2(-d.Y, d.X);
                // A rectangle across the road, 60 units long and 6.8 deep, turned with the road by
                // building its corners from d and side. It sticks out 5 units on either side of
                // the road's edge, and the posts stand near its ends.
                var plank = Shape2D.Polygon(road[i] - (side * 30f) - (d * 3.4f), road[i] + (side * 30f) - (d * 3.4f), road[i] + (side * 30f) + (d * 3.4f), road[i] - (side * 30f) + (d * 3.4f));
                c.Fill(plank.Grow(1.2f), Rgb(0x3A2413));
                c.Fill(plank, world == 1 ? Rgb(0xA8744A) : Rgb(0xB98452));
                c.Fill(Shape2D.Circle(road[i] + (side * 27f), 3.2f) | Shape2D.Circle(road[i] - (side * 27f), 3.2f), Rgb(0x4A2E18));
            }
        }
    }

    /// <summary>
    /// The inverse of ToPicture.
    /// </summary>
    private static Vector2 FromPicture(Vector2 p) => new(p.X - (PictureWidth * 0.5f), (PictureHeight * 0.5f) - p.Y);

    // ---- landforms and decorations -------------------------------------------------------------

    private static void Landforms(VectorCanvas c, int world, Vector2[] road, (Vector2[] Line, float Half) water, Random rng)
    {
        if (world == 0)
        {
            // fields of crops in the open ground
            foreach (var f in MeadowFields)
            {
                // The random numbers vary the field's size, tilt it by up to 15 degrees either way
                // and pick one of the three crops that Field knows.
                Field(c, ToPicture(f), 120f + ((float)rng.NextDouble() * 50f), 70f + ((float)rng.NextDouble() * 30f), ((float)rng.NextDouble() - 0.5f) * 30f, rng.Next(3));
            }
        }
        else if (world == 1)
        {
            // Places and sizes of the table mountains. The one-argument Mesa below repeats this
            // list to keep scenery off them, so the two must be changed together.
            var mesas = new[] { (new Vector2(-470f, 80f), 150f), (new Vector2(470f, 110f), 130f), (new Vector2(-60f, 100f), 95f), (new Vector2(-850f, -120f), 170f), (new Vector2(880f, -40f), 170f), (new Vector2(-200f, -400f), 140f), (new Vector2(520f, -400f), 120f) };
            foreach (var (centre, size) in mesas.OrderBy(m => -m.Item1.Y))
            {
                // Leaves out a mesa that would crowd the road. The first, of size 150, needs 150 *
                // 0.55 + 40 = 122.5 units, but the road point (-560, 128) is only 102 away, so it
                // is not drawn. A mesa left out takes no random numbers.
                if (DistanceToLine(road, centre) > size * 0.55f + 40f)
                {
                    Mesa(c, ToPicture(centre), size, rng);
                }
            }
        }
        else
        {
            // mountains along the far edge
            for (int i = 0; i < 9; i++)
            {
                // Nine mountains 250 units apart, each moved right by up to 60, span the picture's
                // width. Their feet stand at y 335 to 365, above the highest point given for the
                // glacier's road, 262.
                float x = -1000f + (i * 250f) + ((float)rng.NextDouble() * 60f);
                Mountain(c, ToPicture(new Vector2(x, 335f + ((float)rng.NextDouble() * 30f))), 280f + ((float)rng.NextDouble() * 80f), 150f + ((float)rng.NextDouble() * 70f));
            }
        }
    }

    /// <summary>
    /// Scatters scenery by trying random places and dropping those that fail a test. The limits end
    /// the loop at 190 items or 2600 tries, whichever comes first, so a crowded map gets fewer
    /// items rather than an endless search. Nothing is drawn until the places are settled.
    /// </summary>
    private static void Decorations(VectorCanvas c, int world, Vector2[] road, (Vector2[] Line, float Half) water, Random rng)
    {
        var items = new List<(Vector2 At, float Size, int Kind)>();
        var landmarks = LandmarkPlaces(world);
        for (int attempt = 0; attempt < 2600 && items.Count < 190; attempt++)
        {
            var p = new Vector2(((float)rng.NextDouble() - 0.5f) * PictureWidth, ((float)rng.NextDouble() - 0.5f) * PictureHeight);
            float size = 18f + ((float)rng.NextDouble() * 16f);
            float density = Fbm((p.X / 260f) + 3f + world, (p.Y / 260f) + 9f);
            // Noise gathers the items into groves: where it is below 0.46, only about 15 in 100
            // tries go on. The second random number is drawn only in such thin areas, so changing
            // the limit changes the places that follow as well.
            if (density < 0.46f && rng.NextDouble() > 0.15)
            {
                continue;
            }

            // Larger items need more room: 58 units from the road's centre at size 18 and 74 at
            // size 34. Two items may overlap a little, as two of size 20 need only 32 units
            // between them. Landmarks keep 120 units clear.
            if (DistanceToLine(road, p) < 40f + size || InWater(water, p, size + 6f) || items.Any(i => Vector2.Distance(i.At, p) < (i.Size + size) * 0.8f) || landmarks.Any(l => Vector2.Distance(l, p) < 120f))
            {
                continue;
            }

            if ((world == 1 && Mesa(p)) || (world == 0 && MeadowFields.Any(f => Vector2.Distance(f, p) < 95f)))
            {
                continue;
            }

            int kind = rng.Next(10);
            items.Add((p, size, kind));
        }

        // farther things first, so nearer ones overlap them
        foreach (var (at, size, kind) in items.OrderByDescending(i => i.At.Y))
        {
            var p = ToPicture(at);
            // The kind, 0 to 9, sets how common each piece is. In the meadow 0 to 5 are trees, 6
            // and 7 bushes, 8 a rock and 9 flowers, so about six in ten items are trees. An odd or
            // even kind also picks between two shades for trees and canyon rocks.
            switch (world)
            {
                case 0:
                    if (kind < 6)
                    {
                        Tree(c, p, size, kind % 2 == 0 ? Rgb(0x3E8E3A) : Rgb(0x5AA845));
                    }
                    else if (kind < 8)
                    {
                        Bush(c, p, size * 0.6f, Rgb(0x4C9C3E));
                    }
                    else if (kind == 8)
                    {
                        Rock(c, p, size * 0.55f, Rgb(0x9AA0A8));
                    }
                    else
                    {
                        Flowers(c, p, size, rng);
                    }

                    break;
                case 1:
                    if (kind < 4)
                    {
                        Cactus(c, p, size * 1.1f);
                    }
                    else if (kind < 8)
                    {
                        Rock(c, p, size * 0.7f, kind % 2 == 0 ? Rgb(0xB0683A) : Rgb(0x8E5634));
                    }
                    else if (kind == 8)
                    {
                        Bones(c, p, size * 0.7f);
                    }
                    else
                    {
                        Bush(c, p, size * 0.45f, Rgb(0x8A8B3C));
                    }

                    break;
                default:
                    if (kind < 6)
                    {
                        Pine(c, p, size * 1.2f);
                    }
                    else if (kind < 8)
                    {
                        Crystals(c, p, size * 0.8f);
                    }
                    else
                    {
                        Rock(c, p, size * 0.6f, Rgb(0x8EA3B8), snow: true);
                    }

                    break;
            }
        }
    }

    /// <summary>
    /// Centres of the crop fields in map coordinates. Landforms draws a field at each and
    /// Decorations keeps 95 units away from them.
    /// </summary>
    private static readonly Vector2[] MeadowFields = { new(470f, 80f), new(-470f, -150f), new(140f, 90f), new(-700f, 250f), new(820f, -120f), new(360f, -390f) };

    /// <summary>
    /// Whether p lies on a mesa's place, taken as a circle of three quarters of its size. It goes
    /// through the whole list, whether or not Landforms drew the mesa.
    /// </summary>
    private static bool Mesa(Vector2 p)
    {
        var mesas = new[] { (new Vector2(-470f, 80f), 150f), (new Vector2(470f, 110f), 130f), (new Vector2(-60f, 100f), 95f), (new Vector2(-850f, -120f), 170f), (new Vector2(880f, -40f), 170f), (new Vector2(-200f, -400f), 140f), (new Vector2(520f, -400f), 120f) };
        return mesas.Any(m => Vector2.Distance(m.Item1, p) < m.Item2 * 0.75f);
    }

    /// <summary>
    /// Centres of the areas that Decorations keeps free: the start camp, the castle and the
    /// landmark at the side. They follow the offsets in Landmarks roughly. The castle's point is 38
    /// units higher than its foot, because the building rises from there.
    /// </summary>
    private static Vector2[] LandmarkPlaces(int world)
    {
        var nodes = Nodes(world);
        return new[] { nodes[0] + new Vector2(-40f, -110f), nodes[^1] + new Vector2(112f, -40f), Middle(world) };
    }

    /// <summary>
    /// The place of the world's own landmark. It is left of the road, whose given points go no
    /// further than x = -650, and still inside the design area, which ends at -780.
    /// </summary>
    private static Vector2 Middle(int world) => world switch
    {
        0 => new Vector2(-700f, -150f),
        1 => new Vector2(-720f, 220f),
        _ => new Vector2(-730f, -40f),
    };

    /// <summary>
    /// Sets the start camp by the first node, the castle by the last and one landmark at Middle.
    /// Offsets added after ToPicture count down the picture, so the second house or tent, 14 to 16
    /// units lower, is nearer and is drawn over the first.
    /// </summary>
    private static void Landmarks(VectorCanvas c, int world)
    {
        var nodes = Nodes(world);
        var start = ToPicture(nodes[0] + new Vector2(-40f, -120f));
        var end = ToPicture(nodes[^1] + new Vector2(112f, -78f));
        switch (world)
        {
            case 0:
                House(c, start + new Vector2(-40f, 0f), 46f, Rgb(0xC8503C));
                House(c, start + new Vector2(35f, 16f), 40f, Rgb(0x3F6FB5));
                Windmill(c, ToPicture(Middle(world)), 70f);
                Castle(c, end, 1f, Rgb(0xB9B4AA), Rgb(0x7D776E), Rgb(0x3F6FC4));
                break;
            case 1:
                Tent(c, start + new Vector2(-30f, 0f), 44f, Rgb(0xD9C7A0));
                Tent(c, start + new Vector2(40f, 14f), 38f, Rgb(0xB35A3A));
                Skull(c, ToPicture(Middle(world)), 60f);
                Castle(c, end, 1f, Rgb(0xCB8E58), Rgb(0x8B5630), Rgb(0xB23A2A));
                break;
            default:
                Igloo(c, start + new Vector2(-20f, 0f), 48f);
                Crystals(c, ToPicture(Middle(world)), 60f);
                Castle(c, end, 1f, Rgb(0xCFE8F7), Rgb(0x86AFCF), Rgb(0x5B9BD5));
                break;
        }
    }

    // ---- pieces -----------------------------------------------------------------------------------

    private static void Tree(VectorCanvas c, Vector2 p, float size, Color leaf)
    {
        c.Fill(Shape2D.Ellipse(p + new Vector2(4f, size * 0.15f), new Vector2(size * 0.75f, size * 0.28f)), Shade);
        var trunk = Shape2D.Rect(p + new Vector2(-size * 0.12f, -size * 0.45f), p + new Vector2(size * 0.12f, size * 0.1f), 2f);
        c.Fill(trunk.Grow(1.5f), Ink.WithAlpha(0.8f));
        c.Fill(trunk, Rgb(0x7A4E2A));
        var top = p - new Vector2(0f, size * 0.85f);
        // The three circles are joined before they are grown and filled, so the outline and the
        // shading treat the crown as one shape and no lines show inside it.
        var crown = Shape2D.Circle(top, size * 0.55f) | Shape2D.Circle(top + new Vector2(-size * 0.38f, size * 0.22f), size * 0.4f) | Shape2D.Circle(top + new Vector2(size * 0.38f, size * 0.22f), size * 0.42f);
        c.Fill(crown.Grow(1.8f), Ink.WithAlpha(0.8f));
        c.Fill(crown, Paint.Linear(top - new Vector2(0f, size * 0.6f), top + new Vector2(0f, size * 0.6f), Color.Lerp(leaf, Color.White, 0.25f), Color.Lerp(leaf, Color.Black, 0.3f)));
        c.Fill(Shape2D.Circle(top + new Vector2(-size * 0.18f, -size * 0.2f), size * 0.18f), Color.White.WithAlpha(0.18f));
    }

    private static void Pine(VectorCanvas c, Vector2 p, float size)
    {
        c.Fill(Shape2D.Ellipse(p + new Vector2(4f, size * 0.1f), new Vector2(size * 0.6f, size * 0.22f)), Shade);
        c.Fill(Shape2D.Rect(p + new Vector2(-size * 0.08f, -size * 0.3f), p + new Vector2(size * 0.08f, size * 0.05f), 1f), Rgb(0x6B4A30));
        // The tiers go from the bottom up, each narrower and covering the top of the one below. A
        // tier is 0.62 of the size high and the next starts 0.38 above it, so they overlap by
        // 0.24.
        for (int i = 0; i < 3; i++)
        {
            float y = -size * (0.25f + (i * 0.38f));
            float half = size * (0.55f - (i * 0.13f));
            var tier = Shape2D.Polygon(p + new Vector2(-half, y), p + new Vector2(half, y), p + new Vector2(0f, y - (size * 0.62f)));
            c.Fill(tier.Grow(1.6f), Ink.WithAlpha(0.8f));
            c.Fill(tier, Paint.Linear(p + new Vector2(-half, 0f), p + new Vector2(half, 0f), Rgb(0x3F7D6A), Rgb(0x24574A)));
            var snow = tier & Shape2D.Rect(p + new Vector2(-half, y - (size * 0.62f)), p + new Vector2(half, y - (size * 0.38f)));
            c.Fill(snow, Color.White.WithAlpha(0.92f));
        }
    }

    private static void Bush(VectorCanvas c, Vector2 p, float size, Color leaf)
    {
        var bush = Shape2D.Circle(p + new Vector2(-size * 0.5f, 0f), size * 0.6f) | Shape2D.Circle(p + new Vector2(size * 0.5f, 0f), size * 0.55f) | Shape2D.Circle(p - new Vector2(0f, size * 0.35f), size * 0.7f);
        c.Fill(Shape2D.Ellipse(p + new Vector2(3f, size * 0.45f), new Vector2(size * 1.1f, size * 0.3f)), Shade);
        c.Fill(bush.Grow(1.5f), Ink.WithAlpha(0.75f));
        c.Fill(bush, Paint.Linear(p - new Vector2(0f, size), p + new Vector2(0f, size * 0.6f), Color.Lerp(leaf, Color.White, 0.2f), Color.Lerp(leaf, Color.Black, 0.25f)));
    }

    private static void Rock(VectorCanvas c, Vector2 p, float size, Color stone, bool snow = false)
    {
        var rock = Shape2D.Polygon(p + new Vector2(-size, size * 0.3f), p + new Vector2(-size * 0.6f, -size * 0.6f), p + new Vector2(size * 0.1f, -size * 0.9f), p + new Vector2(size * 0.9f, -size * 0.3f), p + new Vector2(size, size * 0.3f)).Grow(2f);
        c.Fill(Shape2D.Ellipse(p + new Vector2(4f, size * 0.35f), new Vector2(size * 1.2f, size * 0.3f)), Shade);
        c.Fill(rock.Grow(1.6f), Ink.WithAlpha(0.8f));
        c.Fill(rock, Paint.Linear(p - new Vector2(size, size), p + new Vector2(size, size), Color.Lerp(stone, Color.White, 0.3f), Color.Lerp(stone, Color.Black, 0.3f)));
        if (snow)
        {
            // The rectangle keeps only what lies more than 0.35 of the size above the ground
            // point. The rock's peak is near 0.9, so roughly its upper half turns white.
            c.Fill(rock & Shape2D.Rect(p - new Vector2(size * 2f, size * 2f), p + new Vector2(size * 2f, -size * 0.35f)), Color.White.WithAlpha(0.9f));
        }
    }

    /// <summary>
    /// Takes three numbers per flower from the scenery's generator. That happens after the items
    /// are placed, so it cannot move them, but it does change the flower patches drawn later.
    /// </summary>
    private static void Flowers(VectorCanvas c, Vector2 p, float size, Random rng)
    {
        var colours = new[] { Rgb(0xFFE066), Rgb(0xFF8FB1), Color.White, Rgb(0xC39BFF) };
        for (int i = 0; i < 6; i++)
        {
            var q = p + new Vector2(((float)rng.NextDouble() - 0.5f) * size * 1.6f, ((float)rng.NextDouble() - 0.5f) * size);
            c.Fill(Shape2D.Circle(q, 2.6f), colours[rng.Next(colours.Length)]);
            c.Fill(Shape2D.Circle(q, 1f), Rgb(0xE0A020));
        }
    }

    /// <summary>
    /// Draws a tilted field with crop rows; crop must be 0 to 2, as it indexes the colour pairs.
    /// </summary>
    private static void Field(VectorCanvas c, Vector2 centre, float w, float h, float degrees, int crop)
    {
        var colours = new[] { (Rgb(0xE8C95A), Rgb(0xC9A23C)), (Rgb(0x9ED36A), Rgb(0x74B04B)), (Rgb(0xB98A5A), Rgb(0x8F6540)) };
        var (a, b) = colours[crop];
        var field = Shape2D.Rect(centre - new Vector2(w * 0.5f, h * 0.5f), centre + new Vector2(w * 0.5f, h * 0.5f), 6f).Rotated(degrees, centre);
        c.Fill(field.Grow(3f), Rgb(0x6B5A32).WithAlpha(0.55f));
        c.Fill(field, a);
        // Rows are 5 wide and 12 apart. For a width of 120, x runs from -52 to 56 and gives ten
        // rows; the last would reach 61, past the edge at 60, and is cut off by the field's shape.
        // Rows turn about the same centre as the field and so stay in line with it.
        for (float x = -w * 0.5f + 8f; x < w * 0.5f; x += 12f)
        {
            var row = Shape2D.Rect(centre + new Vector2(x, -h * 0.5f), centre + new Vector2(x + 5f, h * 0.5f), 2f).Rotated(degrees, centre) & field;
            c.Fill(row, b);
        }
    }

    private static void Mesa(VectorCanvas c, Vector2 p, float size, Random rng)
    {
        float w = size;
        float h = size * 0.45f;
        var top = Shape2D.Polygon(
            p + new Vector2(-w * 0.5f, 0f),
            p + new Vector2(-w * 0.38f, -h * 0.4f),
            p + new Vector2(w * 0.05f, -h * 0.5f),
            p + new Vector2(w * 0.45f, -h * 0.35f),
            p + new Vector2(w * 0.52f, 0f),
            p + new Vector2(w * 0.2f, h * 0.25f),
            p + new Vector2(-w * 0.3f, h * 0.2f)).Grow(3f);
        // The cliff is the top's outline moved down, plus a block that fills the space between the
        // two. The block is limited to 60 units around the top so that it doesn't stick out. It is
        // drawn first, and the top then covers its upper part.
        var cliff = top.Moved(new Vector2(0f, h * 0.55f)) | (Shape2D.Rect(p + new Vector2(-w * 0.52f, 0f), p + new Vector2(w * 0.54f, h * 0.6f)) & top.Grow(60f));
        c.Shadow(cliff, new Vector2(10f, 12f), 10f, Shade.WithAlpha(0.35f));
        c.Fill(cliff.Grow(2f), Rgb(0x4A2616));
        c.Fill(cliff, Paint.Linear(p, p + new Vector2(0f, h * 1.1f), Rgb(0xB4612F), Rgb(0x7C3A1C)));
        for (int i = 1; i < 4; i++)
        {
            var band = cliff & Shape2D.Rect(p + new Vector2(-w, (h * 0.18f * i) + 2f), p + new Vector2(w, (h * 0.18f * i) + 6f));
            c.Fill(band, Rgb(0xD08A50).WithAlpha(0.6f));
        }

        c.Fill(top.Grow(2f), Rgb(0x4A2616));
        c.Fill(top, Paint.Linear(p - new Vector2(0f, h * 0.5f), p + new Vector2(0f, h * 0.3f), Rgb(0xF2C07E), Rgb(0xDD9A58)));
        // Three green spots on the flat top. They take nine numbers from the shared generator for
        // each mesa drawn, which shifts the scenery placed afterwards.
        for (int i = 0; i < 3; i++)
        {
            var q = p + new Vector2(((float)rng.NextDouble() - 0.5f) * w * 0.6f, ((float)rng.NextDouble() - 0.6f) * h * 0.4f);
            c.Fill(Shape2D.Circle(q, 4f + ((float)rng.NextDouble() * 3f)), Rgb(0x9AA04A).WithAlpha(0.8f));
        }
    }

    private static void Mountain(VectorCanvas c, Vector2 baseCentre, float w, float h)
    {
        var peak = baseCentre - new Vector2(0f, h);
        var body = Shape2D.Polygon(baseCentre + new Vector2(-w * 0.5f, 0f), peak, baseCentre + new Vector2(w * 0.5f, 0f));
        c.Fill(body.Grow(2f), Rgb(0x3E5670));
        c.Fill(body, Paint.Linear(baseCentre - new Vector2(w * 0.5f, 0f), baseCentre + new Vector2(w * 0.5f, 0f), Rgb(0x9DB7CF), Rgb(0x5F7C99)));
        var lit = Shape2D.Polygon(baseCentre + new Vector2(-w * 0.5f, 0f), peak, baseCentre + new Vector2(-w * 0.05f, 0f));
        c.Fill(lit, Color.White.WithAlpha(0.18f));
        // The snow is the mountain cut by a jagged shape whose lower edge lies between 0.34 and
        // 0.45 of the height below the peak: 68 to 90 units for a height of 200. Its top point is
        // 10 above the peak, so the tip is covered.
        var cap = body & Shape2D.Polygon(peak + new Vector2(-w * 0.5f, h * 0.42f), peak + new Vector2(-w * 0.1f, h * 0.34f), peak + new Vector2(w * 0.08f, h * 0.45f), peak + new Vector2(w * 0.5f, h * 0.36f), peak + new Vector2(0f, -10f));
        c.Fill(cap, Color.White);
    }

    private static void Cactus(VectorCanvas c, Vector2 p, float size)
    {
        c.Fill(Shape2D.Ellipse(p + new Vector2(4f, 2f), new Vector2(size * 0.5f, size * 0.16f)), Shade);
        var stem = Shape2D.Rect(p + new Vector2(-size * 0.16f, -size * 1.2f), p + new Vector2(size * 0.16f, 0f), size * 0.16f);
        var left = Shape2D.Rect(p + new Vector2(-size * 0.5f, -size * 0.85f), p + new Vector2(-size * 0.28f, -size * 0.4f), size * 0.11f) | Shape2D.Rect(p + new Vector2(-size * 0.5f, -size * 0.5f), p + new Vector2(-size * 0.1f, -size * 0.32f), size * 0.09f);
        var right = Shape2D.Rect(p + new Vector2(size * 0.28f, -size * 1f), p + new Vector2(size * 0.48f, -size * 0.55f), size * 0.1f) | Shape2D.Rect(p + new Vector2(size * 0.1f, -size * 0.66f), p + new Vector2(size * 0.48f, -size * 0.5f), size * 0.08f);
        var plant = stem | left | right;
        c.Fill(plant.Grow(1.6f), Ink.WithAlpha(0.8f));
        c.Fill(plant, Paint.Linear(p - new Vector2(size * 0.5f, 0f), p + new Vector2(size * 0.5f, 0f), Rgb(0x8BC25A), Rgb(0x4C8A3A)));
        c.Fill(Shape2D.Rect(p + new Vector2(-size * 0.04f, -size * 1.1f), p + new Vector2(size * 0.03f, -size * 0.1f), 1f), Color.White.WithAlpha(0.25f));
    }

    private static void Bones(VectorCanvas c, Vector2 p, float size)
    {
        var bone = Shape2D.Segment(p + new Vector2(-size * 0.6f, 0f), p + new Vector2(size * 0.6f, -size * 0.1f), size * 0.16f)
            | Shape2D.Circle(p + new Vector2(-size * 0.65f, -size * 0.08f), size * 0.14f) | Shape2D.Circle(p + new Vector2(-size * 0.62f, size * 0.1f), size * 0.14f)
            | Shape2D.Circle(p + new Vector2(size * 0.65f, -size * 0.2f), size * 0.14f) | Shape2D.Circle(p + new Vector2(size * 0.66f, 0f), size * 0.14f);
        c.Fill(bone.Grow(1.4f), Ink.WithAlpha(0.7f));
        c.Fill(bone, Rgb(0xF3E9D2));
    }

    private static void Skull(VectorCanvas c, Vector2 p, float size)
    {
        var head = Shape2D.Circle(p - new Vector2(0f, size * 0.2f), size * 0.5f) | Shape2D.Rect(p + new Vector2(-size * 0.3f, 0f), p + new Vector2(size * 0.3f, size * 0.35f), size * 0.1f);
        var holes = Shape2D.Circle(p + new Vector2(-size * 0.2f, -size * 0.15f), size * 0.13f) | Shape2D.Circle(p + new Vector2(size * 0.2f, -size * 0.15f), size * 0.13f);
        c.Fill(Shape2D.Ellipse(p + new Vector2(6f, size * 0.4f), new Vector2(size * 0.7f, size * 0.18f)), Shade);
        c.Fill(head.Grow(2f), Ink.WithAlpha(0.85f));
        // The eye holes are cut out of the bone colour first and then filled dark.
        c.Fill(head - holes, Paint.Linear(p - new Vector2(0f, size * 0.7f), p + new Vector2(0f, size * 0.4f), Rgb(0xFFF7E6), Rgb(0xD8C7A4)));
        c.Fill(holes, Rgb(0x3A2414));
    }

    private static void Crystals(VectorCanvas c, Vector2 p, float size)
    {
        c.Fill(Shape2D.Ellipse(p + new Vector2(3f, 2f), new Vector2(size * 0.8f, size * 0.2f)), Shade);
        // Side offset, height and tilt of each shard; the first two are multiplied by the size,
        // the tilt is passed to Rotated. Each shard turns about its own foot, so it stays on the
        // ground. The piece serves as small scenery and, at size 60, as the glacier's landmark.
        var shards = new[] { (-0.45f, 0.7f, -14f), (0f, 1.1f, 4f), (0.42f, 0.8f, 18f) };
        foreach (var (dx, hgt, tilt) in shards)
        {
            var b = p + new Vector2(dx * size, 0f);
            var shard = Shape2D.Polygon(b + new Vector2(-size * 0.18f, 0f), b + new Vector2(-size * 0.2f, -size * hgt * 0.7f), b + new Vector2(0f, -size * hgt), b + new Vector2(size * 0.2f, -size * hgt * 0.7f), b + new Vector2(size * 0.18f, 0f)).Rotated(tilt, b);
            c.Fill(shard.Grow(1.6f), Rgb(0x2E5E86));
            c.Fill(shard, Paint.Linear(b - new Vector2(size * 0.2f, 0f), b + new Vector2(size * 0.2f, 0f), Rgb(0xE6FAFF), Rgb(0x6EC3EE)));
        }
    }

    private static void House(VectorCanvas c, Vector2 p, float size, Color roof)
    {
        c.Fill(Shape2D.Ellipse(p + new Vector2(6f, 2f), new Vector2(size * 0.75f, size * 0.2f)), Shade);
        var walls = Shape2D.Rect(p + new Vector2(-size * 0.5f, -size * 0.55f), p + new Vector2(size * 0.5f, 0f), 2f);
        c.Fill(walls.Grow(1.8f), Ink.WithAlpha(0.85f));
        c.Fill(walls, Paint.Linear(p - new Vector2(0f, size * 0.55f), p, Rgb(0xF4E6C8), Rgb(0xD8C29A)));
        var top = Shape2D.Polygon(p + new Vector2(-size * 0.66f, -size * 0.5f), p + new Vector2(0f, -size * 1.05f), p + new Vector2(size * 0.66f, -size * 0.5f));
        c.Fill(top.Grow(1.8f), Ink.WithAlpha(0.85f));
        c.Fill(top, Paint.Linear(p - new Vector2(0f, size), p - new Vector2(0f, size * 0.5f), Color.Lerp(roof, Color.White, 0.2f), Color.Lerp(roof, Color.Black, 0.2f)));
        c.Fill(Shape2D.Rect(p + new Vector2(-size * 0.1f, -size * 0.3f), p + new Vector2(size * 0.1f, 0f), 1.5f), Rgb(0x7A4E2A));
        c.Fill(Shape2D.Rect(p + new Vector2(size * 0.2f, -size * 0.42f), p + new Vector2(size * 0.38f, -size * 0.26f), 1f), Rgb(0x6FB6E8));
    }

    private static void Windmill(VectorCanvas c, Vector2 p, float size)
    {
        c.Fill(Shape2D.Ellipse(p + new Vector2(8f, 2f), new Vector2(size * 0.5f, size * 0.14f)), Shade);
        var tower = Shape2D.Polygon(p + new Vector2(-size * 0.28f, 0f), p + new Vector2(-size * 0.16f, -size * 0.9f), p + new Vector2(size * 0.16f, -size * 0.9f), p + new Vector2(size * 0.28f, 0f));
        c.Fill(tower.Grow(1.8f), Ink.WithAlpha(0.85f));
        c.Fill(tower, Paint.Linear(p - new Vector2(size * 0.3f, 0f), p + new Vector2(size * 0.3f, 0f), Rgb(0xF2E7D0), Rgb(0xC9B690)));
        var hub = p - new Vector2(0f, size * 0.9f);
        for (int i = 0; i < 4; i++)
        {
            var blade = Shape2D.Rect(hub + new Vector2(-size * 0.07f, -size * 0.62f), hub + new Vector2(size * 0.07f, -size * 0.05f), 2f).Rotated((i * 90f) + 20f, hub);
            c.Fill(blade.Grow(1.4f), Ink.WithAlpha(0.85f));
            c.Fill(blade, Rgb(0xE8DCC4));
        }

        // Drawn after the blades. These begin 0.05 of the size from the hub's centre and the cap
        // has a radius of 0.07, so it hides their inner ends.
        c.Fill(Shape2D.Circle(hub, size * 0.07f), Rgb(0x7A4E2A));
        c.Fill(Shape2D.Rect(p + new Vector2(-size * 0.07f, -size * 0.25f), p + new Vector2(size * 0.07f, 0f), 1.5f), Rgb(0x7A4E2A));
    }

    private static void Tent(VectorCanvas c, Vector2 p, float size, Color cloth)
    {
        c.Fill(Shape2D.Ellipse(p + new Vector2(5f, 2f), new Vector2(size * 0.7f, size * 0.18f)), Shade);
        var tent = Shape2D.Polygon(p + new Vector2(-size * 0.6f, 0f), p + new Vector2(0f, -size * 0.85f), p + new Vector2(size * 0.6f, 0f));
        c.Fill(tent.Grow(1.8f), Ink.WithAlpha(0.85f));
        c.Fill(tent, Paint.Linear(p - new Vector2(size * 0.6f, 0f), p + new Vector2(size * 0.6f, 0f), Color.Lerp(cloth, Color.White, 0.2f), Color.Lerp(cloth, Color.Black, 0.25f)));
        c.Fill(Shape2D.Polygon(p + new Vector2(-size * 0.14f, 0f), p + new Vector2(0f, -size * 0.45f), p + new Vector2(size * 0.14f, 0f)), Rgb(0x3A2414));
        c.Fill(Shape2D.Segment(p - new Vector2(0f, size * 0.85f), p - new Vector2(0f, size * 1.05f), 2f), Rgb(0x5A3A20));
    }

    private static void Igloo(VectorCanvas c, Vector2 p, float size)
    {
        c.Fill(Shape2D.Ellipse(p + new Vector2(6f, 2f), new Vector2(size * 0.8f, size * 0.2f)), Shade);
        // The rectangle ends at the ground line, so only the upper half of the circle is left. The
        // door is cut the same way.
        var dome = Shape2D.Circle(p, size * 0.6f) & Shape2D.Rect(p - new Vector2(size, size), p + new Vector2(size, 0f));
        c.Fill(dome.Grow(1.8f), Rgb(0x5E7D9E));
        c.Fill(dome, Paint.Linear(p - new Vector2(0f, size * 0.6f), p, Color.White, Rgb(0xC7DCEC)));
        for (int i = 1; i < 3; i++)
        {
            c.Fill(Shape2D.Arc(p, size * 0.6f * i / 3f + 4f, 1.4f, -170f, 160f) & dome, Rgb(0x9CB8D0));
        }

        var door = Shape2D.Circle(p + new Vector2(size * 0.25f, 0f), size * 0.2f) & Shape2D.Rect(p - new Vector2(size, size), p + new Vector2(size, 0f));
        c.Fill(door, Rgb(0x3E5670));
    }

    private static void Castle(VectorCanvas c, Vector2 p, float scale, Color stone, Color dark, Color flag)
    {
        float s = 60f * scale;
        c.Fill(Shape2D.Ellipse(p + new Vector2(8f, 4f), new Vector2(s * 1.5f, s * 0.3f)), Shade);
        var wall = Shape2D.Rect(p + new Vector2(-s, -s * 0.9f), p + new Vector2(s, 0f));
        var towers = Shape2D.Rect(p + new Vector2(-s * 1.25f, -s * 1.45f), p + new Vector2(-s * 0.7f, 0f)) | Shape2D.Rect(p + new Vector2(s * 0.7f, -s * 1.45f), p + new Vector2(s * 1.25f, 0f));
        var keep = Shape2D.Rect(p + new Vector2(-s * 0.35f, -s * 1.8f), p + new Vector2(s * 0.35f, -s * 0.6f));
        Shape2D crenels = Shape2D.Rect(p + new Vector2(-s, -s * 1.02f), p + new Vector2(-s * 0.85f, -s * 0.88f));
        // The wall's first battlement is made above as the start of the union; these five follow
        // at steps of 0.36 s, and the last ends at 0.95 s, just inside the wall's corner.
        for (int i = 1; i < 6; i++)
        {
            float x = -s + (i * s * 0.36f);
            crenels |= Shape2D.Rect(p + new Vector2(x, -s * 1.02f), p + new Vector2(x + (s * 0.15f), -s * 0.88f));
        }

        foreach (float tx in new[] { -s * 1.25f, s * 0.7f })
        {
            for (int i = 0; i < 3; i++)
            {
                // Three battlements fill a tower exactly: the last starts at 0.42 s and is 0.13 s
                // wide, which makes 0.55 s, the tower's width from 0.7 to 1.25.
                crenels |= Shape2D.Rect(p + new Vector2(tx + (i * s * 0.21f), -s * 1.58f), p + new Vector2(tx + (i * s * 0.21f) + (s * 0.13f), -s * 1.44f));
            }
        }

        var body = wall | towers | keep | crenels;
        c.Fill(body.Grow(2.2f), Ink.WithAlpha(0.9f));
        c.Fill(body, Paint.Linear(p - new Vector2(s * 1.3f, 0f), p + new Vector2(s * 1.3f, 0f), Color.Lerp(stone, Color.White, 0.2f), dark));
        for (int row = 1; row < 4; row++)
        {
            c.Fill(wall & Shape2D.Rect(p + new Vector2(-s, -s * 0.22f * row), p + new Vector2(s, (-s * 0.22f * row) + 1.5f)), dark.WithAlpha(0.5f));
        }

        var gate = Shape2D.Rect(p + new Vector2(-s * 0.22f, -s * 0.5f), p + new Vector2(s * 0.22f, 0f), s * 0.2f) & Shape2D.Rect(p - new Vector2(s, s), p);
        c.Fill(gate, Rgb(0x3A2414));
        foreach (float tx in new[] { -s * 0.97f, s * 0.97f, 0f })
        {
            // The middle flag stands on the keep at 1.8 s, the outer two on the towers'
            // battlements at 1.58 s. The exact comparison with zero works because that entry is
            // written as 0f and not computed.
            var top = p + new Vector2(tx, tx == 0f ? -s * 1.8f : -s * 1.58f);
            c.Fill(Shape2D.Segment(top, top - new Vector2(0f, s * 0.5f), 2.2f), Ink);
            var banner = Shape2D.Polygon(top - new Vector2(0f, s * 0.5f), top - new Vector2(-s * 0.36f, s * 0.4f), top - new Vector2(0f, s * 0.3f));
            c.Fill(banner.Grow(1.2f), Ink.WithAlpha(0.8f));
            c.Fill(banner, flag);
        }

        c.Fill(Shape2D.Rect(p + new Vector2(-s * 0.12f, -s * 1.45f), p + new Vector2(s * 0.12f, -s * 1.15f), s * 0.12f), Rgb(0x3A2414));
    }

    // ---- node pieces -------------------------------------------------------------------------------

    private static void NodeFace(VectorCanvas c, bool open)
    {
        var centre = new Vector2(50f, 50f);
        var disc = Shape2D.Circle(centre, 40f);
        c.Shadow(disc, new Vector2(0f, 4f), 5f, new Color(0f, 0f, 0f, 0.45f));
        c.Fill(disc.Grow(4f), Ink);
        if (open)
        {
            c.Fill(disc, Paint.Linear(new Vector2(0f, 10f), new Vector2(0f, 90f), Rgb(0xFFE48A), Rgb(0xC98714)));
            var face = Shape2D.Circle(centre, 32f);
            c.Fill(face, Paint.Linear(new Vector2(0f, 18f), new Vector2(0f, 82f), Rgb(0x5B8DF0), Rgb(0x2A4BA8)));
            c.Fill(face & Shape2D.Ellipse(new Vector2(50f, 26f), new Vector2(26f, 16f)), Color.White.WithAlpha(0.22f));
        }
        else
        {
            c.Fill(disc, Paint.Linear(new Vector2(0f, 10f), new Vector2(0f, 90f), Rgb(0x9AA3B5), Rgb(0x5A6275)));
            var face = Shape2D.Circle(centre, 32f);
            c.Fill(face, Paint.Linear(new Vector2(0f, 18f), new Vector2(0f, 82f), Rgb(0x69718A), Rgb(0x3E4457)));
            c.Fill(face & Shape2D.Ellipse(new Vector2(50f, 26f), new Vector2(26f, 16f)), Color.White.WithAlpha(0.12f));
        }
    }

    private static void BossRing(VectorCanvas c)
    {
        var centre = new Vector2(50f, 50f);
        Shape2D spikes = Shape2D.Circle(centre, 36f);
        for (int i = 0; i < 10; i++)
        {
            // Ten spikes 36 degrees apart, the first pointing straight up because its direction is
            // (0, -1).
            float a = i * 36f * MathEx.Deg2Rad;
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            var side = new Vector2(-dir.Y, dir.X);
            // The spike's base is 30 from the centre, inside the circle of 36, so no gap shows.
            // Its tip at 47 plus the outline of 2.5 stays just within the picture's edge at 50.
            spikes |= Shape2D.Polygon(centre + (dir * 30f) + (side * 7f), centre + (dir * 47f), centre + (dir * 30f) - (side * 7f));
        }

        c.Shadow(spikes, new Vector2(0f, 3f), 4f, new Color(0f, 0f, 0f, 0.45f));
        c.Fill(spikes.Grow(2.5f), Ink);
        c.Fill(spikes, Paint.Radial(centre, 48f, Rgb(0xFF8A5C), Rgb(0xA8201E)));
    }

    /// <summary>
    /// The canvas is 75 units wide and 100 high, so 37.5 is its middle. The tip points to y = 92;
    /// growth and outline add 4 units, which still leaves some margin below.
    /// </summary>
    private static void MarkerPin(VectorCanvas c)
    {
        var head = Shape2D.Circle(new Vector2(37.5f, 32f), 25f);
        var tip = Shape2D.Polygon(new Vector2(18f, 46f), new Vector2(57f, 46f), new Vector2(37.5f, 92f));
        var pin = (head | tip).Grow(0.5f);
        c.Shadow(pin, new Vector2(0f, 3f), 4f, new Color(0f, 0f, 0f, 0.45f));
        c.Fill(pin.Grow(3.5f), Ink);
        c.Fill(pin, Paint.Linear(new Vector2(0f, 8f), new Vector2(0f, 92f), Rgb(0xFF7A6B), Rgb(0xC0262E)));
        c.Fill(Shape2D.Circle(new Vector2(37.5f, 32f), 11f), Color.White);
        c.Fill(head & Shape2D.Ellipse(new Vector2(30f, 18f), new Vector2(14f, 8f)), Color.White.WithAlpha(0.3f));
    }

    /// <summary>One repeat of the dashed path: a rounded dash and a gap.</summary>
    private static Sprite Dash(string name, Color colour, Color edge)
    {
        const int W = 16;
        const int H = 34;
        var canvas = new VectorCanvas(W, H, W);
        // The dash covers y 3 to 19 of a piece 34 high, so when the sprite repeats there are 18
        // units between dashes. It must not touch the top or bottom edge, or neighbouring dashes
        // would join.
        var dash = Shape2D.Rect(new Vector2(3f, 3f), new Vector2(13f, 19f), 5f);
        canvas.Fill(dash.Grow(1.5f), edge);
        canvas.Fill(dash, colour);
        return new Sprite(name, W, H, canvas.Pixels) { Wrap = SpriteWrap.Repeat };
    }

    // ---- noise ----------------------------------------------------------------------------------------

    private static float Fbm(float x, float y)
    {
        float sum = 0f;
        float amp = 0.5f;
        float norm = 0f;
        for (int o = 0; o < 4; o++)
        {
            sum += amp * ValueNoise(x, y);
            norm += amp;
            x = (x * 2.03f) + 11.7f;
            y = (y * 2.03f) + 5.3f;
            amp *= 0.5f;
        }

        return sum / norm;
    }

    private static float ValueNoise(float x, float y)
    {
        // Floor and not a plain cast, because Decorations passes negative positions: -0.5 must
        // fall in cell -1 with a fraction of 0.5, while a cast would give cell 0 and a fraction of
        // -0.5.
        int xi = (int)MathF.Floor(x);
        int yi = (int)MathF.Floor(y);
        float fx = x - xi;
        float fy = y - yi;
        float u = fx * fx * (3f - (2f * fx));
        float v = fy * fy * (3f - (2f * fy));
        float a = Hash(xi, yi);
        float b = Hash(xi + 1, yi);
        float c = Hash(xi, yi + 1);
        float d = Hash(xi + 1, yi + 1);
        // Blends the values at the cell's four corners. At u = v = 0 it gives a, and at u = v = 1
        // the sum reduces to d. The eased fractions flatten out at the cell's borders, so no
        // creases show between cells.
        return a + ((b - a) * u) + ((c - a) * v) + ((a - b - c + d) * u * v);
    }

    /// <summary>
    /// A repeatable pseudo-random value for a grid point, so the noise needs no stored table. The
    /// products are meant to wrap around, which unchecked allows even in a build that checks
    /// overflow. The lowest 24 bits fit a float exactly and give 0 to 1, both included.
    /// </summary>
    private static float Hash(int x, int y)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393) + (uint)(y * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>
    /// An eased step: 0 up to a, 1 from b on, and a smooth rise between, 0.5 at the midpoint. a
    /// must be less than b, as equal limits would divide by zero.
    /// </summary>
    private static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    /// <summary>
    /// Splits a number written as red, green and blue bytes into parts from 0 to 1: 0x86C45A
    /// becomes 134, 196 and 90 over 255, about 0.53, 0.77 and 0.35.
    /// </summary>
    private static Color Rgb(int hex) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
}

/*
 * Loads battle maps and assembles each one into a tree of primitive shapes and gameplay
 * components. RegisterTemplates hands over one factory per map name; a factory loads its map and
 * passes it to Build, which creates the root, runs the section builders in turn and fills the
 * LevelPrefab fields from what they return. Path objects must exist before the route indicators
 * and the wave path list, since both look them up by name. The builders place shapes in world
 * space through Part or in parent space through Local, and read map points and colours through
 * Ground and Hex. Generated textures are shared through SpriteLibrary by name, and irregular
 * shapes and grain come from Hash, which has no random state, so a map looks the same on each
 * build.
 */
using Varn.Engine;
using Varn.Engine.Physics;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>
/// Turns a map into the objects of a level: ground with its terrain collider, path strips, waypoint paths,
/// build platforms, gates, the main base, scenery and the <see cref="LevelPrefab"/> root. Level templates are
/// registered under "Levels/" + map name.
/// </summary>
public static partial class MapBuilder
{
    /// <summary>
    /// These colours serve the fixed parts of roads, gates and base, and are the fallback for
    /// scenery entries that name no colour of their own.
    /// </summary>
    private static readonly Color Stone = new(0.58f, 0.57f, 0.55f);
    private static readonly Color DarkStone = new(0.34f, 0.34f, 0.36f);
    private static readonly Color Wood = new(0.45f, 0.31f, 0.19f);
    private static readonly Color Leaf = new(0.26f, 0.50f, 0.22f);
    private static readonly Color PineLeaf = new(0.16f, 0.38f, 0.26f);
    private static readonly Color CrystalViolet = new(0.62f, 0.42f, 0.95f);
    private static readonly Color IceBlue = new(0.78f, 0.92f, 1f);
    private static readonly Color Water = new(0.22f, 0.45f, 0.68f);
    private static readonly Color BannerRed = new(0.80f, 0.20f, 0.18f);

    /// <summary>Registers a level template for every map file.</summary>
    public static void RegisterTemplates()
    {
        foreach (var name in BattleMap.AllNames())
        {
            // The load sits inside the factory, so the map file is read when the factory runs and
            // a faulty file throws there, not in this loop. Each lambda captures its own name,
            // because a foreach variable is new on each pass.
            Templates.Register(BattleMap.Folder + "/" + name, () => Build(BattleMap.Load(name)));
        }
    }

    /// <summary>Builds the level object of a checked map (a template while templates are being built).</summary>
    public static GameObject Build(BattleMap map)
    {
        // Only the map itself is checked here. Its paths, platforms, gates and main base are taken
        // as present by the builders below, so the map must already have been validated.
        ArgumentNullException.ThrowIfNull(map);
        var root = new GameObject(map.name);
        var level = root.AddComponent<LevelPrefab>();
        // CameraControl reads both values from the level: the size sets the target of its start
        // animation, and the rig, when there is one, sets limits and starting view in its Start.
        level.CameraSize169 = map.cameraSize169;
        level.cameraRig = map.camera;

        BuildGround(map, root.Transform);
        // The returned dictionary, keyed by path name, is what the indicators and the level's path
        // list are resolved from, so this step has to run before them.
        var pathObjects = BuildPaths(map, root.Transform);
        BuildPathIndicators(map, pathObjects, root.Transform);
        // The order of SpawnPaths is the index that wave rows use as PathIdx; CheckAll tests that
        // index against the same list. Reordering it sends waves down other routes.
        level.Paths = map.SpawnPaths().Select(p => pathObjects[p.name]).ToArray();
        BuildPathStrips(map, root.Transform);
        // LevelPrefab.Awake collects the platforms again from the children, so the array returned
        // here and the hierarchy have to keep the same order.
        level.Platforms = BuildPlatforms(map, root.Transform);
        level.Tr_Gate = BuildGates(map, root.Transform);
        level.GameBase = BuildBase(map, root.Transform);
        BuildScenery(map, root.Transform);

        // the map stands still but for the gates' swirls, so the window may keep a picture of it
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            // This runs after all the builders, because a renderer added later would not be
            // marked. The swirl pieces sit under an object with RotateYAxis and so stay
            // non-static; freezing them would leave a moving part in a kept picture.
            renderer.Static = renderer.GetComponentInParent<RotateYAxis>(includeInactive: true) is null;
        }

        return root;
    }

    // ---- ground ------------------------------------------------------------------------------------

    private static void BuildGround(BattleMap map, Transform root)
    {
        var t = map.terrain;
        float w = t.size[0], d = t.size[1];
        // The border reaches 30 units past the field on each side and lies 0.03 below it, so the
        // two planes do not share a height and flicker.
        var border = Part(root, "Border", PrimitiveShape.Plane, new Vector3(0f, -0.03f, 0f), new Vector3(w + 60f, 1f, d + 60f), Hex(t.border));
        // The map name is part of the texture name because GroundTexture returns a stored texture
        // by name alone; a common name would give the second map the first one's colours.
        border.GetComponent<MeshRenderer>()!.Material.MainTexture = GroundTexture("map_border_" + map.name, Hex(t.border), Hex(t.border) * 0.94f, 0.05f);
        // One repeat covers 8 units and holds two squares each way, so border squares are 4 units
        // wide. A field 40 wide gives 100 / 8 = 12.5 repeats.
        border.GetComponent<MeshRenderer>()!.Material.MainTextureScale = new Vector2((w + 60f) / 8f, (d + 60f) / 8f);

        var ground = Part(root, "Ground", PrimitiveShape.Plane, Vector3.Zero, new Vector3(w, 1f, d), Color.White);
        ground.Layer = Tarnak.GetLayerTerrain();
        // The collider is sized in the ground's local space, so the ground's scale stretches it
        // over the whole field. It is 0.1 thick and centred 0.05 down, which puts its top exactly
        // at height 0, where Ground places points.
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 0.1f, 1f);
        box.Center = new Vector3(0f, -0.05f, 0f);
        var material = ground.GetComponent<MeshRenderer>()!.Material;
        var a = Hex(t.colour);
        // Without a tile colour both checker colours are equal and the ground shows only its
        // grain.
        var b = t.tileColour is { } tc ? Hex(tc) : a;
        material.MainTexture = GroundTexture("map_ground_" + map.name, a, b, 0.06f);
        // The texture holds two tiles each way, hence the factor 2. A field 40 wide with tiles of
        // 2 takes 40 / 4 = 10 repeats, which is 20 tiles.
        material.MainTextureScale = new Vector2(w / (2f * t.tile), d / (2f * t.tile));

        // a low rim of stones that marks the playfield's edge
        var rim = Hex(t.border) * 0.8f;
        // The two strips along x are 0.6 longer than the field to close the corners: the side
        // strips lie outside it and are 0.3 wide, once on the left and once on the right. Each
        // strip is centred at half its height of 0.1, so it stands on the ground.
        foreach (var (pos, scale) in new[]
        {
            (new Vector3(0f, 0.05f, (d / 2f) + 0.15f), new Vector3(w + 0.6f, 0.1f, 0.3f)),
            (new Vector3(0f, 0.05f, (-d / 2f) - 0.15f), new Vector3(w + 0.6f, 0.1f, 0.3f)),
            (new Vector3((w / 2f) + 0.15f, 0.05f, 0f), new Vector3(0.3f, 0.1f, d)),
            (new Vector3((-w / 2f) - 0.15f, 0.05f, 0f), new Vector3(0.3f, 0.1f, d)),
        })
        {
            // The alpha is set back to one so that the edge is opaque whatever the darkening by
            // 0.8 did to it.
            Part(root, "Edge", PrimitiveShape.Cube, pos, scale, rim.WithAlpha(1f));
        }
    }

    /// <summary>A 2 x 2 checker of the two colours with a little grain, repeating.</summary>
    private static Sprite GroundTexture(string name, Color a, Color b, float grain)
    {
        // The name is the whole key: colours and grain are ignored when a texture of that name
        // exists. A caller with other colours must therefore pass another name.
        if (SpriteLibrary.Get(name) is { } existing)
        {
            return existing;
        }

        var pixels = new Color[64 * 64];
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                // Integer division makes each coordinate 0 or 1 per half of 32 pixels. Pixel (0,
                // 0) sums to 0 and takes the first colour, (32, 0) sums to 1 and takes the second,
                // (32, 32) sums to 2 and takes the first again.
                var c = ((x / 32) + (y / 32)) % 2 == 0 ? a : b;
                // The hash runs from 0 to 1, so brightness varies evenly around one by the grain:
                // 0.06 gives 0.94 to 1.06.
                float n = 1f - grain + (Hash(x + (y * 64), 11) * grain * 2f);
                // Halving the coordinates gives each block of 2 x 2 pixels one shared value, and
                // the factor 37 exceeds the 32 blocks in a row, so no two blocks share a key.
                // Blocks above 0.96 are darkened by a tenth.
                float speck = Hash((x / 2) + ((y / 2) * 37), 5) > 0.96f ? 0.9f : 1f;
                // Grain can push a bright channel above one, so each is clamped.
                pixels[(y * 64) + x] = new Color(Math.Clamp(c.R * n * speck, 0f, 1f), Math.Clamp(c.G * n * speck, 0f, 1f), Math.Clamp(c.B * n * speck, 0f, 1f));
            }
        }

        return SpriteLibrary.Add(new Sprite(name, 64, 64, pixels) { Wrap = SpriteWrap.Repeat });
    }

    // ---- paths -------------------------------------------------------------------------------------

    private static Dictionary<string, Path> BuildPaths(BattleMap map, Transform root)
    {
        var group = Group(root, "Paths");
        // Names are matched exactly, case included, and must be unique, since a second path of the
        // same name would replace the first here.
        var result = new Dictionary<string, Path>(StringComparer.Ordinal);
        foreach (var p in map.paths!)
        {
            var go = new GameObject("Path_" + p.name);
            go.Transform.SetParent(group, worldPositionStays: false);
            var path = go.AddComponent<Path>();
            path.loop = p.loop;
            path.warpToStart = p.warpToStart;
            for (int i = 0; i < p.waypoints.Count; i++)
            {
                var wp = new GameObject("WP_" + i.ToString("00", CultureInfo.InvariantCulture));
                wp.Transform.SetParent(go.Transform, worldPositionStays: false);
                // This sets the world position, so the waypoint lands on the map's own
                // coordinates.
                wp.Transform.Position = Ground(p.waypoints[i]);
                path.waypointTList.Add(wp.Transform);
            }

            result[p.name] = path;
        }

        // Links are made in a second pass because a path may name a successor that stands later in
        // the list, or one that leads back to it. A name that matches no path throws here.
        foreach (var p in map.paths!)
        {
            foreach (var n in p.next)
            {
                result[p.name].nextPath.Add(result[n]);
            }
        }

        return result;
    }

    /// <summary>A faint line of chevrons along the route ground creeps will take from each gate, drifting toward the base.</summary>
    private static void BuildPathIndicators(BattleMap map, Dictionary<string, Path> paths, Transform root)
    {
        var group = Group(root, "Route indicators");
        // One material serves all the indicators. It is unlit and transparent because the chevron
        // texture is plain white with its shape in the alpha.
        var material = new Material("Route chevrons", Color.White) { Mode = RenderMode.Transparent, Lit = false, MainTexture = ChevronTexture() };
        foreach (var p in map.paths!)
        {
            if (!p.spawn)
            {
                continue;
            }

            var go = new GameObject("PathIndicator_" + p.name);
            go.Transform.SetParent(group, worldPositionStays: false);
            // the route's points are on the ground; drawn from just above it, over the road strip
            go.Transform.LocalPosition = new Vector3(0f, 0.09f, 0f);
            var line = go.AddComponent<LineRenderer>();
            // With world space off, the line's points are relative to this object, so its lift of
            // 0.09 raises the whole line above the road, whose strips end at 0.045.
            line.UseWorldSpace = false;
            line.StartWidth = line.EndWidth = 0.9f;
            line.StartColor = line.EndColor = new Color(1f, 1f, 1f, 0.7f);
            line.SharedMaterial = material;
            var indicator = go.AddComponent<PathIndicator>();
            indicator.path = paths[p.name];
            indicator.rend = line;
        }
    }

    private static Sprite ChevronTexture()
    {
        const string name = "map_route_chevron";
        if (SpriteLibrary.Get(name) is { } existing)
        {
            return existing;
        }

        // u runs along the route, v across it: one ">" pointing toward larger u
        const int w = 32, h = 32;
        var pixels = new Color[w * h];
        for (int y = 0; y < h; y++)
        {
            // Distance from the centre line, from nearly 0 in the middle rows to nearly 1 at the
            // top and bottom rows.
            float across = MathF.Abs((y + 0.5f) - (h * 0.5f)) / (h * 0.5f);
            for (int x = 0; x < w; x++)
            {
                float along = (x + 0.5f) / w;
                // The stroke's centre lies at 0.62 on the middle line and falls back with distance
                // from it, to about 0.335 where the arms are cut off. That backward slant is what
                // makes the arrow point toward larger u.
                float d = MathF.Abs(along - (0.62f - (across * 0.38f)));
                // The stroke is solid up to about 0.067 from its centre and gone at about 0.178,
                // which gives soft edges. The shape thus stays between about 0.16 and 0.80 along u
                // and is not cut at the seam when the texture repeats.
                float a = across < 0.75f ? MathEx.Clamp01(1.6f - (d * 9f)) : 0f;
                pixels[(y * w) + x] = new Color(1f, 1f, 1f, a);
            }
        }

        return SpriteLibrary.Add(new Sprite(name, w, h, pixels) { Wrap = SpriteWrap.Repeat });
    }

    /// <summary>
    /// Draws each path as one strip per leg and a round joint at each waypoint; the joint fills the
    /// open wedge that two straight strips leave at a bend. It covers the paths without the spawn
    /// flag too.
    /// </summary>
    private static void BuildPathStrips(BattleMap map, Transform root)
    {
        var group = Group(root, "Roads");
        var t = map.terrain;
        var road = Hex(t.pathColour);
        var edge = Hex(t.pathEdgeColour);
        var dirt = RoadTexture();
        float width = t.pathWidth;
        foreach (var p in map.paths!)
        {
            for (int i = 0; i < p.waypoints.Count; i++)
            {
                var a = Ground(p.waypoints[i]);
                // The edge layer is 0.36 wider than the road and ends lower, so the road covers
                // its middle and a border of 0.18 shows on each side.
                Part(group, "Edge joint", PrimitiveShape.Cylinder, a + new Vector3(0f, 0.012f, 0f), new Vector3(width + 0.36f, 0.012f, width + 0.36f), edge);
                var joint = Part(group, "Road joint", PrimitiveShape.Cylinder, a + new Vector3(0f, 0.03f, 0f), new Vector3(width, 0.02f, width), road);
                Textured(joint, dirt, new Vector2(1f, 1f));
                if (i + 1 >= p.waypoints.Count)
                {
                    continue;
                }

                var b = Ground(p.waypoints[i + 1]);
                var mid = (a + b) * 0.5f;
                float len = Vector3.Distance(a, b);
                // Turns the strip so that its local z, which carries the length, runs from this
                // waypoint to the next.
                var rot = MathEx.Euler(0f, MathEx.Heading(b - a), 0f);
                var edgeStrip = Part(group, "Road edge", PrimitiveShape.Cube, mid + new Vector3(0f, 0.012f, 0f), new Vector3(width + 0.36f, 0.024f, len), edge);
                edgeStrip.Transform.Rotation = rot;
                var strip = Part(group, "Road", PrimitiveShape.Cube, mid + new Vector3(0f, 0.03f, 0f), new Vector3(width, 0.03f, len), road);
                strip.Transform.Rotation = rot;
                // Repeating by length over width keeps the texture from stretching: a leg of 7 on
                // a road 2 wide gets 3.5 repeats. Legs shorter than the width still get one whole
                // repeat.
                Textured(strip, dirt, new Vector2(1f, MathF.Max(1f, len / width)));

                // pebbles along the sides
                int stones = RoadStones(len);
                // Starting at 1 leaves the waypoint itself free. A leg of 8 has 5 places and gets
                // 4 pebbles, at 0.2, 0.4, 0.6 and 0.8 of its length; a leg shorter than about 2.8
                // gets none.
                for (int s = 1; s < stones; s++)
                {
                    float f = s / (float)stones;
                    float side = s % 2 == 0 ? 1f : -1f;
                    // One value drives the size, shade and turn of the pebble. It depends on the
                    // stone, the leg and the length of the path's name, so it does not change
                    // between builds.
                    float h = Hash(s + (i * 31), p.name.Length);
                    // The sideways offset is turned with the road, which keeps the pebble 0.28
                    // outside the road's edge whatever way the leg runs.
                    var offset = Vector3.Transform(new Vector3(side * ((width / 2f) + 0.28f), 0f, 0f), rot);
                    var pebble = Part(group, "Pebble", PrimitiveShape.Sphere, Vector3.Lerp(a, b, f) + offset + new Vector3(0f, 0.05f, 0f), new Vector3(0.22f + (h * 0.12f), 0.12f, 0.18f + (h * 0.1f)), Color.Lerp(Stone, DarkStone, h));
                    pebble.Transform.Rotation = MathEx.Euler(0f, h * 180f, 0f);
                }
            }
        }
    }

    private static Sprite RoadTexture()
    {
        const string name = "map_road";
        // One texture serves the roads of all maps, which works because it holds only greys; the
        // road colour is given to the part itself.
        if (SpriteLibrary.Get(name) is { } existing)
        {
            return existing;
        }

        var pixels = new Color[32 * 32];
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                float n = 0.9f + (Hash(x + (y * 32), 3) * 0.1f);
                // Pixel columns 9, 10, 22 and 23 are darkened. They run along v, the direction
                // that is repeated over the strip's length, so they show as two lines along the
                // road.
                float rut = MathF.Abs(x - 9.5f) < 1.5f || MathF.Abs(x - 22.5f) < 1.5f ? 0.93f : 1f;
                pixels[(y * 32) + x] = new Color(n * rut, n * rut, n * rut);
            }
        }

        return SpriteLibrary.Add(new Sprite(name, 32, 32, pixels) { Wrap = SpriteWrap.Repeat });
    }

    // ---- platforms ---------------------------------------------------------------------------------

    private static BuildPlatform[] BuildPlatforms(BattleMap map, Transform root)
    {
        // Platforms become children in the order of the map's list. That order ties each one to
        // its entry in the level's tower set, so it must not be changed here.
        var group = Group(root, "Platforms");
        var colour = Hex(map.terrain.platformColour);
        var list = new List<BuildPlatform>();
        for (int i = 0; i < map.platforms!.Count; i++)
        {
            var p = map.platforms[i];
            var go = new GameObject("Platform_" + i.ToString("00", CultureInfo.InvariantCulture)) { Layer = Tarnak.GetLayerPlatform() };
            go.Transform.SetParent(group, worldPositionStays: false);
            go.Transform.Position = Ground(p.position) + new Vector3(0f, 0.02f, 0f);

            // lying flat: the platform's own x and y axes on the ground, its y along the heading, -z up
            go.Transform.Rotation = MathEx.Euler(90f, p.heading, 0f);
            // The scale carries the footprint, so child sizes in x and y are fractions of the
            // platform, while z stays at one and thickness is in world units.
            go.Transform.LocalScale = new Vector3(p.size[0], p.size[1], 1f);
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(1f, 1f, 0.3f);
            // The platform's -z points up, so this box reaches from the platform's plane to 0.3
            // above it and encloses the slabs and studs.
            box.Center = new Vector3(0f, 0f, -0.15f);
            list.Add(go.AddComponent<BuildPlatform>());
            go.AddComponent<BuildPlatformMoneyCheck>();

            // The three layers get narrower as they get taller (0.18, 0.22, 0.225), so each one
            // shows as a step inside the one below.
            Slab(go.Transform, "Slab", new Vector3(0.98f, 0.98f, 0.18f), colour * 0.72f);
            Slab(go.Transform, "Top", new Vector3(0.84f, 0.84f, 0.22f), colour);
            Slab(go.Transform, "Inlay", new Vector3(0.5f, 0.5f, 0.225f), Color.Lerp(colour, Color.White, 0.18f));
            foreach (var (x, y) in new[] { (-0.4f, -0.4f), (0.4f, -0.4f), (-0.4f, 0.4f), (0.4f, 0.4f) })
            {
                var stud = Slab(go.Transform, "Stud", new Vector3(0.09f, 0.09f, 0.26f), colour * 0.6f);
                // Slab centres its box, so the stud is moved to its corner afterwards. The -0.13
                // repeats half of its 0.26 thickness to keep its foot on the platform's plane.
                stud.Transform.LocalPosition = new Vector3(x, y, -0.13f);
            }
        }

        return list.ToArray();
    }

    /// <summary>A box under a flat platform; thickness along the platform's -z (up).</summary>
    private static GameObject Slab(Transform platform, string name, Vector3 size, Color colour)
    {
        var go = Part(platform, name, PrimitiveShape.Cube, Vector3.Zero, Vector3.One, colour.WithAlpha(1f));
        go.Transform.SetParent(platform, worldPositionStays: false);
        // Part keeps the world pose when it sets the parent, which on a tilted and scaled platform
        // leaves local values of its own. The position, rotation and scale are therefore all set
        // again here, with half the thickness as offset so that the box rises from the plane.
        go.Transform.LocalPosition = new Vector3(0f, 0f, -size.Z / 2f);
        go.Transform.LocalRotation = Quaternion.Identity;
        go.Transform.LocalScale = size;
        return go;
    }

    // ---- gates and base ------------------------------------------------------------------------------

    private static Transform[] BuildGates(BattleMap map, Transform root)
    {
        var group = Group(root, "Gates");
        // The array keeps the map's order, and gate 0 has a meaning of its own for idle towers, so
        // the order matters.
        var gates = new Transform[map.gates!.Count];
        for (int i = 0; i < gates.Length; i++)
        {
            var g = map.gates[i];
            var go = new GameObject("Gate_" + i.ToString(CultureInfo.InvariantCulture));
            go.Transform.SetParent(group, worldPositionStays: false);
            go.Transform.Position = Ground(g.position);
            go.Transform.Rotation = MathEx.Euler(0f, g.heading, 0f);
            // Half the road plus 0.6, so that wider roads push the turrets further apart.
            float half = (map.terrain.pathWidth / 2f) + 0.6f;
            BuildGateLook(go.Transform, half);
            gates[i] = go.Transform;
        }

        return gates;
    }

    // The camera looks down on the map, so the gate is drawn to read from above: a glowing pool with a swirl,
    // half ringed by a low wall of dark stones with glowing runes, flanked by two round turrets with red roofs.
    private static void BuildGateLook(Transform gate, float half)
    {
        // The pool's middle lies 0.9 ahead of the gate's position along its heading. Ring, pool,
        // swirl and core are stacked at rising heights from 0.035 to 0.08, so that each is drawn
        // over the one below without flicker.
        var centre = new Vector3(0f, 0f, 0.9f);
        var ring = Local(gate, "Spawn ring", PrimitiveShape.Cylinder, centre + new Vector3(0f, 0.035f, 0f), new Vector3(3.4f, 0.01f, 3.4f), new Color(0.75f, 0.35f, 0.95f));
        ring.GetComponent<MeshRenderer>()!.Material.Emission = new Color(0.45f, 0.15f, 0.6f);
        var pool = Local(gate, "Spawn pool", PrimitiveShape.Cylinder, centre + new Vector3(0f, 0.045f, 0f), new Vector3(2.8f, 0.01f, 2.8f), new Color(0.2f, 0.05f, 0.26f));
        pool.GetComponent<MeshRenderer>()!.Material.Lit = false;
        var swirl = new GameObject("Swirl");
        swirl.Transform.SetParent(gate, worldPositionStays: false);
        swirl.Transform.LocalPosition = centre + new Vector3(0f, 0.06f, 0f);
        // Besides turning the swirl, this component is what Build looks for to keep the pieces
        // below it from being marked static.
        swirl.AddComponent<RotateYAxis>().speed = -70f / 35f;
        for (int arm = 0; arm < 3; arm++)
        {
            for (int k = 0; k < 4; k++)
            {
                // Three arms start 120 degrees apart, and each further piece is turned 24 degrees
                // more, set 0.27 further out and made smaller, which bends the arm into a spiral.
                // The last piece of the second arm lies at 192 degrees and radius 1.16.
                float angle = (arm * 120f) + (k * 24f);
                float radius = 0.35f + (k * 0.27f);
                float rad = angle * MathF.PI / 180f;
                var bit = Local(swirl.Transform, "Swirl bit", PrimitiveShape.Sphere, new Vector3(MathF.Sin(rad) * radius, 0f, MathF.Cos(rad) * radius), new Vector3(0.32f - (k * 0.05f), 0.02f, 0.32f - (k * 0.05f)), new Color(0.85f, 0.55f, 1f));
                var m = bit.GetComponent<MeshRenderer>()!.Material;
                m.Lit = false;
                m.Emission = new Color(0.6f, 0.3f, 0.8f);
            }
        }

        var core = Local(gate, "Core", PrimitiveShape.Sphere, centre + new Vector3(0f, 0.08f, 0f), new Vector3(0.55f, 0.05f, 0.55f), new Color(1f, 0.8f, 1f));
        core.GetComponent<MeshRenderer>()!.Material.Lit = false;

        // The wall stands on the back half of the ring, leaving the side the path leaves by open.
        const int stones = 9;
        float wallRadius = 2.05f;
        for (int k = 0; k < stones; k++)
        {
            // Angle 0 is the gate's forward z, since sine gives x and cosine gives z. Nine stones
            // go from 100 to 260 degrees in steps of 20, so the middle one, at 180, stands
            // straight behind the pool.
            float angle = 100f + (k * (160f / (stones - 1)));
            float rad = angle * MathF.PI / 180f;
            var at = centre + new Vector3(MathF.Sin(rad) * wallRadius, 0f, MathF.Cos(rad) * wallRadius);
            float height = k % 2 == 0 ? 1.1f : 0.8f;
            var stone = Local(gate, "Wall stone", PrimitiveShape.Cube, at + new Vector3(0f, height * 0.5f, 0f), new Vector3(0.7f, height, 0.45f), k % 2 == 0 ? DarkStone : Stone * 0.8f);
            // The same angle turns the stone, so its broad side lies along the ring.
            stone.Transform.LocalRotation = MathEx.Euler(0f, angle, 0f);
            if (k % 2 == 0)
            {
                // Only the tall stones at even places carry a rune. The extra 0.02 is half the
                // rune's thickness, so it rests on the stone's top.
                var rune = Local(gate, "Rune", PrimitiveShape.Cube, at + new Vector3(0f, height + 0.02f, 0f), new Vector3(0.3f, 0.04f, 0.2f), new Color(0.78f, 0.36f, 1f));
                rune.Transform.LocalRotation = MathEx.Euler(0f, angle, 0f);
                rune.GetComponent<MeshRenderer>()!.Material.Lit = false;
            }
        }

        foreach (float side in new[] { -1f, 1f })
        {
            // The lower bound of 2.05 keeps the turrets beside the pool on narrow roads. A road 2
            // wide has half 1.6, and 1.9 is raised to 2.05; a road 4 wide gives 2.9.
            var at = new Vector3(side * MathF.Max(half + 0.3f, 2.05f), 0f, 2.3f);
            Local(gate, "Turret", PrimitiveShape.Cylinder, at + new Vector3(0f, 0.9f, 0f), new Vector3(1.15f, 0.9f, 1.15f), DarkStone);
            Local(gate, "Turret rim", PrimitiveShape.Cylinder, at + new Vector3(0f, 1.85f, 0f), new Vector3(1.4f, 0.1f, 1.4f), Stone * 0.85f);
            Local(gate, "Roof", PrimitiveShape.Cone, at + new Vector3(0f, 2.35f, 0f), new Vector3(1.45f, 0.9f, 1.45f), BannerRed * 0.9f);
            // The minus sign puts the torch on the inner side of each turret, facing the other
            // one.
            var torch = Local(gate, "Torch", PrimitiveShape.Sphere, at + new Vector3(-side * 0.62f, 1.3f, 0.2f), new Vector3(0.28f, 0.28f, 0.28f), new Color(1f, 0.6f, 0.2f));
            torch.GetComponent<MeshRenderer>()!.Material.Emission = new Color(1f, 0.45f, 0.1f);
        }
    }

    private static UnitMainBase BuildBase(BattleMap map, Transform root)
    {
        var b = map.mainBase!;
        var go = new GameObject("MainBase");
        go.Transform.SetParent(root, worldPositionStays: false);
        go.Transform.Position = Ground(b.position);
        go.Transform.Rotation = MathEx.Euler(0f, b.heading, 0f);
        // This component is what Build returns to the level as GameBase; the shapes below are only
        // its look and are placed relative to its object, so they follow its heading.
        var unit = go.AddComponent<UnitMainBase>();
        var wall = Color.Lerp(Stone, Color.White, 0.2f);
        Local(go.Transform, "Plinth", PrimitiveShape.Cylinder, new Vector3(0f, 0.15f, 0f), new Vector3(4.2f, 0.15f, 4.2f), DarkStone);
        Local(go.Transform, "Keep", PrimitiveShape.Cube, new Vector3(0f, 1.2f, 0f), new Vector3(2.2f, 2.0f, 2.2f), wall);
        Local(go.Transform, "Roof", PrimitiveShape.Cone, new Vector3(0f, 2.9f, 0f), new Vector3(2.6f, 1.4f, 2.6f), new Color(0.30f, 0.40f, 0.70f));
        foreach (var (x, z) in new[] { (-1.5f, -1.5f), (1.5f, -1.5f), (-1.5f, 1.5f), (1.5f, 1.5f) })
        {
            Local(go.Transform, "Tower", PrimitiveShape.Cylinder, new Vector3(x, 1f, z), new Vector3(0.8f, 1f, 0.8f), wall * 0.92f);
            Local(go.Transform, "Spire", PrimitiveShape.Cone, new Vector3(x, 2.35f, z), new Vector3(0.95f, 0.7f, 0.95f), new Color(0.30f, 0.40f, 0.70f));
        }

        Local(go.Transform, "Pole", PrimitiveShape.Cylinder, new Vector3(0f, 4.1f, 0f), new Vector3(0.08f, 0.6f, 0.08f), Wood);
        Local(go.Transform, "Flag", PrimitiveShape.Cube, new Vector3(0.35f, 4.45f, 0f), new Vector3(0.7f, 0.4f, 0.04f), BannerRed);
        // The keep's wall ends at -1.1 in z, so the core at -1.12 is half sunk in it and bulges
        // out on that side.
        var core = Local(go.Transform, "Core", PrimitiveShape.Sphere, new Vector3(0f, 1.2f, -1.12f), new Vector3(0.5f, 0.5f, 0.2f), new Color(0.5f, 0.85f, 1f));
        core.GetComponent<MeshRenderer>()!.Material.Emission = new Color(0.3f, 0.6f, 0.9f);
        return unit;
    }

    // ---- scenery --------------------------------------------------------------------------------------

    private static void BuildScenery(BattleMap map, Transform root)
    {
        var group = Group(root, "Scenery");
        for (int i = 0; i < map.scenery.Count; i++)
        {
            var s = map.scenery[i];
            var go = new GameObject(s.kind + "_" + i.ToString(CultureInfo.InvariantCulture));
            go.Transform.SetParent(group, worldPositionStays: false);
            go.Transform.Position = Ground(s.position);
            go.Transform.Rotation = MathEx.Euler(0f, s.heading, 0f);
            // The value comes from the entry's place in the list, so inserting or moving an entry
            // changes the tree shades and block shapes of those whose index changes.
            float h = Hash(i, 17);
            Color? own = s.colour is { } c ? Hex(c) : null;
            // An entry with an end point is a run. It leaves before the scale is applied to its
            // object, because scaling would also stretch the distance between its two points;
            // BuildRun applies the scale to heights instead.
            if (s.to is not null)
            {
                BuildRun(go.Transform, s, own, h);
                continue;
            }

            go.Transform.LocalScale = Vector3.One * s.scale;
            var t = go.Transform;
            switch (s.kind)
            {
                case "rock":
                    Local(t, "Rock", PrimitiveShape.Sphere, new Vector3(0f, 0.3f, 0f), new Vector3(1.3f, 0.8f, 1.0f), own ?? Stone);
                    Local(t, "Rock", PrimitiveShape.Sphere, new Vector3(0.55f, 0.18f, 0.35f), new Vector3(0.6f, 0.45f, 0.55f), (own ?? Stone) * 0.85f);
                    Local(t, "Rock", PrimitiveShape.Sphere, new Vector3(-0.5f, 0.12f, -0.3f), new Vector3(0.45f, 0.3f, 0.4f), (own ?? Stone) * 1.08f);
                    break;
                case "tree":
                    Local(t, "Trunk", PrimitiveShape.Cylinder, new Vector3(0f, 0.6f, 0f), new Vector3(0.3f, 0.6f, 0.3f), Wood);
                    // Only the fallback green is darkened, by up to a fifth, to vary the trees; a
                    // colour from the map is used as given.
                    Local(t, "Crown", PrimitiveShape.Sphere, new Vector3(0f, 1.6f, 0f), new Vector3(1.6f, 1.4f, 1.6f), own ?? Color.Lerp(Leaf, Color.Black, h * 0.2f));
                    Local(t, "Crown", PrimitiveShape.Sphere, new Vector3(0.35f, 2.1f, 0.15f), new Vector3(0.9f, 0.8f, 0.9f), Color.Lerp(own ?? Leaf, Color.White, 0.12f));
                    break;
                case "pine":
                    Local(t, "Trunk", PrimitiveShape.Cylinder, new Vector3(0f, 0.4f, 0f), new Vector3(0.25f, 0.4f, 0.25f), Wood);
                    Local(t, "Needles", PrimitiveShape.Cone, new Vector3(0f, 1.3f, 0f), new Vector3(1.5f, 1.4f, 1.5f), own ?? PineLeaf);
                    Local(t, "Needles", PrimitiveShape.Cone, new Vector3(0f, 2.1f, 0f), new Vector3(1.1f, 1.1f, 1.1f), Color.Lerp(own ?? PineLeaf, Color.White, 0.1f));
                    break;
                case "bush":
                    // The multiplication binds before the fallback operator, so 1.1 brightens only
                    // the default green and the map's own colour stays as it is. The second tuft
                    // darkens either one.
                    Local(t, "Leaves", PrimitiveShape.Sphere, new Vector3(0f, 0.3f, 0f), new Vector3(0.9f, 0.6f, 0.8f), own ?? Leaf * 1.1f);
                    Local(t, "Leaves", PrimitiveShape.Sphere, new Vector3(0.4f, 0.25f, 0.2f), new Vector3(0.6f, 0.5f, 0.6f), (own ?? Leaf) * 0.9f);
                    break;
                case "stump":
                    Local(t, "Stump", PrimitiveShape.Cylinder, new Vector3(0f, 0.2f, 0f), new Vector3(0.6f, 0.2f, 0.6f), own ?? Wood);
                    break;
                case "crystal":
                    for (int k = 0; k < 3; k++)
                    {
                        // The middle shard is 1.2 tall and centred at 0.6, the outer two are 0.8
                        // tall and centred at 0.4, so each is centred at half its height and
                        // stands on the ground. The outer ones are tilted 18 degrees to opposite
                        // sides.
                        var shard = Local(t, "Shard", PrimitiveShape.Cone, new Vector3((k - 1) * 0.35f, 0.6f - (MathF.Abs(k - 1) * 0.2f), (k % 2) * 0.2f), new Vector3(0.4f, 1.2f - (MathF.Abs(k - 1) * 0.4f), 0.4f), own ?? CrystalViolet);
                        shard.Transform.LocalRotation = MathEx.Euler(0f, 0f, (k - 1) * -18f);
                        shard.GetComponent<MeshRenderer>()!.Material.Emission = (own ?? CrystalViolet) * 0.35f;
                    }

                    break;
                case "ice":
                    Local(t, "Ice", PrimitiveShape.Cube, new Vector3(0f, 0.35f, 0f), new Vector3(1f, 0.7f, 0.9f), own ?? IceBlue).Transform.LocalRotation = MathEx.Euler(8f, 20f, 6f);
                    Local(t, "Ice", PrimitiveShape.Cube, new Vector3(0.5f, 0.2f, 0.4f), new Vector3(0.5f, 0.4f, 0.5f), (own ?? IceBlue) * 0.92f).Transform.LocalRotation = MathEx.Euler(-10f, 40f, 0f);
                    break;
                case "pillar":
                    Local(t, "Pillar", PrimitiveShape.Cylinder, new Vector3(0f, 1f, 0f), new Vector3(0.6f, 1f, 0.6f), own ?? Stone);
                    Local(t, "Capital", PrimitiveShape.Cube, new Vector3(0f, 2.05f, 0f), new Vector3(0.8f, 0.15f, 0.8f), (own ?? Stone) * 0.9f);
                    break;
                case "water":
                    // The pond lies a little higher than the wider shore, so the shore shows only
                    // as a band around it.
                    var pond = Local(t, "Water", PrimitiveShape.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(4f, 0.01f, 3f), own ?? Water);
                    pond.GetComponent<MeshRenderer>()!.Material.Emission = (own ?? Water) * 0.15f;
                    Local(t, "Shore", PrimitiveShape.Cylinder, new Vector3(0f, 0.01f, 0f), new Vector3(4.6f, 0.008f, 3.6f), own is { } w ? Color.Lerp(w, Color.White, 0.55f) : new Color(0.76f, 0.70f, 0.52f));
                    break;
                case "house":
                    Local(t, "Walls", PrimitiveShape.Cube, new Vector3(0f, 0.6f, 0f), new Vector3(1.8f, 1.2f, 1.4f), own ?? new Color(0.86f, 0.80f, 0.66f));
                    // A cube turned 45 degrees about z makes the gable: its diagonal of about 1.84
                    // just covers the walls' width of 1.8, and its ridge ends near 2.37. Its depth
                    // of 1.6 overhangs the walls by 0.1 at each end.
                    var roof = Local(t, "Roof", PrimitiveShape.Cube, new Vector3(0f, 1.45f, 0f), new Vector3(1.3f, 1.3f, 1.6f), new Color(0.62f, 0.26f, 0.18f));
                    roof.Transform.LocalRotation = MathEx.Euler(0f, 0f, 45f);
                    Local(t, "Door", PrimitiveShape.Cube, new Vector3(0f, 0.35f, -0.71f), new Vector3(0.4f, 0.7f, 0.04f), Wood);
                    break;
                case "lamp":
                    Local(t, "Post", PrimitiveShape.Cylinder, new Vector3(0f, 0.8f, 0f), new Vector3(0.12f, 0.8f, 0.12f), DarkStone);
                    var light = Local(t, "Light", PrimitiveShape.Sphere, new Vector3(0f, 1.7f, 0f), new Vector3(0.35f, 0.35f, 0.35f), own ?? new Color(1f, 0.85f, 0.5f));
                    light.GetComponent<MeshRenderer>()!.Material.Emission = new Color(0.9f, 0.7f, 0.3f);
                    break;
                // A kind without a case still shows up, as a unit cube named after it, and raises
                // no error here.
                default:
                    Local(t, s.kind, PrimitiveShape.Cube, new Vector3(0f, 0.5f, 0f), Vector3.One, own ?? Stone);
                    break;
            }
        }
    }

    /// <summary>Fences, walls of cliff and the like that run from a point to another.</summary>
    private static void BuildRun(Transform t, MapScenery s, Color? own, float h)
    {
        var a = Ground(s.position);
        var b = Ground(s.to!);
        float len = Vector3.Distance(a, b);
        // The origin moves to the first point and local z is turned toward the second, so pieces
        // are placed by their distance along the run, from 0 to its length. This replaces the
        // heading that the caller set.
        t.Position = a;
        t.Rotation = MathEx.Euler(0f, MathEx.Heading(b - a), 0f);
        if (s.kind == "fence")
        {
            int posts = FencePosts(len);
            for (int k = 0; k < posts; k++)
            {
                // FencePosts gives at least 2, so the divisor is never zero, and the first and
                // last posts stand exactly on the two end points.
                float z = len * k / (posts - 1);
                Local(t, "Post", PrimitiveShape.Cube, new Vector3(0f, 0.45f * s.scale, z), new Vector3(0.16f, 0.9f * s.scale, 0.16f), own ?? Wood);
            }

            foreach (float y in new[] { 0.35f, 0.7f })
            {
                // The scale changes the rail's height above the ground but not its thickness or
                // length.
                Local(t, "Rail", PrimitiveShape.Cube, new Vector3(0f, y * s.scale, len / 2f), new Vector3(0.08f, 0.1f, len), (own ?? Wood) * 1.15f);
            }

            return;
        }

        // cliffs and other runs: a ragged line of blocks
        int blocks = RunBlocks(len);
        for (int k = 0; k < blocks; k++)
        {
            // Each block is centred in its own equal slot. A run of 10 has 6 blocks in slots of
            // about 1.67, the first centred at about 0.83.
            float f = (k + 0.5f) / blocks;
            // The seed takes in the scenery entry's own value, so that two cliffs on a map need
            // not have the same outline.
            float r = Hash(k, (int)(h * 100f));
            // The bottom always ends 0.4 below the ground, times the scale: at 0.5 the centre is
            // 0.9 and the height 2.6, so the block spans -0.4 to 2.2. The extra 0.5 of length
            // makes neighbours overlap, which covers gaps left by the sideways shift and the turn
            // of up to 10 degrees.
            var block = Local(t, "Block", PrimitiveShape.Cube, new Vector3((r - 0.5f) * 0.5f, (1f + r) * 0.6f * s.scale, f * len), new Vector3(1.8f + (r * 0.6f), (2f + (r * 1.2f)) * s.scale, (len / blocks) + 0.5f), Color.Lerp(own ?? Stone, DarkStone, r * 0.5f));
            block.Transform.LocalRotation = MathEx.Euler(0f, (r - 0.5f) * 20f, 0f);
        }
    }

    // ---- pieces ----------------------------------------------------------------------------------------

    /// <summary>Most posts, blocks or stones one fence, cliff or road segment is built from, however long it runs.</summary>
    public const int MaxPiecesPerRun = 1000;

    /// <summary>Stone places along a road segment (a pebble at every place but the first).</summary>
    internal static int RoadStones(float length) => Math.Clamp((int)(length / 1.4f), 0, MaxPiecesPerRun);

    /// <summary>
    /// Posts stand about 1.2 apart with one at each end: a fence of 6 has 5 gaps and 6 posts. A
    /// very short fence still gets 2, which BuildRun needs for its division; at the upper bound the
    /// gaps grow instead of the count.
    /// </summary>
    internal static int FencePosts(float length) => Math.Clamp((int)MathF.Round(length / 1.2f) + 1, 2, MaxPiecesPerRun);

    /// <summary>Blocks of a cliff or any other run that is no fence.</summary>
    internal static int RunBlocks(float length) => Math.Clamp((int)(length / 1.6f), 1, MaxPiecesPerRun);

    /// <summary>
    /// Makes an empty parent that adds no offset of its own, so children set in world or local
    /// space land at the same place while the root is at the origin.
    /// </summary>
    private static Transform Group(Transform root, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root, worldPositionStays: false);
        return go.Transform;
    }

    /// <summary>
    /// Position and scale are world values, and the parent is set so that they are kept. Use Local
    /// for pieces that must follow a parent that is turned or scaled.
    /// </summary>
    private static GameObject Part(Transform parent, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color colour)
    {
        var go = Primitive.Create(name, shape, position, scale, colour);
        go.Transform.SetParent(parent, worldPositionStays: true);
        return go;
    }

    /// <summary>A primitive placed in its parent's space.</summary>
    private static GameObject Local(Transform parent, string name, PrimitiveShape shape, Vector3 localPosition, Vector3 localScale, Color colour) =>
        Primitive.Child(parent, name, shape, localPosition, localScale, colour.WithAlpha(1f));

    private static void Textured(GameObject go, Sprite texture, Vector2 scale)
    {
        var m = go.GetComponent<MeshRenderer>()!.Material;
        m.MainTexture = texture;
        m.MainTextureScale = scale;
    }

    /// <summary>
    /// Map points are pairs of x and z, laid at height 0. An array with fewer than two entries
    /// throws.
    /// </summary>
    private static Vector3 Ground(float[] xz) => new(xz[0], 0f, xz[1]);

    /// <summary>
    /// Text that does not parse as a colour becomes white instead of stopping the build.
    /// </summary>
    private static Color Hex(string text) => Color.FromHex(text) ?? Color.White;

    /// <summary>
    /// Mixes two whole numbers into a value from 0 to 1, both ends included, by dividing the lowest
    /// 16 bits by 65535. The products are meant to overflow and wrap, which needs an unchecked
    /// context. Equal inputs give equal results, and (0, 0) gives 0.
    /// </summary>
    private static float Hash(int x, int y)
    {
        uint h = (uint)((x * 374761393) + (y * 668265263));
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}

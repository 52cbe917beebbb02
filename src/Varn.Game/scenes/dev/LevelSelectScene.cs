/*
 * Registers the level chooser and the demonstration battles it leads to. Build lays out the window
 * and hands its buttons, pictures, image and label to a Demo_Menu, which handles the pointer from
 * then on. A press there loads a scene by name, and the matching registration here runs BuildDemo
 * with that scene's level. MapPicture draws each preview from the map data, without building the
 * map itself. The order of DemoLevels, the button labels and the entries in Demo_Menu must agree,
 * as they are matched by index.
 */
using Varn.Engine;
using Varn.Engine.Rendering;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The level chooser of the demonstration levels: one button per level, a description and a picture of the
/// level's map that follow the pointer, and a press that loads the level's scene. Each demonstration scene is
/// a battle on one of the game's maps, played by the player.
/// </summary>
public static class LevelSelectScene
{
    public const string Name = "LevelSelect";

    /// <summary>The demonstration scenes and the campaign level each one plays.</summary>
    public static readonly (string Scene, int Level)[] DemoLevels =
    {
        ("Demo_Linear", 70),
        ("Demo_LinearLoop", 0),
        ("Demo_BranchingPath", 50),
        ("Demo_Platform", 20),
    };

    public static void Register()
    {
        SceneManager.Register(Name, Build);
        foreach (var (scene, level) in DemoLevels)
        {
            SceneManager.Register(scene, _ => BuildDemo(level));
        }
    }

    /// <summary>A battle of a fixed campaign level, played through the profile like any other.</summary>
    public static void BuildDemo(int level)
    {
        // Clears the static battle state first, so nothing held there carries over from an earlier
        // battle.
        BattleStatics.Reset();
        var profile = UserData.HasInstance ? UserData.Instance : UserData.CreateProfileObject();
        if (!profile.IsInitialized)
        {
            profile.Init();
        }

        // The level travels through the profile, since BuildBattle takes no argument; it must be
        // set before that call.
        profile.levelDataManager.playingLevel = level;

        GameScene.BuildBattle();
    }

    public static void Build(Scene scene)
    {
        new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>().BackgroundColor = new Color(0.04f, 0.06f, 0.13f);
        var canvas = UiKit.NewCanvas("Level select", 0);
        var r = canvas.RectTransform;
        UiKit.Stretch(UiKit.Picture(r, "Background", UiKit.Backdrop(), Color.White));
        var glow = UiKit.Picture(r, "Glow", UiKit.Glow(), Palette.Blue with { A = 0.2f });
        UiKit.Place(glow.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, 60f), new Vector2(1300f, 560f));

        var holder = RectTransform.Create("Window", r.Transform);
        UiKit.PlaceCentre(holder, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1040f, 560f));
        var panel = UiKit.Panel(holder, "Levels", "Demonstration levels", UiSymbols.Play(), Vector2.Zero, new Vector2(1040f, 560f));
        panel.Stretch();
        // The shadow is a separate child of the holder, so stretching the panel does not resize
        // it; it gets its own margins.
        holder.Transform.Find("Levels shadow")?.GameObject.GetComponent<RectTransform>()?.Stretch(-18f, -18f, -12f, -28f);
        var heading = panel.Transform.Find("Text")!.GameObject.GetComponent<Label>()!;
        heading.RectTransform.SizeDelta = new Vector2(400f, 28f);

        // The lists are filled below, before the component's Start goes through the buttons to
        // hook up their callbacks.
        var menu = panel.GameObject.AddComponent<Demo_Menu>();
        string[] labels = { "Linear", "Linear loop", "Branching path", "Platform" };
        for (int i = 0; i < labels.Length; i++)
        {
            var button = UiKit.TextButton(panel, labels[i], i == 0 ? Palette.Gold : Palette.Blue, UiSymbols.Play(), dark: i == 0);
            // Each row is 76 units below the last, leaving 16 between buttons 60 high: -86, -162,
            // -238, -314.
            UiKit.Place(button.RectTransform, new Vector2(0f, 1f), new Vector2(30f, -86f - (i * 76f)), new Vector2(280f, 60f));
            menu.buttonList.Add(new UIButton(button.GameObject));
        }

        var preview = UiKit.Picture(panel, "Preview", UiKit.Flat(), Color.White);
        preview.PreserveAspect = true;
        UiKit.Place(preview.RectTransform, Vector2.One, new Vector2(-30f, -76f), new Vector2(640f, 320f));
        menu.imgPreview = preview;
        // One picture per level, in table order, so that index i belongs to button i.
        foreach (var (_, level) in DemoLevels)
        {
            menu.previewImgList.Add(MapPicture(level));
        }

        var tooltip = UiKit.Text(panel, "", 17f, Palette.Ink, align: TextAnchor.UpperLeft);
        tooltip.RectTransform.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(170f, 30f), new Vector2(-400f, 100f));
        tooltip.LineSpacing = 1.2f;
        tooltip.VerticalOverflow = VerticalWrapMode.Overflow;
        menu.lbTooltip = tooltip;

        // Under the picture, so it shows while no level is pointed at.
        var hint = UiKit.Text(panel, "Point at a level to see its map; press it to play.", 18f, Palette.Muted, align: TextAnchor.MiddleCenter);
        UiKit.Place(hint.RectTransform, Vector2.One, new Vector2(-30f, -76f), new Vector2(640f, 320f));
        // The hint fills the same rectangle as the preview but was created later, so it would be
        // drawn over it. Taking the preview's place among the siblings puts it behind, where a
        // visible picture covers it.
        hint.Transform.SetSiblingIndex(preview.Transform.GetSiblingIndex());
    }

    /// <summary>A picture of the level's map from above: ground, paths, build platforms and the base.</summary>
    public static Sprite MapPicture(int level)
    {
        const int width = 320;
        const int height = 160;
        var canvas = new VectorCanvas(width, height, width);
        string? name = Tables.Instance.Map?.FirstOrDefault(m => m.Id == level)?.PrefabMap;
        // An unknown level or map gives an unpainted picture instead of null, which keeps the
        // later pictures in step with their buttons.
        if (name is null || !BattleMap.AllNames().Contains(name))
        {
            return new Sprite("map preview " + level.ToString(CultureInfo.InvariantCulture), width, height, canvas.Pixels);
        }

        var map = BattleMap.Load(name);
        float w = map.terrain.size[0];
        float d = map.terrain.size[1];
        // The smaller ratio fits the whole map with at least 4 pixels free on each side. A map of
        // 40 by 20 gives min(312 / 40, 152 / 20) = 7.6, so it covers 304 by 152 pixels.
        float scale = MathF.Min((width - 8) / w, (height - 8) / d);
        // Map origin goes to the picture's centre, and z is subtracted because pixel rows count
        // downward. At scale 7.6 the point (10, 5) lands on (236, 42).
        Vector2 P(float[] xz) => new((width * 0.5f) + (xz[0] * scale), (height * 0.5f) - (xz[1] * scale));
        Color C(string hex, Color fallback) => Color.FromHex(hex) ?? fallback;

        // Painting runs from bottom to top, each fill covering the ones before: ground, paths,
        // platforms, base.
        var ground = Shape2D.Rect(new Vector2((width * 0.5f) - (w * scale * 0.5f), (height * 0.5f) - (d * scale * 0.5f)), new Vector2((width * 0.5f) + (w * scale * 0.5f), (height * 0.5f) + (d * scale * 0.5f)), 8f);
        canvas.Fill(ground, C(map.terrain.colour, Palette.Green));
        foreach (var path in map.paths ?? new List<MapPath>())
        {
            // Starts at 1 because each segment joins a waypoint to the one before; a path with a
            // single waypoint paints nothing.
            for (int i = 1; i < path.waypoints.Count; i++)
            {
                canvas.Fill(Shape2D.Segment(P(path.waypoints[i - 1]), P(path.waypoints[i]), map.terrain.pathWidth * scale), C(map.terrain.pathColour, Palette.Gold));
            }
        }

        foreach (var platform in map.platforms ?? new List<MapPlatform>())
        {
            var c = P(platform.position);
            float half = platform.size[0] * scale * 0.5f;
            canvas.Fill(Shape2D.Rect(c - new Vector2(half), c + new Vector2(half), 2f), C(map.terrain.platformColour, Palette.Slate));
        }

        if (map.mainBase is { } mainBase)
        {
            // The radius is in map units, so the base grows and shrinks with the map: at scale 7.6
            // it is about 16.7 pixels.
            canvas.Fill(Shape2D.Circle(P(mainBase.position), 2.2f * scale), Palette.Blue);
        }

        return new Sprite("map preview " + name, width, height, canvas.Pixels);
    }
}

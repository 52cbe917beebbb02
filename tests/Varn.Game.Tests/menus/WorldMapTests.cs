/*
 * Plays the world map through the real menu. A test first shapes progress with WinUpTo, Win or
 * Levels, then calls Menu(), which loads the scene and draws the map from that progress; clicks
 * and scrolling after that must move the view by themselves. Nodes are found by level with Node,
 * which works only while that level's map is in view. Level and map ids count from zero while the
 * labels count from one, and a map holds thirty levels. The segment tests and the mismatch test
 * need no menu and build their components by hand.
 */
using System.Reflection;
using Varn.Engine.UI;

namespace Varn.Game.Tests.Menus;

public sealed class WorldMapTests : WorldMapTestBase
{
    /// <summary>
    /// A missing object counts as inactive, and only the object's own flag is read, not those of
    /// its parents.
    /// </summary>
    private static bool Active(GameObject? o) => o is not null && o.ActiveSelf;

    private static int StarsShown(LevelNode node) => node.stars.Count(Active);

    [Fact]
    public void A_new_player_sees_the_first_world_with_level_one_unlocked_and_playing_and_every_other_level_locked()
    {
        Menu();
        // A new profile has reached only map 0, so the list holds a single cell.
        Assert.Equal(1, Creator.scroller!.NumberOfCells);
        var map = Creator.ViewOf(0)!.map!;
        Assert.Equal("Map 0", Creator.ViewOf(0)!.GameObject.Name);

        var first = Node(0);
        // The label is the level id plus one, while the object's name keeps the id itself.
        Assert.Equal("1", first.txtLevel!.Text);
        Assert.Equal("LevelNode 0", first.GameObject.Name);
        Assert.True(Active(first.unlocked) && !Active(first.locked) && Active(first.objPlaying));
        for (int level = 1; level < 30; level++)
        {
            var node = Node(level);
            Assert.True(Active(node.locked) && !Active(node.unlocked) && !Active(node.objPlaying), "level " + level);
            Assert.Equal(0, StarsShown(node));
        }

        // every fifth level ends with a boss wave
        Assert.Equal(Enumerable.Range(0, 30).Where(l => l % 5 == 4), Enumerable.Range(0, 30).Where(l => Active(Node(l).boss)));
        // There is one line per node, the last node included; that last line leads nowhere and is
        // kept hidden.
        Assert.Equal(30, map.pathLines.Count);
        Assert.Empty(LogLines.Errors);
    }

    /// <summary>
    /// The third row wins level 1 with no stars: its node shows none, yet level 2 still opens,
    /// because Win unlocks the following level whatever the stars. After those three wins level 3
    /// carries the marker and level 4 is locked.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1 })]
    [InlineData(2, new[] { 2, 3 })]
    [InlineData(3, new[] { 3, 0, 2 })]
    public void A_level_shows_as_many_stars_as_its_best_win_and_winning_moves_the_marker_to_the_next(int won, int[] stars)
    {
        for (int level = 0; level < won; level++)
        {
            Win(level, stars[level]);
        }

        Menu();
        for (int level = 0; level < won; level++)
        {
            Assert.Equal(stars[level], StarsShown(Node(level)));
            Assert.False(Active(Node(level).objPlaying));
        }

        var next = Node(won);
        Assert.True(Active(next.unlocked) && Active(next.objPlaying));
        Assert.Equal(0, StarsShown(next));
        Assert.True(Active(Node(won + 1).locked));
    }

    [Fact]
    public void The_path_into_an_unlocked_level_is_lit_the_one_into_the_first_locked_level_is_not_and_the_last_node_has_none()
    {
        WinUpTo(2);
        Menu();
        var map = Creator.ViewOf(0)!.map!;
        var lines = map.pathLines;
        Assert.All(lines.Take(2), l => Assert.Same(l.unlocked, l.image!.Texture));
        Assert.Same(lines[2].locked, lines[2].image!.Texture);
        Assert.Same(lines[10].locked, lines[10].image!.Texture);
        Assert.All(lines.Take(29), l => Assert.True(l.GameObject.ActiveSelf));
        Assert.False(lines[29].GameObject.ActiveSelf);

        // each segment runs from its node to the next
        var a = map.NodePosition(4);
        var b = map.NodePosition(5);
        var rect = RectTransform.Of(lines[4].GameObject);
        // The segment sits at the midpoint of its two nodes and is as tall as the distance between
        // them, so once turned it reaches from one to the other.
        Assert.Equal((a + b) * 0.5f, rect.AnchoredPosition);
        Assert.Equal(Vector2.Distance(a, b), rect.SizeDelta.Y, 3);
    }

    /// <summary>
    /// The repeat count is the length divided by 17, so 170 units give 10. A segment of no length
    /// must give 0 repeats and not an undefined number.
    /// </summary>
    [Theory]
    [InlineData(170f, 10f)]
    [InlineData(17f, 1f)]
    [InlineData(0f, 0f)]
    public void A_segment_repeats_its_texture_once_every_seventeen_units(float length, float repeats)
    {
        var line = NewSegment();
        // The start is away from the origin, so the length has to come from the difference of the
        // two points and not from the end point alone.
        line.SetPath(new Vector2(10f, 20f), new Vector2(10f, 20f + length), isUnlocked: true);
        Assert.Equal(repeats, line.image!.UvRect.Height, 4);
        Assert.Equal(length, RectTransform.Of(line.GameObject).SizeDelta.Y, 4);
        Assert.Same(line.unlocked, line.image.Texture);
    }

    [Fact]
    public void A_segment_turns_towards_its_end_and_its_dashes_flow_every_frame()
    {
        var line = NewSegment();
        line.SetPath(Vector2.Zero, new Vector2(-100f, 0f), isUnlocked: false);
        // Turning the unit up vector by the line's rotation gives the direction the segment points
        // in; from the origin to (-100, 0) that is (-1, 0).
        var up = Vector3.Transform(Vector3.UnitY, line.Transform.LocalRotation);
        Assert.Equal(-1f, up.X, 3);
        Assert.Equal(0f, up.Y, 3);
        Assert.Same(line.locked, line.image!.Texture);

        // One frame runs before the offset is read, so the five frames that follow are measured
        // from a line already in motion. Each of them lowers the offset by FlowPerFrame.
        Host.Step();
        float y = line.image.UvRect.Y;
        Host.RunFrames(5);
        Assert.Equal(y - (5 * PathLine.FlowPerFrame), line.image.UvRect.Y, 4);
    }

    /// <summary>
    /// Wires up a lone segment under its own canvas. The two sprites are separate objects, so the
    /// tests can tell by reference which of them is drawn.
    /// </summary>
    private PathLine NewSegment()
    {
        var canvas = UiKit.NewCanvas("Segments", 0);
        var rect = RectTransform.Create("Segment", canvas.Transform);
        rect.SizeDelta = new Vector2(12f, 10f);
        var line = rect.GameObject.AddComponent<PathLine>();
        line.rectTransform = rect;
        line.image = rect.GameObject.AddComponent<RawImage>();
        line.locked = new Sprite("locked", 4, 4);
        line.unlocked = new Sprite("unlocked", 4, 4);
        return line;
    }

    [Fact]
    public void Tapping_an_unlocked_node_makes_it_the_playing_level_on_every_node_and_opens_the_tower_selection()
    {
        // Three wins leave the marker on level 3, so the tap on node 1 has to move it back to a
        // level already won.
        WinUpTo(3);
        Menu();
        Assert.True(Active(Node(3).objPlaying));

        Click(Node(1).btnSelect!);
        Assert.Equal(1, Levels.playingLevel);
        // All thirty nodes are searched, so a marker left behind on node 3 would fail here as well
        // as one missing from node 1.
        Assert.Equal(new[] { 1 }, Enumerable.Range(0, 30).Where(l => Active(Node(l).objPlaying)));
        var select = Open<PopupSelectTower>(PopupID.PopupSelectTower);
        Assert.Equal("Level 2", select.txtLevel!.Text);

        // the choice is saved with the profile
        Restart();
        // Nothing here calls a save, so the tap itself must have written the choice for it to
        // outlive the restart.
        Assert.Equal(1, Levels.playingLevel);
    }

    [Fact]
    public void The_pin_of_the_level_played_next_is_drawn_over_every_node_and_moves_with_the_marker()
    {
        WinUpTo(3);
        Menu();
        Settle();
        var map = Creator.ViewOf(0)!.map!;
        var layer = map.Transform.Find("Markers")!;
        // A later sibling is drawn over an earlier one, so the marker layer must come after the
        // parent of the nodes.
        Assert.True(layer.GetSiblingIndex() > map.nodeParent!.Transform.GetSiblingIndex());

        // The pin is reached through the node's own marker component, although its parent in the
        // scene is the shared layer and not the node.
        RectTransform Pin(int level) => Node(level).objPlaying!.GetComponent<PlayingMarker>()!.pin!;
        // The whole chain of parents counts here, since a pin that is itself active is still
        // unseen under an inactive parent.
        bool Shown(RectTransform pin) => pin.GameObject.ActiveInHierarchy;
        var third = Pin(3);
        Assert.Same(layer, third.Transform.Parent);
        Assert.True(Shown(third));
        Assert.Equal(Node(3).Transform.Position.X, third.Transform.Position.X, 1);
        Assert.True(third.Transform.Position.Y > Node(3).Transform.Position.Y);

        Click(Node(1).btnSelect!);
        Settle();
        Assert.False(Shown(third));
        Assert.True(Shown(Pin(1)));
        Assert.Equal(Node(1).Transform.Position.X, Pin(1).Transform.Position.X, 1);
        // Pins of other levels may stay in the layer, but only one may be active, or the map would
        // show two current levels.
        Assert.Equal(1, layer.Children.Count(c => c.GameObject.ActiveSelf));
    }

    /// <summary>
    /// With a number of wins the highest open level has that same id. The rows tap the first locked
    /// level right after it (0 won, node 1), one further on, and the last node of the map.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 7)]
    [InlineData(2, 29)]
    public void Tapping_a_locked_node_does_nothing(int won, int tapped)
    {
        WinUpTo(won);
        Menu();
        var node = Node(tapped);
        Assert.True(Active(node.locked));
        Assert.Equal(0, StarsShown(node));

        Click(node.btnSelect!);
        // The handler is also called directly, so the refusal must hold there and not depend on
        // the button alone.
        node.OnSelect();
        // A popup opened by mistake gets time to appear before the test looks for it.
        Settle();
        Assert.Equal(won, Levels.playingLevel);
        Assert.False(IsOpen(PopupID.PopupSelectTower));
        Assert.True(Active(Node(won).objPlaying));
    }

    [Fact]
    public void With_two_worlds_reached_the_later_one_comes_first_and_the_list_opens_on_the_world_of_the_playing_level()
    {
        // Winning levels 0 to 30 unlocks level 31, the second level of map 1, so two maps are
        // reached.
        WinUpTo(31);
        // Level 12 lies on map 0, which is at index 1 because the newest map comes first; the list
        // must therefore start at index 1.
        Levels.playingLevel = 12;
        Menu();

        Assert.Equal(2, Creator.scroller!.NumberOfCells);
        Assert.Equal(0, Creator.DataIndexOf(1));
        Assert.Equal(1, Creator.DataIndexOf(0));
        Assert.Equal(1, Creator.scroller.StartDataIndex);
        Assert.NotNull(Creator.ViewOf(0));
        Assert.Equal(0, StarChest.map);
        Assert.True(Active(Node(12).objPlaying));

        // scrolling up brings the second world into view and tells the star chest
        Creator.scroller.JumpToDataIndex(0);
        Host.Step();
        Assert.Equal("Map 1", Creator.ViewOf(1)!.GameObject.Name);
        Assert.Equal(1, StarChest.map);
        Assert.True(Active(Node(31).unlocked) && Active(Node(32).locked));
        // A node carries the level id of the whole campaign: the first node of map 1 is level 30,
        // not 0.
        Assert.Equal(30, Node(30).level);
    }

    [Fact]
    public void The_world_map_turns_a_world_at_a_time_with_its_arrows_and_settles_on_the_nearest_world()
    {
        WinUpTo(31);
        Levels.playingLevel = 3;
        Menu();
        var pager = EngineObject.FindObjectsOfType<WorldMapPager>().Single();
        var list = Creator.scroller!;
        // Position 0 is the top of the list, where world 2 lies. World 1 starts one cell further
        // down, and being the last cell it has only the up arrow.
        Assert.Equal(Creator.cellSize, list.ScrollPosition, 1);
        Assert.True(pager.btnUp!.GameObject.ActiveSelf);
        Assert.False(pager.btnDown!.GameObject.ActiveSelf);
        Assert.Equal("World 2", pager.txtUp!.Text);

        Click(pager.btnUp);
        RunReal(1f);
        Assert.Equal(0f, list.ScrollPosition, 1);
        Assert.Equal(1, StarChest.map);
        Assert.False(pager.btnUp.GameObject.ActiveSelf);
        Assert.True(pager.btnDown.GameObject.ActiveSelf);
        Assert.Equal("World 1", pager.txtDown!.Text);

        // a turn of the wheel over the map moves one world
        Input.Scripted.MousePosition = CentreOf(list.ScrollRect.ViewRect);
        Input.Scripted.ScrollDelta = -1f;
        Host.Step();
        // The wheel is set back to zero after one frame; otherwise each frame of the following
        // second would read as another turn.
        Input.Scripted.ScrollDelta = 0f;
        RunReal(1f);
        Assert.Equal(Creator.cellSize, list.ScrollPosition, 1);
        Assert.Equal(0, StarChest.map);
        list.ScrollPosition = 0f;

        // a list let go between two worlds settles on the nearer one
        list.ScrollPosition = Creator.cellSize * 0.7f;
        // At 0.7 of a cell, world 1 at 1.0 is nearer than world 2 at 0, so the list must move on
        // to one full cell and not back.
        RunReal(1f);
        Assert.Equal(Creator.cellSize, list.ScrollPosition, 1);
        Assert.Equal(0, StarChest.map);
    }

    [Fact]
    public void A_cell_given_the_map_it_shows_keeps_it_and_one_given_another_map_rebuilds_it()
    {
        WinUpTo(31);
        Menu();
        var view = Creator.ViewOf(1)!;
        var shown = view.map;
        int made = 0;
        // The callback is set only after the menu has built its maps, so the count starts with the
        // calls below. It is static and would carry over into other tests, hence the reset in the
        // finally block.
        MapView.OnMenuMapShowDone = () => made++;
        try
        {
            view.SetData(Creator.mapTemplates[1], 1);
            // The same map id keeps the very same object and raises no event; a different id
            // destroys the old map, builds a new one and raises the event once.
            Assert.Same(shown, view.map);
            Assert.Equal(0, made);

            view.SetData(Creator.mapTemplates[0], 0);
            Assert.NotSame(shown, view.map);
            Assert.True(shown!.IsDestroyed);
            Assert.Equal(0, view.map!.mapID);
            Assert.Equal(1, made);
        }
        finally
        {
            MapView.OnMenuMapShowDone = null;
        }
    }

    [Fact]
    public void Nodes_stop_following_the_playing_level_once_their_map_is_gone()
    {
        // The count is taken before the menu exists, as other parts of the profile may already
        // listen.
        int before = Listeners();
        WinUpTo(3);
        Menu();
        // Each of the thirty nodes should add a listener; the check allows for more, since other
        // parts of the menu may listen too.
        Assert.True(Listeners() >= before + 30);

        SceneManager.Register("Elsewhere", _ => new GameObject("Nothing"));
        SceneManager.LoadSceneNow("Elsewhere");
        Host.RunFrames(2);
        Assert.Equal(before, Listeners());
        // Raises the event with the map gone: a listener left behind would now run on a destroyed
        // node.
        Levels.playingLevel = 1;
        Assert.Empty(LogLines.Errors);
    }

    private int Listeners()
    {
        // A field-like event is backed by a private field of the same name, and only through it
        // can the listeners be counted from outside the class. The field is null while nobody
        // listens, which counts as 0.
        var field = typeof(LevelDataManager).GetField(nameof(LevelDataManager.OnChangePlayingLevel), BindingFlags.Instance | BindingFlags.NonPublic);
        return (field!.GetValue(Levels) as Delegate)?.GetInvocationList().Length ?? 0;
    }

    [Fact]
    public void A_map_whose_nodes_do_not_match_its_levels_says_so_and_stays_unfilled()
    {
        var go = new GameObject("Map");
        var map = go.AddComponent<Map>();
        map.nodeParent = RectTransform.Create("Nodes", go.Transform);
        map.pathParent = RectTransform.Create("Paths", go.Transform);
        // Map 0 has thirty levels, so 29 nodes leave it one short.
        for (int i = 0; i < 29; i++)
        {
            RectTransform.Create("Node", map.nodeParent.Transform).GameObject.AddComponent<LevelNode>();
        }

        map.SetData(0);

        Assert.Contains("levelNodeCount(29) != levelInMapCount(30)", Errors);
        // The mismatch must stop SetData before it fills anything: no path is made and the nodes
        // keep their empty labels.
        Assert.Empty(map.pathLines);
        Assert.All(map.nodeParent.GetComponentsInChildren<LevelNode>(), n => Assert.Null(n.txtLevel));
    }

    [Fact]
    public void Every_world_has_a_drawn_picture_and_a_node_for_each_of_its_levels_apart_from_the_others()
    {
        // MaxMap is the id of the last map and not a count, so the loop includes it.
        for (int world = 0; world <= MapDataManager.MaxMap; world++)
        {
            var nodes = WorldMapArt.Nodes(world);
            Assert.Equal(Tables.Instance.Map!.GetAllLevelIdInMap(world).Count, nodes.Count);
            Assert.NotNull(WorldMapArt.Picture(world));
            for (int i = 0; i < nodes.Count; i++)
            {
                // Positions are measured from the centre of the picture. The limit is half the
                // picture less half a node, which keeps the whole node inside and not just its
                // middle.
                Assert.InRange(MathF.Abs(nodes[i].X), 0f, (WorldMapArt.DesignWidth * 0.5f) - (WorldMapLayout.NodeSize * 0.5f));
                Assert.InRange(MathF.Abs(nodes[i].Y), 0f, (WorldMapArt.DesignHeight * 0.5f) - (WorldMapLayout.NodeSize * 0.5f));
                // Starting at i + 1 compares each pair once and never a node with itself.
                for (int j = i + 1; j < nodes.Count; j++)
                {
                    Assert.True(Vector2.Distance(nodes[i], nodes[j]) > WorldMapLayout.NodeSize, "world " + world + ": nodes " + i + " and " + j + " overlap");
                }
            }
        }
    }

    [Fact]
    public void A_smaller_window_keeps_the_whole_map_in_its_cell()
    {
        Menu();
        var view = Creator.ViewOf(0)!;
        var size = RectTransform.Of(view.map!.GameObject).SizeDelta;
        float scale = view.map.Transform.LocalScale.X;
        // The half unit allows for rounding in the layout.
        Assert.True(size.X * scale <= view.RectTransform.Rect.Width + 0.5f && size.Y * scale <= view.RectTransform.Rect.Height + 0.5f);

        Screen.Width = 1024;
        Screen.Height = 768;
        Host.RunFrames(3);
        // The view is fetched again because the new window size may have replaced the cell; the
        // size measured before stays valid as it is the map's size before scaling.
        view = Creator.ViewOf(0)!;
        float narrower = view.map!.Transform.LocalScale.X;
        Assert.True(size.X * narrower <= view.RectTransform.Rect.Width + 0.5f && size.Y * narrower <= view.RectTransform.Rect.Height + 0.5f);
        // A cell is as tall as the visible part of the list, so one world fills the view at any
        // window size.
        Assert.Equal(Creator.scroller!.ScrollRect.ViewRect.Rect.Height, Creator.cellSize, 1);
    }
}

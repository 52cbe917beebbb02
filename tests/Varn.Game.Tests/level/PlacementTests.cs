/*
 * Checks how towers get onto platform nodes: by tap, by drag and drop, by direct build, or by
 * standing in the scene beforehand. TowerManager.GetSelectInfo turns a screen point into an answer
 * about platform, node and offered templates; BuildTower, or the click that ends a drag, then
 * takes the node, pays and registers the tower. Tests set up coins where needed, a manager with
 * its templates and the platforms through inherited helpers, then point with ScreenOf or scripted
 * mouse input and step the Host. TowerManager and Tarnak are reached through static members, so
 * the tests assert on that shared state and its events.
 */
using Varn.Engine.Physics;

namespace Varn.Game.Tests.Level;

public sealed class PlacementTests : BuildTest
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the list starts empty every time.
    /// </summary>
    private readonly List<string> _popups = new();

    public PlacementTests()
    {
        Tarnak.onPopupMessageE += m => _popups.Add(m);
    }

    /// <summary>
    /// The slab's top is at y = -0.4, so it lies under the platforms at y = 0 and does not cover
    /// them.
    /// </summary>
    private static GameObject Terrain()
    {
        var go = new GameObject("Terrain");
        go.Layer = 26;
        go.Transform.Position = new Vector3(0, -0.5f, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(200, 0.2f, 200);
        return go;
    }

    /// <summary>A 3 x 3 platform at the origin with a tower on node 0, and a base standing on its own away from it.</summary>
    private (BuildPlatform platform, UnitTower standing, UnitTower baseTower) Field(TowerManager tm, bool terrain = true)
    {
        if (terrain)
        {
            Terrain();
        }

        var platform = Platform(Vector3.Zero, 0, 3, 3);
        // Built with pay set to false, so the setup needs no coins and leaves the balance of a
        // paying test untouched.
        var standing = TowerManager.BuildTower(tm.buildableList[0], platform, 0, false)!;
        var baseTower = new GameObject("Base").AddComponent<UnitTower>();
        baseTower.Transform.Position = new Vector3(10, 0, 0);
        // At x = 10 the base is out of reach of the platform, so PreBuildTower gives it a platform
        // of its own and enters it in activeTowerList.
        TowerManager.PreBuildTower(baseTower);
        return (platform, standing, baseTower);
    }

    /// <summary>
    /// Valid and available are separate: a taken node is still a valid point and names its tower,
    /// but offers nothing to build. Open ground has a world point from the terrain, yet no node.
    /// The free node offers 2 since the manager holds two templates.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, int, string, bool> TapCases => new()
    {
        // where, valid point, world point, available, offered, message, tower in answer
        { "free node", true, true, true, 2, "", false },
        { "occupied node", true, true, false, 0, "", true },
        { "base", true, true, false, 0, "", true },
        { "open ground", false, true, false, 0, "No platform has been found", false },
    };

    [Theory]
    [MemberData(nameof(TapCases))]
    public void A_tap_answers_with_the_node_or_why_there_is_none(string where, bool valid, bool world, bool available, int offered, string message, bool hasTower)
    {
        var tm = Manager(Template(1), Template(2));
        var (platform, standing, baseTower) = Field(tm);
        var point = where switch
        {
            "free node" => platform.GetNode(4).pos,
            "occupied node" => platform.GetNode(0).pos + new Vector3(0.2f, 0, 0.1f),
            "base" => baseTower.GetPos(),
            _ => new Vector3(-15, 0, 12),
        };

        // Pointer id -1 marks a tap; the drag queries further down pass 1 or 7.
        var info = TowerManager.GetSelectInfo(ScreenOf(point), -1, 1, 1);
        Assert.Equal((valid, world, available, offered, message), (info.HasValidPoint(), info.HasWorldPoint(), info.AvailableForBuild(), info.GetBuildableList().Count, info.invalidText));
        Assert.Equal(hasTower, info.GetTower() is not null);
        if (where == "occupied node")
        {
            Assert.Same(standing, info.GetTower());
        }

        if (where == "base")
        {
            Assert.Same(baseTower, info.GetTower());
        }
    }

    [Fact]
    public void Without_terrain_rays_the_tap_passes_through_the_ground_to_the_platforms_only()
    {
        // Field still lays the terrain slab, so the missing world point comes from the flag alone.
        var tm = Manager(m => m.raycastForTerrain = false, Template(1));
        var (platform, _, _) = Field(tm);
        var ground = TowerManager.GetSelectInfo(ScreenOf(new Vector3(-15, 0, 12)), -1, 1, 1);
        Assert.Equal((false, false, "No platform has been found"), (ground.HasValidPoint(), ground.HasWorldPoint(), ground.invalidText));
        var node = TowerManager.GetSelectInfo(ScreenOf(platform.GetNode(8).pos), -1, 1, 0);
        Assert.Equal(8, node.nodeID);
    }

    [Fact]
    public void Drag_answers_are_kept_per_platform_and_node_and_taps_always_get_a_new_one()
    {
        Manager(Template(1));
        var a = Platform(new Vector3(-0.5f, 0, 0), 0, 1, 1);
        var b = Platform(new Vector3(0.5f, 0, 0), 0, 1, 1);
        var first = TowerManager.GetSelectInfo(ScreenOf(a.GetPos()), 7, 1, 0);
        // Puts the first answer into sInfo before asking again. The next query with the same
        // pointer id, platform and node must hand back that very object, though the pointer has
        // moved by 0.1 in x and z.
        TowerManager.sInfo = first;
        Assert.Same(first, TowerManager.GetSelectInfo(ScreenOf(a.GetPos() + new Vector3(0.1f, 0, 0.1f)), 7, 1, 0));
        Assert.NotSame(first, TowerManager.GetSelectInfo(ScreenOf(a.GetPos()), -1, 1, 0));

        // Both one-tile platforms have only node 0: the answer must follow the platform under the pointer.
        var moved = TowerManager.GetSelectInfo(ScreenOf(b.GetPos()), 7, 1, 0);
        Assert.Same(b, moved.platform);
    }

    /// <summary>
    /// The template costs 10. From 25 coins 15 are left, exactly 10 is enough and leaves 0, 5 is
    /// refused and stays 5, and without pay a balance of 0 does not matter.
    /// </summary>
    public static TheoryData<int, bool, int, int> PayCases => new()
    {
        // coins, pay, coins after, towers standing
        { 25, true, 15, 1 },
        { 10, true, 0, 1 },
        { 5, true, 5, 0 },
        { 0, false, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(PayCases))]
    public void Building_pays_when_asked_and_registers_the_tower_on_its_node(int coins, bool pay, int after, int standing)
    {
        var money = Money(coins);
        var tm = Manager(Template(3, cost: 10));
        // The 90 degree heading and the spot off the origin give the position and facing checks
        // below their force: a tower left in a default pose would fail them.
        var platform = Platform(new Vector3(2, 0, 1), 90, 2, 2);
        var events = new List<UnitTower?>();
        Tarnak.onNewTowerE += t => events.Add(t);

        var tower = TowerManager.BuildTower(tm.buildableList[0], platform, 3, pay);

        Assert.Equal(after, money.rscList[0]);
        Assert.Equal(standing, tm.activeTowerList.Count);
        if (standing == 0)
        {
            Assert.Null(tower);
            Assert.Contains("Insufficient resources", LogLines.Messages);
            Assert.Empty(events);
            return;
        }

        Assert.NotNull(tower);
        Assert.Equal(new UnitTower?[] { tower }, events);
        Assert.Same(tower, platform.GetNode(3).occupiedTower);
        Assert.Equal((platform, 3, false), (tower.buildPlatform, tower.nodeID, tower.isPreview));
        Assert.Equal(platform.GetNode(3).pos, tower.GetPos());
        Assert.True(Vector3.Distance(Vector3.UnitY, tower.Transform.Up) < 1e-4f, "the tower stands upright");
        Assert.True(Vector3.Distance(Vector3.UnitX, tower.Transform.Forward) < 1e-4f, "the tower faces the platform's heading");
    }

    [Fact]
    public void Instance_ids_count_up_and_the_counter_limit_follows_the_standing_towers()
    {
        var tm = Manager(Template(5, limit: 2));
        var platform = Platform(Vector3.Zero, 0, 3, 1);
        var template = tm.buildableList[0];
        // Counts the standing towers of prefab 5 against a limit of 2: true with none or one
        // standing, false with two.
        Assert.True(TowerManager.CheckTowerCounterLimit(5, 2));
        var t0 = TowerManager.BuildTower(template, platform, 0, false)!;
        Assert.True(TowerManager.CheckTowerCounterLimit(5, 2));
        var t1 = TowerManager.BuildTower(template, platform, 1, false)!;
        Assert.False(TowerManager.CheckTowerCounterLimit(5, 2));
        // A limit of 0 means no limit, as two towers stand here.
        Assert.True(TowerManager.CheckTowerCounterLimit(5, 0));
        Assert.Empty(new SelectInfo(platform, 2).GetBuildableList());

        var events = new List<UnitTower?>();
        Tarnak.onNewTowerE += t => events.Add(t);
        // Removal takes two calls: the manager drops the tower from its list and raises
        // onNewTowerE with null, and the platform frees the node.
        TowerManager.RemoveTower(t0);
        platform.RemoveTower(t0.nodeID);
        Assert.Equal(new UnitTower?[] { null }, events);
        Assert.True(TowerManager.CheckTowerCounterLimit(5, 2));
        Assert.True(new SelectInfo(platform, 0).AvailableForBuild());
        var t2 = TowerManager.BuildTower(template, platform, 0, false)!;
        // The third tower gets id 2, though the tower with id 0 is gone: ids are not reused.
        Assert.Equal(new[] { 0, 1, 2 }, new[] { t0.instanceID, t1.instanceID, t2.instanceID });
        Assert.Equal(new[] { t1, t2 }, tm.activeTowerList);
    }

    [Fact]
    public void Hidden_and_unavailable_templates_are_neither_buildable_nor_previewed()
    {
        var hidden = Template(2);
        hidden.hideInInspector = true;
        // Prefab 2 is left out by its own flag and prefab 3 by the manager's list; buildableList
        // and sampleList must agree on what remains.
        var tm = Manager(m => m.unavailablePrefabIDList.Add(3), Template(1), hidden, Template(3), Template(4));
        Assert.Equal(new[] { 1, 4 }, tm.buildableList.Select(t => t.prefabID));
        Assert.Equal(new[] { 1, 4 }, tm.sampleList.Select(t => t.prefabID));
        Assert.All(tm.sampleList, s => Assert.Equal((true, false, 26), (s.isPreview, s.GameObject.ActiveSelf, s.GameObject.Layer)));
    }

    [Fact]
    public void Added_buildables_replace_or_append_and_a_platform_exclusion_removes_one_entry()
    {
        var extra = Template(9);
        var tm = Manager(Template(1), Template(2));
        // AddBuildable looks the id up in the database, so prefab 9 must be there first; 77 is
        // not, and the call only logs a message.
        TowerDB.instance!.towerList.Add(extra);
        var replaced = new List<int>();
        Tarnak.onReplaceBuildableE += (k, _) => replaced.Add(k);

        TowerManager.AddBuildable(77, -1);
        Assert.Contains("Invalid prefabID?", LogLines.Messages);
        // The second argument is the prefab id to replace. Id 1 is found at position 0, so 9 takes
        // its place and the event carries 0; 42 is not in the list, so 9 is appended and no event
        // follows.
        TowerManager.AddBuildable(9, 1);
        TowerManager.AddBuildable(9, 42);
        Assert.Equal(new[] { 9, 2, 9 }, tm.buildableList.Select(t => t.prefabID));
        Assert.Equal(new[] { 0 }, replaced);

        var platform = Platform(Vector3.Zero, 0, 1, 1);
        // One exclusion takes out one match: of 9, 2, 9 the first 9 goes and the last stays.
        platform.unavailablePrefabIDList.Add(9);
        Assert.Equal(new[] { 2, 9 }, new SelectInfo(platform, 0).GetBuildableList().Select(t => t.prefabID));
    }

    [Fact]
    public void A_scene_tower_far_from_platforms_gets_a_flat_platform_of_its_own_that_its_replacement_keeps()
    {
        Money(100);
        var tm = Manager(Template(1), Template(2));
        var near = Platform(Vector3.Zero, 0, 3, 3);
        var onPlatform = new GameObject("near").AddComponent<UnitTower>();
        // Off the middle of node 8 but inside its cell; PreBuildTower must find the node and snap
        // the tower to its centre.
        onPlatform.Transform.Position = near.GetNode(8).pos + new Vector3(0.3f, 0, 0.2f);
        TowerManager.PreBuildTower(onPlatform);
        Assert.Equal((near, 8), (onPlatform.buildPlatform, onPlatform.nodeID));
        Assert.Equal(near.GetNode(8).pos, onPlatform.GetPos());

        var alone = new GameObject("alone").AddComponent<UnitTower>();
        alone.Transform.SetPositionAndRotation(new Vector3(20, 0, 5), MathEx.Euler(0, 90, 0));
        TowerManager.PreBuildTower(alone);
        // With no platform near, one with a single node is made under the tower, which keeps its
        // position and gets node 0.
        var own = alone.buildPlatform!;
        Assert.NotSame(near, own);
        Assert.Equal(new Vector3(20, 0, 5), alone.GetPos());
        Assert.Equal((27, 1, 0), (own.GameObject.Layer, own.nodeGraph.Length, alone.nodeID));

        // A replacement by an upgrade stands upright on that platform and takes it over.
        alone.upgradeTowerList.Add(tm.buildableList[1]);
        Host.RunFrames(3);
        // Index 0 is the only upgrade, prefab 2. The step after it lets the old tower go, which
        // must not take the platform along.
        Assert.True(alone.Upgrade(0));
        Host.Step();
        // An engine object tests false once it has been destroyed, so this asserts that the
        // platform outlived the old tower.
        Assert.True(own);
        var replacement = (UnitTower)own.GetNode(0).occupiedTower!;
        Assert.Equal((2, own), (replacement.prefabID, replacement.buildPlatform));
        Assert.True(Vector3.Distance(Vector3.UnitY, replacement.Transform.Up) < 1e-4f, $"up is {replacement.Transform.Up}");
        Assert.True(Vector3.Distance(Vector3.UnitX, replacement.Transform.Forward) < 1e-4f);

        replacement.Destroyed(false, false, false);
        Host.Step();
        Assert.False(own);
    }

    // A tower's own one-node platform goes with it: once it is sold or destroyed its spot is free ground again,
    // where a free-form drop may go and a grid-mode tap finds no platform.
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_tower_s_own_platform_goes_with_it_when_it_is_sold_or_destroyed(bool freeForm, bool sold)
    {
        Money(100);
        var tm = Manager(m => m.freeFormMode = freeForm, Template(1));
        Terrain();
        var spot = new Vector3(6, 0, 6);
        var tower = new GameObject("alone").AddComponent<UnitTower>();
        // Shortens the sale to 0.1 s, so that the 0.3 s run below covers it.
        tower.statsList[0].sellDuration = 0.1f;
        tower.Transform.Position = spot;
        // PreBuildTower is not called here: the tower gets its platform by itself within its first
        // frames.
        Host.RunFrames(3);
        var own = tower.buildPlatform!;
        Assert.Same(tower, own.GetNode(0).occupiedTower);

        if (sold)
        {
            tower.Sell();
            Frames(0.3f);
        }
        else
        {
            tower.Destroyed(true, true, true);
            Host.Step();
        }

        Assert.False(own);
        Assert.Empty(tm.activeTowerList);
        if (freeForm)
        {
            // The free-form query is made with a dragged tower on the spot, so a leftover of the
            // old tower or its platform would show as a blocked point.
            var dragged = TowerManager.CreateDragNDropTower(tm.buildableList[0])!;
            dragged.Transform.Position = spot;
            var info = TowerManager.GetSelectInfo(ScreenOf(spot), 1, 1, 0);
            Assert.True(info.HasValidPoint() && info.AvailableForBuild(), info.invalidText);
        }
        else
        {
            var info = TowerManager.GetSelectInfo(ScreenOf(spot), -1, 1, 1);
            Assert.Equal((false, "No platform has been found"), (info.HasValidPoint(), info.invalidText));
        }
    }

    [Fact]
    public void The_range_query_ignores_height()
    {
        var tm = Manager(Template(1));
        var platform = Platform(Vector3.Zero, 0, 1, 1);
        var tower = TowerManager.BuildTower(tm.buildableList[0], platform, 0, false)!;
        // Without a radius of its own the tower counts as a point, so its size can't widen the
        // range.
        tower.unitRadius = 0;
        // Five units up but one unit away on the ground: the true distance is about 5.1, so a hit
        // at 1.5 shows that y is left out. The miss at 1 shows that a tower exactly on the limit
        // is not within range.
        tower.Transform.Position = new Vector3(1, 5, 0);
        Assert.Equal(new Unit[] { tower }, TowerManager.GetUnitsWithinRange(Vector3.Zero, 1.5f));
        Assert.Empty(TowerManager.GetUnitsWithinRange(Vector3.Zero, 1f));
    }

    private void Frames(float seconds) => Host.RunSeconds(seconds);

    /// <summary>
    /// Turns a world point into a scripted mouse position; call it before the step or click that
    /// should see it.
    /// </summary>
    private void PointAt(Vector3 world)
    {
        var s = ScreenOf(world);
        Input.Scripted.MousePosition = new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Press and release each get a frame of their own, because setting both before one step would
    /// show no change of the button.
    /// </summary>
    private void Click(int button = 0)
    {
        Input.Scripted.MouseButtons[button] = true;
        Host.Step();
        Input.Scripted.MouseButtons[button] = false;
        Host.Step();
    }

    /// <summary>
    /// One tower from Field stands before the drop, once the base has been taken off the list, so 1
    /// means that nothing was added. With a cost of 10, 5 coins are refused even on the free node.
    /// </summary>
    public static TheoryData<string, int, string, int> DropCases => new()
    {
        // where, coins, message, towers standing after
        { "free node", 100, "", 2 },
        { "free node", 5, "Insufficient Resources", 1 },
        { "occupied node", 100, "Invalid Build Point", 1 },
        { "open ground", 100, "Invalid Build Point", 1 },
    };

    [Theory]
    [MemberData(nameof(DropCases))]
    public void A_drop_builds_and_pays_or_says_why_not(string where, int coins, string message, int standing)
    {
        var money = Money(coins);
        var tm = Manager(Template(1, cost: 10));
        var (platform, _, _) = Field(tm);
        tm.activeTowerList.RemoveAll(t => t.GameObject.Name == "Base");
        PointAt(where switch
        {
            "free node" => platform.GetNode(4).pos,
            "occupied node" => platform.GetNode(0).pos,
            _ => new Vector3(-15, 0, 12),
        });

        var dragged = TowerManager.CreateDragNDropTower(tm.buildableList[0])!;
        // Waits past the guard time; a click right after the drag begins is ignored.
        Frames(0.2f);
        Assert.True(TowerManager.InDragNDropPhase());
        Click();

        Assert.Equal(message == "" ? Array.Empty<string>() : new[] { message }, _popups);
        Assert.Equal(standing, tm.activeTowerList.Count);
        Assert.Null(TowerManager.GetDragNDropTower());
        if (message == "")
        {
            Assert.Equal(coins - 10, money.rscList[0]);
            // The dragged object itself becomes the tower, not a copy of it.
            Assert.Same(dragged, platform.GetNode(4).occupiedTower);
            Assert.Equal(platform.GetNode(4).pos, dragged.GetPos());
        }
        else
        {
            Assert.Equal(coins, money.rscList[0]);
            Host.Step();
            Assert.False(dragged);
        }
    }

    [Fact]
    public void A_drop_within_the_guard_time_is_not_taken()
    {
        Money(100);
        var tm = Manager(Template(1, cost: 10));
        var platform = Platform(Vector3.Zero, 0, 3, 3);
        PointAt(platform.GetNode(4).pos);
        TowerManager.CreateDragNDropTower(tm.buildableList[0]);
        // No time has passed but the click's own frames, so the drop is ignored and the tower
        // stays in hand.
        Click();
        Assert.Empty(tm.activeTowerList);
        Assert.NotNull(TowerManager.GetDragNDropTower());
        Frames(0.2f);
        // Button 1 cancels the drag instead of building.
        Click(1);
        Assert.Null(TowerManager.GetDragNDropTower());
        Assert.Empty(tm.activeTowerList);
    }

    [Fact]
    public void A_second_drag_released_without_moving_asks_again_and_refuses_the_node_the_first_one_took()
    {
        Money(100);
        var tm = Manager(Template(1, cost: 10));
        var platform = Platform(Vector3.Zero, 0, 3, 3);
        PointAt(platform.GetNode(4).pos);
        TowerManager.CreateDragNDropTower(tm.buildableList[0]);
        Frames(0.2f);
        Click();
        Assert.Single(tm.activeTowerList);

        // The pointer is still on node 4. An answer kept from the first drag would call the node
        // free, so the new drag must query again.
        var second = TowerManager.CreateDragNDropTower(tm.buildableList[0])!;
        Frames(0.2f);
        Click();
        Assert.Equal(new[] { "Invalid Build Point" }, _popups);
        Assert.Single(tm.activeTowerList);
        Assert.DoesNotContain("Node has been occupied!", LogLines.Messages);
        Host.Step();
        Assert.False(second);
    }

    [Fact]
    public void The_drag_phase_ends_on_real_time_even_while_the_battle_is_paused()
    {
        Money(100);
        var tm = Manager(Template(1, cost: 10));
        var platform = Platform(Vector3.Zero, 0, 3, 3);
        // One second running and one second paused set game time and real time apart, so a timer
        // that mixes the two would end at the wrong moment.
        Frames(1);
        using var pause = TimeScaleArbiter.Pause(this);
        Frames(1);
        PointAt(platform.GetNode(4).pos);
        TowerManager.CreateDragNDropTower(tm.buildableList[0]);
        Frames(0.2f);
        Click();
        Assert.Single(tm.activeTowerList);
        // The phase outlasts the drop for a short while and is over after 0.2 s more of real time.
        Assert.True(TowerManager.InDragNDropPhase());
        Frames(0.2f);
        Assert.False(TowerManager.InDragNDropPhase());

        TowerManager.CreateDragNDropTower(tm.buildableList[0]);
        Frames(0.2f);
        TowerManager.ExitDragNDropPhase();
        Frames(0.2f);
        Assert.False(TowerManager.InDragNDropPhase());
    }

    [Fact]
    public void The_preview_stands_on_the_chosen_node_and_hiding_it_turns_free_platforms_markers_back_on()
    {
        Money(100);
        var tm = Manager(Template(1, cost: 10), Template(2, cost: 10));
        var a = Platform(Vector3.Zero, 0, 1, 1);
        var checkA = a.GameObject.AddComponent<BuildPlatformMoneyCheck>();
        var b = Platform(new Vector3(4, 0, 0), 0, 1, 1);
        var checkB = b.GameObject.AddComponent<BuildPlatformMoneyCheck>();
        QelGameControl.platforms = new[] { a, b };
        TowerManager.BuildTower(tm.buildableList[0], b, 0, false);
        checkA.EnableBuild();

        TowerManager.ShowSampleTower(2, new SelectInfo(a, 0));
        var sample = TowerManager.GetSampleTower()!;
        Assert.Equal((2, true, false), (sample.prefabID, a.isPreview, checkA.CanBuild));
        Assert.Equal(a.GetNode(0).pos, sample.GetPos());

        TowerManager.HideSampleTower();
        Assert.Null(TowerManager.GetSampleTower());
        // Only a gets its marker back: its node is free, while the single node of b holds a tower.
        Assert.Equal((false, true, false), (a.isPreview, checkA.CanBuild, checkB.CanBuild));
    }
}

public sealed class PlacementSelectionTests : BuildTest
{
    [Fact]
    public void A_shown_preview_does_not_take_the_tap_meant_for_its_platform()
    {
        var template = Template(1);
        // Added before Manager makes the samples, so that the preview has a collider that could
        // catch the ray in place of the platform.
        template.GameObject.AddComponent<SphereCollider>().Radius = 0.5f;
        Manager(template);
        var ground = new GameObject("Terrain");
        ground.Layer = 26;
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 0.2f, 100);
        var platform = Platform(Vector3.Zero, 0, 3, 3);

        TowerManager.ShowSampleTower(1, new SelectInfo(platform, 4));
        var info = TowerManager.GetSelectInfo(ScreenOf(platform.GetNode(4).pos), -1, 1, 1);
        Assert.Equal((true, 4), (info.HasValidPoint(), info.nodeID));
    }

    [Fact]
    public void In_free_form_mode_a_drag_over_another_tower_is_invalid_but_keeps_the_point()
    {
        var tm = Manager(m => m.freeFormMode = true, Template(1));
        var ground = new GameObject("Terrain");
        ground.Layer = 26;
        // The slab's top is at y = 0, so a hit on the ground has the same height as the points
        // compared below.
        ground.Transform.Position = new Vector3(0, -0.1f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 0.2f, 100);
        var other = new GameObject("other");
        other.Layer = 29;
        other.Transform.Position = new Vector3(3, 0, 3);
        other.AddComponent<SphereCollider>().Radius = 0.5f;
        var dragged = TowerManager.CreateDragNDropTower(tm.buildableList[0])!;
        dragged.GameObject.AddComponent<SphereCollider>().Radius = 0.5f;

        // Centres 0.5 apart with radii of 0.5 overlap; at (-6, 0, -6) nothing is near.
        dragged.Transform.Position = new Vector3(3.5f, 0, 3);
        var blocked = TowerManager.GetSelectInfo(ScreenOf(new Vector3(3.5f, 0, 3)), 1, 1, 0);
        Assert.Equal(("Invalid build-point!", true, false), (blocked.invalidText, blocked.HasWorldPoint(), blocked.HasValidPoint()));
        Assert.True(Vector3.Distance(new Vector3(3.5f, 0, 3), blocked.GetPos()) < 1e-3f);

        dragged.Transform.Position = new Vector3(-6, 0, -6);
        var free = TowerManager.GetSelectInfo(ScreenOf(new Vector3(-6, 0, -6)), 1, 1, 0);
        // Even 12345 is accepted, which is not the id of the only template: a free-form answer
        // does not check the id against the templates.
        Assert.True(free.HasValidPoint() && free.AvailableForBuild() && free.CanBuildTower(12345));
    }

    [Fact]
    public void Selecting_shows_the_ring_only_for_towers_that_attack_or_support_and_the_marker_on_the_node()
    {
        Manager(Template(1));
        var ring = new GameObject("ring").AddComponent<RangeIndicator>();
        var marker = new GameObject("marker");
        var sc = new GameObject("SelectControl").AddComponent<SelectControl>();
        sc.rIndicator = ring;
        sc.nIndicator = marker;
        Host.Step();
        Assert.False(marker.ActiveSelf);

        var turret = new GameObject("turret").AddComponent<TurretTower>();
        turret.statsList[0].attackRange = 8;
        SelectControl.SelectUnit(turret);
        Assert.True(ring.GameObject.ActiveSelf);
        // A range of 8 shows as scale 2, a quarter of the range on each axis.
        Assert.Equal(new Vector3(2, 2, 2), ring.Transform.LocalScale);

        var creep = new GameObject("creep").AddComponent<UnitCreep>();
        SelectControl.SelectUnit(creep);
        Assert.Same(creep, SelectControl.GetSelectedUnit());
        // Selecting a creep changes the selected unit but leaves the ring visible on the turret.
        Assert.Same(turret, ring.activeUnit);
        Assert.True(ring.GameObject.ActiveSelf);

        var platform = Platform(new Vector3(5, 0, 5), 90, 2, 2);
        SelectControl.SelectNode(platform, 3);
        Assert.Equal((true, platform.GetNode(3).pos), (marker.ActiveSelf, marker.Transform.Position));
        SelectControl.ClearAll();
        Assert.Equal((false, false, null), (marker.ActiveSelf, ring.GameObject.ActiveSelf, SelectControl.GetSelectedUnit()));
    }
}

/// <summary>
/// Answers as a turret, so that selecting it shows the range ring.
/// </summary>
public sealed class TurretTower : UnitTower
{
    public override bool IsTurret() => true;
}

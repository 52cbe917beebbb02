/*
 * Exercises the booster manager through the static calls of AbilityManager, which act on the
 * manager that Manager() has set up, while the returned instance is read for its state. A typical
 * test writes fields of the manager or of one booster, makes a call, and compares resource,
 * cooldown, use count and events. Boosters are named by prefab ID; Slot turns that into the
 * position in abilityList, which the static calls expect. Once Manager() has returned, time moves
 * just where a test calls FixedStep or the host, so the effect of a call can be read before
 * anything regenerates. The firing tests compare item counts twice, in memory and after a reload
 * from storage.
 */
namespace Varn.Game.Tests.Abilities;

/// <summary>The booster manager: its slots, the booster resource, cooldowns, target selection and firing.</summary>
public sealed class AbilityManagerTests : BoosterTest
{
    [Fact]
    public void TheLevelHoldsACopyOfEveryBoosterOfTheDatabaseInOrderReadiedInItsSlot()
    {
        var manager = Manager();

        Assert.Equal(new[] { "Meteor", "Scanning", "Freeze", "Thunder Ball", "Teleport" }, manager.abilityList.Select(a => a.name));
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, manager.abilityList.Select(a => a.instanceID));
        // Each slot must hold its own copy: cooldown and use count live on the booster, so a
        // shared object would write a level's state back into the database.
        Assert.All(manager.abilityList, a => Assert.NotSame(AbilityDB.GetPrefab(a.prefabID), a));
        Assert.All(manager.abilityList, a => Assert.False(a.requireTargetSelection));
        Assert.Equal(100, AbilityManager.GetRsc());
        Assert.Empty(Errors);
    }

    [Fact]
    public void UnavailableAndHiddenBoostersGetNoSlotAndTheRestCloseUp()
    {
        // The flag goes on the database entry and has to be set before Manager() fills the slots
        // from it.
        AbilityDB.GetPrefab(Freeze)!.hideInInspector = true;
        var manager = Manager(m => m.unavailablePrefabIDList = new List<int> { Scanning });

        Assert.Equal(new[] { Meteor, ThunderBall, Teleport }, manager.abilityList.Select(a => a.prefabID));
        // Instance IDs follow the position after filtering, not the place in the database:
        // Teleport moves from 4 to 2 once two boosters drop out.
        Assert.Equal(new[] { 0, 1, 2 }, manager.abilityList.Select(a => a.instanceID));
    }

    [Theory]
    [InlineData(true, 100)]
    [InlineData(false, 0)]
    public void TheResourceIsAnnouncedOnceOnTheFirstFrameAfterTheStartFullOrEmpty(bool full, int expected)
    {
        var events = new List<int>();
        Tarnak.onAbilityRscChangedE += events.Add;
        var go = new GameObject("AbilityManager");
        // The component is added to an inactive object, so that both fields are in place before
        // activation lets the manager start. A regeneration of 0 keeps it from adding
        // announcements of its own.
        go.SetActive(false);
        var manager = go.AddComponent<AbilityManager>();
        manager.startWithFullRsc = full;
        manager.rscRegenRate = 0;
        go.SetActive(true);
        Host.Step();
        Assert.Empty(events);

        // Nothing is announced in the first step. Two more steps follow, so the single expected
        // event also shows that the announcement is not repeated each frame.
        Host.Step();
        Host.Step();

        Assert.Equal(new[] { expected }, events);
        Assert.Equal(expected, manager.rsc);
    }

    // A regeneration of 0.5 per fixed step of 0.02 s is 25 per second.
    [Theory]
    [InlineData(0, 100, 0f, 1, 0, 0.5f)]
    [InlineData(0, 100, 0f, 2, 0, 1f)]
    [InlineData(0, 100, 0f, 3, 1, 0.5f)]
    [InlineData(99, 100, 0.9f, 1, 100, 0.4f)]
    [InlineData(100, 100, 0.4f, 5, 100, 0.4f)]
    [InlineData(99, 100, 1.8f, 1, 100, 0.3f)]
    [InlineData(140, 100, 0f, 3, 140, 0f)]
    public void RegenerationMovesWholeUnitsAboveOneAndStopsAtTheCap(int rsc, int cap, float cache, int steps, int expectedRsc, float expectedCache)
    {
        var manager = Manager(m =>
        {
            // The rate stays 0 until the row's values are written, so set-up cannot shift them.
            m.startWithFullRsc = false;
            m.rscRegenRate = 0;
        });
        manager.rsc = rsc;
        manager.rscCap = cap;
        manager.rscRegenCache = cache;
        // Each step adds 0.5 to the cache. From 0, two steps give exactly 1, which is not above
        // one and stays in the cache; the third gives 1.5, so one unit moves and 0.5 remains.
        manager.rscRegenRate = 0.5f / Time.FixedDeltaTime;
        for (int i = 0; i < steps; i++)
        {
            manager.FixedStep(Time.FixedDeltaTime);
        }

        // At the cap the cache stands still, so 100 with 0.4 is unchanged after five steps. From
        // 99 with 1.8 the cache reaches 2.3: two units leave it, the resource stops at 100 and 0.3
        // remains. A resource of 140, already above the cap, is neither raised nor cut back.
        Assert.Equal(expectedRsc, manager.rsc);
        Assert.Equal(expectedCache, manager.rscRegenCache, 4);
    }

    [Theory]
    [InlineData("modify", -20f, 100, 100, 80, 80)]
    [InlineData("modify", 20f, 50, 100, 70, 120)]
    [InlineData("modify", -150f, 40, 100, 0, 0)]
    [InlineData("multiply", 1.5f, 30, 100, 80, 150)]
    [InlineData("multiply", 1.25f, 100, 100, 125, 125)]
    [InlineData("multiply", 0.5f, 10, 100, 0, 50)]
    [InlineData("multiply", 0.5f, 100, 100, 50, 50)]
    [InlineData("multiply", 1.005f, 0, 100, 0, 100)]
    [InlineData("gain", 50f, 90, 100, 140, 100)]
    public void CapChangesKeepTheResourceWithinTheCapAndGainsMayPassIt(string change, float value, int rsc, int cap, int expectedRsc, int expectedCap)
    {
        var manager = Manager(m => m.rscRegenRate = 0);
        manager.rsc = rsc;
        manager.rscCap = cap;
        var events = new List<int>();
        Tarnak.onAbilityRscChangedE += events.Add;

        // A cap change moves the resource by the same amount as the cap, and neither goes below
        // zero: 30 of 100 times 1.5 gives 80 of 150, while 10 of 100 times 0.5 gives 0 of 50. A
        // gain ignores the cap, so 90 plus 50 gives 140 of 100.
        switch (change)
        {
            case "modify":
                AbilityManager.ModifyRscCap((int)value);
                break;
            case "multiply":
                AbilityManager.MultiplyRscCap(value);
                break;
            default:
                AbilityManager.GainRsc((int)value);
                break;
        }

        Assert.Equal((expectedRsc, expectedCap), (manager.rsc, manager.rscCap));
        // One call announces once, with the final value, even when nothing moved: the factor 1.005
        // leaves 0 of 100 as it was and still raises the event.
        Assert.Equal(new[] { expectedRsc }, events);
    }

    [Fact]
    public void RegenerationPerksAddToTheRateAndToItsFactor()
    {
        var manager = Manager();
        AbilityManager.ModifyRscRegen(1.5f);
        AbilityManager.ModifyRscRegenMultiplier(0.5f);

        // Both calls add. The rate goes from 2 to 3.5, and the factor from 1 to 1.5 rather than
        // being scaled by 0.5.
        Assert.Equal((3.5f, 1.5f), (manager.rscRegenRate, manager.rscRegenMultiplier));
    }

    [Fact]
    public void ARatioOfAZeroCapReadsFullAndWithoutAManagerEverythingIsQuiet()
    {
        var manager = Manager();
        manager.rscCap = 0;
        manager.rsc = 0;
        // A cap of zero must not lead to a division of 0 by 0, so the ratio is defined as full.
        Assert.Equal(1f, AbilityManager.GetRscRatio());

        // The manager is destroyed at once rather than at the end of a frame, so the static calls
        // below already run without one. They have to return a neutral answer (nothing, false or
        // an empty list) instead of throwing.
        EngineObject.DestroyImmediate(manager.GameObject);
        AbilityManager.GainRsc(10);
        AbilityManager.AddAbility(Meteor, -1);
        AbilityManager.MultiplyRscCap(2);
        Assert.False(AbilityManager.IsEnabled());
        Assert.False(AbilityManager.ActivateAbility(0, Vector3.Zero));
        Assert.Empty(AbilityManager.GetAbilityList());
    }

    [Fact]
    public void CooldownsRunInFixedStepsAndStopAtTheFirstValueBelowZero()
    {
        var manager = Manager();
        var meteor = Booster(Meteor);
        meteor.currentCD = 0.05f;

        manager.FixedStep(0.02f);
        manager.FixedStep(0.02f);
        // The value runs 0.05, 0.03, 0.01, -0.01 and then stays, since a cooldown below zero is no
        // longer counted down. Code that asks whether a booster is cooling down must therefore
        // test for above zero, not for equality with zero.
        Assert.Equal(0.01f, meteor.currentCD, 4);
        manager.FixedStep(0.02f);
        Assert.Equal(-0.01f, meteor.currentCD, 4);
        manager.FixedStep(0.02f);
        Assert.Equal(-0.01f, meteor.currentCD, 4);

        // In the battle the engine's fixed steps drive it: three seconds of play end a cooldown of two.
        meteor.currentCD = 2;
        Host.RunSeconds(3);
        // The overshoot is less than one fixed step of 0.02; the extra 0.001 allows for float
        // error.
        Assert.True(meteor.currentCD < 0 && meteor.currentCD > -0.021f);
    }

    // ---- firing -------------------------------------------------------------------------------------

    [Fact]
    public void FiringPaysStartsTheCooldownTakesOneBoosterSavesAndCountsTheUse()
    {
        var manager = Manager();
        Own(ItemID.Booster_Teleport, 2);
        var fired = new List<Ability>();
        Tarnak.onActivateAbilityE += fired.Add;
        var teleport = Booster(Teleport);

        Assert.True(AbilityManager.ActivateAbility(Slot(Teleport), Vector3.Zero));

        Assert.Equal(new[] { teleport }, fired);
        // No step runs between firing and this check, so regeneration cannot blur the price paid.
        Assert.Equal(100 - teleport.GetCost(), manager.rsc);
        Assert.Equal((1, teleport.GetCooldown()), (teleport.useCount, teleport.currentCD));
        Assert.Equal(0f, teleport.GetCDRatio());
        Assert.Equal(1, Owned(ItemID.Booster_Teleport));
        // The count is read back from storage as well, which shows that firing saves the items and
        // does not just lower the number in memory.
        Assert.Equal(1, ReloadedItems()[ItemID.Booster_Teleport]);
        Assert.Equal(new[] { "_ActivateAbility   4   -1", "_ActivateAbility" }, LogLines.Messages.Where(m => m.StartsWith("_ActivateAbility", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each label selects one obstacle in the test below, and the other conditions are left
    /// fulfilled, so a refusal can be traced to that obstacle alone.
    /// </summary>
    public static TheoryData<string> Refusals => new() { "no booster left", "on cooldown", "too little resource", "use limit", "no slot" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void AnActivationThatCannotFireAnswersFalseAndChangesNothing(string why)
    {
        var manager = Manager();
        Own(ItemID.Booster_Freeze, why == "no booster left" ? 0 : 3);
        var freeze = Booster(Freeze);
        // Slot 9 lies beyond the five slots, so the index itself has to be refused before a
        // booster is looked up.
        int slot = why == "no slot" ? 9 : Slot(Freeze);
        switch (why)
        {
            case "on cooldown":
                freeze.currentCD = 2;
                break;
            case "too little resource":
                manager.rsc = freeze.GetCost() - 1;
                break;
            case "use limit":
                freeze.useLimit = 1;
                freeze.useCount = 1;
                break;
        }

        // The snapshot is taken after the obstacle is set up, since the set-up itself changes
        // resource, cooldown or use count.
        int rsc = manager.rsc;
        float cd = freeze.currentCD;
        int uses = freeze.useCount;
        int fired = 0;
        Tarnak.onActivateAbilityE += _ => fired++;

        Assert.False(AbilityManager.ActivateAbility(slot, Vector3.Zero));

        Assert.Equal((rsc, cd, uses, 0), (manager.rsc, freeze.currentCD, freeze.useCount, fired));
        int owned = why == "no booster left" ? 0 : 3;
        Assert.Equal(owned, Owned(ItemID.Booster_Freeze));
        Assert.Equal(owned, ReloadedItems()[ItemID.Booster_Freeze]);
        // A refused Freeze must not leave its visual effect in the world either, so the check
        // covers the order of steps: refuse first, spawn afterwards.
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<FxGrow>(), f => f.GameObject.Name.StartsWith("FreezeBurst", StringComparison.Ordinal));
    }

    [Fact]
    public void TheLastBoosterFiresOnceAndTheCountNeverGoesBelowZero()
    {
        var manager = Manager();
        Own(ItemID.Booster_Scanning, 1);
        // Without a cooldown the second call cannot be turned down for that reason, so the empty
        // item count has to stop it. The resource below shows that the price was taken just once.
        Booster(Scanning).stats.cooldown = 0;

        Assert.True(AbilityManager.ActivateAbility(Slot(Scanning), Vector3.Zero));
        Assert.False(AbilityManager.ActivateAbility(Slot(Scanning), Vector3.Zero));

        Assert.Equal(0, Owned(ItemID.Booster_Scanning));
        Assert.Equal(0, ReloadedItems()[ItemID.Booster_Scanning]);
        Assert.Equal(100 - Booster(Scanning).GetCost(), manager.rsc);
    }

    [Theory]
    [InlineData("Thunder Ball", ItemID.Booster_ThunderBall)]
    [InlineData("thunder  ball", ItemID.Booster_ThunderBall)]
    [InlineData("FREEZE", ItemID.Booster_Freeze)]
    [InlineData("Scanning", ItemID.Booster_Scanning)]
    public void ABoosterFindsItsItemByItsNameWithoutBlanksInAnyCase(string name, ItemID item)
    {
        // Blanks are dropped and case is ignored before the name is matched, so "thunder  ball"
        // with two blanks still finds Booster_ThunderBall.
        Assert.Equal(item, AbilityManager.ItemOf(new Ability { name = name }));
    }

    [Theory]
    [InlineData("Laser")]
    [InlineData("11000")]
    [InlineData("")]
    public void ABoosterWhoseNameIsNoItemIsNeverFiredAndSaysWhy(string name)
    {
        Manager();
        Booster(Meteor).name = name;

        // The digits-only name matters because .NET's enum parsing accepts numbers as values; here
        // such a name has to count as no item. The refusal is logged as an error and uses nothing
        // up.
        Assert.False(AbilityManager.ActivateAbility(Slot(Meteor), Vector3.Zero));
        Assert.Contains(Errors, e => e.Contains("names no item", StringComparison.Ordinal));
        Assert.Equal(0, Booster(Meteor).useCount);
    }

    // ---- target selection ----------------------------------------------------------------------------

    [Fact]
    public void ABoosterWaitingForATargetIgnoresAReleaseWithinAFifthOfASecond()
    {
        Manager(m => m.tgtSelectIndicator = AbilityDB.GetDefaultIndicator()!.Transform);
        Own(ItemID.Booster_Freeze, 1);
        var freeze = Booster(Freeze);
        freeze.requireTargetSelection = true;

        AbilityManager.SelectAbility(Slot(Freeze));
        Assert.True(AbilityManager.InTargetSelectionMode());
        var marker = EngineObject.FindObjectsOfType<Transform>().FirstOrDefault(t => t.GameObject.Name.StartsWith("BoosterTarget", StringComparison.Ordinal) && t.GameObject.ActiveSelf);
        Assert.NotNull(marker);

        Host.RunSeconds(0.1f);
        // Slot -1 stands for the booster that is waiting for its target. After 0.1 s the call is
        // refused and the booster keeps waiting, so the same selection can still be fired later.
        Assert.False(AbilityManager.ActivateAbility(-1, new Vector3(3, 0, 0)));
        Assert.Equal(Slot(Freeze), AbilityManager.GetPendingTargetAbilityIndex());

        // This brings the wait to 0.25 s, past the limit of 0.2 s. Firing then ends the selection
        // and hides the marker.
        Host.RunSeconds(0.15f);
        Assert.True(AbilityManager.ActivateAbility(-1, new Vector3(3, 0, 0)));
        Assert.False(AbilityManager.InTargetSelectionMode());
        Assert.False(marker!.GameObject.ActiveSelf);
        Assert.Equal(1, freeze.useCount);
    }

    [Fact]
    public void SelectingABoosterThatNeedsNoTargetSaysSoAndStillWaits()
    {
        Manager();
        AbilityManager.SelectAbility(Slot(Meteor));

        Assert.Contains("select ability that doesn't require target input", LogLines.Messages);
        // The message is just a notice: the booster becomes the pending one all the same, and it
        // stays so until ClearSelect puts the index back to -1.
        Assert.Equal(Slot(Meteor), AbilityManager.GetPendingTargetAbilityIndex());
        AbilityManager.ClearSelect();
        Assert.Equal(-1, AbilityManager.GetPendingTargetAbilityIndex());
    }

    public static TheoryData<bool, Ability._TargetType, string, string> Pointers => new()
    {
        // the booster needs a unit, it aims at, the pointer is over: what the answer is
        { false, Ability._TargetType.Hostile, "creep", "point" },
        { true, Ability._TargetType.Hostile, "creep", "unit" },
        { true, Ability._TargetType.All, "creep", "unit" },
        { true, Ability._TargetType.Friendly, "creep", "invalid point" },
        { true, Ability._TargetType.Hostile, "ground", "invalid point" },
        { false, Ability._TargetType.Hostile, "sky", "empty" },
    };

    [Theory]
    [MemberData(nameof(Pointers))]
    public void TheTargetUnderThePointerIsAUnitOnlyForABoosterThatNeedsOneElseAPointOfTheGround(bool needsUnit, Ability._TargetType aim, string over, string expected)
    {
        // The camera looks straight down without perspective, so a world point and the ground
        // below it share one screen position. That lets a pointer over the creep be compared with
        // the ground at the same X and Z.
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Varn.Engine.Rendering.Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 10;
        camera.Transform.Position = new Vector3(0, 30, 0);
        camera.Transform.Rotation = MathEx.Euler(90, 0, 0);
        var ground = new GameObject("Ground") { Layer = Tarnak.GetLayerTerrain() };
        var box = ground.AddComponent<Varn.Engine.Physics.BoxCollider>();
        box.Size = new Vector3(20, 0.1f, 20);
        // Lowering the box by half its height puts its top face at Y = 0, the height expected of a
        // ground hit.
        box.Center = new Vector3(0, -0.05f, 0);
        var creep = Creep("Grunt", new Vector3(3, 0, 0));
        Manager();
        var meteor = Booster(Meteor);
        meteor.requireUnitAsTarget = needsUnit;
        meteor.targetType = aim;
        var world = over switch
        {
            "creep" => new Vector3(3, 0.4f, 0),
            "ground" => new Vector3(-4, 0, 2),
            _ => new Vector3(40, 0, 0),
        };
        var pointer = camera.WorldToScreenPoint(world);
        Host.Step();

        var info = AbilityManager.OnCursorDown(new Vector2(pointer.X, pointer.Y), Slot(Meteor));

        switch (expected)
        {
            case "unit":
                // A unit hit reports the creep's own position, not the spot where the pointer
                // touched it.
                Assert.Equal((true, (Unit)creep, creep.GetPos()), (info.valid, info.tgtUnit, info.pos));
                break;
            case "point":
            case "invalid point":
                // A booster that needs no unit gets the ground under the creep and no unit. One
                // that needs a unit but finds none it may aim at gets the same kind of point
                // marked invalid, so callers must read valid before using pos.
                Assert.Equal((expected == "point", (Unit?)null), (info.valid, info.tgtUnit));
                Assert.True(Vector3.Distance(new Vector3(world.X, 0, world.Z), info.pos) < 0.05f, "hit " + info.pos);
                break;
            default:
                Assert.Equal((false, (Unit?)null, Vector3.Zero), (info.valid, info.tgtUnit, info.pos));
                break;
        }
    }

    // ---- new boosters ---------------------------------------------------------------------------------

    [Fact]
    public void ANewBoosterReplacesTheSlotOfTheOneItReplacesOrComesLastAndAnUnknownIdAddsNothing()
    {
        var manager = Manager();
        var added = new List<Ability>();
        Tarnak.onNewAbilityE += added.Add;

        // The second argument is the prefab ID to replace. Scanning sits in slot 1, so Freeze
        // takes that slot although slot 2 already holds one; duplicates are allowed. ID 77 matches
        // no slot, so Meteor is appended as slot 5.
        AbilityManager.AddAbility(Freeze, Scanning);
        AbilityManager.AddAbility(Meteor, 77);
        AbilityManager.AddAbility(42, -1);

        Assert.Equal(new[] { Meteor, Freeze, Freeze, ThunderBall, Teleport, Meteor }, manager.abilityList.Select(a => a.prefabID));
        Assert.Equal(new[] { 1, 5 }, added.Select(a => a.instanceID));
        Assert.Same(manager.abilityList[1], added[0]);
        Assert.Contains(LogLines.Warnings, w => w.Message == "AddAbility: no booster has id 42");
    }

    private ItemManager ReloadedItems()
    {
        // A second ItemManager is filled from storage alone, so a change that was made in memory
        // but not saved shows up as a difference.
        var copy = new GameObject("Items").AddComponent<ItemManager>();
        copy.Load();
        return copy;
    }
}

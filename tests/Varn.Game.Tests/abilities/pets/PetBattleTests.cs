/*
 * Runs pets in a full battle by stepping the host frame by frame and feeding it scripted mouse
 * input. A test chooses the launch pet before the battle starts, reads the pet from PetManager's
 * active list, and then drives it with taps, game controls or the debug panel. Launch settings,
 * debug options, scripted input and the pet list are static state, so the order in which they are
 * set matters, and tests that change the debug options reset them at the end.
 */
using System.Globalization;
using Varn.Engine;
using Varn.Engine.UI;
using Varn.Game.Tests.Battle;
using Varn.Game.Tests.Level;

namespace Varn.Game.Tests.Abilities.Pets;

/// <summary>Pets in the battle scene of level 0 with the game's content: the launch pet, taps, double damage, the debug panel.</summary>
public sealed class PetBattleTests : LevelControlTest
{
    /// <summary>
    /// The settings must be in place before StartBattle, because the battle takes its pet from
    /// them. The further frame lets the pet join, and the test fails unless exactly one pet is
    /// active.
    /// </summary>
    private UnitPet StartWithPet(int id)
    {
        LaunchSettings.Current = new LaunchSettings { Pet = id };
        StartBattle(0);
        Host.Step();
        return Assert.Single(PetManager.GetActivePetList());
    }

    /// <summary>A creep of the level's first kind that stands still where it is put and takes a lot of hits.</summary>
    private UnitCreep StandingCreep(Vector3 at)
    {
        var template = CreepDB.GetList().First(c => c != null)!;
        var creep = ObjectPoolManager.Spawn(template.GameObject, at, Quaternion.Identity)!.GetComponent<UnitCreep>()!;
        creep.Init(0, Control.levelComponent!.Paths[0], -1, -1, false, false, null, null, 0);
        // Health is set after Init so that the creep's own starting value does not replace it.
        creep.hp = 1e6f;
        creep.Transform.Position = at;
        // Without a path the creep has nothing to walk along and stays where it was put.
        creep.path = null;
        // This creep does not come from a wave, so it has to be registered by hand to count as an
        // active unit.
        SpawnManager.AddActiveUnit(creep);
        return creep;
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the input code sees the button go down
    /// and then up.
    /// </summary>
    private void Tap(Vector3 world)
    {
        var screen = CameraControl.GetMainCam()!.WorldToScreenPoint(world);
        Input.Scripted.MousePosition = new Vector2(screen.X, screen.Y);
        Input.Scripted.MouseButtons[0] = true;
        Host.Step();
        Input.Scripted.MouseButtons[0] = false;
        Host.Step();
    }

    [Theory]
    [InlineData(1, "Pet_Drone_0", typeof(SkillMg))]
    [InlineData(2, "Pet_Hawk_0", null)]
    [InlineData(3, "Pet_Wisp_0", typeof(SkillIce))]
    public void The_launch_pet_joins_at_the_main_base_in_its_skin_with_its_skill_and_idles(int id, string skin, Type? skill)
    {
        var pet = StartWithPet(id);

        Assert.Equal(id, pet.prefabID);
        // Only the start of the name is compared, so a suffix on the spawned skin does not matter.
        Assert.StartsWith(skin, pet.currentSkin!.Name, StringComparison.Ordinal);
        Assert.NotNull(pet.shootObject);
        // The null in the Hawk row means that the pet has no skill instance.
        Assert.Equal(skill, pet.skillInstance?.GetType());
        Assert.Equal(UnitPet.State.Idle, pet.CurrentState);
        var home = Control.MainBase!.GetPos();
        // Height is left out, so only the distance on the ground counts.
        Assert.True(Vector3.Distance(new Vector3(home.X, 0, home.Z), new Vector3(pet.GetPos().X, 0, pet.GetPos().Z)) < 0.5f);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_pet_id_without_a_row_says_so_and_makes_no_pet()
    {
        StartBattle(0);

        Assert.Null(PetManager.Instance.CreateNewPet(42));

        Assert.Equal(new[] { "Không có pet nào có id = 42" }, Errors);
        Assert.Empty(PetManager.GetActivePetList());
        // The scene is searched as well as the list, so a half-made pet left behind would be
        // noticed.
        Assert.Empty(EngineObject.FindObjectsOfType<UnitPet>());
    }

    [Fact]
    public void A_pet_follows_a_tap_attacks_the_creep_there_and_goes_back_to_automatic_play_after_an_idle_phase()
    {
        var pet = StartWithPet(1);
        GameControl.StartGame();
        // a spot on the road near the base, since a tap on a platform opens the build menu instead
        var road = Control.levelComponent!.Paths[0].waypointTList;
        var spot = Vector3.Lerp(road[^2]!.Position, road[^1]!.Position, 0.5f);
        // The creep stands half a unit beside the tapped spot, close enough for the pet to pick it
        // as its target.
        var creep = StandingCreep(spot + new Vector3(0.5f, 0, 0));

        // the battle's first tap only tells the build menu it is not wanted; taps reach the field after it
        Tap(spot);
        Host.Step();
        Assert.True(pet.IsAuto);
        Tap(spot);

        Assert.False(pet.IsAuto);
        Assert.Equal(UnitPet.State.Move, pet.CurrentState);
        // The tap goes from world to screen and back to the field, so the point is compared on the
        // ground with some tolerance.
        Assert.True(Vector3.Distance(new Vector3(spot.X, 0, spot.Z), new Vector3(pet.currentTapPos.X, 0, pet.currentTapPos.Z)) < 1.5f);
        Assert.True(Host.RunUntil(() => pet.CurrentState == UnitPet.State.Attack, 600), "the pet never attacked");
        Assert.Same(creep, pet.attackTarget);
        Assert.False(pet.IsAuto);
        float hp = creep.hp;
        // Entering the attack state is not enough; a shot must also land and lower the creep's
        // health.
        Assert.True(Host.RunUntil(() => creep.hp < hp, 300), "the pet's shots never landed");

        // With a million health the creep would outlast the test, so it is killed by hand. The pet
        // must then finish its idle phase within 900 frames to become automatic again.
        creep.hp = 0;
        creep.Destroyed(false, false, false);
        Assert.True(Host.RunUntil(() => pet.IsAuto, 900), "the pet stayed under tap control");
    }

    [Fact]
    public void Double_damage_reaches_the_live_pets_only_and_a_destroyed_pet_leaves_the_list()
    {
        var live = StartWithPet(1);
        var dead = PetManager.Instance.CreateNewPet(2)!;
        var gone = PetManager.Instance.CreateNewPet(3)!;
        dead.hp = 0;
        EngineObject.Destroy(gone.GameObject);
        // The destroyed pet leaves the list once this frame has run. The pet with zero health
        // stays listed, so the effect has to skip it by its health.
        Host.Step();
        Assert.Equal(new[] { live, dead }, PetManager.GetActivePetList());

        Control.OnClickX2Damage();

        Assert.Contains(live.allEffectList, e => e.prefabID == GameConfigTable.x2DamageEffectId);
        Assert.Empty(dead.allEffectList);
    }

    [Fact]
    public void A_new_battle_starts_with_only_its_own_pets()
    {
        var first = StartWithPet(1);
        LaunchSettings.Current = new LaunchSettings { Level = 0, Pet = 3 };
        SceneManager.LoadSceneNow(GameScene.SceneId);
        // The list is already empty right after loading, before the new battle has added its own
        // pet.
        Assert.Empty(PetManager.GetActivePetList());
        Assert.True(Host.RunUntil(() => Control.IsSetUp, 10));
        Host.Step();

        var pet = Assert.Single(PetManager.GetActivePetList());
        Assert.NotSame(first, pet);
        Assert.Equal(3, pet.prefabID);
    }

    [Fact]
    public void The_debug_panels_pet_button_puts_a_pet_of_the_chosen_row_into_the_battle_and_none_outside_one()
    {
        DebugOptions.Current.PetId = 2;
        DebugOptions.Current.CreatePet();
        Assert.Contains(LogLines.Warnings, w => w.Message == "CreatePet: no battle is being played; a pet joins a battle");

        StartBattle(0);
        // Clicks reach the panel's button only through an event system, so one is added when the
        // scene has none.
        if (EngineObject.FindObjectOfType<EventSystem>() is null)
        {
            var system = new GameObject("EventSystem");
            system.AddComponent<EventSystem>();
            system.AddComponent<StandaloneInputModuleV2>();
        }

        var panel = DebugPanel.Install();
        panel.Open();
        Host.Step();
        // The button is recognised by its label, which is the name of the CreatePet method.
        var button = panel.GameObject.GetComponentsInChildren<Button>().Single(b => b.GetComponentInChildren<Label>()?.Text == nameof(DebugOptions.CreatePet));
        var corners = button.RectTransform.GetWorldCorners();
        // Corners 0 and 2 lie diagonally opposite, so their midpoint is the button's centre.
        var centre = (corners[0] + corners[2]) * 0.5f;
        Input.Scripted.MousePosition = new Vector2(centre.X, centre.Y);
        // The pointer rests on the button for one frame before the press.
        Host.Step();
        Input.Scripted.MouseButtons[0] = true;
        Host.Step();
        Input.Scripted.MouseButtons[0] = false;
        Host.Step();

        var pet = Assert.Single(PetManager.GetActivePetList());
        Assert.Equal(2, pet.prefabID);
        panel.Close();
        DebugOptions.Reset();
    }

    [Theory]
    [InlineData(-58)]
    [InlineData(0)]
    [InlineData(9999)]
    public void The_debug_panels_pet_button_refuses_an_id_the_pet_table_lacks_with_a_warning(int id)
    {
        StartBattle(0);
        DebugOptions.Current.PetId = id;
        DebugOptions.Current.CreatePet();

        Assert.Empty(PetManager.GetActivePetList());
        // The invariant culture keeps the minus sign of -58 the same on every machine.
        Assert.Contains(LogLines.Warnings, w => w.Message == "CreatePet: the pet table has no row " + id.ToString(CultureInfo.InvariantCulture) + "; choose the id of a pet table row");
        // CreateNewPet logs an error for an unknown id, so an empty error list shows that the id
        // was refused before reaching it.
        Assert.Empty(LogLines.Errors);
        DebugOptions.Reset();
    }
}

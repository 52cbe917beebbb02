/*
 * Drives a UnitPet by hand through its Idle, Move and Attack states, calling FixedStep directly so
 * that no other clock moves it. The constructor starts the battle and lays the road; a test then
 * places creeps that stand still, makes a pet from a row, and reads its state, target and counters
 * after a known number of steps. Where the target is picked during SetState or ScanForTarget, the
 * creeps must already be in play before that call.
 */
using Varn.Engine;
using Varn.Game.Tests.Battle;

namespace Varn.Game.Tests.Abilities.Pets;

/// <summary>A pet without a level around it: its row, its state machine and its targets among creeps on a straight road.</summary>
public sealed class PetStateTests : CreepTest
{
    private const float Tick = 0.02f;

    private readonly Path _road;

    /// <summary>
    /// The road has to exist before Path.Init runs, and both come before Creep spawns anything on
    /// it.
    /// </summary>
    public PetStateTests()
    {
        StartBattle();
        _road = MakePath("Road", (0, 0), (40, 0));
        Path.Init();
    }

    /// <summary>
    /// Equal min and max fix the volley size, so a test can count shots; spread 0 sends the pet
    /// right up to its creep. The cooldown of 0.2 s is ten steps of Tick.
    /// </summary>
    private static PetRecord Row(string effects = "", int min = 2, int max = 4, float range = 3, float spread = 1) => new()
    {
        Id = 9,
        Name = "Tester",
        AttackCountMin = min,
        AttackCountMax = max,
        WaitIdle = 1,
        MoveNearEnemy = spread,
        Speed = 4,
        DamageMin = 1,
        DamageMax = 1,
        AttackCooldown = 0.2f,
        AttackRange = range,
        AoeTargetCount = 1,
        EffectOnHitId = effects,
        SkinList = "",
        SkillId = 0,
    };

    private static UnitPet Pet(PetRecord? row = null, Vector3? at = null)
    {
        var pet = new GameObject("Pet").AddComponent<UnitPet>();
        pet.Transform.Position = at ?? new Vector3(0, 0, 3);
        pet.Init(row ?? Row());
        return pet;
    }

    /// <summary>
    /// Puts x into the template name so that creeps at different places get different templates,
    /// and writes it culture-free so the name has no local decimal sign. Speed multiplier 0 pins
    /// the creep, which keeps the distances in the tests fixed.
    /// </summary>
    private UnitCreep Creep(float x, float hp = 1000)
    {
        var creep = Spawn(Template("Grunt" + x.ToString(System.Globalization.CultureInfo.InvariantCulture), speed: 2, hpFactor: hp / 100), _road);
        creep.Transform.Position = new Vector3(x, 0, 0);
        creep.speedMultiplier = 0;
        return creep;
    }

    private static void Steps(UnitPet pet, int count)
    {
        for (int i = 0; i < count; i++)
        {
            pet.FixedStep(Tick);
        }
    }

    /// <summary>
    /// The list "2;-1;3" becomes the ids 2 and 3, as -1 entries are dropped. The on-hit chance is 1
    /// with these effects and 0 for the empty list.
    /// </summary>
    [Fact]
    public void The_row_makes_a_nearest_to_self_tower_like_unit_of_one_hit_point_with_its_effects_less_the_minus_ones()
    {
        var pet = Pet(Row("2;-1;3"));
        var stats = Assert.Single(pet.statsList);

        Assert.Equal((9, Unit._TargetMode.NearestToSelf, true, true, true), (pet.prefabID, pet.targetMode, pet.IsTower(), pet.IsPet(), pet.IsTurret()));
        Assert.Same(pet, pet.GetPet());
        Assert.Equal(new[] { 2, 3 }, stats.effectOnHitIDList);
        Assert.Equal((1f, 1f, 1f, 0.2f, 4f, 3f), (stats.hp, stats.hit, stats.effectOnHitChance, stats.cooldown, stats.speed, stats.attackRange));
        Assert.Equal((1f, 1f), (pet.hp, pet.GetFullHP()));
        Assert.Equal(UnitPet.State.Idle, pet.CurrentState);

        var plain = Pet(Row(""));
        Assert.Empty(plain.statsList[0].effectOnHitIDList);
        Assert.Equal(0f, plain.statsList[0].effectOnHitChance);
    }

    [Fact]
    public void Every_volley_has_from_the_least_to_the_most_shots_both_included()
    {
        var pet = Pet(Row(min: 2, max: 4));
        var sizes = new HashSet<int>();
        // SetState draws a new volley size even when the pet is already attacking. With three
        // equally likely sizes, 300 draws miss one of them with a chance of about (2/3)^300, and
        // the exact comparison also catches any size outside 2 to 4.
        for (int i = 0; i < 300; i++)
        {
            pet.SetState(UnitPet.State.Attack);
            sizes.Add(pet.attackCount);
        }

        Assert.Equal(new[] { 2, 3, 4 }, sizes.Order());
    }

    [Fact]
    public void Idle_drift_goes_every_way_of_the_ground_and_never_along_a_zero_direction()
    {
        var pet = Pet();
        var seen = new List<Vector3>();
        for (int i = 0; i < 400; i++)
        {
            pet.SetState(UnitPet.State.Idle);
            seen.Add(pet.currentIdleMoveDir);
        }

        // Unit length rules out the zero direction, and Y 0 keeps the drift flat. The four checks
        // below want each diagonal quarter hit; under even angles a try lands in a given one about
        // once in twelve, so 400 tries are ample.
        Assert.All(seen, d => Assert.Equal(1f, d.Length(), 4));
        Assert.All(seen, d => Assert.Equal(0f, d.Y));
        Assert.Contains(seen, d => d.X < -0.5f && d.Z < -0.5f);
        Assert.Contains(seen, d => d.X > 0.5f && d.Z < -0.5f);
        Assert.Contains(seen, d => d.X < -0.5f && d.Z > 0.5f);
        Assert.Contains(seen, d => d.X > 0.5f && d.Z > 0.5f);
    }

    [Fact]
    public void With_no_creep_an_automatic_pet_walks_to_where_it_stands_finds_nothing_and_idles()
    {
        var pet = Pet();
        pet.SetState(UnitPet.State.Move);
        // With nobody to walk to, the pet's own position becomes the target, so a single step is
        // enough to arrive, scan in vain and fall back to Idle.
        Assert.Equal(pet.GetPos(), pet.targetPos);

        Steps(pet, 1);

        Assert.Equal(UnitPet.State.Idle, pet.CurrentState);
        Assert.Null(pet.attackTarget);
    }

    [Fact]
    public void An_automatic_pet_heads_for_the_first_creep_in_play_attacks_it_and_walks_on_after_its_volley()
    {
        var creep = Creep(6);
        var pet = Pet(Row(min: 2, max: 2, spread: 0));
        pet.SetState(UnitPet.State.Move);
        Assert.Same(creep, pet.targetPosUnit);

        // 200 steps are 4 s. The way from (0, 0, 3) to the creep at x 6 is about 6.7 units, or 1.7
        // s at speed 4, which leaves time for volleys.
        Steps(pet, 200);

        // Either state is right here: the end of a volley sends the pet back to Move, and the test
        // does not pin the moment.
        Assert.True(pet.CurrentState is UnitPet.State.Attack or UnitPet.State.Move);
        Assert.True(Vector3.Distance(pet.GetPos(), creep.GetPos()) < 0.2f);
        Assert.True(pet.attackCount == 2);
    }

    [Fact]
    public void A_pet_whose_target_dies_mid_volley_takes_the_nearest_creep_in_range_and_idles_when_there_is_none()
    {
        // From the pet at (0.5, 0, 1) the creeps are 1 and about 1.41 away, both inside range 3,
        // so distance alone decides between them.
        var first = Creep(0.5f);
        var second = Creep(1.5f);
        var pet = Pet(Row(min: 4, max: 4), at: new Vector3(0.5f, 0, 1));
        pet.ScanForTarget();
        Assert.Same(first, pet.attackTarget);
        pet.SetState(UnitPet.State.Attack);
        // Twelve steps are 0.24 s, past one cooldown of 0.2 s but short of two, so one of the four
        // shots is counted and the volley is still open.
        Steps(pet, 12);
        Assert.Equal(1, pet.currentAttackCount);

        first.hp = 0;
        first.Destroyed(false, false, false);
        Steps(pet, 1);
        Assert.Same(second, pet.attackTarget);
        Assert.Equal(UnitPet.State.Attack, pet.CurrentState);

        second.hp = 0;
        second.Destroyed(false, false, false);
        Steps(pet, 1);
        Assert.Null(pet.attackTarget);
        Assert.Equal(UnitPet.State.Idle, pet.CurrentState);
    }

    [Fact]
    public void Under_tap_control_the_pet_walks_near_the_tap_and_takes_the_creep_nearest_to_it_within_range_of_it()
    {
        // Seen from the tap at x 9.5, these creeps are 8.5, 0.5 and 2 away: the first is out of
        // range 3, and the last is in range but farther than the second.
        var nearPet = Creep(1);
        var nearTap = Creep(9);
        var farTap = Creep(11.5f);
        var pet = Pet(Row(range: 3, spread: 1.5f), at: new Vector3(0, 0, 1));
        pet.OnTapScreen(new Varn.Engine.Physics.RaycastHit(null!, new Vector3(9.5f, 0, 0), Vector3.UnitY, 1));

        Assert.False(pet.IsAuto);
        Assert.Equal(UnitPet.State.Move, pet.CurrentState);
        Assert.InRange(pet.targetPos.X, 9.5f - 4.5f, 9.5f + 4.5f);
        Assert.InRange(pet.targetPos.Z, -4.5f, 4.5f);

        // The pet has not taken a step and still stands beside nearPet, so picking nearTap shows
        // that the scan measures from the tap and not from the pet.
        pet.ScanForTarget();
        Assert.Same(nearTap, pet.attackTarget);
        Assert.NotSame(nearPet, pet.attackTarget);
        Assert.NotSame(farTap, pet.attackTarget);
    }

    [Fact]
    public void The_pets_damage_is_its_row_on_the_tower_damage_curve_at_the_players_best_tower_level()
    {
        // Made before the profile holds a level 40 tower but read afterwards: its level of 0 shows
        // that a pet keeps the level it was made with.
        var low = Pet();
        var profile = UserData.CreateProfileObject();
        profile.Init();
        profile.towerDataManager.GetTowerDataById(ItemID.Ice_2)!._level = 40;
        var high = Pet();

        Assert.Equal((0, 40), (low.levelAttribute, high.levelAttribute));
        Assert.Equal(Formula.GetDamageTower(0, 1f), low.GetDamageMin());
        Assert.Equal(Formula.GetDamageTower(40, 1f), high.GetDamageMax());
        Assert.True(high.GetDamageMin() > low.GetDamageMin());
    }
}

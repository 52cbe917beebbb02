/*
 * Checks how waves are generated: attributes that grow per wave, item windows and overrides, and
 * the division of a wave's creeps over groups and paths. Most tests build items and a generator
 * through the small helpers, call Generate with a wave index and compare the resulting sub-waves,
 * while the last two work through the fixture's spawner. The fixture supplies the Grunt template,
 * one starting path and the spawner, so a test that needs more paths calls Paths before Generate.
 * Kinds, paths and delays can be drawn at random, so such tests repeat over many waves or compare
 * sets and ranges.
 */
namespace Varn.Game.Tests.Battle;

public sealed class SpawnGeneratorTests : SpawnerTest
{
    /// <summary>
    /// A rate of 0 keeps the value the same for every wave. The deviation stays at its default, and
    /// the exact comparisons below rely on that adding no spread.
    /// </summary>
    private static GenAttribute Fixed(float value) => new() { startValue = value, incrementRate = 0 };

    /// <summary>
    /// The odds act as a weight against the other items, not as a probability: odds of 1, 1 and 2
    /// give the third kind a double share.
    /// </summary>
    private GenItem Item(UnitCreep creep, float odds)
    {
        var item = new GenItem(creep) { attOdds = Fixed(odds), attInterval = Fixed(0.5f) };
        return item;
    }

    private SpawnGenerator Generator(int total, int subWaves, params GenItem[] items)
    {
        // The path limit is switched off so that the requested group count stands however many
        // paths exist; the test of the limit turns it back on.
        var gen = new SpawnGenerator
        {
            attTotalUnitCount = Fixed(total),
            attSubWaveCount = Fixed(subWaves),
            limitSubWaveCountToPath = false,
        };
        gen.genItemList.AddRange(items);
        return gen;
    }

    /// <summary>Adds starting paths beside the fixture's one and rebuilds the network.</summary>
    private void Paths(int count)
    {
        // Starts at 1 because the fixture already made the first path, so Paths(3) adds two. Each
        // new path lies 5 units further along z.
        for (int p = 1; p < count; p++)
        {
            var path = new GameObject("Path" + p).AddComponent<Path>();
            foreach (var x in new[] { 0f, 20f })
            {
                var wp = new GameObject("wp").Transform;
                wp.Position = new Vector3(x, 0, p * 5);
                path.waypointTList.Add(wp);
            }
        }

        // Comes after the loop so that the rebuild sees each new path with both its waypoints.
        Path.Init();
    }

    /// <summary>
    /// At wave 5 the centre is 10 + 5 * 2 = 20, and a deviation of 0.2 spreads it by a fifth either
    /// way, to 16 to 24. The 200 draws must span more than 4, half that width, which shows that the
    /// value is really drawn.
    /// </summary>
    [Fact]
    public void An_attribute_grows_with_the_wave_within_its_deviation_and_limits()
    {
        var att = new GenAttribute { startValue = 10, incrementRate = 2, deviation = 0.2f };
        var values = Enumerable.Range(0, 200).Select(_ => att.GetValue(5)).ToList();
        Assert.All(values, v => Assert.InRange(v, 16f, 24f));
        Assert.True(values.Max() - values.Min() > 4);

        att.limitMax = 18;
        Assert.All(Enumerable.Range(0, 200), _ => Assert.InRange(att.GetValue(5), 16f, 18f));
        // A maximum of -1 is not applied as a cap, since the results still lie between 22 and 24.
        // The minimum lifts the lower part of the spread to 22.
        att.limitMax = -1;
        att.limitMin = 22;
        Assert.All(Enumerable.Range(0, 200), _ => Assert.InRange(att.GetValue(5), 22f, 24f));
        Assert.Equal(0f, new GenAttribute(disabled: true).GetValue(9));
    }

    /// <summary>
    /// Only exact halves go to the even neighbour, so 2.5 gives 2 but 3.5 gives 4, while 2.6 goes
    /// to the nearest whole number, 3.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(2.6f, 3)]
    public void Whole_values_round_halves_to_even(float value, int expected) =>
        Assert.Equal(expected, Fixed(value).GetValueInt(0));

    /// <summary>
    /// A reward of -3 comes out as 0. VerifyRsc(3) grows the list to three entries, so with 4 in
    /// the third place the rewards read 0, 0, 4, and VerifyRsc(1) cuts the list back to one.
    /// </summary>
    [Fact]
    public void Death_rewards_are_never_negative_and_sized_to_the_resources()
    {
        var item = new GenItem(Grunt);
        Assert.Single(item.attRscGain);
        item.attRscGain[0] = Fixed(-3);
        Assert.Equal(new[] { 0 }, item.GetRscGain(0));
        item.VerifyRsc(3);
        item.attRscGain[2] = Fixed(4);
        Assert.Equal(new[] { 0, 0, 4 }, item.GetRscGain(0));
        item.VerifyRsc(1);
        Assert.Single(item.attRscGain);
    }

    /// <summary>
    /// Both ends of the window are inclusive, as the rows for waves 3 and 4 show. A maximum of 0 or
    /// -1 leaves the window open upwards, so wave 50 passes in both cases.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 0, true)]
    [InlineData(0, -1, 50, true)]
    [InlineData(0, 0, 50, true)]
    [InlineData(3, -1, 2, false)]
    [InlineData(3, -1, 3, true)]
    [InlineData(0, 4, 4, true)]
    [InlineData(0, 4, 5, false)]
    public void An_item_is_available_inside_its_wave_window(int minWave, int maxWave, int wave, bool available)
    {
        var item = new GenItem(Grunt) { minWave = minWave, maxWave = maxWave };
        Assert.Equal(available, item.IsAvailable(wave));
        // The flag outranks the window: the same wave is asked again, and the item is refused even
        // where it was available before.
        item.enabled = false;
        Assert.False(item.IsAvailable(wave));
    }

    [Fact]
    public void Overrides_answer_minus_one_when_switched_off()
    {
        var item = new GenItem(Grunt) { attHP = Fixed(40) };
        // HP is read before the switch as well, so the later -1 is known to come from
        // SetAllOverride and not from a missing value.
        Assert.Equal(40f, item.GetHP(0));
        item.SetAllOverride(false);
        Assert.Equal((-1f, -1f, -1f, false), (item.GetHP(0), item.GetSH(0), item.GetSpeed(0), item.enableRscOverride));
    }

    /// <summary>
    /// Seven creeps over three groups give 7 / 3 = 2 each, and the one left over is dropped, so the
    /// wave holds 6. The groups also share one reward list object, so a change made through one
    /// group shows in the others.
    /// </summary>
    [Fact]
    public void Similar_groups_share_the_total_by_whole_division()
    {
        Paths(3);
        var gen = Generator(7, 3, Item(Grunt, 1));
        gen.similarSubWave = true;
        var wave = gen.Generate(0);

        Assert.Equal(new[] { 2, 2, 2 }, wave.subWaveList.Select(s => s.spawnCount));
        Assert.All(wave.subWaveList, s => Assert.Same(wave.subWaveList[0].rscGain, s.rscGain));
        Assert.All(wave.subWaveList, s => Assert.Equal(0f, s.delay));
    }

    [Fact]
    public void Groups_share_the_total_by_the_weights_of_their_kinds()
    {
        Paths(3);
        var runner = CreepTemplate("Runner");
        var brute = CreepTemplate("Brute");
        var weights = new Dictionary<UnitCreep, float> { [Grunt] = 1, [runner] = 1, [brute] = 2 };
        var gen = Generator(10, 3, Item(Grunt, 1), Item(runner, 1), Item(brute, 2));
        bool sawHalves = false;
        // The kinds are drawn at random, so the expected counts are worked out from the kinds each
        // wave really got. Twenty waves give the mix of 1, 1 and 2 a fair chance to turn up.
        for (int w = 0; w < 20; w++)
        {
            var wave = gen.Generate(w);
            var ws = wave.subWaveList.Select(s => weights[s.prefab!]).ToList();
            // Weight over the sum of this wave's weights, times 10, with halves to even and at
            // least 1. Three groups of equal weight come to 3.33 and get 3 each.
            var expected = ws.Select(x => Math.Max(1, (int)MathF.Round(x / ws.Sum() * 10, MidpointRounding.ToEven)));
            Assert.Equal(expected, wave.subWaveList.Select(s => s.spawnCount));
            // Sorted first because the groups can come in any order.
            sawHalves |= ws.Order().SequenceEqual(new[] { 1f, 1f, 2f });
        }

        // Weights 1, 1 and 2 of 10 creeps: 2.5, 2.5 and 5 become 2, 2 and 5 (9 in all).
        Assert.True(sawHalves);
    }

    /// <summary>
    /// Five groups are asked for but only two paths exist, so each wave gets two. The first group
    /// has no delay, and the later one waits between 0 and 5.
    /// </summary>
    [Fact]
    public void No_more_groups_than_starting_paths_when_limited()
    {
        Paths(2);
        var gen = Generator(20, 5, Item(Grunt, 1));
        gen.limitSubWaveCountToPath = true;
        for (int w = 0; w < 20; w++)
        {
            var wave = gen.Generate(w);
            Assert.Equal(2, wave.subWaveList.Count);
            Assert.Equal(0f, wave.subWaveList[0].delay);
            Assert.All(wave.subWaveList.Skip(1), s => Assert.InRange(s.delay, 0f, 5f));
            Assert.All(wave.subWaveList, s => Assert.Contains(s.path!, Path.GetAllStartingPath()));
        }
    }

    /// <summary>
    /// With three groups on three paths, equal sets mean that no path is left out and none is used
    /// twice, whichever comes first.
    /// </summary>
    [Fact]
    public void All_paths_in_turn_when_every_path_gets_a_group()
    {
        Paths(3);
        var gen = Generator(6, 3, Item(Grunt, 1));
        gen.useAllPath = true;
        var starts = Path.GetAllStartingPath();
        var wave = gen.Generate(0);
        Assert.Equal(starts.ToHashSet(), wave.subWaveList.Select(s => s.path!).ToHashSet());
    }

    /// <summary>
    /// Both cases fall back to a wave with one group and no creep, and the warning carries the
    /// index passed to Generate. The messages differ for an empty list and for items outside their
    /// window, here a minimum of 10 at wave 2.
    /// </summary>
    [Fact]
    public void An_empty_or_ineligible_item_list_gives_the_default_wave_and_a_warning()
    {
        var empty = Generator(5, 1).Generate(3);
        Assert.Null(Assert.Single(empty.subWaveList).prefab);
        Assert.Contains(LogLines.Warnings, w => w.Message == "Error generating wave-3, there's no unit information");

        var late = Item(Grunt, 1);
        late.minWave = 10;
        var none = Generator(5, 1, late).Generate(2);
        Assert.Null(Assert.Single(none.subWaveList).prefab);
        Assert.Contains(LogLines.Warnings, w => w.Message == "Error generating wave-2, no unit is eligible");
    }

    [Fact]
    public void Clear_rewards_come_from_their_attributes()
    {
        var gen = Generator(5, 1, Item(Grunt, 1));
        gen.attLifeGainOnCleared = Fixed(2);
        gen.attPerkRscGainOnCleared = Fixed(3);
        gen.attAbilityRscGainOnCleared = Fixed(4);
        gen.Init();
        // After Init the list has one entry, matching the fixture's single resource, and the next
        // step relies on it to replace entry 0.
        Assert.Single(gen.attRscGainOnCleared);
        // At wave 2 this gives 10 + 2 * 5 = 20, while the fixed rewards keep their values.
        gen.attRscGainOnCleared[0] = new GenAttribute { startValue = 10, incrementRate = 5 };

        var wave = gen.Generate(2);
        Assert.Equal((2, 3, 4), (wave.lifeGainOnCleared, wave.perkRscGainOnCleared, wave.abilityRscGainOnCleared));
        Assert.Equal(new[] { 20f }, wave.rscGainOnCleared);
        Assert.Equal(5, Assert.Single(wave.subWaveList).spawnCount);
        Assert.Equal(5f, wave.timeToNextWave);
        Assert.Equal(2, wave.waveIdx);
    }

    [Fact]
    public void The_same_seed_generates_the_same_waves()
    {
        Paths(3);
        string Run()
        {
            // Seeding comes first in each run so that the later draws start from the same state.
            // The runs make separate runner templates, so the result is text with names and
            // numbers, not objects to compare.
            GameRandom.InitState(77);
            var runner = CreepTemplate("Runner");
            var gen = Generator(12, 3, Item(Grunt, 1), Item(runner, 3));
            gen.genItemList.ForEach(i => i.attHP = new GenAttribute { startValue = 50, incrementRate = 5, deviation = 0.3f });
            return string.Join("|", Enumerable.Range(0, 6).Select(w => string.Join(",", gen.Generate(w).subWaveList
                .Select(s => $"{s.prefab!.unitName}:{s.spawnCount}:{s.delay:0.000}:{s.HP:0.000}:{s.path!.GameObject.Name}"))));
        }

        Assert.Equal(Run(), Run());
    }

    /// <summary>
    /// The answer is an index, or -1 when no weight is above 0. It is asked repeatedly because a
    /// single random draw could miss a wrong pick.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 0, 0 }, -1)]
    [InlineData(new float[] { 0, 5, 0 }, 1)]
    [InlineData(new float[] { 3 }, 0)]
    public void A_weighted_choice_never_takes_a_weight_of_zero(float[] odds, int expected)
    {
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal(expected, SpawnGenerator.ChooseOption(odds.ToList()));
        }
    }

    /// <summary>
    /// The list takes the database's order, runner (2) and then Grunt (1). The item for a listed
    /// unit is kept as the same object, a unit without one gets a new item with its HP override on,
    /// and the item with ID 9 is dropped.
    /// </summary>
    [Fact]
    public void The_unit_list_follows_the_creep_database_and_keeps_settings()
    {
        var runner = CreepTemplate("Runner");
        Grunt.prefabID = 1;
        runner.prefabID = 2;
        var db = new GameObject("CreepDB").AddComponent<CreepDB>();
        db.creepList.AddRange(new[] { runner, Grunt });
        CreepDB.instance = db;
        var kept = Item(Grunt, 4);
        kept.SetAllOverride(false);
        var gone = new GenItem(CreepTemplate("Gone")) { unitPrefabID = 9 };
        var gen = Generator(5, 1, kept, gone);

        Spawner.generator = gen;
        Spawner.UpdateGeneratorUnitList();

        Assert.Equal(new[] { 2, 1 }, gen.genItemList.Select(i => i.unitPrefabID));
        Assert.True(gen.genItemList[0].enableHPOverride);
        Assert.Same(kept, gen.genItemList[1]);
    }

    [Fact]
    public void Generation_on_start_replaces_every_wave()
    {
        // Must be set before Level, which runs the set-up. The three empty waves only fix the
        // count: they give way to waves 0 to 2, each with one Grunt group.
        Spawner.genWaveOnStart = true;
        Spawner.generator = Generator(3, 1, Item(Grunt, 1));
        Level(new Wave(), new Wave(), new Wave());
        Assert.Equal(new[] { 0, 1, 2 }, Spawner.waveList.Select(w => w.waveIdx));
        Assert.All(Spawner.waveList, w => Assert.Same(Grunt, w.subWaveList.Single().prefab));

        Spawner.GenerateWave();
        Assert.Contains("GenerateWave_________________", LogLines.Messages);
        Assert.Equal(3, Spawner.waveList.Count);
    }
}

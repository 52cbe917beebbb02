/*
 * Plays the boosters inside a whole battle scene and checks the content they depend on. Three
 * tests build the battle with StartBattle or BuildBattle, let the host run frames, then read the
 * static managers and the Profile, and end by requiring that Errors is empty. The other two need
 * no scene: one reads the ability database after breaking its file, the other walks the map files.
 * LaunchSettings.Current and the Resources cache are static state, so they have to be set or
 * cleared before the battle is built or the database is read.
 */
using Varn.Game.Tests.Level;

namespace Varn.Game.Tests.Abilities;

/// <summary>Boosters in the battle scene with the game's own content: the manager in the scene, autoplay's firing and the maps they fire over.</summary>
public sealed class BoosterBattleTests : LevelControlTest
{
    [Fact]
    public void TheBattleHasTheFiveBoostersAndAFreshProfileOwnsNone()
    {
        StartBattle(0);
        Host.RunFrames(3);

        Assert.True(AbilityManager.IsEnabled());
        Assert.Equal(5, AbilityManager.GetAbilityList().Count);
        Assert.Equal(100, AbilityManager.GetRsc());
        Assert.All(new[] { ItemID.Booster_Meteor, ItemID.Booster_Scanning, ItemID.Booster_Freeze, ItemID.Booster_ThunderBall, ItemID.Booster_Teleport }, b => Assert.Equal(0, Profile.itemManager[b]));
        // Nothing is owned, so the autoplay call finds nothing to fire and returns 0.
        Assert.Equal(0, BattleRunner.FireOwnedBoosters());
        Assert.Empty(Errors);
    }

    [Fact]
    public void GivenBoostersAreSavedBeforeTheBattleAndAutoplayFiresThemOnceTheWaveIsOut()
    {
        // Set before BuildBattle, because building the battle is what hands out the Give list.
        LaunchSettings.Current = new LaunchSettings
        {
            Autoplay = true,
            Give = new[] { new KeyValuePair<ItemID, int>(ItemID.Booster_Freeze, 2), new KeyValuePair<ItemID, int>(ItemID.Booster_Meteor, 1) },
        };
        var fired = new List<string>();
        // Records the spawner's state at the moment of each activation, so one list comparison
        // below checks both the order and the timing.
        Tarnak.onActivateAbilityE += a => fired.Add(a.name + " " + (SpawnManager.GetInstance()!.spawning ? "while spawning" : "after"));
        BuildBattle(0);
        Assert.Equal(2, Profile.itemManager[ItemID.Booster_Freeze]);
        // The list is emptied once handed out, so the same gifts cannot be granted again from it.
        Assert.Empty(LaunchSettings.Current.Give);

        Assert.True(Host.RunUntil(() => fired.Count >= 2, 60 * 60));

        Assert.Equal(new[] { "Meteor after", "Freeze after" }, fired);
        // One of each was fired: Meteor goes from 1 to 0 and Freeze from 2 to 1.
        Assert.Equal((0, 1), (Profile.itemManager[ItemID.Booster_Meteor], Profile.itemManager[ItemID.Booster_Freeze]));
        // A second ItemManager loads the stored inventory, which shows that the spent boosters
        // were saved and not just changed in memory.
        var saved = new GameObject("Items").AddComponent<ItemManager>();
        saved.Load();
        Assert.Equal((0, 1), (saved[ItemID.Booster_Meteor], saved[ItemID.Booster_Freeze]));
        Assert.Empty(Errors);
    }

    [Fact]
    public void TheBoosterPerksOfTheContentChargeFasterHoldMoreAndCoolTheFreezeSooner()
    {
        StartBattle(0);
        Host.RunFrames(3);
        var manager = AbilityManager.GetInstance()!;
        var freeze = AbilityManager.GetAbilityList().Single(a => a.name == "Freeze");
        var meteor = AbilityManager.GetAbilityList().Single(a => a.name == "Meteor");

        foreach (int id in new[] { 9, 90, 91 })
        {
            Assert.True(PerkManager.PurchasePerk(PerkManager.GetPerkIndex(id), false, false), "perk " + id);
        }

        // The resource rises together with its cap: a fresh battle starts at 100 and both stand at
        // 150 here.
        Assert.Equal((1.5f, 150, 150), (manager.rscRegenMultiplier, manager.rscCap, manager.rsc));
        Assert.Equal((20f, 20f), (freeze.GetCooldown(), meteor.GetCooldown()));
        Assert.Empty(Errors);
    }

    [Fact]
    public void AnAuthoredBoosterThatNamesNoTableRowTemplateOrSoundIsReportedByFileAndField()
    {
        var file = System.IO.Path.Combine(ContentDir, "DB", "AbilityDB.json");
        // Replace leaves the text as it is when nothing matches, so these strings must follow the
        // file's exact spacing and line breaks. The sound's search text runs on into the entry
        // with prefabID 4, so that just the entry before it changes.
        var text = File.ReadAllText(file)
            .Replace("\"prefabID\": 5,", "\"prefabID\": 55,", StringComparison.Ordinal)
            .Replace("Effects/Booster/FreezeIce", "Effects/Booster/FrozenSolid", StringComparison.Ordinal)
            .Replace("\"soundOnActivate\": \"Booster_Fire\"\n    },\n    {\n      \"prefabID\": 4", "\"soundOnActivate\": \"Booster_Boom\"\n    },\n    {\n      \"prefabID\": 4", StringComparison.Ordinal);
        File.WriteAllText(file, text);
        // Without this, Init could be served the content cached before the file was rewritten.
        Resources.ClearCache();

        var db = AbilityDB.Init()!;

        // The entry with the unknown id 55 is reported but stays in the list, so the indices in
        // the messages still match the file.
        Assert.Equal(new[] { 1, 2, 3, 4, 55 }, db.abilityList.Select(a => a.prefabID));
        Assert.Contains("content/DB/AbilityDB.json, abilityList[4].prefabID: no row of the booster table has Id 55", Errors);
        Assert.Contains("content/DB/AbilityDB.json, abilityList[2].effectOnTarget.template: no template at \"Effects/Booster/FrozenSolid\"", Errors);
        Assert.Contains("content/DB/AbilityDB.json, abilityList[2].soundOnActivate: no sound is named \"Booster_Boom\"", Errors);
        Assert.Null(db.abilityList[2].effectOnTarget.obj);
    }

    // Boosters that need no target act about the world origin, which the maps keep in the middle of the battlefield.
    [Fact]
    public void EveryBattleMapKeepsTheWorldOriginInTheMiddleOfItsBattlefield()
    {
        foreach (var name in BattleMap.AllNames())
        {
            var map = BattleMap.Load(name);
            var points = map.paths!.SelectMany(p => p.waypoints).Concat(map.platforms!.Select(p => p.position)).Append(map.mainBase!.position).ToList();
            // The middle of the extent, not the average of the points: x from -10 to 14 gives 2,
            // which is within the tolerance of 3.
            float midX = (points.Min(p => p[0]) + points.Max(p => p[0])) / 2;
            float midZ = (points.Min(p => p[1]) + points.Max(p => p[1])) / 2;

            Assert.True(MathF.Abs(midX) <= 3 && MathF.Abs(midZ) <= 3, name + " has its battlefield around (" + midX + ", " + midZ + ")");
            // Half the ground lies on each side of the origin, so a point at x = -12 needs a width
            // of at least 24.
            Assert.True(map.terrain.size[0] >= 2 * points.Max(p => MathF.Abs(p[0])) && map.terrain.size[1] >= 2 * points.Max(p => MathF.Abs(p[1])), name + ": the ground, centred on the origin, holds the battlefield");
        }
    }
}

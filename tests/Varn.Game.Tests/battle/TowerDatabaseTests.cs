/*
 * Exercises the path from tower table rows to tower templates and back. QelExtensions.LoadCsv
 * copies a row into a tower's prefabID, target mode and a single stat level, TowerDB loads the
 * templates and overwrites them from the table, and ToTowerRecord and SaveTowerCsv carry the
 * values out again. Tests write the table and register the template resource before the first
 * TowerDB call, because that call loads both and later calls reuse the result. TowerDB and Tables
 * are reached through static members, so edits to a template stay visible until its database is
 * destroyed or the table is force-reloaded.
 */
using Varn.Tests.GameData;

namespace Varn.Game.Tests.Battle;

public sealed class TowerDatabaseTests : TowerTest
{
    /// <summary>
    /// The -1 in the middle of EffectOnHitId is there to be dropped: "12;-1;4" loads as 12 and 4,
    /// and exports as "12;4".
    /// </summary>
    private static TowerRecord Row() => new()
    {
        Id = ItemID.Cannon_2,
        prefabId = 32,
        TargetMode = Unit._TargetMode.MostHP,
        Cost = 120,
        SellValue = 60,
        BuildDuration = 1.5f,
        DamageMin = 2,
        DamageMax = 3,
        AttackCooldown = 0.8f,
        AttackRange = 4.5f,
        AoeRadius = 1.25f,
        AoeTargetCount = 3,
        CriticalChance = 0.1f,
        CritMultiplier = 2,
        EffectOnHitId = new QelValue("12;-1;4"),
        SkinList = new QelValue("Cannon_2_a;Cannon_2_b"),
    };

    /// <summary>
    /// Has rows for Cannon_2 and Ice_1 only. Tests use Mg_1 as the item that exists but has no row,
    /// so adding one here would break them.
    /// </summary>
    private void WriteTowerTable() =>
        Content.Write(
            Tables.TowerTableAddress,
            TowerRecord.Schema,
            TableFixture.Row(TowerRecord.Schema, ("Id", ItemID.Cannon_2), ("prefabId", 32), ("Cost", 120f), ("DamageMin", 2f), ("SkinList", new QelValue("Cannon_2_a"))),
            TableFixture.Row(TowerRecord.Schema, ("Id", ItemID.Ice_1), ("prefabId", 20), ("Cost", 90f)));

    /// <summary>
    /// Starts with three levels so that a load can be told from no load: a loaded tower has exactly
    /// one level, an untouched one still has three.
    /// </summary>
    private static UnitTower TowerObject(string name)
    {
        var tower = new GameObject(name).AddComponent<UnitTower>();
        tower.statsList = new List<Stats> { new() { hp = 77 }, new() { hp = 88 }, new() };
        return tower;
    }

    /// <summary>A tower database of templates (name, prefabID); a null name is a missing entry.</summary>
    private static void RegisterDatabase(params (string? Name, int PrefabID)[] entries) =>
        Templates.Register(TowerDB.ResourcePath, () =>
        {
            // The whole tree is built inside the factory, so a reload starts from the given prefab
            // IDs again and not from values changed by an earlier load.
            var root = new GameObject("TowerDB");
            var db = root.AddComponent<TowerDB>();
            foreach (var (name, pid) in entries)
            {
                if (name is null)
                {
                    // A missing entry still takes a position in the list, as
                    // VerifyingTheListDropsMissingEntriesAndKeepsTheOrder needs.
                    db.towerList.Add(null);
                    continue;
                }

                var go = new GameObject(name);
                go.Transform.SetParent(root.Transform);
                var tower = go.AddComponent<UnitTower>();
                tower.prefabID = pid;
                tower.unitName = name;
                db.towerList.Add(tower);
            }

            return root;
        });

    [Fact]
    public void TheTowerLoaderCopiesTheRowFieldByFieldIntoOneFreshLevel()
    {
        var tower = TowerObject("Cannon_2");
        QelExtensions.LoadCsv(tower, Row());

        // The three old levels are replaced, not appended to. The hp of 77 must be gone too, which
        // the last assertion checks.
        var s = Assert.Single(tower.statsList);
        Assert.Equal((32, Unit._TargetMode.MostHP), (tower.prefabID, tower.targetMode));
        Assert.Equal(new List<float> { 120 }, s.cost);
        Assert.Equal(new List<float> { 60 }, s.sellValue);
        Assert.Equal(
            (1.5f, 2f, 3f, 0.8f, 4.5f, 1.25f, 3, 0.1f, 2f),
            (s.buildDuration, s.damageMin, s.damageMax, s.cooldown, s.attackRange, s.aoeRange, s.aoeTargetCount, s.critChance, s.critMultiplier));
        // The on-hit chance has no column of its own in the row; it becomes 1 because at least one
        // effect is left after -1 is dropped.
        Assert.Equal(new List<int> { 12, 4 }, s.effectOnHitIDList);
        Assert.Equal(1f, s.effectOnHitChance);
        Assert.Equal(new List<string> { "Cannon_2_a", "Cannon_2_b" }, s.skinList);

        // Everything the table has no column for starts from zero.
        Assert.Equal((0f, 0f, 0f, 0f), (s.hp, s.sellDuration, s.hit, s.speed));
    }

    /// <summary>
    /// The cell "-1" and the empty cell both give an empty list and chance 0, while "12;-1" keeps
    /// 12 and gives chance 1. The chance therefore follows the filtered list, not the raw text.
    /// </summary>
    [Theory]
    [InlineData("-1", new int[0], 0f)]
    [InlineData("", new int[0], 0f)]
    [InlineData("12;-1", new[] { 12 }, 1f)]
    [InlineData("3;4", new[] { 3, 4 }, 1f)]
    public void AnOnHitListSetsTheChanceOnlyWhenItHoldsAnEffect(string cell, int[] ids, float chance)
    {
        var tower = TowerObject("Cannon_2");
        var row = Row();
        row.EffectOnHitId = new QelValue(cell);
        QelExtensions.LoadCsv(tower, row);
        Assert.Equal(ids, tower.statsList[0].effectOnHitIDList);
        Assert.Equal(chance, tower.statsList[0].effectOnHitChance);
    }

    /// <summary>
    /// Surrounding spaces, letter case and the "(Clone)" suffix don't matter to the lookup. Two
    /// kinds of miss are kept apart: Mg_1 is a tower item without a row and passes silently, while
    /// Turret names no item and logs a warning.
    /// </summary>
    [Theory]
    [InlineData("Cannon_2(Clone)", 32, false)]
    [InlineData("  CANNON_2(CLONE) ", 32, false)]
    [InlineData("ice_1", 20, false)]
    [InlineData("Mg_1", -1, false)]
    [InlineData("Turret", -1, true)]
    public void TheTowerRowIsFoundByTheObjectName(string objectName, int prefabID, bool warned)
    {
        WriteTowerTable();
        var tower = TowerObject(objectName);
        QelExtensions.LoadCsv(tower);

        Assert.Equal(prefabID, tower.prefabID);
        // A miss leaves the three original levels in place; a hit leaves the one built from the
        // row.
        Assert.Equal(prefabID < 0 ? 3 : 1, tower.statsList.Count);
        Assert.Equal(warned, LogLines.Warnings.Any());
    }

    [Fact]
    public void AnExportedStatBlockGivesBackTheColumnsItWasLoadedFrom()
    {
        var tower = TowerObject("Cannon_2");
        var row = Row();
        QelExtensions.LoadCsv(tower, row);
        // The export takes only a stat block, so the values held by the tower itself, such as
        // prefabID and targetMode, are not part of this round trip.
        var back = QelExtensions.ToTowerRecord(tower.statsList[0]);

        Assert.Equal(
            (row.Cost, row.SellValue, row.BuildDuration, row.DamageMin, row.DamageMax, row.AttackCooldown, row.AttackRange, row.AoeRadius),
            (back.Cost, back.SellValue, back.BuildDuration, back.DamageMin, back.DamageMax, back.AttackCooldown, back.AttackRange, back.AoeRadius));
        Assert.Equal((row.AoeTargetCount, row.CriticalChance, row.CritMultiplier), (back.AoeTargetCount, back.CriticalChance, back.CritMultiplier));
        Assert.Equal(("12;4", "Cannon_2_a;Cannon_2_b", 0), (back.EffectOnHitId.Value, back.SkinList.Value, back.UpgradePriceTier));
        // A blank stat block exports cost and sell value as 0 instead of failing.
        Assert.Equal((0f, 0f), (QelExtensions.ToTowerRecord(new Stats()).Cost, QelExtensions.ToTowerRecord(new Stats()).SellValue));
    }

    [Fact]
    public void TheDatabaseLoadsOnceAndTakesItsValuesFromTheTable()
    {
        WriteTowerTable();
        RegisterDatabase(("Cannon_2", 1), ("Ice_1", 2), ("Mg_1", 3));

        var db = TowerDB.Init();
        Assert.NotNull(db);
        Assert.Same(db, TowerDB.GetDB());
        // Cannon_2 and Ice_1 change from 1 and 2 to the table's 32 and 20. Mg_1 has no row and
        // keeps the 3 of its template.
        Assert.Equal(new List<int> { 32, 20, 3 }, TowerDB.GetPrefabIDList());
        Assert.Equal(120f, TowerDB.GetPrefab(32)!.statsList[0].cost[0]);

        // 99 acts as a marker: if the second Init applied the table again, it would be back at 32.
        TowerDB.GetItem(0)!.prefabID = 99;
        Assert.Same(db, TowerDB.Init());
        Assert.Equal(99, TowerDB.GetItem(0)!.prefabID);

        // A destroyed database is loaded, and overwritten from the table, again.
        EngineObject.DestroyImmediate(db!.GameObject);
        var again = TowerDB.Init();
        Assert.NotSame(db, again);
        Assert.Equal(32, TowerDB.GetItem(0)!.prefabID);
    }

    [Fact]
    public void VerifyingTheListDropsMissingEntriesAndKeepsTheOrder()
    {
        RegisterDatabase((null, 0), ("A", 1), (null, 0), ("B", 2), ("C", 3), (null, 0));

        // GetList(false) returns the list as it stands. GetList(true) removes the missing entries
        // from the stored list itself, which is why the last call counts 3 and not 6.
        Assert.Equal(6, TowerDB.GetList(false).Count);
        Assert.Equal(new[] { "A", "B", "C" }, TowerDB.GetList(true).Select(t => t!.unitName));
        Assert.Equal(3, TowerDB.GetList(false).Count);
    }

    [Theory]
    [InlineData(7, 0)]
    [InlineData(8, 2)]
    [InlineData(9, -1)]
    public void APrefabIDSharedByTwoTemplatesFindsTheFirst(int pid, int index)
    {
        RegisterDatabase(("A", 7), ("B", 7), ("C", 8));

        Assert.Equal(index, TowerDB.GetPrefabIndex(pid));
        Assert.Equal(index < 0 ? null : TowerDB.GetItem(index), TowerDB.GetPrefab(pid));
    }

    [Fact]
    public void TheIndexOfATemplateIsTheFirstPositionOfItsPrefabID()
    {
        RegisterDatabase(("A", 7), ("B", 7), ("C", 8));
        // The lookup goes by prefabID, not by object: B stands at position 1 but shares ID 7 with
        // A, so it answers 0.
        Assert.Equal((0, 0, 2), (TowerDB.GetPrefabIndex(TowerDB.GetItem(0)), TowerDB.GetPrefabIndex(TowerDB.GetItem(1)), TowerDB.GetPrefabIndex(TowerDB.GetItem(2))));
    }

    /// <summary>
    /// Valid indexes run from 0 to 2 for three templates. -1 and 3 lie just outside and give null,
    /// not an exception.
    /// </summary>
    [Theory]
    [InlineData(-1, null)]
    [InlineData(0, "A")]
    [InlineData(2, "C")]
    [InlineData(3, null)]
    public void AnIndexOutsideTheListAnswersNone(int index, string? name)
    {
        RegisterDatabase(("A", 1), ("B", 2), ("C", 3));
        Assert.Equal(name, TowerDB.GetItem(index)?.unitName);
    }

    [Fact]
    public void TheLabelsNumberTheTemplates()
    {
        RegisterDatabase(("A", 1), ("B", 2), ("C", 3));
        TowerDB.UpdateLabel();
        Assert.Equal(new[] { "0 - A", "1 - B", "2 - C" }, TowerDB.label);
    }

    [Fact]
    public void WithoutTheResourceThereIsNoDatabaseAndNothingToFind()
    {
        Assert.Null(TowerDB.Init());
        Assert.Empty(TowerDB.GetList(true));
        // The cast selects the UnitTower overload; a null tower answers -1, the same as an unknown
        // prefab ID.
        Assert.Equal((null, -1, -1), (TowerDB.GetItem(0), TowerDB.GetPrefabIndex(1), TowerDB.GetPrefabIndex((UnitTower?)null)));
        Assert.Contains(LogLines.Errors, e => e.Message.Contains("DB/TowerDB", StringComparison.Ordinal));
    }
    [Fact]
    public void TheDeveloperReloadReadsTheTowerTableAgainOnlyWhenAskedAndAppliesItToEveryTemplate()
    {
        RegisterDatabase(("Cannon_2", 0), ("Ice_1", 0));
        WriteTowerTable();
        // This first access loads the database and the table, so it must come before the table is
        // rewritten below. The templates start with ID 0, so 32 and 20 can only come from the
        // rows.
        Assert.Equal(new List<int> { 32, 20 }, TowerDB.GetPrefabIDList());
        Content.Write(Tables.TowerTableAddress, TowerRecord.Schema, TableFixture.Row(TowerRecord.Schema, ("Id", ItemID.Cannon_2), ("prefabId", 32), ("Cost", 200f)));

        // Without the force flag the rows already in memory stay, so the cost is still 120
        // although the stored table now says 200.
        Tables.LoadTowerCsv(false);
        Assert.Equal(120f, TowerDB.GetPrefab(32)!.statsList[0].cost[0]);

        Tables.LoadTowerCsv(true);
        Assert.Equal(200f, TowerDB.GetPrefab(32)!.statsList[0].cost[0]);
        // The reload replaces the rows instead of merging them: Ice_1 is missing from the new
        // table and so from memory.
        Assert.Equal(ItemID.Cannon_2, Assert.Single(Tables.Instance.Tower!).Id);
    }

    // One row per template, keyed by the item its name spells, in the group its name begins with; a
    // template named after no tower item is reported and left out.
    [Fact]
    public void TheTowerExportWritesARowPerTemplateNamedAfterItsItemAndGroup()
    {
        // Four entries for four cases: a normal name, a name that is no tower item, a missing
        // entry, and a name in the wrong letter case. Only the first and last produce rows.
        RegisterDatabase(("Ice_3", 23), ("Grunt", 5), (null, 0), ("mg_1", 1));
        var db = TowerDB.LoadDB()!;
        db.towerList[0]!.statsList[0].cost = new List<float> { 75 };
        db.towerList[0]!.statsList[0].sellValue = new List<float> { 30 };
        db.towerList[0]!.targetMode = Unit._TargetMode.LeastHP;

        Tables.SaveTowerCsv();

        var rows = TableFixture.ReadExport(Tables.TowerTableAddress);
        Assert.Equal(new[] { "Ice_3", "Mg_1" }, rows.Select(r => r["Id"]));
        Assert.Equal(("Ice", "Ice_3", "23", "LeastHP", "75", "30", "0"), (rows[0]["groupId"], rows[0]["DisplayName"], rows[0]["prefabId"], rows[0]["TargetMode"], rows[0]["Cost"], rows[0]["SellValue"], rows[0]["UpgradePriceTier"]));
        // Id and group take the item's spelling, while DisplayName keeps the template's own
        // "mg_1".
        Assert.Equal(("Mg", "mg_1"), (rows[1]["groupId"], rows[1]["DisplayName"]));
        Assert.Contains(LogLines.Errors, e => e.Message.StartsWith("Tower \"Grunt\" is left out", StringComparison.Ordinal));
    }
}

/*
 * Feeds one broken list cell at a time through the perk, booster, effect, tower and creep loaders.
 * The theory picks a load method by table; that method writes a good row and a bad one, loads the
 * bad one and hands back the table address, the loaded name and the list that was read. The theory
 * then compares the log with the exact message and checks that the name came through while the
 * list stayed empty. Tables must be written before Varn.Tables.Instance is read for the loading.
 */
using Varn.Tests.GameData;

namespace Varn.Game.Tests.GameData;

/// <summary>
/// List cells that do not parse, as a table file edited by hand holds them: the loaders name the table, the
/// row and the field, read the cell as empty and load the rest of the record.
/// </summary>
public sealed class BadCellTests : LoaderTest
{
    /// <summary>
    /// The cells fail in different ways: a part that is text, a part that is missing, a number
    /// above the Int32 limit of 2147483647, the wrong separator and a doubled sign. One bad part
    /// empties the whole list: "1;x" does not give a list holding 1.
    /// </summary>
    public static TheoryData<string, string, string, string> BadCells => new()
    {
        // loaded, field, cell, what the field expects
        { "perk", "CostRsc", "5;x", "a ';' list of numbers" },
        { "perk", "PrePerksRequiredList", "1;99999999999", "a ';' list of whole numbers" },
        { "perk", "GainList", "1;;2", "a ';' list of numbers" },
        { "perk", "TowerPIdList", "1000,1001", "a ';' list of whole numbers" },
        { "booster", "EffectOnHit", "10;ten", "a ';' list of whole numbers" },
        { "effect", "EffectOnHitId", "x", "a ';' list of whole numbers" },
        { "tower", "EffectOnHitId", "1;x", "a ';' list of whole numbers" },
        { "creep", "immuneEffectList", "--1", "a ';' list of whole numbers" },
        { "creep", "CreepSkillIds", "1;2x", "a ';' list of whole numbers" },
    };

    /// <summary>
    /// Rows are counted from zero in the message, so the second row is reported as row 1. Exactly
    /// one message about a table is allowed for each cell.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadCells))]
    public void A_list_cell_that_does_not_parse_is_named_by_table_row_and_field_and_reads_as_empty(string loaded, string field, string cell, string expected)
    {
        // the bad row is the second one, after a good one
        var (address, name, list) = loaded switch
        {
            "perk" => LoadPerk(field, cell),
            "booster" => LoadBooster(cell),
            "effect" => LoadEffect(cell),
            "tower" => LoadTower(cell),
            _ => LoadCreep(field, cell),
        };

        // (the creep loader also asks for the creep database, which this small content has not got)
        Assert.Equal(
            new[] { address + " row 1, " + field + ": expected " + expected + ", got \"" + cell + "\"; it reads as empty" },
            LogLines.Errors.Select(e => e.Message).Where(m => m.StartsWith("Tables/", StringComparison.Ordinal)));
        // All messages are searched here, not just the errors, so a parse exception may not be
        // logged at a lower level either.
        Assert.DoesNotContain(LogLines.Messages, m => m.Contains("Exception", StringComparison.Ordinal));
        // The name sits in the same row as the bad cell and shows that the rest of the record was
        // still loaded.
        Assert.Equal("Second", name);
        Assert.Empty(list);
    }

    /// <summary>
    /// The field name does double duty: it places the cell in the row and selects the list of the
    /// perk to hand back. A new perk field needs its own case below, or the last one returns the
    /// tower list.
    /// </summary>
    private (string, string, IList) LoadPerk(string field, string cell)
    {
        Tables.Write(
            Varn.Tables.PerkTableAddress,
            PerkRecord.Schema,
            TableFixture.Row(PerkRecord.Schema, ("Id", 0), ("Name", "First")),
            TableFixture.Row(PerkRecord.Schema, ("Id", 1), ("Name", "Second"), (field, new QelValue(cell))));
        WriteEffects(EffectRow(("Id", 53)));
        var perk = new Perk();
        QelExtensions.LoadCsv(perk, Varn.Tables.Instance.Perk![1]);
        IList list = field switch
        {
            "CostRsc" => perk.costRsc,
            "GainList" => perk.gainList,
            "PrePerksRequiredList" => perk.prereq,
            _ => perk.towerPIDList,
        };
        return (Varn.Tables.PerkTableAddress, perk.name, list);
    }

    /// <summary>
    /// The only loader here that is given no record: it finds its row by prefabID, so 2 has to
    /// match the Id of the bad row.
    /// </summary>
    private (string, string, IList) LoadBooster(string cell)
    {
        Tables.Write(
            Varn.Tables.AbilityTableAddress,
            AbilityRecord.Schema,
            TableFixture.Row(AbilityRecord.Schema, ("Id", 1), ("Name", "First")),
            TableFixture.Row(AbilityRecord.Schema, ("Id", 2), ("Name", "Second"), ("EffectOnHit", new QelValue(cell))));
        // The tables are reset after writing, so that the next use of Instance reads the new
        // content.
        Varn.Tables.ResetInstance();
        var ability = new Ability { prefabID = 2 };
        QelExtensions.LoadCsv(ability);
        return (Varn.Tables.AbilityTableAddress, ability.name, ability.stats.effectOnHitIDList);
    }

    private (string, string, IList) LoadEffect(string cell)
    {
        WriteEffects(EffectRow(("Id", 1), ("DisplayName", "First")), EffectRow(("Id", 2), ("DisplayName", "Second"), ("EffectOnHitId", new QelValue(cell))));
        var effect = new Effect();
        // The index counts rows, not ids: 1 is the row with Id 2.
        QelExtensions.LoadCsv(effect, Varn.Tables.Instance.Effect![1]);
        return (Varn.Tables.EffectTableAddress, effect.name, effect.stats.effectOnHitIDList);
    }

    /// <summary>
    /// The tower's own name is not compared. The prefab id 1001, written only in the second row,
    /// proves that the row was loaded, and is turned into the name the theory expects.
    /// </summary>
    private (string, string, IList) LoadTower(string cell)
    {
        Tables.Write(
            Varn.Tables.TowerTableAddress,
            TowerRecord.Schema,
            TableFixture.Row(TowerRecord.Schema, ("Id", ItemID.Mg_1), ("DisplayName", "First")),
            TableFixture.Row(TowerRecord.Schema, ("Id", ItemID.Mg_2), ("DisplayName", "Second"), ("prefabId", 1001), ("EffectOnHitId", new QelValue(cell))));
        Varn.Tables.ResetInstance();
        var tower = NewUnit<UnitTower>("Mg_2");
        QelExtensions.LoadCsv(tower, Varn.Tables.Instance.Tower![1]);
        return (Varn.Tables.TowerTableAddress, tower.prefabID == 1001 ? "Second" : "not loaded", tower.statsList[0].effectOnHitIDList);
    }

    /// <summary>
    /// Both creep fields share this method, so the field decides which list is returned.
    /// </summary>
    private (string, string, IList) LoadCreep(string field, string cell)
    {
        Tables.Write(
            Varn.Tables.CreepTableAddress,
            CreepRecord.Schema,
            TableFixture.Row(CreepRecord.Schema, ("Id", 201), ("DisplayName", "First"), ("prefabId", 201)),
            TableFixture.Row(CreepRecord.Schema, ("Id", 202), ("DisplayName", "Second"), ("prefabId", 202), (field, new QelValue(cell))));
        Varn.Tables.ResetInstance();
        var creep = NewUnit<UnitCreep>("Second");
        QelExtensions.LoadCsv(creep, Varn.Tables.Instance.Creep![1]);
        // A list that was never set is replaced by one holding -99, so that it fails the check for
        // an empty list instead of passing as one.
        return (Varn.Tables.CreepTableAddress, creep.unitName, (field == "CreepSkillIds" ? creep.skillIds : creep.effectImmunityList) ?? new List<int> { -99 });
    }
}

/*
 * Holds the setup shared by the loader tests, and tests how effects are loaded, exported and
 * registered. Rows go through WriteEffects into a table file, come back as EffectRecord through
 * the Tables instance, and are copied into an Effect by QelExtensions.LoadCsv; ToEffectRecord and
 * SaveEffectCsv go the other way. The Tables instance and the sprite resolver are static, so
 * LoaderTest resets the first after writing effects and clears the second at the end of each test.
 * Write a table, reset, then load: rows written without a reset stay unseen until a reload asks
 * for them.
 */
using Varn.Game.Tests.Battle;
using Varn.Tests.GameData;

namespace Varn.Game.Tests.GameData;

/// <summary>Loaders over hand-made tables, with a sprite catalogue whose every name resolves.</summary>
public abstract class LoaderTest : BattleTest
{
    protected LoaderTest()
    {
        // The fixture comes first because the sprite catalogue is written below its root folder.
        Tables = new TableFixture();
        File.WriteAllText(
            System.IO.Path.Combine(Directory.CreateDirectory(System.IO.Path.Combine(Tables.Root, "Managers")).FullName, "SpriteManager.json"),
            """{ "skills": ["fx_icon"], "abilities": ["booster_icon"], "perks": ["perk_icon"], "enemyIcons": [] }""");
        // Returns a sprite that carries the requested name, so tests can check an icon by name
        // without image files.
        SpriteManager.SpriteResolver = static name => new Sprite(name, 1, 1);
    }

    protected TableFixture Tables { get; }

    public override void Dispose()
    {
        // The resolver is static and would outlive this test, so it is cleared here. The base
        // class is disposed last, after everything built on top of it.
        SpriteManager.SpriteResolver = null;
        Tables.Dispose();
        base.Dispose();
    }

    protected static object?[] EffectRow(params (string Field, object? Value)[] values) => TableFixture.Row(EffectRecord.Schema, values);

    /// <summary>The record the loaders see for a row: written as the only row of the effect table and read back.</summary>
    protected EffectRecord EffectRecordOf(object?[] row)
    {
        WriteEffects(row);
        return Varn.Tables.Instance.Effect![0];
    }

    /// <summary>
    /// Each argument is one row, in table order. The reset makes the next access to Tables.Instance
    /// read the file just written.
    /// </summary>
    protected void WriteEffects(params object?[][] rows)
    {
        Tables.Write(Varn.Tables.EffectTableAddress, EffectRecord.Schema, rows);
        Varn.Tables.ResetInstance();
    }
}

public sealed class LoaderEffectTests : LoaderTest
{
    /// <summary>
    /// Nearly all values differ, so a swapped pair of columns shows up. The export test compares
    /// against this row too, so a new column should get a value here that is not its default.
    /// </summary>
    private static readonly (string, object?)[] FullRow =
    {
        ("Id", 7), ("DisplayName", "Blight"), ("Description", "rots"), ("IconName", "fx_icon"), ("stackable", true),
        ("towerSkillId", 131), ("duration", 4.5f), ("effType", Effect._EffType.Modifier), ("stun", true), ("instantKill", true),
        ("individualChance", 0.3f), ("Cost", 11f), ("SellValue", 12f), ("HitPoint", 13f), ("HitPointRate", -14f),
        ("HpPercentRate", -1.5f), ("DamageMin", 2f), ("DamageMax", 5f), ("Speed", 0.6f), ("AttackCooldown", 0.7f),
        ("AttackRange", 1.25f), ("AoeRadius", 2.5f), ("AoeTargetCount", 3), ("CriticalChance", 0.2f), ("CriticalMultiple", 1.75f),
        ("EffectOnHitId", new QelValue("12;-1;4")), ("PerkOverrideEffect", true), ("rscGain", 9f), ("UpgradeIngame", 2),
        ("CreepCrit", 1.1f), ("BossCrit", 1.2f),
    };

    [Fact]
    public void AnEffectRowFillsTheEffectFieldByField()
    {
        Catalogue(true, true);
        // The Id of 999 must be replaced by the row's 7. The nested initializer adds one slot to
        // sellValue, which the load fills with 12.
        var eff = new Effect { prefabID = 999, stats = { sellValue = { 0 } } };

        QelExtensions.LoadCsv(eff, EffectRecordOf(EffectRow(FullRow)));

        Assert.Equal((7, "Blight", "rots", "fx_icon"), (eff.prefabID, eff.name, eff.desp, eff.icon?.Name));
        Assert.Equal((true, 4.5f, Effect._EffType.Modifier, true, true, 0.3f), (eff.stackable, eff.duration, eff.effType, eff.stun, eff.instantKill, eff.individualChance));
        var s = eff.stats;
        // The row has a single number for the cost, which goes into the first slot, and the second
        // stays 0. The resource gain works the same way.
        Assert.Equal(new List<float> { 11, 0 }, s.cost);
        Assert.Equal(new List<float> { 12 }, s.sellValue);
        Assert.Equal(new List<float> { 9, 0 }, s.rscGain);
        Assert.Equal((13f, -14f, -1.5f, 2f, 5f, 0.6f, 0.7f), (s.hp, s.hpRate, s.hpPercentRate, s.damageMin, s.damageMax, s.speed, s.cooldown));
        Assert.Equal((1.25f, 2.5f, 3, 0.2f, 1.75f), (s.attackRange, s.aoeRange, s.aoeTargetCount, s.critChance, s.critMultiplier));
        // The -1 in "12;-1;4" is dropped and the order of the others is kept.
        Assert.Equal(new List<int> { 12, 4 }, s.effectOnHitIDList);
        Assert.Equal((true, 131, 2, 1.1f, 1.2f), (s.overrideExistingEffect, s.towerSkillId, s.upgradeIngame, s.creepCrit, s.bossCrit));
    }

    [Theory]
    [InlineData(Effect._EffType.Multiplier, 1f, 1f)]
    [InlineData(Effect._EffType.Modifier, 0f, 0f)]
    public void FieldsWithoutAColumnTakeTheNeutralValueOfTheRowsType(Effect._EffType type, float dodge, float shRate)
    {
        var eff = new Effect();
        // The effect table has no column for these two stats. The load still overwrites them with
        // what changes nothing: 1 for a multiplier and 0 for a modifier, so no old value is left
        // behind.
        eff.stats.dodge = 0.5f;
        eff.stats.shRate = 7;

        QelExtensions.LoadCsv(eff, EffectRecordOf(EffectRow(("Id", 3), ("effType", type))));

        Assert.Equal(type, eff.effType);
        Assert.Equal((dodge, shRate), (eff.stats.dodge, eff.stats.shRate));
    }

    [Fact]
    public void AnEffectFindsItsRowByItsIdAndIsLeftAloneWithoutOne()
    {
        WriteEffects(EffectRow(("Id", 1), ("DisplayName", "One")), EffectRow(("Id", 2), ("DisplayName", "Two"), ("DamageMin", 2f), ("DamageMax", 5f)));
        var two = new Effect { prefabID = 2 };
        var missing = new Effect { prefabID = 3, name = "Mine" };

        QelExtensions.LoadCsv(two);
        // No row has Id 3, so this effect stays as it was. A null effect and a null record are
        // both accepted without an exception.
        QelExtensions.LoadCsv(missing);
        QelExtensions.LoadCsv((Effect?)null);
        QelExtensions.LoadCsv(new Effect(), null);

        Assert.Equal(("Two", 2f, 5f), (two.name, two.stats.damageMin, two.stats.damageMax));
        Assert.Equal("Mine", missing.name);
    }

    [Fact]
    public void TheEffectDatabaseLoadsItsTemplatesFromTheTableOnFirstUse()
    {
        // The rows stand in the opposite order to the templates below, so the values come out
        // right only when they are matched by Id and not by position.
        WriteEffects(EffectRow(("Id", 53), ("DisplayName", "Neutral")), EffectRow(("Id", 2), ("DisplayName", "Chill"), ("effType", Effect._EffType.Multiplier), ("Speed", 0.6f)));
        Templates.Register("DB/EffectDB", () =>
        {
            var go = new GameObject("EffectDB");
            go.AddComponent<EffectDB>().effectList.AddRange(new[] { new Effect { prefabID = 2 }, new Effect { prefabID = 53 } });
            return go;
        });

        // GetPrefab takes an Id and GetItem a position: position 1 holds the template with Id 53.
        // The templates were made with no name or speed, so both values come from the table.
        Assert.Equal(0.6f, EffectDB.GetPrefab(2)!.stats.speed);
        Assert.Equal("Neutral", EffectDB.GetItem(1)!.name);
    }

    [Fact]
    public void TheExportWritesTheRowBackWithOnlyTheFirstOnHitId()
    {
        Catalogue(true);
        var source = EffectRecordOf(EffectRow(FullRow));
        var eff = new Effect { stats = { sellValue = { 0 } } };
        QelExtensions.LoadCsv(eff, source);

        var back = QelExtensions.ToEffectRecord(eff);

        // Reflection goes over the record's public fields, so a field added later is compared
        // without a change here. EffectOnHitId is left out because it does not survive the round
        // trip: ids 12 and 4 are loaded, but just 12 is written.
        foreach (var field in typeof(EffectRecord).GetFields().Where(f => f.Name != nameof(EffectRecord.EffectOnHitId)))
        {
            Assert.Equal(field.GetValue(source), field.GetValue(back));
        }

        Assert.Equal("12", back.EffectOnHitId.Value);
    }

    [Fact]
    public void TheExportOfABareEffectUsesTheDefaults()
    {
        var back = QelExtensions.ToEffectRecord(new Effect());

        Assert.Equal(("default_effect_icon", "-1", 0f, 0f, 0f), (back.IconName, back.EffectOnHitId.Value, back.Cost, back.SellValue, back.rscGain));
    }

    [Fact]
    public void APerkEffectTakesTheStatsOfItsNamesakeOrJoinsUnderTheNextPosition()
    {
        var db = new GameObject("EffectDB").AddComponent<EffectDB>();
        db.effectList.AddRange(new[] { new Effect { prefabID = 0, name = "A" }, new Effect { prefabID = 5, name = "Perk - Sharp" } });
        var same = new Effect { prefabID = 40, name = "Perk - Sharp" };
        same.stats.damageMin = 9;

        // A namesake is found by name, not by Id. The call returns the Id of the effect passed in,
        // 40, while the entry in the list keeps its own 5.
        Assert.Equal(40, QelExtensions.AddNewPerkEffect(db, same));
        Assert.Equal(2, db.effectList.Count);
        Assert.Equal(9, db.effectList[1].stats.damageMin);
        // The stats must be a separate object, or later changes to one effect would show in the
        // other.
        Assert.NotSame(same.stats, db.effectList[1].stats);

        // Updating a namesake writes no file.
        Assert.False(File.Exists(Varn.Tables.ExportPath(Varn.Tables.EffectTableAddress)));

        // A new entry has the effect table written out with it.
        var fresh = new Effect { prefabID = 77, name = "Perk - New" };
        // The Id 77 is not kept. The new effect gets the number of entries before it joined, here
        // 2, and the list ends up in Id order.
        Assert.Equal(2, QelExtensions.AddNewPerkEffect(db, fresh));
        Assert.Equal(new[] { 0, 2, 5 }, db.effectList.Select(e => e.prefabID));
        var rows = TableFixture.ReadExport(Varn.Tables.EffectTableAddress);
        Assert.Equal(new[] { ("0", "A"), ("2", "Perk - New"), ("5", "Perk - Sharp") }, rows.Select(r => (r["Id"], r["DisplayName"])));
    }

    // The developer reload makes the effect templates anew, one per row in table order, from the table read
    // again when asked; the export writes them back with their icons added to the catalogue's skill sprites.
    [Fact]
    public void TheDeveloperEffectReloadAndExportGoThroughEveryRowAndTemplate()
    {
        WriteEffects(EffectRow(("Id", 53), ("DisplayName", "Neutral")), EffectRow(("Id", 2), ("DisplayName", "Chill"), ("IconName", "chill_icon")));
        Templates.Register("DB/EffectDB", () =>
        {
            var go = new GameObject("EffectDB");
            go.AddComponent<EffectDB>().effectList.Add(new Effect { prefabID = 99, name = "Old" });
            return go;
        });
        // The first use loads the table into the Tables instance, which must happen before the
        // file is rewritten below.
        var db = EffectDB.GetDB()!;
        // Written without a reset on purpose, so the instance still holds the two old rows while
        // the file has the new one.
        Tables.Write(Varn.Tables.EffectTableAddress, EffectRecord.Schema, EffectRow(("Id", 4), ("DisplayName", "Fresh")));

        // With false the rows already in memory are used, so Neutral and Chill replace the
        // template's "Old". With true the file is read again and only "Fresh" remains.
        Varn.Tables.LoadEffectCsv(false);
        Assert.Equal(new[] { "Neutral", "Chill" }, db.effectList.Select(e => e.name));
        Varn.Tables.LoadEffectCsv(true);
        Assert.Equal(new[] { (4, "Fresh") }, db.effectList.Select(e => (e.prefabID, e.name)));

        db.effectList.Add(new Effect { prefabID = 8, name = "Iced", icon = new Sprite("iced_icon", 1, 1) });
        Varn.Tables.SaveEffectCsv();
        var rows = TableFixture.ReadExport(Varn.Tables.EffectTableAddress);
        // Fresh has no icon and gets the default name. Iced was added by hand and is exported from
        // the list, although the table never had a row for it.
        Assert.Equal(new[] { ("4", "Fresh", "default_effect_icon"), ("8", "Iced", "iced_icon") }, rows.Select(r => (r["Id"], r["DisplayName"], r["IconName"])));
        Assert.Contains(SpriteManager.Instance!.skills, sprite => sprite.Name == "iced_icon");
    }

    /// <summary>
    /// The target keeps its length: one value for three slots gives 4, 0, 0, and two values for one
    /// slot give just 4. An empty target stays empty, and null values change nothing.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 0, 0, 0 }, new float[] { 4 }, new float[] { 4, 0, 0 })]
    [InlineData(new float[] { 1 }, new float[] { 4, 5 }, new float[] { 4 })]
    [InlineData(new float[0], new float[] { 4 }, new float[0])]
    [InlineData(new float[] { 1, 2 }, null, new float[] { 1, 2 })]
    public void FillValueCopiesOverTheCommonEntriesOnly(float[] into, float[]? values, float[] expected)
    {
        var list = into.ToList();
        QelExtensions.FillValue(list, values?.ToList());
        Assert.Equal(expected, list);
    }
}

/*
 * Tests how perk and ability rows fill their game objects and how those objects are exported as
 * rows again. A test writes a table through the inherited fixture, resets the Tables instance so
 * that the next access reads the new file, and passes the record to QelExtensions.LoadCsv. A perk
 * also pulls in the effect named by its EffectId, so the effect table has to be written before the
 * load. The developer reload and export run the same conversions over a whole database. Sprites
 * resolve by name through the LoaderTest setup, which lets icons be compared by name.
 */
using Varn.Tests.GameData;

namespace Varn.Game.Tests.GameData;

public sealed class LoaderAbilityTests : LoaderTest
{
    /// <summary>
    /// Gives nearly every column a value of its own, so that two swapped fields would show. The
    /// lists include -1 entries to check that these are dropped, and EffectId 51 has its row in
    /// Effects.
    /// </summary>
    private static readonly (string, object?)[] PerkRow =
    {
        ("Id", 4), ("Name", "Sharp"), ("Description", "cuts"), ("IconName", "perk_icon"), ("PerkType", _PerkType.ModifyTower),
        ("Cost", 3), ("CostRsc", new QelValue("5;0.5")), ("MinPerkCountRequired", 2), ("PrePerksRequiredList", new QelValue("1;-1;2")),
        ("ApplyToAll", true), ("EffectId", 51), ("TowerPIdList", new QelValue("1000;1001")), ("EffectPIdList", new QelValue("1")),
        ("CreepPIdList", new QelValue("-1")), ("Gain", 2.5f), ("GainList", new QelValue("1;2")), ("NewTowerId", 1300), ("ReplaceTowerId", 1301),
    };

    /// <summary>
    /// Writes the values as the only perk row and returns it as the loaders see it. The reset must
    /// stand between the write and the read, or an instance that is already loaded would still
    /// serve its old rows.
    /// </summary>
    private PerkRecord PerkRecordOf(params (string, object?)[] values)
    {
        Tables.Write(Varn.Tables.PerkTableAddress, PerkRecord.Schema, TableFixture.Row(PerkRecord.Schema, values));
        Varn.Tables.ResetInstance();
        return Varn.Tables.Instance.Perk![0];
    }

    /// <summary>
    /// Row 51 is the effect that PerkRow asks for. Row 53 is the one a perk falls back on when its
    /// own effect row is missing, and its speed of 1.5 makes it recognisable.
    /// </summary>
    private void Effects() => WriteEffects(
        EffectRow(("Id", 51), ("DisplayName", "Perk - Damage II"), ("effType", Effect._EffType.Multiplier), ("DamageMin", 1.2f)),
        EffectRow(("Id", 53), ("DisplayName", "Perk - Neutral"), ("effType", Effect._EffType.Multiplier), ("Speed", 1.5f)));

    [Fact]
    public void APerkRowFillsThePerkFieldByFieldWithItsEffect()
    {
        Effects();
        var perk = new Perk();

        QelExtensions.LoadCsv(perk, PerkRecordOf(PerkRow));

        Assert.Equal((4, "Sharp", "cuts", "perk_icon"), (perk.prefabID, perk.name, perk.desp, perk.icon?.Name));
        Assert.Equal((_PerkType.ModifyTower, 3, 2, true), (perk.type, perk.cost, perk.minPerkCount, perk.applyToAll));
        Assert.Equal(new List<float> { 5, 0.5f }, perk.costRsc);
        // Entries of -1 are left out of id lists: "1;-1;2" loads as 1 and 2, and a lone "-1" gives
        // an empty list.
        Assert.Equal(new List<int> { 1, 2 }, perk.prereq);
        Assert.Equal(new List<int> { 1000, 1001 }, perk.towerPIDList);
        Assert.Equal(new List<int> { 1 }, perk.effectPIDList);
        Assert.Empty(perk.creepPIDList);
        Assert.Equal((2.5f, 1300, 1301), (perk.gain, perk.newTowerPID, perk.replaceTowerPID));
        Assert.Equal(new List<float> { 1, 2 }, perk.gainList);
        // The perk's effect type comes from effect row 51, as the perk row has no value for it.
        Assert.Equal(Perk._EffType.Multiplier, perk.effType);
        Assert.Equal(("Perk - Damage II", 1.2f), (perk.effect.name, perk.effect.stats.damageMin));
    }

    [Fact]
    public void APerkWhoseEffectRowIsMissingTakesRow53()
    {
        Effects();
        // Starts as Modifier, so that Multiplier afterwards can only have come from row 53.
        var perk = new Perk { effType = Perk._EffType.Modifier };

        QelExtensions.LoadCsv(perk, PerkRecordOf(("Id", 0), ("EffectId", 999)));

        Assert.Equal(Perk._EffType.Multiplier, perk.effType);
        Assert.Equal((53, 1.5f), (perk.effect.prefabID, perk.effect.stats.speed));
    }

    [Fact]
    public void APerkWithoutItsEffectRowAndRow53KeepsItsEffectAndSaysSo()
    {
        // The only effect row is 1, so both the wanted 999 and the fallback 53 are missing.
        WriteEffects(EffectRow(("Id", 1)));
        var own = new Effect { name = "Own" };
        var perk = new Perk { effect = own };

        QelExtensions.LoadCsv(perk, PerkRecordOf(("Id", 0), ("Name", "Lost"), ("EffectId", 999), ("Gain", 4f)));

        Assert.Same(own, perk.effect);
        // The missing effect does not stop the load: the perk's other fields are still filled. The
        // error must name both the perk and the Id it looked for.
        Assert.Equal(4f, perk.gain);
        Assert.Contains(LogLines.Errors, e => e.Message.Contains("Perk Lost", StringComparison.Ordinal) && e.Message.Contains("999", StringComparison.Ordinal));
    }

    [Fact]
    public void APerkFindsItsRowByItsId()
    {
        Effects();
        // Called to put the row in the table; the returned record isn't needed, as LoadCsv looks
        // the row up by prefabID.
        PerkRecordOf(PerkRow);
        var known = new Perk { prefabID = 4 };
        var unknown = new Perk { prefabID = 5, name = "Mine" };

        QelExtensions.LoadCsv(known);
        // The table has no row 5, so this perk keeps its name. A null perk is accepted and does
        // nothing.
        QelExtensions.LoadCsv(unknown);
        QelExtensions.LoadCsv((Perk?)null);

        Assert.Equal("Sharp", known.name);
        Assert.Equal("Mine", unknown.name);
    }

    [Fact]
    public void ABoosterRowChangesOnlyItsOwnFieldsOfTheStatBlock()
    {
        var row = TableFixture.Row(
            AbilityRecord.Schema,
            ("Id", 3), ("Name", "Meteor"), ("Description", "falls"), ("IconName", "booster_icon"), ("TargetType", Ability._TargetType.All),
            ("EffectType", Ability._EffectType.Meteor), ("Cooldown", 12f), ("DamageMin", 30f), ("DamageMax", 40f),
            ("DamageHpTargetPercent", 5f), ("AoeRadius", 2.5f), ("EffectDelay", 0.75f), ("EffectOnHit", new QelValue("10;-1;11")));
        Tables.Write(Varn.Tables.AbilityTableAddress, AbilityRecord.Schema, row);
        Varn.Tables.ResetInstance();
        // These starting values show what the load touches: requireTargetSelection must be
        // overwritten with false, while hp and critChance must survive because a booster row does
        // not carry them.
        var ability = new Ability { prefabID = 3, requireTargetSelection = true };
        ability.stats.hp = 42;
        ability.stats.critChance = 0.3f;

        QelExtensions.LoadCsv(ability);

        Assert.Equal((3, "Meteor", "falls", "booster_icon", false), (ability.prefabID, ability.name, ability.desp, ability.icon?.Name, ability.requireTargetSelection));
        Assert.Equal((Ability._TargetType.All, Ability._EffectType.Meteor, 5f, 0.75f), (ability.targetType, ability.effectType, ability.damageHpTargetPercent, ability.effectDelay));
        var s = ability.stats;
        Assert.Equal((12f, 30f, 40f, 2.5f), (s.cooldown, s.damageMin, s.damageMax, s.aoeRange));
        Assert.Equal(new List<int> { 10, 11 }, s.effectOnHitIDList);
        Assert.Equal((42f, 0.3f), (s.hp, s.critChance));
    }

    // The developer reload makes the boosters anew from the booster table, row by row; the export writes them
    // back, their icons added to the catalogue's booster icons.
    [Fact]
    public void TheDeveloperBoosterReloadAndExportGoThroughEveryRowAndBooster()
    {
        Tables.Write(
            Varn.Tables.AbilityTableAddress,
            AbilityRecord.Schema,
            TableFixture.Row(AbilityRecord.Schema, ("Id", 3), ("Name", "Meteor"), ("IconName", "booster_icon"), ("Cooldown", 12f)),
            TableFixture.Row(AbilityRecord.Schema, ("Id", 4), ("Name", "Freeze")));
        Varn.Tables.ResetInstance();
        // The template starts with an entry that has no row in the table. It must be gone after
        // the reload, which shows that the list is replaced and not merged.
        Templates.Register(AbilityDB.ResourcePath, () => Templates.Create("AbilityDB", g => g.AddComponent<AbilityDB>().abilityList.Add(new Ability { prefabID = 9, name = "Old" })));

        Varn.Tables.LoadAbilityCsv(false);

        var list = AbilityDB.GetList();
        Assert.Equal(new[] { (3, "Meteor", 12f), (4, "Freeze", 0f) }, list.Select(a => (a.prefabID, a.name, a.stats.cooldown)));

        // Freeze has no icon name in its row, so the icon is set by hand. The catalogue starts
        // with booster_icon alone, so freeze_icon can only get there through the export.
        list[1].icon = new Sprite("freeze_icon", 1, 1);
        Varn.Tables.SaveAbilityCsv();

        var rows = TableFixture.ReadExport(Varn.Tables.AbilityTableAddress);
        Assert.Equal(new[] { ("3", "Meteor", "booster_icon"), ("4", "Freeze", "freeze_icon") }, rows.Select(r => (r["Id"], r["Name"], r["IconName"])));
        Assert.Contains(SpriteManager.Instance!.abilities, sprite => sprite.Name == "freeze_icon");
    }

    [Fact]
    public void TheBoosterExportNamesItsVisualsOrWritesNull()
    {
        // Only the activation visual is set. The target visual stays empty and must come out as
        // the text "null" with a duration of 0.
        var ability = new Ability { name = "Freeze", effectOnActivate = new VisualObject(Templates.Create("Snowfall"), true, 2.5f) };
        ability.stats.effectOnHitIDList = new List<int> { 10, 11 };

        var back = QelExtensions.ToAbilityRecord(ability);

        Assert.Equal(("Freeze_UiAnimation", "Snowfall", 2.5f, "null", 0f), (back.OnActiveEffectUiAnimation, back.OnActiveEffectGo, back.OnActiveEffectDuration, back.OnTargetEffectGo, back.OnTargetEffectDuration));
        // An ability without an icon is exported under a default name, and the on-hit ids are
        // joined with semicolons.
        Assert.Equal(("default_ability_icon", "10;11"), (back.IconName, back.EffectOnHit.Value));
    }

    [Theory]
    [InlineData(_PerkType.ModifyTower, true)]
    [InlineData(_PerkType.ModifyCreep, true)]
    [InlineData(_PerkType.GainLife, false)]
    public void ThePerkExportRegistersTheEffectOfAPerkThatWorksThroughStats(_PerkType type, bool registered)
    {
        // The export reaches the database through this static instance, so it must be set before
        // ToPerkRecord runs.
        var db = new GameObject("EffectDB").AddComponent<EffectDB>();
        db.effectList.Add(new Effect { prefabID = 0, name = "First" });
        EffectDB.instance = db;
        var perk = new Perk { name = "Sharp", desp = "cuts", type = type, prereq = { 1, 2 }, costRsc = { 5 } };

        var back = QelExtensions.ToPerkRecord(perk);

        // The database holds one effect, so a registered one joins at position 1 and the row
        // refers to it by that number. GainLife does not work through stats: it writes -1, adds
        // nothing and leaves the effect's name "Item" unchanged.
        Assert.Equal(registered ? 1 : -1, back.EffectId);
        Assert.Equal(registered ? 2 : 1, db.effectList.Count);
        Assert.Equal(registered ? "Perk - Sharp" : "Item", perk.effect.name);
        Assert.Equal(("1;2", "5", "default_perk_icon"), (back.PrePerksRequiredList.Value, back.CostRsc.Value, back.IconName));
    }
}

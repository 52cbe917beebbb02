namespace Varn.Tests.GameData;

public class TableDecodingTests
{
    private static T Decode<T>(string hex)
        where T : IDesignTable, new()
    {
        var table = new T();
        table.Decode(Convert.FromHexString(hex.Replace(" ", string.Empty)));
        return table;
    }

    [Fact]
    public void A_star_row_with_a_negative_perk_id_reads_field_by_field()
    {
        // TowerItemId Ice_3 (202), LevelRequired 1, LevelMax 10, UnlockPerkId -1 (ten bytes), CostCard left out.
        var table = Decode<TowerStarTable>("0A 12 08 CA 01 10 01 18 0A 20 FF FF FF FF FF FF FF FF FF 01");

        var row = Assert.Single(table);
        Assert.Equal(ItemID.Ice_3, row.TowerItemId);
        Assert.Equal(1, row.LevelRequired);
        Assert.Equal(10, row.LevelMax);
        Assert.Equal(-1, row.UnlockPerkId);
        Assert.Equal(0, row.CostCard);
    }

    [Fact]
    public void The_writer_produces_the_same_bytes_as_the_wire_layout()
    {
        var row = TableFixture.Row(
            TowerStarRecord.Schema,
            ("TowerItemId", ItemID.Ice_3),
            ("LevelRequired", 1),
            ("LevelMax", 10),
            ("UnlockPerkId", -1),
            ("CostCard", 0));

        Assert.Equal(
            "0A1208CA011001180A20FFFFFFFFFFFFFFFFFF01",
            Convert.ToHexString(TableWriter.Encode(TowerStarRecord.Schema, new[] { row })));
    }

    [Fact]
    public void Floats_are_fixed_32_and_cells_are_nested_messages()
    {
        // Field 6 Cost = 2.5 (35 00 00 20 40); field 17 EffectOnHitId = "12;-1" (8A 01 07 0A 05 ...).
        var table = Decode<TowerTable>("0A 0F 35 00 00 20 40 8A 01 07 0A 05 31 32 3B 2D 31");

        var row = Assert.Single(table);
        Assert.Equal(2.5f, row.Cost);
        Assert.Equal("12;-1", row.EffectOnHitId.Value);
        Assert.Equal(new[] { 12 }, row.EffectOnHitId.ToListInt());
        Assert.Null(row.DisplayName);
        Assert.Null(row.SkinList.Value);
        Assert.Equal(TowerGroupId.Mg, row.groupId);
    }

    [Fact]
    public void Unknown_fields_are_skipped_wherever_they_stand()
    {
        // Effect row: Id 7, then unknown field 40 as a varint (C0 02 05), as a string (C2 02 ...), as
        // fixed64 (C1 02 ...) and as fixed32 (C5 02 ...), then DisplayName "Ab"; the cell of field 26
        // holds an unknown field 2 beside its text. A root field 2 is skipped too.
        var table = Decode<EffectTable>(
            "0A 27 08 07 C0 02 05 C2 02 02 78 79 C1 02 01 02 03 04 05 06 07 08 C5 02 01 02 03 04 12 02 41 62"
            + " D2 01 06 10 09 0A 02 33 34"
            + " 12 03 01 02 03");

        var row = Assert.Single(table);
        Assert.Equal(7, row.Id);
        Assert.Equal("Ab", row.DisplayName);
        Assert.Equal("34", row.EffectOnHitId.Value);
    }

    [Fact]
    public void Fields_may_come_in_any_order_and_missing_ones_stay_zero()
    {
        // Level row: LevelId 3 before Id -2 (ten bytes), no field 2 (MapId), PrefabMap "M".
        var table = Decode<MapTable>("0A 10 18 03 08 FE FF FF FF FF FF FF FF FF 01 22 01 4D");

        var row = Assert.Single(table);
        Assert.Equal(-2, row.Id);
        Assert.Equal(0, row.MapId);
        Assert.Equal(3, row.LevelId);
        Assert.Equal("M", row.PrefabMap);
        Assert.Null(row.BgMusic);
        Assert.Equal(ItemID.Mg_1, row.requiredMg);
    }

    [Fact]
    public void An_empty_cell_text_differs_from_an_absent_cell()
    {
        // Config rows: one whose cell carries an empty text (12 02 0A 00), one whose cell message is
        // empty (12 00), one without a cell at all.
        var table = Decode<GameConfigTable>("0A 06 08 01 12 02 0A 00  0A 04 08 02 12 00  0A 02 08 03");

        Assert.Equal(3, table.Count);
        Assert.Equal("", table[0].Value.Value);
        Assert.Null(table[1].Value.Value);
        Assert.Null(table[2].Value.Value);
        Assert.Empty(table[0].Value.ToListInt());
        Assert.Empty(table[2].Value.ToListString());
    }

    [Fact]
    public void Flags_and_values_that_are_no_enum_member_come_through()
    {
        // Effect row: effType 1 (Multiplier), stun true, instantKill true; perk row with PerkType 77.
        var effects = Decode<EffectTable>("0A 06 40 01 48 01 50 01");
        var perks = Decode<PerkTable>("0A 02 28 4D");

        Assert.Equal(Effect._EffType.Multiplier, effects[0].effType);
        Assert.True(effects[0].stun);
        Assert.True(effects[0].instantKill);
        Assert.False(effects[0].stackable);
        Assert.Equal(77, (int)perks[0].PerkType);
    }

    [Fact]
    public void Rows_keep_the_order_of_the_file()
    {
        var table = Decode<CreepTable>("0A 02 08 03  0A 02 08 01  0A 02 08 02  0A 00");

        Assert.Equal(new[] { 3, 1, 2, 0 }, table.Select(r => r.Id));
    }

    [Theory]
    [InlineData("0A")]
    [InlineData("0A 05 08")]
    [InlineData("0A 03 08 CA 01 FF")]
    [InlineData("0F 01")]
    public void Broken_bytes_fail_to_decode(string hex) =>
        Assert.ThrowsAny<Exception>(() => Decode<TowerStarTable>(hex));
}

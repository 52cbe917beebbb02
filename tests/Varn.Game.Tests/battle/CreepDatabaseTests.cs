/*
 * Checks the creep database: lookup by index and id, filling templates from the creep table,
 * writing them back, and the creep and base models the game registers. Most tests call
 * RegisterDatabase with small named templates, then go through CreepDB's static methods, whose
 * first use loads the database and applies the table. Templates are changed in place, so a test
 * can keep the returned array and look at the same objects afterwards. The last tests use
 * CreepModels.Register instead and compare with the shipped rows.
 */
namespace Varn.Game.Tests.Battle;

public sealed class CreepDatabaseTests : CreepTest
{
    /// <summary>
    /// The templates are made at once, but the database object is built by a factory registered
    /// under its resource path, so it comes into being when CreepDB asks for it. The array keeps
    /// the order given, which is the order of the list.
    /// </summary>
    private static UnitCreep?[] RegisterDatabase(params (string name, int prefabID)[] creeps)
    {
        var templates = creeps.Select(c => (UnitCreep?)Template(c.name, setup: t => t.prefabID = c.prefabID)).ToArray();
        Templates.Register(CreepDB.ResourcePath, () => Templates.Create("CreepDB", g => g.AddComponent<CreepDB>().creepList = templates.ToList()));
        return templates;
    }

    [Fact]
    public void VerifyingDropsMissingEntriesAndKeepsTheOrder()
    {
        var t = RegisterDatabase(("A", 1), ("B", 2), ("C", 3));
        var list = CreepDB.GetList();
        // Gaps are put both between entries and at the end, so the clean-up has to close up the
        // list without disturbing the order of A, B and C.
        list.Insert(1, null);
        list.Add(null);
        Assert.Equal(new[] { t[0], t[1], t[2] }, CreepDB.GetList(true));
    }

    [Theory]
    [InlineData(5, 1)]
    [InlineData(7, 0)]
    [InlineData(9, -1)]
    public void PrefabIndexAnswersTheFirstTemplateOfTheId(int pID, int expected)
    {
        // Ids differ from positions, and 5 occurs twice, so the answer for 5 must be 1 and not 2.
        // An id that is not in the list answers -1.
        RegisterDatabase(("A", 7), ("B", 5), ("C", 5));
        Assert.Equal(expected, CreepDB.GetPrefabIndex(pID));
    }

    [Theory]
    [InlineData(-1, null)]
    [InlineData(0, "A")]
    [InlineData(2, "C")]
    [InlineData(3, null)]
    public void ItemsOutsideTheListAreNone(int index, string? name)
    {
        RegisterDatabase(("A", 1), ("B", 2), ("C", 3));
        Assert.Equal(name, CreepDB.GetItem(index)?.unitName);
    }

    [Fact]
    public void LabelsNumberTheTemplatesAndIdsFollowTheList()
    {
        RegisterDatabase(("A", 1), ("B", 2), ("C", 3));
        CreepDB.UpdateLabel();
        Assert.Equal(new[] { "0 - A", "1 - B", "2 - C" }, CreepDB.label);
        Assert.Equal(new[] { 1, 2, 3 }, CreepDB.GetPrefabIDList());
        // A null creep is accepted and answers -1, as an unknown id does.
        Assert.Equal(-1, CreepDB.GetPrefabIndex((UnitCreep?)null));
    }

    // The developer reload always reads the creep table again; the export writes the templates back.
    [Fact]
    public void TheDeveloperCreepReloadReadsTheTableAgainAndTheExportWritesEveryTemplate()
    {
        using var content = new Varn.Tests.GameData.TableFixture();
        void Write(float hp) => content.Write(
            Tables.CreepTableAddress,
            CreepRecord.Schema,
            Varn.Tests.GameData.TableFixture.Row(CreepRecord.Schema, ("Id", 1), ("prefabId", 1), ("DisplayName", "Grunt"), ("hp", hp)));
        // The row has to be written before the first use of the database, which is when the table
        // is applied; hence the 5 read below.
        Write(5);
        var t = RegisterDatabase(("A", 1), ("B", 2));
        Assert.Equal(5f, CreepDB.GetList()[0]!.statsList[0].hp);

        Write(8);
        Tables.LoadCreepCsv();
        // The reload writes into the templates already in the list, so the references taken
        // earlier show the new value.
        Assert.Equal((8f, "Grunt"), (t[0]!.statsList[0].hp, t[0]!.unitName));
        // Id 2 has no row, so its template is left as it was.
        Assert.Equal("B", t[1]!.unitName);

        Tables.SaveCreepCsv();
        var rows = Varn.Tests.GameData.TableFixture.ReadExport(Tables.CreepTableAddress);
        // The table held one row but the export has two: it goes by the templates, so B is written
        // too, with the hit points of its template.
        Assert.Equal(new[] { ("1", "Grunt", "8"), ("2", "B", "1") }, rows.Select(r => (r["prefabId"], r["DisplayName"], r["hp"])));
    }

    [Fact]
    public void AMissingResourceLeavesNoDatabaseAndSaysSo()
    {
        // Nothing is registered under the resource path, so the load fails. Callers get null for
        // the database and an item, but an empty list, which can be looped over without a null
        // check.
        Assert.Null(CreepDB.GetDB());
        Assert.Empty(CreepDB.GetList(true));
        Assert.Null(CreepDB.GetItem(0));
        Assert.Contains(LogLines.Messages, m => m.Contains("DB/CreepDB", StringComparison.Ordinal));
    }

    [Fact]
    public void TheFirstUseAppliesTheCreepTableOnceAndLinksSplitChildren()
    {
        // The first three ids have rows in the table; 999 has none and must keep its name.
        var t = RegisterDatabase(("blob", 207), ("bit", 208), ("shell", 204), ("nobody", 999));
        var db = CreepDB.GetDB();
        Assert.Same(db, CreepDB.Init());

        var blob = t[0]!;
        Assert.Equal("Blob", blob.unitName);
        // The row holds only the child's id; it is resolved to the template in this same database,
        // so both must be registered for the link to exist.
        Assert.Same(t[1], blob.spawnOnDestroyed);
        Assert.Equal(3, blob.sodCount);
        Assert.Single(blob.statsList);
        Assert.Equal((0.9f, 1.6f), (blob.statsList[0].speed, blob.statsList[0].hp));
        Assert.Equal(new[] { "Blob_0" }, blob.statsList[0].skinList);
        Assert.Equal(0f, blob.statsList[0].damageMin);
        Assert.Equal(0.5f, blob.PathOffsetRandom);
        Assert.Empty(blob.skillIds!);
        Assert.Null(t[1]!.spawnOnDestroyed);
        Assert.Equal(new[] { 2 }, t[2]!.effectImmunityList);
        Assert.Equal("nobody", t[3]!.unitName);

        // A marker: were the table applied again on the next use, the name would go back to Blob.
        blob.unitName = "changed";
        CreepDB.GetList();
        Assert.Equal("changed", blob.unitName);
    }

    [Fact]
    public void ACreepExportsBackToItsRow()
    {
        // The child is registered along with its parent, since the exported child id is taken from
        // the linked template.
        var t = RegisterDatabase(("blob", 207), ("bit", 208));
        CreepDB.Init();
        var row = QelExtensions.ToCreepRecord(t[0]!);
        var source = Tables.Instance.Creep!.GetRecordById(207)!;
        Assert.Equal((source.Id, source.DisplayName, source.spawnOnDestroyedPrefabId, source.sodCount), (row.Id, row.DisplayName, row.spawnOnDestroyedPrefabId, row.sodCount));
        Assert.Equal((source.speed, source.hp, source.SkinList.ToString()), (row.speed, row.hp, row.SkinList.ToString()));
        // A creep without a child is written with -999, the value that stands for none in the
        // table.
        Assert.Equal(-999, QelExtensions.ToCreepRecord(t[1]!).spawnOnDestroyedPrefabId);
    }

    [Fact]
    public void TheLoaderLeavesACreepWithoutARowAlone()
    {
        // No row has id 4242, so the loader must leave the name and speed alone; a null creep must
        // pass without an exception.
        var c = Template("Mystery", speed: 2.5f, setup: t => t.prefabID = 4242);
        QelExtensions.LoadCsv(c);
        QelExtensions.LoadCsv((UnitCreep?)null);
        Assert.Equal("Mystery", c.unitName);
        Assert.Equal(2.5f, c.statsList[0].speed);
    }

    [Fact]
    public void TheGamesDatabaseHoldsOneTemplatePerCreepRowNamedAsTheWavesCallThem()
    {
        CreepModels.Register();
        var rows = Tables.Instance.Creep!;
        var list = CreepDB.GetList(true);
        Assert.Equal(rows.Count, list.Count);
        foreach (var creep in list)
        {
            var row = rows.GetRecordById(creep!.prefabID);
            Assert.NotNull(row);
            Assert.Equal(row!.DisplayName, creep.unitName);
            Assert.Equal(row.DisplayName, creep.GameObject.Name);
            Assert.Equal(row.hp, creep.statsList[0].hp);
            // Turns a missing child back into the table's -999, so creeps with and without a child
            // go through one comparison.
            Assert.Equal(row.spawnOnDestroyedPrefabId, creep.spawnOnDestroyed?.prefabID ?? -999);
            Assert.Single(creep.rscGainOnDestroyed);
        }

        // Together with the equal counts and the row found for each template, distinct ids mean
        // that no row is served twice while another goes without.
        Assert.Equal(list.Count, list.Select(c => c!.prefabID).Distinct().Count());
        // Bosses count as 0 in the maximum, so each boss is compared with the largest creep that
        // is not a boss.
        Assert.All(list.Where(c => c!.IsBossCreep()), boss => Assert.True(boss!.unitRadius > list.Max(c => c!.IsBossCreep() ? 0 : c.unitRadius)));
        Assert.Contains(list, c => c!.flying && c.IsBossCreep());
    }

    [Fact]
    public void TheMainBaseTemplateWearsItsSkin()
    {
        CreepModels.Register();
        var template = Templates.Get(CreepModels.MainBasePath)!;
        var unit = template.GetComponent<UnitMainBase>()!;
        Assert.NotNull(unit.currentSkin);
        Assert.Equal(GameConfigTable.GlobalMainBaseSkinId, unit.currentSkin!.GameObject.Name);
        Assert.NotNull(Templates.Get(CreepModels.MainBaseSkinPath)!.GetComponent<TowerSkinGameObject>());
    }

    [Fact]
    public void ACreepModelsDeathClipFlattensAndHidesItsBody()
    {
        CreepModels.Register();
        var obj = EngineObject.Instantiate(Templates.Get(CreepModels.CreepFolder + "Grunt")!);
        var creep = obj.GetComponent<UnitCreep>()!;
        var animator = obj.GetComponent<Varn.Engine.Animation.Animator>()!;
        // The creep's own death clip takes the place of the DummyDestroyed clip in the shared
        // controller, and the override must be assigned to the animator before the state is
        // entered.
        var clips = new Varn.Engine.Animation.AnimatorOverrideController(animator.Controller!);
        clips["DummyDestroyed"] = creep.clipDestroyed;
        animator.Controller = clips;
        // One step lets the new object and its animator start before the parameter is set.
        Host.Step();

        animator.SetBool("Destroyed", true);
        // Runs slightly longer than the clip, so the scale is read after its last key and not on
        // the way there.
        Host.RunSeconds(creep.clipDestroyed!.Length + 0.1f);
        var model = obj.Transform.Find("Model")!;
        Assert.True(model.LocalScale.Y < 0.05f, model.LocalScale.ToString());
    }
}

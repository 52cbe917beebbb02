namespace Varn.Game.Tests.Presentation;

public sealed class AssetRegistryTests : PresentationTest
{
    /// <summary>
    /// Chosen for its edge cases: Part_Max has an entry of its own, Perk_Range differs in case from
    /// its neighbour, and Coin is listed under two backgrounds.
    /// </summary>
    private const string Catalogue = """
        {
          "itemSprites": [
            { "name": "Acid_3", "ID": "Acid_3", "sprite": "acid3" },
            { "name": "Gem", "ID": "Gem", "sprite": "gem" },
            { "name": "Part_Max", "ID": "Part_Max", "sprite": "odd" }
          ],
          "perks": [ "perk_life", "Perk_Range" ],
          "skills": [ "skill_ice" ],
          "enemyIcons": [ "creep_bat" ],
          "abilities": [ "booster_meteor", "disable_booster_meteor" ],
          "bgItemSprite": [
            { "name": "first", "ID": [ "Gem", "Coin" ], "sprite": "bg1" },
            { "name": "second", "ID": [ "Coin" ], "sprite": "bg2" }
          ]
        }
        """;

    /// <summary>
    /// The sprite carries the name it was asked for, so a test can tell from the result which
    /// catalogue entry was used.
    /// </summary>
    private static Sprite Named(string name) => new(name, 8, 8);

    /// <summary>
    /// Content and resolver are set before Instance is read, because the catalogue resolves its
    /// sprites while loading.
    /// </summary>
    private SpriteManager LoadCatalogue()
    {
        UseContent(("Managers/SpriteManager.json", Catalogue));
        SpriteManager.SpriteResolver = Named;
        return SpriteManager.Instance!;
    }

    /// <summary>
    /// Part_Acid_3 has no entry and borrows the sprite of its tower Acid_3, while Part_Max uses its
    /// own. Part_Mg_1 gets none since Mg_1 is not listed either, and Acid_2 does not fall back to
    /// another level of the same tower.
    /// </summary>
    [Theory]
    [InlineData(ItemID.Acid_3, "acid3")]
    [InlineData(ItemID.Part_Acid_3, "acid3")]
    [InlineData(ItemID.Gem, "gem")]
    [InlineData(ItemID.Part_Max, "odd")]
    [InlineData(ItemID.Acid_2, null)]
    [InlineData(ItemID.Part_Mg_1, null)]
    public void ItemSpritesMapTowerCardsToTheirTower(ItemID id, string? expected)
    {
        Assert.Equal(expected, LoadCatalogue().GetSprite(id)?.Name);
    }

    /// <summary>
    /// The match is case-sensitive, so perk_range misses Perk_Range, and a perk's name is not found
    /// among the skills. Empty and null names give no sprite and do not throw.
    /// </summary>
    [Theory]
    [InlineData("perk", "perk_life", "perk_life")]
    [InlineData("perk", "perk_range", null)]
    [InlineData("perk", "Perk_Range", "Perk_Range")]
    [InlineData("skill", "perk_life", null)]
    [InlineData("skill", "skill_ice", "skill_ice")]
    [InlineData("enemy", "creep_bat", "creep_bat")]
    [InlineData("ability", "disable_booster_meteor", "disable_booster_meteor")]
    [InlineData("ability", "", null)]
    [InlineData("ability", null, null)]
    public void IconsAreFoundByExactNameInTheirOwnList(string list, string? name, string? expected)
    {
        var catalogue = LoadCatalogue();
        var sprite = list switch
        {
            "perk" => catalogue.GetSpritePerk(name),
            "skill" => catalogue.GetSpriteSkill(name),
            "enemy" => catalogue.GetEnemyIcon(name),
            _ => catalogue.GetAbilityIcon(name),
        };
        Assert.Equal(expected, sprite?.Name);
    }

    /// <summary>
    /// Coin stands in both entries, and the first in file order wins.
    /// </summary>
    [Theory]
    [InlineData(ItemID.Coin, "bg1")]
    [InlineData(ItemID.Gem, "bg1")]
    [InlineData(ItemID.Mg_1, null)]
    public void BackgroundIsTheFirstEntryListingTheItem(ItemID id, string? expected)
    {
        Assert.Equal(expected, LoadCatalogue().GetBGSprite(id)?.Name);
    }

    /// <summary>
    /// A failed read must not be remembered: after two null answers, the file written below is
    /// picked up without any reset. Once loaded, the same instance is returned.
    /// </summary>
    [Fact]
    public void MissingCatalogueAnswersNoneAndIsReadOnceItExists()
    {
        var root = UseContent();
        Assert.Null(SpriteManager.Instance);
        Assert.Null(SpriteManager.Instance);

        Directory.CreateDirectory(System.IO.Path.Combine(root, "Managers"));
        File.WriteAllText(System.IO.Path.Combine(root, "Managers", "SpriteManager.json"), Catalogue);
        Assert.NotNull(SpriteManager.Instance);
        Assert.Same(SpriteManager.Instance, SpriteManager.Instance);
    }

    /// <summary>
    /// Sprites are resolved at load time, so a new resolver would have no effect on a loaded
    /// catalogue. Setting it therefore discards the old one, and Instance must be fetched again to
    /// see acid3.
    /// </summary>
    [Fact]
    public void SettingTheResolverRereadsTheCatalogueWithItsSprites()
    {
        UseContent(("Managers/SpriteManager.json", Catalogue));
        SpriteManager.SpriteResolver = name => name == "gem" ? Named("gem") : null;
        Assert.Null(SpriteManager.Instance!.GetSprite(ItemID.Acid_3));
        Assert.Contains(LogLines.Warnings, w => w.Message.Contains("'acid3'", StringComparison.Ordinal));

        SpriteManager.SpriteResolver = Named;
        Assert.Equal("acid3", SpriteManager.Instance!.GetSprite(ItemID.Acid_3)!.Name);
    }

    /// <summary>
    /// OnValidate overwrites the names "x" and "y" with the item IDs. Only the entry without a
    /// sprite is reported, and the message is compared word for word.
    /// </summary>
    [Fact]
    public void AuthoringCheckNamesEntriesAndReportsMissingSprites()
    {
        UseContent(("Managers/SpriteManager.json", """{ "itemSprites": [ { "name": "x", "ID": "Coin", "sprite": "coin" }, { "name": "y", "ID": "Part_Mg_1" } ] }"""));
        SpriteManager.SpriteResolver = Named;
        var catalogue = SpriteManager.Instance!;
        catalogue.OnValidate();

        Assert.Equal(new[] { "Coin", "Part_Mg_1" }, catalogue.itemSprites.Select(s => s.name));
        Assert.Equal(new[] { "@@@@@ thieu sprite Part_Mg_1" }, LogLines.Messages);
    }

    /// <summary>
    /// No content is set up here, so the shipped catalogue is loaded. The resolver accepts any
    /// name, which means this checks that entries exist for the items, not that image files do.
    /// </summary>
    [Fact]
    public void ShippedCatalogueResolvesEveryItemAndIcon()
    {
        SpriteManager.SpriteResolver = Named;
        var catalogue = SpriteManager.Instance!;

        foreach (var id in ItemType.allTowers().Concat(ItemType.allParts()).Concat(ItemType.Boosters).Append(ItemID.Coin).Append(ItemID.Gem))
        {
            Assert.NotNull(catalogue.GetSprite(id));
        }

        Assert.NotNull(catalogue.GetAbilityIcon("disable_booster_scan"));
        Assert.NotNull(catalogue.GetEnemyIcon("creep_boss_golem"));
        Assert.Empty(LogLines.Warnings);
    }

    /// <summary>
    /// Four skins are listed but one has no template; it is left out with a warning, and the rest
    /// still load. A single skin needs its exact name, case included, while the lookup by tower
    /// also finds the variant Mg_1_b and leaves Ice_1 out.
    /// </summary>
    [Fact]
    public void SkinsAreFoundByExactTemplateNameOrByTowerName()
    {
        foreach (var name in new[] { "Mg_1", "Mg_1_b", "Ice_1" })
        {
            Templates.Register("Skins/" + name, () => Templates.Create(name, go => go.AddComponent<TowerSkinGameObject>()));
        }

        UseContent(("Managers/SkinManager.json", """{ "TowerSkinList": [ "Skins/Mg_1", "Skins/Missing", "Skins/Mg_1_b", "Skins/Ice_1" ] }"""));
        var skins = SkinAssetManager.Instance!;

        Assert.Equal(3, skins.TowerSkinList.Count);
        Assert.Equal("Mg_1_b", skins.GetTowerSkin("Mg_1_b")!.Name);
        Assert.Null(skins.GetTowerSkin("mg_1"));
        Assert.Equal(new[] { "Mg_1", "Mg_1_b" }, skins.GetTowerSkinIds(ItemID.Mg_1));
        Assert.Single(LogLines.Warnings, w => w.Message.Contains("Skins/Missing", StringComparison.Ordinal));
    }

    /// <summary>
    /// The ID appears twice and the first entry is the one returned. An ID that is not listed gives
    /// null.
    /// </summary>
    [Fact]
    public void PrefabsAreFoundById()
    {
        Templates.Register("Effects/Fireworks", () => Templates.Create("Fireworks"));
        UseContent(("Managers/PrefabDictionary.json", """{ "PrefabList": [ { "id": "Fireworks", "obj": "Effects/Fireworks" }, { "id": "Fireworks", "obj": "Effects/Other" } ] }"""));

        Assert.Equal("Fireworks", PrefabDictionary.Instance!.GetPrefab(PrefabId.Fireworks)!.Name);
        Assert.Null(PrefabDictionary.Instance.GetPrefab(PrefabId.SkillHp));
    }

    /// <summary>
    /// A path without a template gives null and logs nothing, and that miss is not cached, so a
    /// template registered later is found.
    /// </summary>
    [Fact]
    public void TemplateCacheRetriesMissingPathsAndReplacesDestroyedTemplates()
    {
        Assert.Null(ResourcesGame.Load("Misc/Scan"));
        Assert.Null(ResourcesGame.Load("Misc/Scan"));
        Assert.Empty(LogLines.Entries);

        int builds = 0;
        Templates.Register("Misc/Scan", () =>
        {
            builds++;
            return Templates.Create("Scan");
        });
        var first = ResourcesGame.Load("Misc/Scan");
        Assert.NotNull(first);
        Assert.Same(first, ResourcesGame.Load("Misc/Scan"));

        // The cache still holds the destroyed object, so the next load has to notice that and
        // build a second one; the counter confirms exactly two builds.
        EngineObject.DestroyImmediate(first);
        var second = ResourcesGame.Load("Misc/Scan");
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Equal(2, builds);
    }

    [Fact]
    public void IconFoldersAreReadOnceThroughTheFolderLoader()
    {
        var folders = new List<string>();
        // The loader is static, so it is put back in the finally block even when an assertion
        // fails; otherwise later tests would read these fake folders.
        var saved = ResourcesGame.SpriteFolderLoader;
        ResourcesGame.SpriteFolderLoader = folder =>
        {
            folders.Add(folder);
            return folder.EndsWith("EffectIcons", StringComparison.Ordinal) ? new[] { Named("effect_x2") } : new[] { Named("creep_bat") };
        };
        try
        {
            var game = ResourcesGame.Instance;
            Assert.Same(game, ResourcesGame.Instance);
            Assert.Equal("effect_x2", game.GetEffectIcon("effect_x2")!.Name);
            Assert.Null(game.GetEffectIcon("creep_bat"));
            Assert.Equal("creep_bat", game.GetCreepIcon("creep_bat")!.Name);
            // Three lookups, one of them a miss, still cause just one read per folder, and an
            // effect lookup does not search the creep icons.
            Assert.Equal(new[] { "Sprites/EffectIcons", "Sprites/CreepIcons" }, folders);
        }
        finally
        {
            ResourcesGame.SpriteFolderLoader = saved;
        }
    }
}

/*
 * Checks the parsed tables against each other and appends each refusal to the diagnostics list it
 * was given, without changing a table. Run is the entry point: it first gathers the key sets that
 * rows may refer to, then walks the rows table by table, and ends with the star steps, the
 * configuration and the levels with their wave tables. The checks reach rows through ForRows, or
 * through a lookup that skips an absent table, so a source that failed to parse does not stop the
 * rest. Results leave only through the Refuse overloads. The parsing rules and record types come
 * from the other half of TableCompiler.
 */
using System.Globalization;

namespace Varn;

public static partial class TableCompiler
{
    /// <summary>The checks across tables: names and ids that must resolve, and the shapes the game relies on.</summary>
    private sealed class Linter
    {
        /// <summary>
        /// Holds only the tables that parsed. A source that was found but refused is in _sources
        /// and not here.
        /// </summary>
        private readonly SortedDictionary<string, ParsedTable> _tables;
        private readonly Dictionary<string, MapInfo> _maps;
        private readonly HashSet<string> _sources;
        /// <summary>
        /// The caller's own list, appended to in place, so parse refusals and lint refusals end up
        /// together in the order they were found.
        /// </summary>
        private readonly List<TableDiagnostic> _errors;
        /// <summary>
        /// Effect rows already refused for their duration, so that several perks sharing one row
        /// give one refusal. ParsedRow is a record, but its Values array compares by reference, so
        /// two different rows stay distinct even when their cells are equal.
        /// </summary>
        private readonly HashSet<ParsedRow> _shortEffectPerkRows = new();

        /// <param name="sources">The names of every source file found, refused or not.</param>
        public Linter(SortedDictionary<string, ParsedTable> tables, HashSet<string> sources, Dictionary<string, MapInfo> maps, List<TableDiagnostic> errors)
        {
            _sources = sources;
            _tables = tables;
            _maps = maps;
            _errors = errors;
        }

        /// <summary>
        /// Order matters in two places: the key sets must be complete before any row is checked,
        /// because rows may refer to later rows, and the Creep pass must run before
        /// CheckLevelsAndWaves, because it fills creepNames.
        /// </summary>
        public void Run()
        {
            // Looks at the files found and not at the parsed tables, so a file that exists but was
            // refused is not reported a second time as missing.
            foreach (var name in Schemas.Keys)
            {
                if (!_sources.Contains(name))
                {
                    _errors.Add(new TableDiagnostic(SourceFolder + "/" + name + ".csv", null, null, "missing table source"));
                }
            }

            // An absent table gives an empty set, so references into it from other tables are
            // refused as well, on top of the refusal of the table itself.
            var effectIds = Keys("Effect", "Id");
            var perkIds = Keys("Perk", "Id");
            var skillIds = Keys("Skill", "Id");
            var creepSkillIds = Keys("SkillCreep", "Id");
            var creepPrefabIds = Keys("Creep", "prefabId");
            // Ignores case, so "Wolf" and "wolf" collide here and a wave row may spell the name
            // either way.
            var creepNames = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            // The returned set is dropped here and in the next two calls; they are made for the
            // refusal of repeated ids.
            Keys("Ability", "Id");
            Keys("Pet", "Id");
            Keys("Tower", "Id");
            var towerPrefabIds = Keys("Tower", "prefabId");
            var levelIds = Keys("Map", "Id");

            // Asked only when the Effect table parsed. Otherwise effectIds is empty and this
            // message would blame a missing row for a missing or refused table.
            if (_tables.TryGetValue("Effect", out _) && !effectIds.Contains(FallbackPerkEffectId))
            {
                Refuse("Effect", null, "Id", "the effect row " + FallbackPerkEffectId + " that perks fall back to is missing");
            }

            ForRows("Creep", (t, r) =>
            {
                var name = t.Text(r, "DisplayName");
                if (name is null)
                {
                    Refuse(t, r, "DisplayName", "a creep needs a unit name");
                }
                else if (!creepNames.Add(name))
                {
                    Refuse(t, r, "DisplayName", "unit name \"" + name + "\" is used by an earlier row (wave rows match names without regard to case)");
                }

                CheckIds(t, r, "immuneEffectList", effectIds, "effect");
                CheckIds(t, r, "CreepSkillIds", creepSkillIds, "creep skill");
                // The prefab id is looked up only when sodCount is above 0; with a count of 0 the
                // column may hold any number.
                if (t.Int(r, "sodCount") > 0 && !creepPrefabIds.Contains(t.Int(r, "spawnOnDestroyedPrefabId")))
                {
                    Refuse(t, r, "spawnOnDestroyedPrefabId", "no creep has prefabId " + t.Int(r, "spawnOnDestroyedPrefabId"));
                }
            });

            ForRows("Tower", (t, r) => CheckIds(t, r, "EffectOnHitId", effectIds, "effect"));
            ForRows("Pet", (t, r) =>
            {
                CheckIds(t, r, "EffectOnHitId", effectIds, "effect");
                // Single ids go through CheckId, where 0 or less means none, while lists go
                // through CheckIds, where only -1 does. An empty SkillId cell parses to 0 and
                // therefore passes.
                CheckId(t, r, "SkillId", t.Int(r, "SkillId"), skillIds, "skill");
            });
            ForRows("Ability", (t, r) =>
            {
                CheckIds(t, r, "EffectOnHit", effectIds, "effect");
                var name = t.Text(r, "Name");
                var item = (ItemID)t.Int(r, "itemId");
                // A name such as "Big Bang" is looked up as "Booster_BigBang" without regard to
                // case, and the member found must equal the row's itemId. Both conditions are
                // needed, since a valid booster name could still belong to a different item.
                if (name is null
                    || !Enum.TryParse("Booster_" + name.Replace(" ", string.Empty, StringComparison.Ordinal), ignoreCase: true, out ItemID named)
                    || named != item)
                {
                    Refuse(t, r, "Name", "\"Booster_\" + the name without blanks must spell the item " + item);
                }
            });
            ForRows("Effect", (t, r) =>
            {
                CheckIds(t, r, "EffectOnHitId", effectIds, "effect");
                CheckId(t, r, "towerSkillId", t.Int(r, "towerSkillId"), skillIds, "skill");

                // A multiplier multiplies the splash target limit of the units it is on; 0 or less means no limit.
                if ((Effect._EffType)t.Int(r, "effType") == Effect._EffType.Multiplier && t.Int(r, "AoeTargetCount") < 1)
                {
                    Refuse(t, r, "AoeTargetCount", "a multiplier row keeps 1 here: 0 or less would lift the target limit of every splash it reaches");
                }
            });
            ForRows("Perk", (t, r) => CheckPerk(t, r, effectIds, perkIds, towerPrefabIds, creepPrefabIds));
            ForRows("TowerStar", (t, r) => CheckId(t, r, "UnlockPerkId", t.Int(r, "UnlockPerkId"), perkIds, "perk"));
            CheckStarSteps();
            // Tower and creep skills share a record shape but not their classes, so each table is
            // checked against its own list.
            ForRows("Skill", (t, r) => CheckSkill(t, r, TowerSkillClasses, effectIds));
            ForRows("SkillCreep", (t, r) => CheckSkill(t, r, CreepSkillClasses, effectIds));
            CheckConfig(effectIds);
            CheckLevelsAndWaves(levelIds, creepNames);
        }

        // A perk's targets, prerequisites and effect must exist, a perk that changes stats must be aimed at
        // something, and the effect row it takes its values from must not undo what it is for.
        private void CheckPerk(ParsedTable t, ParsedRow r, HashSet<int> effectIds, HashSet<int> perkIds, HashSet<int> towerIds, HashSet<int> creepIds)
        {
            // Enumeration cells are stored as their integer value, so they are read with Int and
            // cast back.
            var kind = (_PerkType)t.Int(r, "PerkType");
            int effectId = t.Int(r, "EffectId");
            // Only -1 means none here. An empty cell parses to 0 and is looked up like any other
            // id, so it is refused unless an effect row has Id 0.
            if (effectId != -1 && !effectIds.Contains(effectId))
            {
                Refuse(t, r, "EffectId", "no effect row has Id " + effectId + " (write -1 for none)");
            }

            // For a ModifyEffect perk this column is also the list of targets, examined again
            // below.
            CheckIds(t, r, "EffectPIdList", effectIds, "effect");
            CheckIds(t, r, "PrePerksRequiredList", perkIds, "perk");
            if (t.Ints(r, "PrePerksRequiredList").Contains(t.Int(r, "Id")))
            {
                Refuse(t, r, "PrePerksRequiredList", "a perk cannot require itself");
            }

            foreach (int id in t.Ints(r, "TowerPIdList").Where(id => !towerIds.Contains(id)))
            {
                Refuse(t, r, "TowerPIdList", "no tower row has prefabId " + id);
            }

            foreach (int id in t.Ints(r, "CreepPIdList").Where(id => !creepIds.Contains(id)))
            {
                Refuse(t, r, "CreepPIdList", "no creep row has prefabId " + id);
            }

            // These columns hold prefab ids, so they are compared with the prefabId keys of the
            // Tower table and not with its Id keys.
            foreach (var field in new[] { "NewTowerId", "ReplaceTowerId" })
            {
                int id = t.Int(r, field);
                if (id != -1 && !towerIds.Contains(id))
                {
                    Refuse(t, r, field, "no tower row has prefabId " + id + " (write -1 for none)");
                }
            }

            // The loop above lets -1 through as none, but this kind of perk cannot do without a
            // tower, so -1 is refused here.
            if (kind == _PerkType.NewTower && !towerIds.Contains(t.Int(r, "NewTowerId")))
            {
                Refuse(t, r, "NewTowerId", "a NewTower perk names the tower it adds");
            }

            // Picks the list column that aims this kind of perk. Other kinds get null and skip the
            // test for an empty aim.
            var targets = kind switch
            {
                _PerkType.ModifyTower => "TowerPIdList",
                _PerkType.ModifyCreep => "CreepPIdList",
                _PerkType.ModifyEffect => "EffectPIdList",
                _ => null,
            };
            // ApplyToAll makes the list unnecessary, so an empty list is refused only when that
            // flag is false.
            if (targets != null && !(bool)t.Value(r, "ApplyToAll")! && !t.Ints(r, targets).Any())
            {
                Refuse(t, r, targets, "a " + kind + " perk is aimed at nothing: list its targets or set ApplyToAll");
            }

            // Finds the first effect row with the perk's EffectId and goes on only if it is a
            // multiplier. Without an Effect table, or with no such row, nothing happens here,
            // since the missing id was refused above.
            if (kind is _PerkType.ModifyTower or _PerkType.ModifyCreep or _PerkType.ModifyEffect
                && _tables.TryGetValue("Effect", out var effects)
                && effects.Rows.FirstOrDefault(e => effects.Int(e, "Id") == effectId) is { } row
                && (Effect._EffType)effects.Int(row, "effType") == Effect._EffType.Multiplier)
            {
                // Adding to the set comes last in the condition, so a row is marked only when it
                // is really refused. The refusal is placed on the effect row, which is the cell to
                // edit, and the message names the first perk that led there.
                if (kind == _PerkType.ModifyEffect && (float)effects.Value(row, "duration")! <= 0 && _shortEffectPerkRows.Add(row))
                {
                    Refuse(effects, row, "duration", "the multiplier row of effect perk " + t.Int(r, "Id") + " (" + t.Text(r, "Name")
                        + ") keeps 1 here: 0 or less would end every effect it changes at once");
                }
            }
        }

        /// <summary>
        /// The class name must match one of the given names exactly, case included. The two classes
        /// with an effect list keep it in different columns, Value4 and Value5; both belong to the
        /// tower list, so creep skills never reach those branches.
        /// </summary>
        private void CheckSkill(ParsedTable t, ParsedRow r, string[] classes, HashSet<int> effectIds)
        {
            var mechanic = t.Text(r, "MechanicType");
            if (mechanic is null || !classes.Contains(mechanic, StringComparer.Ordinal))
            {
                Refuse(t, r, "MechanicType", "unknown skill class \"" + mechanic + "\"; expected one of " + string.Join(", ", classes));
            }
            else if (mechanic == "Varn.SkillIce")
            {
                CheckIds(t, r, "Value4", effectIds, "effect");
            }
            else if (mechanic == "Varn.SkillPoison")
            {
                CheckIds(t, r, "Value5", effectIds, "effect");
            }
        }

        private void CheckStarSteps()
        {
            if (!_tables.TryGetValue("TowerStar", out var stars))
            {
                return;
            }

            // Last LevelRequired seen for each tower, so the rows of different towers may be mixed
            // as long as each tower's own rows rise.
            var last = new Dictionary<int, int>();
            foreach (var r in stars.Rows)
            {
                int tower = stars.Int(r, "TowerItemId");
                int required = stars.Int(r, "LevelRequired");
                if (!last.TryGetValue(tower, out int previous))
                {
                    // A first step of 2 would leave level 1 without a star row. A first step of 1,
                    // 0 or less passes.
                    if (required > 1)
                    {
                        Refuse(stars, r, "LevelRequired", "a tower's first star step must start at level 1 or below");
                    }
                }
                else if (required <= previous)
                {
                    // Equal levels are refused too: steps 1, 5, 5 fail at the third row.
                    Refuse(stars, r, "LevelRequired", "star steps of a tower must rise in table order");
                }

                // Stored even after a refusal, so the next row is compared with its direct
                // predecessor: for 1, 10, 5, 7 only the 5 is refused.
                last[tower] = required;
            }

            if (_tables.TryGetValue("Tower", out var towers))
            {
                foreach (var r in towers.Rows)
                {
                    // The keys of last are the TowerItemId values met above, so this finds towers
                    // that no star row names.
                    if (!last.ContainsKey(towers.Int(r, "Id")))
                    {
                        Refuse(towers, r, "Id", "the tower has no star rows");
                    }
                }
            }
        }

        private void CheckConfig(HashSet<int> effectIds)
        {
            if (!_tables.TryGetValue("GameConfig", out var config))
            {
                return;
            }

            var present = new HashSet<GameConfigEnum>();
            foreach (var r in config.Rows)
            {
                var key = (GameConfigEnum)config.Int(r, "ConfigType");
                present.Add(key);
                var text = config.Text(r, "Value");
                // The configuration key goes into the message because the Value column is the same
                // for each row and would not say which setting is wrong.
                void RefuseValue(string message) => Refuse(config, r, "Value", key + ": " + message);
                switch (GameConfigTable.KindOf(key))
                {
                    case TableFieldKind.Int32:
                        // ParseInt answers null both for empty text, silently, and for bad text,
                        // which it refuses itself. The message is therefore added only when the
                        // text is absent: "12x" and an empty cell each give one refusal.
                        if (ParseInt(text ?? string.Empty, RefuseValue) is not { } number)
                        {
                            if (text is null)
                            {
                                RefuseValue("needs an integer");
                            }
                        }
                        else if (key is GameConfigEnum.x2DamageEffectId or GameConfigEnum.InstantKillEffectId && !effectIds.Contains(number))
                        {
                            RefuseValue("no effect row has Id " + number);
                        }

                        break;
                    case TableFieldKind.Float:
                        if (ParseFloat(text ?? string.Empty, RefuseValue) is null && text is null)
                        {
                            RefuseValue("needs a number");
                        }

                        break;
                    default:
                        if (key != GameConfigEnum.None && text is null)
                        {
                            RefuseValue("needs a text");
                        }

                        break;
                }
            }

            // Runs over the enumeration itself, so a newly added member needs a row in GameConfig
            // before the lint is clean again.
            foreach (var key in Enum.GetValues<GameConfigEnum>())
            {
                if (key != GameConfigEnum.None && !present.Contains(key))
                {
                    Refuse(config, null, "ConfigType", "missing configuration key " + key);
                }
            }
        }

        private void CheckLevelsAndWaves(HashSet<int> levelIds, HashSet<string> creepNames)
        {
            // The map of each level, or null when its map was refused. Wave rows of such a level
            // skip the path check instead of failing for the same cause again.
            var levelMaps = new Dictionary<int, MapInfo?>();
            ForRows("Map", (t, r) =>
            {
                int id = t.Int(r, "Id");
                var prefab = t.Text(r, "PrefabMap");
                MapInfo? map = null;
                if (prefab is null || !_maps.TryGetValue(prefab, out map))
                {
                    Refuse(t, r, "PrefabMap", "battle map \"" + prefab + "\" is not listed in " + SourceFolder + "/" + MapCatalogueFile);
                }
                else
                {
                    // Counts the pieces between semicolons, so "A;B;C" is 3 and an absent text is
                    // 0. More entries than platforms are accepted; fewer are refused.
                    int open = t.Text(r, "TowersSet")?.Split(';').Length ?? 0;
                    if (open < map.Platforms)
                    {
                        Refuse(t, r, "TowersSet", string.Format(CultureInfo.InvariantCulture, "{0} entries for the {1} platforms of {2}", open, map.Platforms, prefab));
                    }
                }

                // The first row of a repeated level id stays; Keys has refused the later one.
                levelMaps.TryAdd(id, map);
                if (!_tables.ContainsKey(WaveTableOf(id)))
                {
                    Refuse(t, r, "Id", "level " + id + " has no wave table " + SourceFolder + "/" + WaveTableOf(id) + ".csv");
                }
            });

            foreach (var table in _tables.Values.Where(t => t.Kind == "Wave"))
            {
                // Parse cannot fail here: a table gets the kind "Wave" only after Compile has
                // matched its name and read the number as a 32-bit integer.
                int levelId = int.Parse(WaveTableName.Match(table.Name).Groups[1].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
                // Rebuilding the name catches spellings that no level would look up:
                // "Levels/level_00007" also reads as level 7, whose table is "Levels/level_0007".
                if (WaveTableOf(levelId) != table.Name || !levelIds.Contains(levelId))
                {
                    Refuse(table, null, null, "no level row of " + SourceFolder + "/Map.csv owns this wave table");
                }

                levelMaps.TryGetValue(levelId, out var map);
                foreach (var r in table.Rows)
                {
                    var creep = table.Text(r, "CreepPrefabId");
                    if (creep is null || !creepNames.Contains(creep))
                    {
                        Refuse(table, r, "CreepPrefabId", "no creep row has the unit name \"" + creep + "\"");
                    }

                    int path = table.Int(r, "PathIdx");
                    // Path indexes start at 0, so a map with 2 paths accepts 0 and 1. A null map
                    // means that the level or its map was refused already.
                    if (map is not null && (path < 0 || path >= map.Paths))
                    {
                        Refuse(table, r, "PathIdx", string.Format(CultureInfo.InvariantCulture, "path {0} is beyond the {1} paths of the level's map", path, map.Paths));
                    }
                }
            }
        }

        // "Levels/level_0007": the wave table's name under the source folder.
        private static string WaveTableOf(int levelId) => Tables.GetLevelWaveAddress(levelId)["Tables/".Length..];

        /// <summary>The key values of a table, refusing repeated keys (lookups would only ever find the first).</summary>
        private HashSet<int> Keys(string tableName, string field)
        {
            var keys = new HashSet<int>();
            ForRows(tableName, (t, r) =>
            {
                // The first row with a key passes and each repeat is refused at its own line; the
                // set holds the value once.
                if (!keys.Add(t.Int(r, field)))
                {
                    Refuse(t, r, field, "key " + t.Value(r, field) + " is used by an earlier row");
                }
            });
            return keys;
        }

        /// <summary>
        /// An empty list passes. Only -1 stands for none, so a 0 in the list is looked up like any
        /// other id.
        /// </summary>
        private void CheckIds(ParsedTable t, ParsedRow r, string field, HashSet<int> known, string what)
        {
            foreach (int id in t.Ints(r, field))
            {
                if (id != -1 && !known.Contains(id))
                {
                    Refuse(t, r, field, "no " + what + " row has Id " + id);
                }
            }
        }

        // Ids of 0 or less mean none.
        private void CheckId(ParsedTable t, ParsedRow r, string field, int id, HashSet<int> known, string what)
        {
            if (id > 0 && !known.Contains(id))
            {
                Refuse(t, r, field, "no " + what + " row has Id " + id);
            }
        }

        /// <summary>
        /// Does nothing when the table is absent, which lets Run call each check without asking
        /// first whether its table parsed.
        /// </summary>
        private void ForRows(string tableName, Action<ParsedTable, ParsedRow> check)
        {
            if (_tables.TryGetValue(tableName, out var table))
            {
                foreach (var row in table.Rows)
                {
                    check(table, row);
                }
            }
        }

        /// <summary>
        /// For refusals made with only a table name at hand. It builds the same path that Display
        /// holds for a parsed table.
        /// </summary>
        private void Refuse(string tableName, ParsedRow? row, string? column, string message) =>
            _errors.Add(new TableDiagnostic(SourceFolder + "/" + tableName + ".csv", row?.Line, column, message));

        private void Refuse(ParsedTable table, ParsedRow? row, string? column, string message) =>
            _errors.Add(new TableDiagnostic(table.Display, row?.Line, column, message));
    }
}

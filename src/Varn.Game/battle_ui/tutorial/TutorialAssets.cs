/*
 * Load reads the list file and, for each name in it, calls LoadTutorial, which fetches that
 * tutorial's text and hands it to Parse. Parse and the Read helpers throw TutorialAssetException
 * on the first bad value, passing a growing "where" text down so that the message can name the
 * place. Load and LoadTutorial catch that exception and log it, so callers get a shorter list or
 * null, whereas a direct caller of Parse must handle it. The steps are filled by reflection from
 * the public fields of TutorialStep, so that class defines which step fields a file may contain.
 */
using System.Reflection;
using System.Text.Json;
using Varn.Engine;
using Varn.Engine.Tweening;

namespace Varn;

/// <summary>
/// Reads the authored tutorials from content/Tutorials: "Tutorials.json" names the tutorials in play order (and
/// the alternative order), one file per tutorial holds its steps. Every field is checked as the file loads: an
/// unknown field, element, event or value is refused with the file, the step and the field, and a refused file
/// leaves its tutorial out rather than playing half of it.
/// </summary>
public static class TutorialAssets
{
    public const string Folder = "Tutorials";
    public const string ListFile = "Tutorials";

    /// <summary>
    /// Parse compares this with the length of the decoded string, so the limit is 262144
    /// characters.
    /// </summary>
    private const int MaxFileBytes = 256 * 1024;

    /// <summary>
    /// The field names are the names used in the files, matched with exact case. A new public field
    /// on TutorialStep can be authored at once if ReadValue handles its type; renaming one makes
    /// files that use the old name fail.
    /// </summary>
    private static readonly Dictionary<string, FieldInfo> StepFields = typeof(TutorialStep)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .ToDictionary(f => f.Name, StringComparer.Ordinal);

    /// <summary>The authored lists of the sequencer: the tutorials in play order, the alternative order and which one plays.</summary>
    public sealed class PlayLists
    {
        public bool IsABTesting;
        public List<TutorialObject> TutorialToPlay = new();
        public List<TutorialObject> TutorialToPlayAlt = new();
    }

    /// <summary>The lists of the game's content; a missing or refused file is logged and left out.</summary>
    public static PlayLists Load()
    {
        // Filled field by field, so what was read before an error is kept: if TutorialToPlay is
        // good and a later TutorialToPlayAlt is not a list, the first list is still returned.
        var lists = new PlayLists();
        string listPath = Folder + "/" + ListFile + ".json";
        string? text = Resources.LoadText(Folder + "/" + ListFile);
        // No list file gives empty lists, not null, so the result can be walked without a test.
        if (text is null)
        {
            Log.Error("Tutorials: " + listPath + " is missing; no tutorial will play");
            return lists;
        }

        try
        {
            using var doc = JsonDocument.Parse(text, DocumentOptions);
            var root = doc.RootElement;
            RequireObject(root, listPath, "the file");
            foreach (var property in root.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "IsABTesting":
                        lists.IsABTesting = ReadBool(property.Value, listPath + ", field " + property.Name);
                        break;
                    case "TutorialToPlay":
                        // Loads the named tutorials right here, not just their names.
                        lists.TutorialToPlay = ReadNames(property.Value, listPath, property.Name);
                        break;
                    case "TutorialToPlayAlt":
                        lists.TutorialToPlayAlt = ReadNames(property.Value, listPath, property.Name);
                        break;
                    default:
                        // Thrown inside the try block, so it ends the reading of the list and is
                        // logged below.
                        throw new TutorialAssetException(listPath + ": unknown field '" + property.Name + "' (expected IsABTesting, TutorialToPlay or TutorialToPlayAlt)");
                }
            }
        }
        catch (JsonException ex)
        {
            Log.Error("Tutorials: " + listPath + " is no JSON: " + ex.Message);
        }
        catch (TutorialAssetException ex)
        {
            Log.Error("Tutorials: " + ex.Message);
        }

        return lists;
    }

    /// <summary>One tutorial file of the content folder by name; none when it is missing or refused (logged).</summary>
    public static TutorialObject? LoadTutorial(string name)
    {
        string path = Folder + "/" + name + ".json";
        // Tested before the name is used to load anything: it becomes part of a resource path, and
        // this keeps slashes and dots out of it.
        if (!IsPlainName(name))
        {
            Log.Error("Tutorials: '" + name + "' is no tutorial file name (letters, digits and '_' only)");
            return null;
        }

        string? text = Resources.LoadText(Folder + "/" + name);
        if (text is null)
        {
            Log.Error("Tutorials: " + path + " is missing");
            return null;
        }

        try
        {
            // Parse turns JSON syntax errors into TutorialAssetException, so the single catch
            // below covers those as well as bad fields.
            return Parse(path, text);
        }
        catch (TutorialAssetException ex)
        {
            Log.Error("Tutorials: " + ex.Message);
            return null;
        }
    }

    /// <summary>A tutorial from its JSON text, every field checked.</summary>
    /// <exception cref="TutorialAssetException">The text names the file and, for a bad step, the step (from 1) and the field.</exception>
    public static TutorialObject Parse(string file, string json)
    {
        // Tested before parsing, so an oversized text costs no parsing work.
        if (json.Length > MaxFileBytes)
        {
            throw new TutorialAssetException(file + ": the file is larger than " + MaxFileBytes.ToString(CultureInfo.InvariantCulture) + " characters");
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException ex)
        {
            // The parser's own message is kept, since it tells where the syntax breaks.
            throw new TutorialAssetException(file + ": not JSON: " + ex.Message);
        }

        // The elements read below belong to the document, so all values must be copied into the
        // tutorial before it is disposed.
        using (doc)
        {
            var root = doc.RootElement;
            RequireObject(root, file, "the file");
            var tutorial = new TutorialObject();
            // Records that TutType was present at all; the check after the loop needs it because
            // the fields may come in any order.
            bool typed = false;
            foreach (var property in root.EnumerateObject())
            {
                string where = file + ", field " + property.Name;
                var v = property.Value;
                // If a field is repeated, the later value replaces the earlier one, except for
                // Steps, where the further steps are appended.
                switch (property.Name)
                {
                    case nameof(TutorialObject.TutType):
                        tutorial.TutType = ReadEnum<TutorialType>(v, where);
                        typed = true;
                        break;
                    case nameof(TutorialObject.Description):
                        tutorial.Description = ReadString(v, where);
                        break;
                    case nameof(TutorialObject.PlayFromSceneName):
                        tutorial.PlayFromSceneName = ReadString(v, where);
                        // Empty text is allowed and skips the check; names must match in case.
                        if (tutorial.PlayFromSceneName.Length > 0 && !Enum.TryParse<SceneName>(tutorial.PlayFromSceneName, false, out _))
                        {
                            throw new TutorialAssetException(where + ": '" + tutorial.PlayFromSceneName + "' is no scene (expected " + string.Join(", ", Enum.GetNames<SceneName>()) + " or empty)");
                        }

                        break;
                    case nameof(TutorialObject.LevelIdxToPlay):
                        tutorial.LevelIdxToPlay = ReadInt(v, where);
                        // Widened to long first, because Math.Abs throws for the smallest int:
                        // -2147483648 becomes 2147483648 here and is refused as out of range.
                        // Negative levels within the limit are accepted.
                        if (Math.Abs((long)tutorial.LevelIdxToPlay) > LevelDataManager.MaxLevel)
                        {
                            throw new TutorialAssetException(where + ": level " + tutorial.LevelIdxToPlay.ToString(CultureInfo.InvariantCulture) + " is out of range (-89 to 89)");
                        }

                        break;
                    case nameof(TutorialObject.FakeLevelHp):
                        tutorial.FakeLevelHp = ReadInt(v, where);
                        break;
                    case nameof(TutorialObject.Rewards):
                        tutorial.Rewards = ReadRewards(v, where);
                        break;
                    case nameof(TutorialObject.Steps):
                        if (v.ValueKind != JsonValueKind.Array)
                        {
                            throw new TutorialAssetException(where + ": expected a list of steps");
                        }

                        // Raised before each step is read, so the first step is reported as "step
                        // 1" and not 0.
                        int n = 0;
                        foreach (var step in v.EnumerateArray())
                        {
                            tutorial.Steps.Add(ReadStep(step, file + ", step " + (++n).ToString(CultureInfo.InvariantCulture)));
                        }

                        break;
                    default:
                        throw new TutorialAssetException(file + ": unknown field '" + property.Name + "'");
                }
            }

            // Refuses both a file without the field and one that names None explicitly.
            if (!typed || tutorial.TutType == TutorialType.None)
            {
                throw new TutorialAssetException(file + ", field TutType: expected the tutorial's type (BuildTower to Ending)");
            }

            return tutorial;
        }
    }

    /// <summary>
    /// Authors may write comments and trailing commas. Nesting deeper than 16 raises a
    /// JsonException and is reported like any other syntax error.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 16,
    };

    /// <summary>
    /// From 1 to 64 ASCII letters, digits or underscores: "Build_1" passes, "a/b", "a.json" and an
    /// empty name do not.
    /// </summary>
    private static bool IsPlainName(string name) =>
        name.Length is > 0 and <= 64 && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    /// <summary>
    /// Two kinds of failure differ here. An entry that is not text throws and ends the reading of
    /// the list file, while a name whose tutorial is missing or refused is only left out, the
    /// others keeping their order. A name listed twice is loaded twice, as two separate objects.
    /// </summary>
    private static List<TutorialObject> ReadNames(JsonElement v, string file, string field)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            throw new TutorialAssetException(file + ", field " + field + ": expected a list of tutorial file names");
        }

        var list = new List<TutorialObject>();
        foreach (var item in v.EnumerateArray())
        {
            string name = ReadString(item, file + ", field " + field);
            if (LoadTutorial(name) is { } tutorial)
            {
                list.Add(tutorial);
            }
        }

        return list;
    }

    /// <summary>
    /// Fields absent from the file keep the values a new TutorialStep starts with, so an empty
    /// object is a valid step.
    /// </summary>
    private static TutorialStep ReadStep(JsonElement v, string where)
    {
        RequireObject(v, where, "a step");
        var step = new TutorialStep();
        foreach (var property in v.EnumerateObject())
        {
            string at = where + ", field " + property.Name;
            if (!StepFields.TryGetValue(property.Name, out var field))
            {
                throw new TutorialAssetException(where + ": unknown field '" + property.Name + "'");
            }

            // SetValue needs a value of the field's own type, which is why ReadValue chooses by
            // FieldType rather than by what the JSON looks like.
            field.SetValue(step, ReadValue(field.FieldType, property.Value, at));
        }

        return step;
    }

    /// <summary>
    /// Matches the exact field type. A new type in TutorialStep needs its own branch here,
    /// otherwise files that use the field are refused at the end of this method.
    /// </summary>
    private static object? ReadValue(Type type, JsonElement v, string where)
    {
        if (type == typeof(bool))
        {
            return ReadBool(v, where);
        }

        if (type == typeof(float))
        {
            // The finite test is needed besides TryGetSingle, which can yield infinity for a
            // number too large for a float, such as 1e50. Zero is accepted, -0.5 is not.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f) || f < 0f)
            {
                throw new TutorialAssetException(where + ": expected a number of 0 or more");
            }

            return f;
        }

        if (type == typeof(Vector2))
        {
            // The order matters: the kind is tested before the length, and the length before the
            // items, because each later call would throw on the wrong kind of element. Unlike
            // single numbers, both parts may be negative.
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2
                || v[0].ValueKind != JsonValueKind.Number || v[1].ValueKind != JsonValueKind.Number
                || !float.IsFinite(v[0].GetSingle()) || !float.IsFinite(v[1].GetSingle()))
            {
                throw new TutorialAssetException(where + ": expected [x, y]");
            }

            return new Vector2(v[0].GetSingle(), v[1].GetSingle());
        }

        if (type == typeof(TutorialStepOrder))
        {
            return ReadEnum<TutorialStepOrder>(v, where);
        }

        if (type == typeof(TutorialEventType))
        {
            return ReadEnum<TutorialEventType>(v, where);
        }

        if (type == typeof(TutorialElementType))
        {
            return ReadEnum<TutorialElementType>(v, where);
        }

        if (type == typeof(Ease))
        {
            return ReadEnum<Ease>(v, where);
        }

        if (type == typeof(List<string>))
        {
            // The items share the list's own place text, so an error names the step and field but
            // not the position in the list.
            return ReadList(v, where, e => ReadString(e, where));
        }

        if (type == typeof(List<TutorialElementType>))
        {
            return ReadList(v, where, e => ReadEnum<TutorialElementType>(e, where));
        }

        if (type == typeof(List<TutorialGameCanvas>))
        {
            return ReadList(v, where, e => ReadEnum<TutorialGameCanvas>(e, where));
        }

        // Reached for a public field whose type has no branch above: the name is known, but no
        // reader exists for it.
        throw new TutorialAssetException(where + ": the field cannot be authored");
    }

    private static List<T> ReadList<T>(JsonElement v, string where, Func<JsonElement, T> read)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            throw new TutorialAssetException(where + ": expected a list");
        }

        // ToList runs the reader at once, so a bad item throws here and nothing is left to be read
        // after the document is disposed. An empty list is accepted.
        return v.EnumerateArray().Select(read).ToList();
    }

    private static List<ItemValue> ReadRewards(JsonElement v, string where)
    {
        return ReadList(v, where, e =>
        {
            RequireObject(e, where, "a reward");
            // Either part may be left out and then keeps the value a new ItemValue has; an empty
            // list gives no rewards.
            var reward = new ItemValue();
            foreach (var p in e.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "item":
                        reward.item = ReadEnum<ItemID>(p.Value, where + ".item");
                        break;
                    case "value":
                        reward.value = ReadInt(p.Value, where + ".value");
                        break;
                    default:
                        throw new TutorialAssetException(where + ": unknown reward field '" + p.Name + "' (expected item and value)");
                }
            }

            return reward;
        });
    }

    /// <summary>An enumeration member by its name; numbers are refused, since they hide typing mistakes.</summary>
    private static T ReadEnum<T>(JsonElement v, string where)
        where T : struct, Enum
    {
        // The name is looked up before parsing because Enum.Parse by itself also takes numbers in
        // text, such as "3", and comma-separated names. The comparison is exact, so a difference
        // in case is refused too.
        if (v.ValueKind == JsonValueKind.String && v.GetString() is { } name && Enum.GetNames<T>().Contains(name, StringComparer.Ordinal))
        {
            return Enum.Parse<T>(name);
        }

        // Texts are shown in quotes and other values as written in the file, so "3" and 3 can be
        // told apart in the message.
        string shown = v.ValueKind == JsonValueKind.String ? "'" + v.GetString() + "'" : v.GetRawText();
        throw new TutorialAssetException(where + ": " + shown + " is no " + typeof(T).Name);
    }

    private static bool ReadBool(JsonElement v, string where) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new TutorialAssetException(where + ": expected true or false"),
    };

    private static int ReadInt(JsonElement v, string where) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw new TutorialAssetException(where + ": expected a whole number");

    private static string ReadString(JsonElement v, string where) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new TutorialAssetException(where + ": expected a text");

    /// <summary>
    /// Must run before EnumerateObject, which throws an InvalidOperationException on other kinds of
    /// element; the loaders do not catch that, so one malformed file would stop the whole load.
    /// </summary>
    private static void RequireObject(JsonElement v, string where, string what)
    {
        if (v.ValueKind != JsonValueKind.Object)
        {
            throw new TutorialAssetException(where + ": expected " + what + " as a JSON object");
        }
    }
}

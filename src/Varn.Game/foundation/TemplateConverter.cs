/*
 * Converts template paths in JSON data assets into loaded objects through Resources.Load, either
 * one GameObject or a list of components of one type. A path that finds nothing logs a warning and
 * does not fail the read, so the templates must be available before the asset is deserialized.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Varn.Engine;

namespace Varn;

/// <summary>A template path of a data asset read into the template registered there.</summary>
internal sealed class TemplateConverter : JsonConverter<GameObject>
{
    public override GameObject? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var path = reader.TokenType == JsonTokenType.Null ? null : reader.GetString();
        if (string.IsNullOrEmpty(path))
        {
            // A blank path counts as deliberately unset and gives null without a warning.
            return null;
        }

        var template = Resources.Load(path);
        if (template is null)
        {
            Log.Warning("Data asset: no template at '" + path + "'");
        }

        return template;
    }

    public override void Write(Utf8JsonWriter writer, GameObject value, JsonSerializerOptions options) => writer.WriteStringValue(value.Name);
}

/// <summary>A list of template paths read into the named component of each template; missing ones are left out.</summary>
internal sealed class TemplateListConverter<T> : JsonConverter<List<T>>
    where T : Component
{
    public override List<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var paths = JsonSerializer.Deserialize<List<string?>>(ref reader, options) ?? new List<string?>();
        var list = new List<T>();
        foreach (var path in paths)
        {
            if (string.IsNullOrEmpty(path))
            {
                continue;
            }

            // Paths are looked up one by one in authored order, and repeated paths give repeated
            // entries. Since blanks and misses are skipped, indexes can shift: a found path, a
            // blank and a missing one give one entry and one warning.
            var component = Resources.Load<T>(path);
            if (component is null)
            {
                Log.Warning("Data asset: no " + typeof(T).Name + " template at '" + path + "'");
                continue;
            }

            list.Add(component);
        }

        return list;
    }

    public override void Write(Utf8JsonWriter writer, List<T> value, JsonSerializerOptions options) =>
        JsonSerializer.Serialize(writer, value.Select(c => c.Name).ToList(), options);
}

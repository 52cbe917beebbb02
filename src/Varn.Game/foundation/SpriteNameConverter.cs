/*
 * Turns sprite names in JSON data assets into sprites while the asset is being deserialized. The
 * single converter and the list converter both go through Resolve, which asks the resolver held by
 * SpriteManager, so the resolver has to be set before an asset is read.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Varn.Engine;

namespace Varn;

/// <summary>Reads a sprite name of a data asset into the sprite <see cref="SpriteManager.SpriteResolver"/> finds.</summary>
internal sealed class SpriteNameConverter : JsonConverter<Sprite>
{
    public override Sprite? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        return Resolve(reader.GetString());
    }

    public override void Write(Utf8JsonWriter writer, Sprite value, JsonSerializerOptions options) => writer.WriteStringValue(value.Name);

    internal static Sprite? Resolve(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        // With no resolver set the call yields null, so the name is reported just like an unknown
        // one.
        var sprite = SpriteManager.SpriteResolver?.Invoke(name);
        if (sprite is null)
        {
            Log.Warning(SpriteManager.ResourcePath + ": no sprite named '" + name + "'");
        }

        return sprite;
    }
}

/// <summary>A list of sprite names; names without a sprite are left out.</summary>
internal sealed class SpriteListConverter : JsonConverter<List<Sprite>>
{
    public override List<Sprite> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var names = JsonSerializer.Deserialize<List<string?>>(ref reader, options) ?? new List<string?>();
        // OfType drops the nulls from Resolve, so the result can be shorter than the authored list
        // and positions need not match: three names with one unknown give two sprites.
        return names.Select(SpriteNameConverter.Resolve).OfType<Sprite>().ToList();
    }

    public override void Write(Utf8JsonWriter writer, List<Sprite> value, JsonSerializerOptions options) =>
        JsonSerializer.Serialize(writer, value.Select(s => s.Name).ToList(), options);
}

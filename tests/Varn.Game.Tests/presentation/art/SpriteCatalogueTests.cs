/*
 * Checks the names in the sprite catalogue's JSON against the registered icons. SpriteNames reads
 * the names from the content folder beside the test binaries, and the test registers the icons
 * before it looks each name up. Names without an icon are gathered first, so one failure reports
 * them together.
 */
using System.Text.Json;

namespace Varn.Game.Tests.Catalogue;

/// <summary>The sprite catalogue names only pictures the icon set can draw.</summary>
public sealed class SpriteCatalogueTests
{
    private static IEnumerable<string> SpriteNames()
    {
        var path = System.IO.Path.Combine(AppContext.BaseDirectory, "content", "Managers", "SpriteManager.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        foreach (var section in doc.RootElement.EnumerateObject())
        {
            foreach (var entry in section.Value.EnumerateArray())
            {
                // An entry is a plain string or an object whose "sprite" is a string. An object
                // without one is skipped, while TryGetProperty throws on a number or null entry.
                if (entry.ValueKind == JsonValueKind.String)
                {
                    yield return entry.GetString()!;
                }
                else if (entry.TryGetProperty("sprite", out var sprite) && sprite.ValueKind == JsonValueKind.String)
                {
                    yield return sprite.GetString()!;
                }
            }
        }
    }

    [Fact]
    public void EverySpriteTheCatalogueNamesIsInTheIconSet()
    {
        Icons.RegisterAll();
        var names = SpriteNames().ToList();
        // An empty catalogue would otherwise pass the check below with nothing looked up.
        Assert.NotEmpty(names);
        var missing = names.Where(n => Icons.Get(n) is null).Distinct().ToList();
        Assert.True(missing.Count == 0, "no icon for: " + string.Join(", ", missing));
    }
}

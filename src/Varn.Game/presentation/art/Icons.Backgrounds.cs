using Varn.Engine;

namespace Varn;

public static partial class Icons
{
    // Frames drawn behind item icons: one per tower rank, and one each for currencies, boosters and chests.
    private static readonly (string Name, Hue Hue)[] Backgrounds =
    {
        ("bg_rank_1", new Hue(Rgb(0xB9C3CF), Rgb(0x7D8A99), Rgb(0x47515E))),
        ("bg_rank_2", new Hue(Rgb(0x9BE08A), Rgb(0x4FA33E), Rgb(0x285A1F))),
        ("bg_rank_3", new Hue(Rgb(0x8FC2FF), Rgb(0x3E78D6), Rgb(0x1E3F80))),
        ("bg_rank_4", new Hue(Rgb(0xFFD98A), Rgb(0xE09A2E), Rgb(0x8A5410))),
        ("bg_currency", new Hue(Rgb(0xFFE7A3), Rgb(0xD6A93A), Rgb(0x7E5B12))),
        ("bg_booster", new Hue(Rgb(0xD2A8FF), Rgb(0x8A4FD6), Rgb(0x472080))),
        ("bg_chest", new Hue(Rgb(0xF2C59B), Rgb(0xB77A45), Rgb(0x65401F))),
    };

    private static void RegisterBackgrounds()
    {
        foreach (var (name, hue) in Backgrounds)
        {
            Add(name, c => Frame(c, hue));
        }

        // The coin that creeps drop in a battle is the same picture as the profile's coin.
        Add("CoinInGame", Coin);
    }

    private static void Frame(VectorCanvas c, Hue hue)
    {
        var outer = Shape2D.Rect(V(4f, 4f), V(96f, 96f), 16f);
        c.Fill(outer, Ink);
        var body = Shape2D.Rect(V(8f, 8f), V(92f, 92f), 13f);
        c.Fill(body, Vertical(8f, 92f, hue.Light, hue.Dark));
        var inner = Shape2D.Rect(V(14f, 14f), V(86f, 86f), 9f);
        c.Fill(inner, Vertical(14f, 86f, hue.Base, Color.Lerp(hue.Base, hue.Dark, 0.55f)));
        c.Fill(Shape2D.Rect(V(16f, 16f), V(84f, 40f), 8f), Color.White.WithAlpha(0.12f));
    }
}

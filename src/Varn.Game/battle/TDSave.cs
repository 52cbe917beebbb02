/*
 * Stores each list as a count entry plus one numbered entry per item, and LoadList rebuilds it
 * from the same two key names. Saving reads the static caches of GameControl, RscManager and
 * PerkManager.
 */
using Varn.Engine;

namespace Varn;

/// <summary>The battle's carried progress as integer entries of the preference store.</summary>
public class TDSave : Behaviour
{
    public static void SaveGeneralProgress(IReadOnlyList<int> perkIds, int perkRsc)
    {
        Prefs.SetInt("Tarnak_HighestLvlID", GameControl.highestLevelID);
        var rsc = RscManager.cachedList;
        // Entries of a longer earlier list stay stored, but the count keeps them from being read:
        // saving 2 after 5 leaves numbers 2 to 4 behind.
        Prefs.SetInt("Tarnak_RscCount", rsc.Count);
        for (int i = 0; i < rsc.Count; i++)
        {
            Prefs.SetInt("Tarnak_Rsc_" + i.ToString(CultureInfo.InvariantCulture), rsc[i]);
        }

        Prefs.SetInt("Tarnak_PerkRsc", perkRsc);
        Prefs.SetInt("Tarnak_PerkCount", perkIds.Count);
        for (int i = 0; i < perkIds.Count; i++)
        {
            Prefs.SetInt("Tarnak_PerkID_" + i.ToString(CultureInfo.InvariantCulture), perkIds[i]);
        }
    }

    public static void SaveGeneralProgress() => SaveGeneralProgress(PerkManager.cachedPurchasedIDList, PerkManager.cachedRsc);

    public static List<int> LoadRsc() => LoadList("Tarnak_RscCount", "Tarnak_Rsc_");

    public static int LoadPerkRsc() => Prefs.GetInt("Tarnak_PerkRsc", 0);

    public static List<int> LoadPerk() => LoadList("Tarnak_PerkCount", "Tarnak_PerkID_");

    private static List<int> LoadList(string countKey, string prefix)
    {
        int n = Prefs.GetInt(countKey, 0);
        // A missing or negative count gives an empty list; a missing item reads as 0.
        var list = new List<int>(Math.Max(0, n));
        for (int i = 0; i < n; i++)
        {
            list.Add(Prefs.GetInt(prefix + i.ToString(CultureInfo.InvariantCulture), 0));
        }

        return list;
    }
}

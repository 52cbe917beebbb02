using System.Globalization;
using Varn.Engine;

namespace Varn.Game.Tests.Battle;

/// <summary>A fresh world with the battle's static state cleared, a fixed seed and a catalogue of resource types.</summary>
public abstract class BattleTest : Varn.Testing.IsolatedWorld
{
    protected BattleTest()
        : base("varn-battle-")
    {
        ResetBattleStatics();
        GameRandom.InitState(1234);
    }

    public override void Dispose()
    {
        ResetBattleStatics();
        base.Dispose();
    }

    // A fresh run: no battle's statics, nothing read, carried or set by an earlier test.
    private static void ResetBattleStatics() => BattleStatics.ResetRun();

    /// <summary>A catalogue of resource types; the first carries over unless told otherwise.</summary>
    protected static RscDB Catalogue(params bool[] carry)
    {
        var db = new GameObject("RscDB").AddComponent<RscDB>();
        foreach (bool c in carry)
        {
            db.rscList.Add(new RscItem { name = "Rsc" + db.rscList.Count.ToString(CultureInfo.InvariantCulture), enableCarry = c });
        }

        RscDB.instance = db;
        return db;
    }

    /// <summary>A damage table of given factors, one row per armour type.</summary>
    protected static void DamageFactors(params float[][] rows)
    {
        DamageTable.init = true;
        DamageTable.armorTypeList = rows.Select(r => new ArmorType { modifiers = r.ToList() }).ToList();
        int n = rows.Length == 0 ? 0 : rows[0].Length;
        DamageTable.damageTypeList = Enumerable.Range(0, n).Select(_ => new DamageType()).ToList();
    }

    protected static T NewUnit<T>(string name = "Unit", float hp = 100)
        where T : Unit, new()
    {
        var unit = new GameObject(name).AddComponent<T>();
        unit.statsList[0].hp = hp;
        unit.hp = hp;
        return unit;
    }

    protected static Effect NewEffect(int prefabID, bool multiplier, float duration = 5, Action<Stats>? set = null)
    {
        var eff = new Effect { prefabID = prefabID };
        if (multiplier)
        {
            eff.SetAsMultiplier(true);
        }
        else
        {
            eff.SetAsModifier(true);
        }

        eff.duration = duration;
        set?.Invoke(eff.stats);
        return eff;
    }

    protected List<(string Msg, Color Col)> CaptureTexts()
    {
        var texts = new List<(string, Color)>();
        Tarnak.onTextOverlayE += (msg, _, col) => texts.Add((msg, col));
        return texts;
    }
}

/// <summary>A unit that counts as a tower for splash and effect sources but has none of the tower's own rules.</summary>
public class PlainTower : Unit
{
    public override bool IsTower() => true;
}

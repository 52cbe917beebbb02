using Varn.Game.Tests.Battle;

namespace Varn.Game.Tests.Abilities;

/// <summary>A battle world with one resource type and a perk database of the test's own perks.</summary>
public abstract class PerkTest : BattleTest
{
    protected PerkTest()
    {
        Catalogue(true);
    }

    /// <summary>A perk of a kind and form whose effect starts neutral for that form, as the effect rows of perks are authored.</summary>
    protected static Perk NewPerk(int id, _PerkType type, Perk._EffType form = Perk._EffType.Modifier, Action<Perk>? set = null)
    {
        var perk = new Perk { prefabID = id, name = "Perk " + id, type = type, effType = form };
        if (form == Perk._EffType.Modifier)
        {
            perk.effect.SetAsModifier(true);
            perk.effect.individualChance = 0;
            perk.effect.stats.upgradeIngame = 0;
            perk.effect.stats.creepCrit = perk.effect.stats.bossCrit = 0;
        }
        else
        {
            perk.effect.SetAsMultiplier(true);
        }

        set?.Invoke(perk);
        return perk;
    }

    protected static Perk TowerPerk(int id, Perk._EffType form, Action<Stats> stats, params int[] towers) =>
        NewPerk(id, _PerkType.ModifyTower, form, p =>
        {
            p.towerPIDList = towers.ToList();
            p.applyToAll = towers.Length == 0;
            stats(p.effect.stats);
        });

    /// <summary>The database the next perk manager copies its perks from.</summary>
    protected static PerkDB Database(params Perk[] perks)
    {
        var db = new GameObject("PerkDB").AddComponent<PerkDB>();
        db.perkList.AddRange(perks);
        PerkDB.instance = db;
        return db;
    }

    /// <summary>A perk manager over these perks, set up as the scene would before it wakes, after its first frame.</summary>
    protected PerkManager Manager(Action<PerkManager>? configure, params Perk[] perks)
    {
        Database(perks);
        var go = new GameObject("PerkManager");
        go.SetActive(false);
        var manager = go.AddComponent<PerkManager>();
        configure?.Invoke(manager);
        go.SetActive(true);
        Host.Step();
        return manager;
    }

    protected PerkManager Manager(params Perk[] perks) => Manager(null, perks);

    /// <summary>Buys the level's perk of that id.</summary>
    protected static bool Buy(int id, bool useRsc = false, bool emitSound = false) =>
        PerkManager.PurchasePerk(PerkManager.GetPerkIndex(id), useRsc, emitSound);

    /// <summary>Buys every perk of the level for free, in list order.</summary>
    protected static void BuyAll()
    {
        for (int i = 0; i < PerkManager.GetPerkList().Count; i++)
        {
            Assert.True(PerkManager.PurchasePerk(i, false, false));
        }
    }
}

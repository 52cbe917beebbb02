/*
 * Buys a single made-up perk and checks what it changes in the booster manager or in the
 * wave-clear payout. Each test wakes the manager first, because the purchase acts on the live
 * manager, then calls BuyOne with a perk, most often one built by Kind.
 */
namespace Varn.Game.Tests.Abilities;

/// <summary>The perk kinds that reach the boosters: a new booster, the resource's cap and regeneration, and the wave-clear gain.</summary>
public sealed class BoosterPerkTests : BoosterTest
{
    /// <summary>
    /// The database holds this one perk, so its index is 0. It is made the current instance before
    /// the PerkManager is added, and one frame lets that manager start before the purchase.
    /// </summary>
    private void BuyOne(Perk perk)
    {
        var db = new GameObject("PerkDB").AddComponent<PerkDB>();
        db.perkList.Add(perk);
        PerkDB.instance = db;
        new GameObject("PerkManager").AddComponent<PerkManager>();
        Host.Step();
        Assert.True(PerkManager.PurchasePerk(0, false, false));
    }

    private static Perk Kind(_PerkType type, Perk._EffType form, float gain) => new() { prefabID = 700, name = "Perk", type = type, effType = form, gain = gain };

    /// <summary>
    /// The two forms work differently per kind. A cap multiplier scales (100 * 1.5 = 150) and a
    /// modifier adds (100 + 20 = 120), and the resource follows the cap even downwards, to 70. A
    /// regeneration multiplier is added to the factor (1 + 0.5 = 1.5), while a modifier raises the
    /// rate (2 + 1 = 3).
    /// </summary>
    public static TheoryData<_PerkType, Perk._EffType, float, int, int, float, float> Kinds => new()
    {
        // kind, form, gain: cap, resource, regeneration rate and factor after the purchase (from 100 of 100, 2 per second, factor 1)
        { _PerkType.AbilityRscCap, Perk._EffType.Multiplier, 1.5f, 150, 150, 2f, 1f },
        { _PerkType.AbilityRscCap, Perk._EffType.Multiplier, 1.2f, 120, 120, 2f, 1f },
        { _PerkType.AbilityRscCap, Perk._EffType.Modifier, 20f, 120, 120, 2f, 1f },
        { _PerkType.AbilityRscCap, Perk._EffType.Modifier, -30f, 70, 70, 2f, 1f },
        { _PerkType.AbilityRscRegen, Perk._EffType.Multiplier, 0.5f, 100, 100, 2f, 1.5f },
        { _PerkType.AbilityRscRegen, Perk._EffType.Modifier, 1f, 100, 100, 3f, 1f },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void BoosterResourcePerksChangeTheCapAndTheRegenerationAsTheirFormSays(_PerkType type, Perk._EffType form, float gain, int cap, int rsc, float rate, float factor)
    {
        var manager = Manager();
        BuyOne(Kind(type, form, gain));

        Assert.Equal((cap, rsc, rate, factor), (manager.rscCap, manager.rsc, manager.rscRegenRate, manager.rscRegenMultiplier));
    }

    [Fact]
    public void ANewBoosterPerkPutsItsBoosterInTheSlotOfTheOneItReplaces()
    {
        // Set before the manager wakes, so Teleport is left out of the starting list and the perk
        // has something new to add.
        var manager = Manager(m => m.unavailablePrefabIDList = new List<int> { Teleport });
        BuyOne(new Perk { prefabID = 700, name = "Perk", type = _PerkType.NewAbility, newAbilityPID = Teleport, replaceAbilityPID = Meteor });

        // Teleport takes Meteor's first place and the others do not move; its instanceID must
        // match that slot, 0.
        Assert.Equal(new[] { Teleport, Scanning, Freeze, ThunderBall }, manager.abilityList.Select(a => a.prefabID));
        Assert.Equal(0, manager.abilityList[0].instanceID);
    }

    /// <summary>
    /// Both forms reach the same payout from a base of 10: 10 + 5 and 10 * 1.5.
    /// </summary>
    [Theory]
    [InlineData(Perk._EffType.Modifier, 5f, 15)]
    [InlineData(Perk._EffType.Multiplier, 1.5f, 15)]
    public void AWaveClearGainPerkChangesTheBoosterResourceAClearedWavePays(Perk._EffType form, float gain, int paid)
    {
        Manager();
        BuyOne(Kind(_PerkType.AbilityRscGainWaveCleared, form, gain));

        Assert.Equal(paid, PerkManager.GetAbRscGainOnWaveCleared(10));
    }
}

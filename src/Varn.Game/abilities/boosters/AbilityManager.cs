namespace Varn;

/// <summary>
/// The boosters' manager; in a level without boosters the booster resource a wave pays goes nowhere, and the
/// perks that add a booster or change the booster resource change nothing.
/// </summary>
public class AbilityManager : Varn.Engine.Behaviour
{
    public static void GainRsc(int value)
    {
    }

    public static void AddAbility(int prefabID, int replacePrefabID)
    {
    }

    public static void MultiplyRscCap(float mul)
    {
    }

    public static void ModifyRscCap(int value)
    {
    }

    public static void ModifyRscRegen(float value)
    {
    }

    public static void ModifyRscRegenMultiplier(float value)
    {
    }
}

namespace Varn;

/// <summary>The boosters' manager; in a level without boosters the booster resource a wave pays goes nowhere.</summary>
public class AbilityManager : Varn.Engine.Behaviour
{
    public static void GainRsc(int value)
    {
    }
}

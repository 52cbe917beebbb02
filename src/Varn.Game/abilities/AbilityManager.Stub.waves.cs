// stub: replaced by the owner's code
namespace Varn;

public partial class AbilityManager : Varn.Engine.Behaviour
{
    public static void GainRsc(int value)
    {
    }
}

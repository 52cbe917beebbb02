// stub: replaced by the owner's code
namespace Varn;

public partial class QelGameControl : Varn.Engine.Behaviour
{
    public static UnitMainBase? MainBase;
}

// stub: replaced by the owner's code
namespace Varn;

public partial class TowerManager : Varn.Engine.Behaviour
{
    public static void Init()
    {
    }
}

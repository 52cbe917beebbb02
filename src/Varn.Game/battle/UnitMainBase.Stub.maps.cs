// stub: replaced by the owner's code
namespace Varn;

public partial class UnitMainBase : UnitTower
{
}

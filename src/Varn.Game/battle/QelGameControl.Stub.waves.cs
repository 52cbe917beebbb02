// stub: replaced by the owner's code
namespace Varn;

public partial class QelGameControl : Singleton<QelGameControl>
{
    public UnitMainBase? MainBase;
}

// stub: replaced by the owner's code
using Varn.Engine;

namespace Varn;

public partial class BuildPlatform : Behaviour
{
    public BuildPlatformMoneyCheck? buildChecker => null;

    public void RemoveTower(int nodeIdx)
    {
    }
}

// stub: replaced by the owner's code
using Varn.Engine;

namespace Varn;

public partial class BuildPlatformMoneyCheck : Behaviour
{
    public void EnableBuild()
    {
    }
}

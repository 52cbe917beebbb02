// stub: replaced by the owner's code
using Varn.Engine;

namespace Varn;

public partial class QelGameControl : Behaviour
{
    public static BuildPlatform[]? platforms;
}

// stub: replaced by the owner's code
namespace Varn;

public partial class LevelPrefab : Varn.Engine.Behaviour
{
    public PathTD[] Paths = Array.Empty<PathTD>();
}

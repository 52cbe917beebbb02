// stub: replaced by the owner's code
using Varn.Engine;

namespace Varn;

public partial class QelGameControl : Singleton<QelGameControl>
{
    public LevelPrefab? levelComponent;
}

public partial class LevelPrefab : Behaviour
{
    public Transform[] Tr_Gate = Array.Empty<Transform>();
}

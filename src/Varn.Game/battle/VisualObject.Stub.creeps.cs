// stub: replaced by the owner's code
using Varn.Engine;

namespace Varn;

[Serializable]
public partial class VisualObject
{
    public GameObject? obj;

    public GameObject? Spawn(Vector3 pos, Quaternion rot) => obj == null ? null : ObjectPoolManager.Spawn(obj, pos, rot, 1.5f);
}

// stub: replaced by the owner's code
using Varn.Engine.Animation;

namespace Varn;

public partial class TowerSkinGameObject
{
    public AnimationClip? ClipFullCast;
    public AnimationClip? ClipStartCast;
    public AnimationClip? ClipLoopCast;
    public AnimationClip? ClipEndCast;
}

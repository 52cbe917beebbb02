// stub: replaced by the owner's code
using Varn.Engine.Audio;

namespace Varn;

public partial class UnitTower
{
    public AudioClip? soundDestination;
}

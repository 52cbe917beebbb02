using Varn.Engine;

namespace Varn;

/// <summary>
/// The skin record of a unit, on the root of each skin template; the skin registry finds skins by its
/// object name. Its fields (points, projectile, effects, sounds, clips) are declared with the units.
/// </summary>
public partial class TowerSkinGameObject : Behaviour
{
}

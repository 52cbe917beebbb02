using Varn.Engine;

namespace Varn;

/// <summary>
/// The skin record of a unit, on the root of each skin template; the skin registry finds skins by its
/// object name. A unit that changes skin takes these over.
/// </summary>
public partial class TowerSkinGameObject : Behaviour
{
    /// <summary>The colour of the damage numbers of attacks made in this skin.</summary>
    public Color ToneColor = Color.White;
}

// stub: replaced by the owner's code
using Varn.Engine;

namespace Varn;

public partial class QelGameControl : Singleton<QelGameControl>
{
    public LevelPrefab? levelComponent;
    public UnitMainBase? MainBase;

    private static BuildPlatform[]? _platforms;

    /// <summary>
    /// An assigned array wins; otherwise the level's platforms are used, or null without an
    /// instance or level. Assigning null brings the fallback back.
    /// </summary>
    public static BuildPlatform[]? platforms
    {
        get => _platforms ?? (HasInstance ? Instance.levelComponent?.Platforms : null);
        set => _platforms = value;
    }
}

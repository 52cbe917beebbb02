using Varn.Engine;

namespace Varn;

/// <summary>The authored days of the login reward (content/Managers/DailyReward.json), whole weeks of seven.</summary>
public class DailyRewardSettings : DataAsset
{
    public const string AssetPath = "Managers/DailyReward";

    public List<DailyRewardData> datas = new();
}

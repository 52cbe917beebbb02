using Varn.Engine;

namespace Varn;

/// <summary>
/// One special offer: what it gives, what it costs (a video for <see cref="ItemID.Ads"/>), and how often it may
/// be taken in its period. How often it was taken is kept in the preference store under its group's type and
/// its name.
/// </summary>
[Serializable]
public class SpecialOfferPackSetting
{
    public SpecialOfferGroupType groupType;
    public string name = string.Empty;
    public string saleTitle = string.Empty;
    public ItemID itemPrice = ItemID.Ads;
    public List<ItemValue> itemValues = new();
    public ScheduleID scheduleID = ScheduleID.None;

    /// <summary>Takes allowed per period; -1 for no limit.</summary>
    public int limit = -1;

    /// <summary>The preference key of the counter: the group type's name followed by the pack's name.</summary>
    public string buyCountStr => groupType + name;

    public int buyCount
    {
        get => Prefs.GetInt(buyCountStr, 0);
        set => Prefs.SetInt(buyCountStr, value);
    }

    /// <summary>Takes remain in the current period.</summary>
    public bool isActive => limit == -1 || buyCount < limit;

    /// <summary>A new period: the pack's schedule starts again and nothing was taken.</summary>
    public void Reset()
    {
        if (scheduleID != ScheduleID.None)
        {
            TimeSchedule.Instance?.GetScheduleTask(scheduleID)?.Start();
        }

        buyCount = 0;
    }

    /// <summary>A copy with copies of its items, so that what is shown can change without the catalogue changing.</summary>
    public SpecialOfferPackSetting Copy() => new()
    {
        groupType = groupType,
        name = name,
        saleTitle = saleTitle,
        itemPrice = itemPrice,
        itemValues = itemValues.Where(v => v is not null).Select(v => new ItemValue(v.item, v.value)).ToList(),
        scheduleID = scheduleID,
        limit = limit,
    };
}

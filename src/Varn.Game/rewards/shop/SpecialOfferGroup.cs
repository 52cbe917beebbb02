namespace Varn;

/// <summary>The packs of one tab of the special offers, with the tab's own period when it has one.</summary>
[Serializable]
public class SpecialOfferGroup
{
    public SpecialOfferGroupType groupType;
    public List<SpecialOfferPackSetting> packs = new();
    public ScheduleID groupScheduleID = ScheduleID.None;

    /// <summary>A new period for the whole tab: its schedule starts again and every pack starts afresh.</summary>
    public void Reset()
    {
        if (groupScheduleID != ScheduleID.None)
        {
            TimeSchedule.Instance?.GetScheduleTask(groupScheduleID)?.Start();
        }

        foreach (var pack in packs)
        {
            pack.Reset();
        }
    }
}

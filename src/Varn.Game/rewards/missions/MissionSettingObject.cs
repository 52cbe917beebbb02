/*
 * Checks an authored mission list while it loads and cuts it down to the entries that can be
 * counted. OnLoaded runs Inspect, logs what it found and then puts the usable entries in place of
 * missionSettings; Check runs the same inspection but leaves the list itself as it is. Some faults
 * drop an entry, while others are reported and the entry stays in use, so a logged fault does not
 * mean the mission is gone. After loading, the indexes in Check's messages refer to the shortened
 * list.
 */
using Varn.Engine;

namespace Varn;

/// <summary>
/// An authored mission list (content/Managers/DailyMission.json, WeeklyMission.json, Achievement.json). When it
/// is read, every fault is logged with the entry and field at fault and what was expected, and the entries
/// the game cannot count (no action, an action used twice, no required count) are left out.
/// </summary>
public class MissionSettingObject : DataAsset
{
    /// <summary>The size of the active set every list draws.</summary>
    public const int ActiveCount = 6;

    /// <summary>
    /// Selects the checks that apply: a list that is not Achievement needs a schedule, and an
    /// Achievement list needs one gem amount per required count.
    /// </summary>
    public MissionType missionType;
    public ScheduleID scheduleID = ScheduleID.None;
    public List<MissionSetting> missionSettings = new();

    /// <summary>The faults of the list, each naming its entry and field; empty for a sound list.</summary>
    public List<string> Check() => Inspect(out _);

    protected override void OnLoaded()
    {
        var faults = Inspect(out var usable);
        foreach (string fault in faults)
        {
            Log.Error("Mission list " + Name + ": " + fault);
        }

        // Replaced even when faults were found; a missing list becomes an empty one here, so later
        // readers need no null check.
        missionSettings = usable;
    }

    private List<string> Inspect(out List<MissionSetting> usable)
    {
        var faults = new List<string>();
        usable = new List<MissionSetting>();
        var inv = CultureInfo.InvariantCulture;
        if (!Enum.IsDefined(missionType))
        {
            faults.Add("missionType " + ((int)missionType).ToString(inv) + " is not Daily, Weekly or Achievement");
        }

        // An undefined missionType also counts as not Achievement, so such a list can report both
        // faults.
        if (missionType != MissionType.Achievement && (scheduleID == ScheduleID.None || !Enum.IsDefined(scheduleID)))
        {
            faults.Add("scheduleID " + scheduleID + " is no schedule; a " + missionType + " list is renewed on one");
        }

        if (missionSettings is null)
        {
            faults.Add("missionSettings is missing");
            return faults;
        }

        // Maps each action to the index of the first entry that names it. That entry holds the
        // action even if it is dropped itself: if entry 0 has no counts and entry 1 repeats its
        // action with valid counts, both are left out.
        var seen = new Dictionary<MissionID, int>();
        for (int i = 0; i < missionSettings.Count; i++)
        {
            var s = missionSettings[i];
            string at = "missionSettings[" + i.ToString(inv) + "]";
            if (s is null)
            {
                faults.Add(at + " is empty");
                continue;
            }

            at += " (" + s.iD + ")";
            bool counted = true;
            if (s.iD == MissionID.None || !Enum.IsDefined(s.iD))
            {
                faults.Add(at + ": iD is not a countable action");
                counted = false;
            }
            else if (seen.TryGetValue(s.iD, out int first))
            {
                faults.Add(at + ": iD is already used by missionSettings[" + first.ToString(inv) + "]");
                counted = false;
            }
            else
            {
                seen[s.iD] = i;
            }

            if (s.requiredCount is null || s.requiredCount.Count == 0)
            {
                faults.Add(at + ": requiredCount needs at least one count");
                counted = false;
            }
            else
            {
                // A count of 0 or less is reported without clearing counted, so the entry stays
                // usable with that count in it.
                for (int k = 0; k < s.requiredCount.Count; k++)
                {
                    if (s.requiredCount[k] <= 0)
                    {
                        faults.Add(at + ": requiredCount[" + k.ToString(inv) + "] is " + s.requiredCount[k].ToString(inv) + "; a count must be above 0");
                    }
                }
            }

            if (s.point < 0)
            {
                faults.Add(at + ": point is " + s.point.ToString(inv) + "; expected 0 or more");
            }

            if (string.IsNullOrEmpty(s.description) || !s.description.Contains("{n}", StringComparison.Ordinal))
            {
                faults.Add(at + ": description \"" + s.description + "\" needs \"{n}\" for the required count");
            }

            // A null gemReward counts as 0 entries: three counts with two gem amounts, or with
            // none, is a fault, yet the entry is kept.
            if (missionType == MissionType.Achievement && s.requiredCount is { Count: > 0 } && (s.gemReward?.Count ?? 0) != s.requiredCount.Count)
            {
                faults.Add(at + ": gemReward has " + (s.gemReward?.Count ?? 0).ToString(inv) + " entries; an achievement pays one per level, " + s.requiredCount.Count.ToString(inv) + " here");
            }

            if (s.gemReward?.Any(g => g < 0) == true)
            {
                faults.Add(at + ": gemReward holds a negative amount");
            }

            // The nulls are filled on the entry object itself, so Check changes it too; entries
            // that are dropped keep their nulls.
            if (counted)
            {
                s.description ??= string.Empty;
                s.gemReward ??= new List<int>();
                usable.Add(s);
            }
        }

        // Too few entries are reported, not made up for: 8 authored with 3 dropped leaves 5, below
        // the 6 a list draws.
        if (usable.Count < ActiveCount)
        {
            faults.Add("holds " + usable.Count.ToString(inv) + " usable missions; a list draws " + ActiveCount.ToString(inv));
        }

        return faults;
    }
}

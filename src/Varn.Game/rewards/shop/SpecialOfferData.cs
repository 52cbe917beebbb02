using Varn.Engine;

namespace Varn;

/// <summary>
/// The special offers catalogue (content/Managers/SpecialOfferData.json), made consistent when it is read:
/// every pack takes its group's type; in a group with a period every pack shares it and may be taken once unless
/// it says otherwise; a pack without any period has no limit; a pack with only its own period may be taken once
/// unless it says otherwise; a name used twice in a group is refused.
/// </summary>
public class SpecialOfferData : DataAsset
{
    public const string AssetPath = "Managers/SpecialOfferData";

    private static readonly LazyAsset<SpecialOfferData> Asset = new(AssetPath);

    public List<SpecialOfferGroup> specialOfferGroups = new();

    public static SpecialOfferData? Instance => Asset.Value;

    /// <summary>The rules above, applied to every group and pack in order.</summary>
    public void Validate()
    {
        specialOfferGroups ??= new List<SpecialOfferGroup>();
        specialOfferGroups.RemoveAll(g => g is null);
        foreach (var group in specialOfferGroups)
        {
            group.packs ??= new List<SpecialOfferPackSetting>();
            group.packs.RemoveAll(p => p is null);
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var pack in group.packs)
            {
                pack.groupType = group.groupType;
                pack.name ??= string.Empty;
                pack.saleTitle ??= string.Empty;
                pack.itemValues ??= new List<ItemValue>();
                pack.itemValues.RemoveAll(v => v is null);
                if (group.groupScheduleID != ScheduleID.None)
                {
                    pack.scheduleID = group.groupScheduleID;
                    if (pack.limit == -1)
                    {
                        pack.limit = 1;
                    }
                }
                else if (pack.scheduleID == ScheduleID.None)
                {
                    pack.limit = -1;
                }
                else if (pack.limit == -1)
                {
                    pack.limit = 1;
                }

                if (!names.Add(pack.name))
                {
                    Log.Error("Không được phép trùng tên pack trong group");
                    pack.name = "Not valid";
                }
            }
        }
    }

    protected override void OnLoaded()
    {
        base.OnLoaded();
        Validate();
        foreach (var group in specialOfferGroups)
        {
            foreach (var pack in group.packs)
            {
                if (pack.itemPrice == ItemID.Ads && !pack.itemValues.Exists(v => v.item == ItemID.Coin))
                {
                    Log.Error(AssetPath + ".json: " + group.groupType + " pack \"" + pack.name + "\": a video pack gives coins; expected a Coin item");
                }

                if (pack.limit < -1)
                {
                    Log.Error(AssetPath + ".json: " + group.groupType + " pack \"" + pack.name + "\", limit: " + pack.limit + "; expected -1 (no limit) or a number from 0");
                }
            }
        }

        foreach (var type in Enum.GetValues<SpecialOfferGroupType>())
        {
            if (!specialOfferGroups.Exists(g => g.groupType == type))
            {
                Log.Error(AssetPath + ".json: no " + type + " group; its tab shows no offers");
            }
        }
    }
}

namespace Varn;

/// <summary>
/// What the battle's popups need to make an offer: a rewarded video at a placement, an interstitial before a
/// scene change, the refusal messages, and the player's gems and coins.
/// </summary>
public static class Offers
{
    public const string AdsNotAvailable = "Ads not available";

    /// <summary>
    /// Asks for a rewarded video at the placement; the answer comes once, later or at once. Without the
    /// advertisement front no video can run, and the answer is no.
    /// </summary>
    public static void Video(string placement, Action<bool> answer)
    {
        if (!AdsManager.HasInstance)
        {
            answer(false);
            return;
        }

        AdsManager.Instance.ShowRewardBasedVideo(placement, answer);
    }

    /// <summary>An interstitial when the advertisement front's own rules allow one; nothing waits for it.</summary>
    public static void Interstitial()
    {
        if (AdsManager.HasInstance)
        {
            AdsManager.Instance.ShowInterstitial(null);
        }
    }

    /// <summary>The message popup with only its close button: a refusal.</summary>
    public static void Refuse(string title, string message) =>
        PopupManager.Ensure().OpenPopup<PopupMessage>(PopupID.PopupMessage, m => m.SetData(title, message, null, null, "Yes", "No"));

    /// <summary>"Ads not available", as every offer says when its video did not pay.</summary>
    public static void VideoRefused() => Refuse(AdsNotAvailable, AdsNotAvailable);

    public static ItemManager? Items => UserData.HasInstance ? UserData.Instance.itemManager : null;

    public static int Gems => Items?[ItemID.Gem] ?? 0;

    /// <summary>
    /// Takes the gems for a purchase and saves: reported to analytics and, through the inventory, to the
    /// missions. False, and nothing taken, when the player holds fewer.
    /// </summary>
    public static bool PayGems(int price, string location)
    {
        if (Items is not { } items || items[ItemID.Gem] < price)
        {
            return false;
        }

        Feedback.Spend(ItemID.Gem, price, location);
        items[ItemID.Gem] -= price;
        items.Save();
        return true;
    }
}

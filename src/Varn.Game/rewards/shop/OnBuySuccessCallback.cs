namespace Varn;

/// <summary>Raised by a shop cell with its pack's id once the player has the pack.</summary>
[Serializable]
public class OnBuySuccessCallback : SerializableEvent<ShopPackID>
{
}

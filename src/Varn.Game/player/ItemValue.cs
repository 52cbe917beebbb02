namespace Varn;

/// <summary>An item with an amount: the prices, rewards and packs of the whole game are made of these.</summary>
[Serializable]
public class ItemValue
{
    public ItemID item;
    public int value;

    public ItemValue()
    {
    }

    public ItemValue(ItemID item, int value)
    {
        this.item = item;
        this.value = value;
    }

    public override string ToString() => item + " x" + value.ToString(CultureInfo.InvariantCulture);
}

namespace Varn;

/// <summary>A prize with its weight among the prizes drawn with it; a weight of 0 or less never wins.</summary>
public class SpinItem
{
    public ItemValue itemValue;

    public float rate;

    public SpinItem(ItemValue itemValue, float rate)
    {
        this.itemValue = itemValue;
        this.rate = rate;
    }

    public override string ToString() => itemValue + " (" + rate.ToString(CultureInfo.InvariantCulture) + ")";
}

using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>The small cell of one reward: the item's picture, its background when the cell has one, and the amount.</summary>
public class ItemValueCell : Behaviour
{
    public Image? imgItem;

    public Image? bgItem;

    public Label? txtValue;

    /// <summary>The value shown last, kept for the cell's owner.</summary>
    public ItemValue? itemValue;

    public Sprite? spriteDefault;

    public void SetData(ItemValue itemValue)
    {
        this.itemValue = itemValue;
        var sprites = SpriteManager.Instance;
        if (imgItem is not null)
        {
            imgItem.Sprite = sprites?.GetSprite(itemValue.item);
        }

        if (txtValue is not null)
        {
            txtValue.Text = "x" + Formula.ShortNumber(itemValue.value);
        }

        if (bgItem is not null)
        {
            bgItem.Sprite = sprites?.GetBGSprite(itemValue.item) ?? spriteDefault;
        }
    }
}

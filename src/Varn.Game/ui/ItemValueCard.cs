using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>The large card of one reward: the item's picture on a background by kind, the amount, and a mark for new items.</summary>
public class ItemValueCard : Behaviour
{
    public Image? imgBG;

    public Image? imgItem;

    public Label? txtValue;

    /// <summary>Backgrounds of towers and tower cards, by the rank of the tower within its group.</summary>
    public List<Sprite> towerBGs = new();

    public Sprite? defaultBG;

    public GameObject? objNew;

    public void SetData(ItemValue itemValue, bool isNew)
    {
        var item = itemValue.item;
        if (imgItem is not null)
        {
            imgItem.Sprite = SpriteManager.Instance?.GetSprite(item);
        }

        if (txtValue is not null)
        {
            txtValue.Text = "x" + Formula.ShortNumber(itemValue.value);
        }

        objNew?.SetActive(isNew);

        if (imgBG is not null)
        {
            bool tower = ItemType.allTowers().Contains(item) || ItemType.allParts().Contains(item);

            // with no tower backgrounds authored, towers fall back to the default instead of failing on the position
            imgBG.Sprite = tower && towerBGs.Count > 0 ? towerBGs[(int)item % towerBGs.Count] : defaultBG;
        }
    }
}

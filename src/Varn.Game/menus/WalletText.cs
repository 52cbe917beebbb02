using Varn.Engine.UI;

namespace Varn;

/// <summary>The gem and coin balances that the menu and its popups show in their top bars.</summary>
public static class WalletText
{
    /// <summary>
    /// Shows a new gem or coin balance on its label, shortened, and reports it to analytics; any other item
    /// leaves both alone.
    /// </summary>
    public static void Show(ItemID id, int value, Label? txtGem, Label? txtCoin)
    {
        if (id == ItemID.Gem)
        {
            if (txtGem is not null)
            {
                txtGem.Text = Formula.ShortNumber(value);
            }

            if (FirebaseManager.HasInstance)
            {
                FirebaseManager.Instance.Property_Gem();
            }
        }
        else if (id == ItemID.Coin)
        {
            if (txtCoin is not null)
            {
                txtCoin.Text = Formula.ShortNumber(value);
            }

            if (FirebaseManager.HasInstance)
            {
                FirebaseManager.Instance.Property_Coin();
            }
        }
    }
}

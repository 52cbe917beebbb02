/*
 * Checks that the change events call their listeners in the order they were added, with a listener
 * that removes itself during its first call.
 */
namespace Varn.Game.Tests.Player;

public sealed class ChangeEventTests
{
    [Fact]
    public void ChangeEventsCallListenersInOrderAndToleratesSelfRemoval()
    {
        var heard = new List<string>();
        var items = new ChangeItemEvent();
        Action<ItemID, int>? once = null;
        once = (id, n) =>
        {
            heard.Add("once " + id + " " + n);
            // Removal happens while Invoke is still running; the listener after it must still hear
            // the same change.
            items.RemoveListener(once!);
        };
        items.AddListener(once);
        items.AddListener((id, n) => heard.Add("always " + id + " " + n));

        items.Invoke(ItemID.Gem, 5);
        items.Invoke(ItemID.Coin, 7);

        Assert.Equal(new[] { "once Gem 5", "always Gem 5", "always Coin 7" }, heard);
        var towers = new ChangeTowerEvent();
        towers.AddListener(id => heard.Add("tower " + id));
        towers.Invoke(ItemID.Ice_2);
        Assert.Equal("tower Ice_2", heard[^1]);
    }
}

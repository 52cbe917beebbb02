/*
 * Checks what SetData on the reward card and the item cell puts into their widgets: background,
 * picture, amount text and new mark. NewCard wires a card by hand and gives it numbered
 * backgrounds, so the expected sprite can be told by its name. SpriteNamed returns one object per
 * name and the base class plugs it in as the catalogue's resolver, which is why the picture checks
 * can compare references.
 */
using System.Globalization;
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn.Game.Tests.Ui;

public sealed class RewardWidgetTests : UiGameTest
{
    /// <summary>
    /// The argument sets the length of towerBGs, whose names count from 0; with 0 the list stays
    /// empty and just defaultBG is left to show.
    /// </summary>
    private ItemValueCard NewCard(int backgrounds)
    {
        var canvas = NewCanvas();
        var card = Widget<ItemValueCard>(canvas, "Card");
        card.imgBG = Widget<Image>(card, "BG");
        card.imgItem = Widget<Image>(card, "Item");
        card.txtValue = Widget<Label>(card, "Value");
        card.objNew = new GameObject("New");
        card.defaultBG = SpriteNamed("default");
        for (int i = 0; i < backgrounds; i++)
        {
            card.towerBGs.Add(SpriteNamed("tower bg " + i.ToString(CultureInfo.InvariantCulture)));
        }

        return card;
    }

    /// <summary>
    /// The number ending a tower or part name, less one, is the index into towerBGs: Part_Acid_4
    /// takes entry 3, Ice_2 entry 1. Coin and Booster_Meteor take the default, as does Mg_3 when
    /// the list is empty.
    /// </summary>
    [Theory]
    [InlineData(ItemID.Part_Acid_4, 4, "tower bg 3")]
    [InlineData(ItemID.Ice_2, 4, "tower bg 1")]
    [InlineData(ItemID.Part_Thunder_1, 2, "tower bg 0")]
    [InlineData(ItemID.Coin, 4, "default")]
    [InlineData(ItemID.Booster_Meteor, 4, "default")]
    [InlineData(ItemID.Mg_3, 0, "default")]
    public void A_card_shows_the_background_of_its_kind(ItemID item, int backgrounds, string background)
    {
        var card = NewCard(backgrounds);
        card.SetData(new ItemValue(item, 1), isNew: false);
        Assert.Equal(background, card.imgBG!.Sprite!.Name);
    }

    [Fact]
    public void A_tower_card_shows_the_picture_of_its_tower()
    {
        var tower = NewCard(4);
        var part = NewCard(4);
        tower.SetData(new ItemValue(ItemID.Acid_4, 1), isNew: false);
        part.SetData(new ItemValue(ItemID.Part_Acid_4, 12), isNew: true);
        // Two missing pictures would also pass as the same object, so the null check is needed.
        Assert.NotNull(tower.imgItem!.Sprite);
        Assert.Same(tower.imgItem.Sprite, part.imgItem!.Sprite);
        Assert.Same(SpriteManager.Instance!.GetSprite(ItemID.Acid_4), tower.imgItem.Sprite);
    }

    /// <summary>
    /// 1000 itself is still written out in full while 1500 becomes 1.5K.
    /// </summary>
    [Theory]
    [InlineData(1500, "x1.5K")]
    [InlineData(1000, "x1000")]
    [InlineData(2500000, "x2.5M")]
    public void The_amount_reads_x_and_its_short_form(int amount, string text)
    {
        var card = NewCard(4);
        card.SetData(new ItemValue(ItemID.Coin, amount), isNew: false);
        Assert.Equal(text, card.txtValue!.Text);
    }

    [Fact]
    public void The_new_mark_shows_exactly_for_new_items_and_may_be_absent()
    {
        var card = NewCard(4);
        card.SetData(new ItemValue(ItemID.Gem, 5), isNew: true);
        Assert.True(card.objNew!.ActiveSelf);
        card.SetData(new ItemValue(ItemID.Gem, 5), isNew: false);
        Assert.False(card.objNew.ActiveSelf);

        // The amount changes from 5 to 7 so that the text proves this call still set it with no
        // mark object.
        card.objNew = null;
        card.SetData(new ItemValue(ItemID.Gem, 7), isNew: true);
        Assert.Equal("x7", card.txtValue!.Text);
    }

    [Fact]
    public void A_cell_keeps_its_value_and_without_a_background_sets_only_the_picture_and_the_amount()
    {
        // bgItem is left null, so SetData must skip the background and still fill the other two.
        var cell = Widget<ItemValueCell>(NewCanvas(), "Cell");
        cell.imgItem = Widget<Image>(cell, "Item");
        cell.txtValue = Widget<Label>(cell, "Value");
        var value = new ItemValue(ItemID.Gem, 50);

        cell.SetData(value);

        Assert.Same(value, cell.itemValue);
        Assert.Equal("x50", cell.txtValue.Text);
        Assert.Same(SpriteManager.Instance!.GetSprite(ItemID.Gem), cell.imgItem.Sprite);
    }

    [Fact]
    public void A_cell_with_a_background_shows_the_items_background_or_its_default()
    {
        var cell = Widget<ItemValueCell>(NewCanvas(), "Cell");
        cell.bgItem = Widget<Image>(cell, "BG");
        cell.spriteDefault = SpriteNamed("plain");
        var catalogue = SpriteManager.Instance;
        // The catalogue may be null, lack an entry for the item or hold one without a sprite; the
        // expected name then falls back to plain, so the test holds either way.
        var ranked = catalogue?.bgItemSprite.Find(b => b.ID.Contains(ItemID.Mg_1));

        cell.SetData(new ItemValue(ItemID.Mg_1, 1));
        Assert.Equal(ranked?.sprite?.Name ?? "plain", cell.bgItem.Sprite!.Name);

        // an item the catalogue gives no background
        cell.SetData(new ItemValue(ItemID.None, 1));
        // The cell is reused, so a ranked background left over from the previous item would show
        // up here.
        Assert.Equal("plain", cell.bgItem.Sprite!.Name);
    }
}

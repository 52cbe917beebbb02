/*
 * Plays the gold shop through the coin button: open it, buy a pack with gems or a watched video,
 * close it, and check the pay, the pause and which packs are used up. OpenGoldShop and
 * CloseGoldShop wrap the presses and their waits, and need a battle made by PlayerBattle first.
 * Coins is the battle's own purse, kept apart from the coins saved in Profile.itemManager, which
 * also holds the gems that pay for packs.
 */
using Varn.Engine.UI;

namespace Varn.Game.Tests.BattleUi;

/// <summary>The battle's gold shop, from the coin button, pressed as a player presses.</summary>
public sealed class InBattleShopTests : BattleUiTest
{
    /// <summary>
    /// Looks the popup up afresh on each read and fails at once if it is missing or of another
    /// type.
    /// </summary>
    private static PopupShopGoldInGame GoldShop => Assert.IsType<PopupShopGoldInGame>(PopupManager.Instance.GetPopup(PopupID.PopupShopGoldInGame));

    /// <summary>
    /// Both ways to pay must be off for a pack to count as taken; one live button is enough to make
    /// this false.
    /// </summary>
    private static bool Taken(GemCellView cell) => !cell.btnBuy!.Interactable && !cell.btnAds!.Interactable;

    private void OpenGoldShop()
    {
        var button = GameScene.Instance!.btnCoin!;
        Assert.True(button.GameObject.ActiveInHierarchy, "the coin bar has no buy button");
        Click(button);
        Assert.True(GoldShop.GameObject.ActiveSelf, "the gold shop did not open");
        RunReal(0.8f);
    }

    private void CloseGoldShop()
    {
        Click(GoldShop.btnClose!);
        RunReal(1f);
        Assert.False(GoldShop.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_gold_pack_bought_pays_level_coins_once_per_battle_across_openings_and_a_new_battle_offers_it_again()
    {
        PlayerBattle();
        StartWaves();
        var bar = GameScene.Instance!.coinGemCanvas!;
        // Kept so that the end of the test can show that the bought coins went to the battle and
        // not to the saved purse.
        int savedCoins = Profile.itemManager[ItemID.Coin];
        OpenGoldShop();
        var shop = GoldShop;
        Assert.True(GameControl.IsGamePaused(), "the battle ran on under the gold shop");
        Assert.Equal(GameScene.CoinBarOrderOverPopups, bar.SortingOrder);
        Assert.False(Taken(shop.cell_1!));

        var pack = shop.cell_1!.shopPack!;
        Assert.Equal(ShopPackID.GP_1, pack.id);
        Profile.itemManager[ItemID.Gem] = (int)pack.price;
        int coins = Coins;
        Click(shop.cell_1.btnBuy!);
        Assert.Equal(coins + pack.itemValues[0].value, Coins);
        Assert.Equal(0, Profile.itemManager[ItemID.Gem]);
        Assert.True(Taken(shop.cell_1));
        Assert.False(Taken(shop.cell_2!));
        Assert.False(Taken(shop.videoCell!));
        RunReal(1.5f);

        CloseGoldShop();
        Assert.False(GameControl.IsGamePaused(), "the battle stayed paused after the gold shop closed");
        Assert.Equal(GameScene.CoinBarOrder, bar.SortingOrder);

        // Opened again in the same battle, the pack stays taken and cannot be paid twice.
        OpenGoldShop();
        Assert.True(Taken(GoldShop.cell_1!));
        // The gems are refilled to the full price, so a refusal can come only from the pack being
        // taken and not from a lack of gems.
        Profile.itemManager[ItemID.Gem] = (int)pack.price;
        coins = Coins;
        Click(GoldShop.cell_1!.btnBuy!);
        Assert.Equal(coins, Coins);
        Assert.Equal((int)pack.price, Profile.itemManager[ItemID.Gem]);
        CloseGoldShop();
        Assert.Equal(savedCoins, Profile.itemManager[ItemID.Coin]);

        // The next battle offers every pack again.
        PlayerBattle();
        OpenGoldShop();
        Assert.False(Taken(GoldShop.cell_1!));
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_free_gold_pack_pays_for_a_video_watched_to_its_end_and_nothing_for_a_skipped_one()
    {
        var services = new GameObject("Services");
        // The services must outlive scene loads, so they are marked before PlayerBattle runs.
        EngineObject.DontDestroyOnLoad(services);
        services.AddComponent<FirebaseManager>();
        services.AddComponent<AdsManager>();
        PlayerBattle();
        StartWaves();
        OpenGoldShop();
        var cell = GoldShop.videoCell!;
        Assert.Equal(ShopPackID.GP_Ads, cell.shopPack!.id);
        int coins = Coins;

        Click(cell.btnAds!);
        var ads = (LocalAds)Varn.Services.Ads;
        Assert.True(Host.RunUntil(() => ads.Showing is not null, 60), "no video came");
        RunReal(0.3f);
        Click(ads.Showing!.SkipButton!);
        RunReal(0.5f);
        Assert.Equal(coins, Coins);
        // A skipped video must leave the pack open, because the second try below presses the same
        // button.
        Assert.False(Taken(cell));
        var message = Assert.IsType<PopupMessage>(PopupManager.Instance.GetPopup(PopupID.PopupMessage));
        Assert.True(message.GameObject.ActiveSelf, "a skipped video was not answered");
        Click(message.btnClose!);
        RunReal(1f);

        Click(cell.btnAds!);
        Assert.True(Host.RunUntil(() => ads.Showing is not null, 60), "no video came");
        RunReal(0.3f);
        Click(ads.Showing!.WatchButton!);
        RunReal(1.5f);
        // The base figure dates from before the first video, so this sum also proves that the two
        // tries paid only once between them.
        Assert.Equal(coins + cell.shopPack.itemValues[0].value, Coins);
        Assert.True(Taken(cell));
        Assert.True(GameControl.IsGamePaused());
        Assert.Empty(Errors);
    }
}

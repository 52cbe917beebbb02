using Varn.Engine;

namespace Varn;

/// <summary>
/// The menu opened on the shop for screenshots and smoke runs: one scene per shop section, one that buys a
/// chest and lets it open, and one each for the special offers, the booster information and a chest's contents.
/// The profile gets coins and gems first so that every price can be paid.
/// </summary>
public static class ShopTourScene
{
    public static readonly (string Scene, ShopTour.Stage Stage)[] Scenes =
    {
        ("Shop", ShopTour.Stage.Chests),
        ("ShopGems", ShopTour.Stage.Gems),
        ("ShopGold", ShopTour.Stage.Gold),
        ("ShopBoosters", ShopTour.Stage.Boosters),
        ("ShopChestOpening", ShopTour.Stage.ChestOpening),
        ("ShopChestResult", ShopTour.Stage.ChestResult),
        ("ShopFreeChest", ShopTour.Stage.FreeChest),
        ("ShopOffers", ShopTour.Stage.Offers),
        ("ShopBoosterInfo", ShopTour.Stage.BoosterInfo),
        ("ShopChestContents", ShopTour.Stage.ChestContents),
    };

    public static void Register()
    {
        foreach (var (name, stage) in Scenes)
        {
            SceneManager.Register(name, scene => Build(stage));
        }
    }

    private static void Build(ShopTour.Stage stage)
    {
        // The service fronts the shop needs (videos, analytics), without the notifications' desktop toasts.
        if (!FirebaseManager.HasInstance)
        {
            var services = new GameObject("Services");
            EngineObject.DontDestroyOnLoad(services);
            services.AddComponent<FirebaseManager>();
            services.AddComponent<FirebaseStorageManager>();
            services.AddComponent<FacebookManager>();
            services.AddComponent<AdsManager>();
        }

        var profile = UserData.HasInstance ? UserData.Instance : UserData.CreateProfileObject();
        if (!profile.IsInitialized)
        {
            profile.Init();
        }

        var items = profile.itemManager;
        items[ItemID.Coin] = Math.Max(items[ItemID.Coin], 48500);
        items[ItemID.Gem] = Math.Max(items[ItemID.Gem], 1250);
        items.Save();
        if (profile.levelDataManager.highestLevel < 6)
        {
            profile.levelDataManager.levelDatas.highestLevel = 6;
        }

        var menu = MenuLayout.Build();
        menu.scrollSnap!.StartingPanel = stage == ShopTour.Stage.Offers ? (int)MenuScene.MenuTab.WorldMap : (int)MenuScene.MenuTab.Shop;
        new GameObject("Shop tour").AddComponent<ShopTour>().stage = stage;
    }
}

/// <summary>Takes the menu to one place of the shop a moment after it starts, as a player would.</summary>
public sealed class ShopTour : Behaviour
{
    public enum Stage
    {
        Chests,
        Gems,
        Gold,
        Boosters,
        ChestOpening,
        ChestResult,
        FreeChest,
        Offers,
        BoosterInfo,
        ChestContents,
    }

    public Stage stage;

    protected override void Start()
    {
        base.Start();
        StartCoroutine(Run());
    }

    private IEnumerator Run()
    {
        yield return null;
        yield return null;
        var tab = ShopTab.HasInstance ? ShopTab.Instance : null;
        switch (stage)
        {
            case Stage.Gems:
                tab?.MoveTo(ShopID.ShopGem);
                break;
            case Stage.Gold:
                tab?.MoveTo(ShopID.ShopGold);
                break;
            case Stage.Boosters:
                tab?.MoveTo(ShopID.ShopBooster);
                break;
            case Stage.ChestOpening:
            case Stage.ChestResult:
                yield return new WaitForSecondsRealtime(0.2f);
                ShopChest.Instance.rareCell?.btnBuy?.OnClick.Invoke();
                if (stage == Stage.ChestResult)
                {
                    FxClaimItemManager.Instance.OnSkip();
                }

                break;
            case Stage.FreeChest:
                // a short video that closes by itself at its end
                if (Services.Ads is LocalAds ads)
                {
                    ads.Duration = 1f;
                    ads.AutoClose = true;
                }

                ShopChest.Instance.basicCell?.btnAds?.OnClick.Invoke();
                break;
            case Stage.Offers:
                MenuScene.Instance?.btnSpecialOffer?.OnClick.Invoke();
                break;
            case Stage.BoosterInfo:
                tab?.MoveTo(ShopID.ShopBooster);
                ShopBooster.Instance.InfoThunderBall();
                break;
            case Stage.ChestContents:
                ShopChest.Instance.epicCell?.btnInfo?.OnClick.Invoke();
                break;
        }
    }
}

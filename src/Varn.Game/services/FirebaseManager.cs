/*
 * Sends gameplay events and player properties to the analytics service as plain text. Awake makes
 * the remote settings object, Start asks for a dependency check, and a status of 0 leads to
 * InitializeFirebase, which sets up the service, raises firebaseInitialized and starts the remote
 * fetch. The typed event methods turn their arguments into name and value pairs and pass them to
 * LogEvent, while the Property methods read the player's saved state and pass it to OnSetProperty.
 * Those two gates check the flag and catch what the service throws.
 */
using Varn.Engine;

namespace Varn;

/// <summary>
/// The game's front to analytics. Every event and property call does nothing until the service has been
/// initialised; early calls are lost, never queued. Nothing here throws to the caller.
/// </summary>
public class FirebaseManager : Singleton<FirebaseManager>
{
    /// <summary>
    /// Sent once by InitializeFirebase. EventName.login holds the same text, so the two have to be
    /// changed together.
    /// </summary>
    public const string LoginEventName = "login";
    public const string SignUpMethodProperty = "sign_up_method";

    /// <summary>
    /// Raised at the end of InitializeFirebase and not lowered again in this class.
    /// </summary>
    public bool firebaseInitialized;
    /// <summary>
    /// Null until Awake has run, despite the non-null type.
    /// </summary>
    public FirebaseRemote remote = null!;
    /// <summary>
    /// The last answer of the dependency check, kept so that it can be read after a failure. It
    /// stays 7 until the check answers, and only 0 starts the service.
    /// </summary>
    public int dependencyStatus = 7;

    /// <summary>
    /// These texts are what the service receives, so changing a value makes the same action arrive
    /// as a different event; changing only the constant's name does not.
    /// </summary>
    public static class EventName
    {
        public const string buttonPress = "buttonPress";
        public const string menuShowUp = "menuShowUp";
        public const string btnShowUp = "btnShowUp";
        public const string videoAds = "videoAds";
        public const string dailyQuestAdd = "dailyQuestAdd";
        public const string dailyQuestCompleted = "dailyQuestCompleted";
        public const string present_offer = "present_offer";
        public const string earn_virtual_currency = "earn_virtual_currency";
        public const string spend_virtual_currency = "spend_virtual_currency";
        public const string winrate = "winrate";
        public const string level_up = "level_up";
        public const string tutorial_begin = "tutorial_begin";
        public const string tutorial_complete = "tutorial_complete";
        public const string mg_tower_profile = "mg_tower_profile";
        public const string acid_tower_profile = "acid_tower_profile";
        public const string ice_tower_profile = "ice_tower_profile";
        public const string cannon_tower_profile = "cannon_tower_profile";
        public const string thunder_tower_profile = "thunder_tower_profile";
        public const string unlock_achievement = "unlock_achievement";
        public const string achievementClaimed = "achievementClaimed";
        public const string login = "login";
        public const string eventMode = "eventMode";
        public const string eventShowOff = "eventShowOff";
    }

    /// <summary>
    /// Most event methods take their parameter names from here, but winrate spells its own out, so
    /// a changed "level" or "status" must be changed there as well.
    /// </summary>
    public static class EventParameter
    {
        public const string location = "location";
        public const string btnID = "btnID";
        public const string level = "level";
        public const string prvLocation = "prvLocation";
        public const string btnStatus = "btnStatus";
        public const string questType = "questType";
        public const string questID = "questID";
        public const string item_category = "item_category";
        public const string item_id = "item_id";
        public const string item_name = "item_name";
        public const string virtual_currency_name = "virtual_currency_name";
        public const string value = "value";
        public const string status = "status";
        public const string gameMode = "gameMode";
        public const string adsType = "adsType";
        public const string adsStatus = "adsStatus";
        public const string completeMethod = "completeMethod";
        public const string achievement_id = "achievement_id";
        public const string achievementLevel = "achievementLevel";
        public const string action = "action";
        public const string itemsType = "itemsType";
        public const string itemsID = "itemsID";
        public const string SNSid = "SNSid";
        public const string method = "method";
        public const string eventType = "eventType";
    }

    public static class UserProperty
    {
        public const string currentLevel = "currentLevel";
        public const string currentCoin = "currentCoin";
        public const string currentGem = "currentGem";
        public const string totalDayLogin = "totalDayLogin";
        public const string totalRewardperDay = "totalRewardperDay";
        public const string totalTurrets = "totalTurrets";
        public const string totalReward = "totalReward";
    }

    /// <summary>
    /// Sent by member name through ToString, so renaming a member changes the reported data, while
    /// reordering does not. Methods that take the location as a string do not check it against this
    /// list.
    /// </summary>
    public enum ELocation
    {
        None, Menu, PopupUpgradeTower, PopupUpgradeTowerDetail, PopupRevive, PopupAirDrop, PopupSpin, IdleReward,
        DailyReward, DailyRewardDetail, Achievement, PopupDailyMission, PopupOpenChest, PopupShop, PopupSpine,
        StarChest, PopupSpecialOffers, PopupGameWin, PopupAtkX2, PopupRate, PopupMessage, PopupSetting,
        PopupGameLose, PopupSettingInGame, PopupSelectTower, X2Speed, PopupBoosterInGame, PopupEndLevel,
        PopupBoosterInfo, PopupShopGoldInGame, PopupRandomReward,
    }

    public enum BtnID
    {
        Close, Free, Video, Coin, Gem, Next, Menu, Restart, Quit, Login, UpStar, UpLevel, Claim, HotDeal, Daily, Weekly, X2Gold,
    }

    /// <summary>
    /// The figures of one finished level, filled by the caller and sent by winrate. Fields left
    /// alone are still sent: the level and the tower types as -1, the other numbers as 0, and isWin
    /// as "Failed".
    /// </summary>
    public class WinrateParams
    {
        public int level = -1;
        public bool isWin;
        public int spend_coin_ingame;
        public int earn_coin_ingame;
        public int score;
        public int hp;
        public int percent_complete;
        public int firstWinCount;
        public int revive_total;
        public int type_tower_machingun = -1;
        public int type_tower_acid = -1;
        public int type_tower_frozen = -1;
        public int type_tower_rocket = -1;
        public int type_tower_thunder = -1;
    }

    protected override void Awake()
    {
        base.Awake();
        // Made here and not in Start, so that it exists even if the dependency check answers at
        // once and goes straight on to the fetch.
        remote = new FirebaseRemote();
    }

    protected override void Start()
    {
        base.Start();
        Services.Analytics.CheckAndFixDependencies(OnDependencies);
    }

    /// <summary>
    /// Any status but 0 leaves firebaseInitialized false, so events and properties go on being
    /// dropped; nothing in this class asks a second time.
    /// </summary>
    private void OnDependencies(int status)
    {
        dependencyStatus = status;
        if (status == 0)
        {
            InitializeFirebase();
        }
        else
        {
            Log.Error("Could not resolve all analytics dependencies: status " + status.ToString(CultureInfo.InvariantCulture));
        }
    }

    private void InitializeFirebase()
    {
        Log.Info("Enabling data collection.");
        var service = Services.Analytics;
        // The service is called directly because LogEvent and OnSetProperty would return early
        // while the flag is still false. The first exception skips the remaining calls of the
        // block: if SetUserId throws, neither the session timeout nor the login event is sent.
        try
        {
            service.SetAnalyticsCollectionEnabled(true);
            service.SetUserProperty(SignUpMethodProperty, "Google");
            service.SetUserId(DeviceInfo.UniqueIdentifier);
            service.SetSessionTimeoutDuration(TimeSpan.FromMinutes(30));
            service.LogEvent(LoginEventName, []);
        }
        catch (Exception ex)
        {
            Log.Warning("Analytics start-up: " + ex.Message);
        }

        // Set even after an exception above, so a partly failed start still lets later events be
        // tried.
        firebaseInitialized = true;
        // Not awaited, so start-up does not wait for the remote settings, and the outcome of the
        // task is not looked at here.
        _ = remote.FetchDataAsync();
    }

    /// <summary>
    /// The invariant culture keeps numbers, such as the -1 defaults, written alike whatever the
    /// device's language.
    /// </summary>
    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Falls back to 0 without user data or a level manager, so a reported level of 0 can mean that
    /// none was known.
    /// </summary>
    private static int PlayingLevel => UserData.HasInstance && UserData.Instance.levelDataManager is { } levels ? levels.playingLevel : 0;

    /// <summary>
    /// C# prefers this overload for a lone name, and the empty list hands it on to the one below,
    /// so the call does not come back here.
    /// </summary>
    public void LogEvent(string name) => LogEvent(name, []);

    /// <summary>
    /// Callers work out their values before the flag is tested, so PlayingLevel is read even for an
    /// event that is then dropped. Pairs go out in the order given, with repeated names left as
    /// they are.
    /// </summary>
    public void LogEvent(string name, params (string Name, string Value)[] parameters)
    {
        if (!firebaseInitialized)
        {
            return;
        }

        try
        {
            Services.Analytics.LogEvent(name, parameters.Select(p => new KeyValuePair<string, string>(p.Name, p.Value)).ToArray());
        }
        catch (Exception ex)
        {
            Log.Warning("Analytics event " + name + " was lost: " + ex.Message);
        }
    }

    /// <summary>
    /// buttonPress("Menu", BtnID.Gem) during level 12 sends location=Menu, btnID=Gem and level=12.
    /// </summary>
    public void buttonPress(string location, BtnID btnID) =>
        LogEvent(EventName.buttonPress, (EventParameter.location, location), (EventParameter.btnID, btnID.ToString()), (EventParameter.level, Text(PlayingLevel)));

    public void menuShowUp(string location) => LogEvent(EventName.menuShowUp, (EventParameter.location, location));

    public void btnShowUp(ELocation prvLocation, ELocation location, string btnID, string btnStatus) =>
        LogEvent(EventName.btnShowUp, (EventParameter.prvLocation, prvLocation.ToString()), (EventParameter.location, location.ToString()),
            (EventParameter.btnID, btnID), (EventParameter.btnStatus, btnStatus));

    public void videoAds(string location) => LogEvent(EventName.videoAds, (EventParameter.location, location), (EventParameter.level, Text(PlayingLevel)));

    public void dailyQuestAdd(bool isSecret, int questID) =>
        LogEvent(EventName.dailyQuestAdd, (EventParameter.questType, isSecret ? "secret" : "normal"), (EventParameter.questID, Text(questID)));

    public void dailyQuestCompleted(bool isSecret, int questID) =>
        LogEvent(EventName.dailyQuestCompleted, (EventParameter.questType, isSecret ? "secret" : "normal"), (EventParameter.questID, Text(questID)));

    public void present_offer(string category, string id, string name) =>
        LogEvent(EventName.present_offer, (EventParameter.item_category, category), (EventParameter.item_id, id), (EventParameter.item_name, name));

    public void earn_virtual_currency(ItemID item, int amount, string location) => Currency(EventName.earn_virtual_currency, item, amount, location);

    public void spend_virtual_currency(ItemID item, int amount, string location) => Currency(EventName.spend_virtual_currency, item, amount, location);

    /// <summary>
    /// The item's name fills three parameters. The amount is sent as given, so only the event name
    /// tells earning from spending.
    /// </summary>
    private void Currency(string eventName, ItemID item, int amount, string location)
    {
        string name = item.ToString();
        LogEvent(eventName, (EventParameter.item_name, name), (EventParameter.item_id, name), (EventParameter.virtual_currency_name, name),
            (EventParameter.value, Text(amount)), (EventParameter.location, location), (EventParameter.level, Text(PlayingLevel)));
    }

    public void winrate(WinrateParams? p)
    {
        if (p is null)
        {
            return;
        }

        LogEvent(EventName.winrate,
            ("level", Text(p.level)), ("status", p.isWin ? "Completed" : "Failed"),
            ("spend_coin_ingame", Text(p.spend_coin_ingame)), ("earn_coin_ingame", Text(p.earn_coin_ingame)),
            ("score", Text(p.score)), ("hp", Text(p.hp)), ("percent_complete", Text(p.percent_complete)),
            ("firstWinCount", Text(p.firstWinCount)), ("revive_total", Text(p.revive_total)),
            ("type_tower_machingun", Text(p.type_tower_machingun)), ("type_tower_acid", Text(p.type_tower_acid)),
            ("type_tower_frozen", Text(p.type_tower_frozen)), ("type_tower_rocket", Text(p.type_tower_rocket)),
            ("type_tower_thunder", Text(p.type_tower_thunder)));
    }

    public void level_up()
    {
        // Read once, so that the log line and the event show the same level. The log line is
        // written even while analytics is off.
        int level = PlayingLevel;
        Log.Info("level_up: " + Text(level));
        LogEvent(EventName.level_up, (EventParameter.level, Text(level)));
    }

    public void tutorial_begin() => LogEvent(EventName.tutorial_begin);

    public void tutorial_complete() => LogEvent(EventName.tutorial_complete);

    /// <summary>
    /// The five tower methods differ only in the event they name. The tower's kind is not checked
    /// against it, so the caller must pick the method that fits.
    /// </summary>
    public void tower_mg_profile(ItemID tower) => TowerProfile(EventName.mg_tower_profile, tower);

    public void tower_acid_profile(ItemID tower) => TowerProfile(EventName.acid_tower_profile, tower);

    public void tower_ice_profile(ItemID tower) => TowerProfile(EventName.ice_tower_profile, tower);

    public void tower_cannon_profile(ItemID tower) => TowerProfile(EventName.cannon_tower_profile, tower);

    public void tower_thunder_profile(ItemID tower) => TowerProfile(EventName.thunder_tower_profile, tower);

    private void TowerProfile(string eventName, ItemID tower)
    {
        // LogEvent tests the flag too; testing it here also saves the lookup of the tower's data.
        if (tower == ItemID.None || !firebaseInitialized)
        {
            return;
        }

        var data = UserData.HasInstance ? UserData.Instance.towerDataManager?.GetTowerDataById(tower) : null;
        if (data is null)
        {
            return;
        }

        // The second parameter is named after the tower itself: a level 3 tower during level 12
        // sends level=12 and the tower's own name with 3.
        LogEvent(eventName, (EventParameter.level, Text(PlayingLevel)), (tower.ToString(), Text(data.level)));
    }

    public void OnSetProperty(string key, object value)
    {
        if (!firebaseInitialized)
        {
            return;
        }

        try
        {
            // Values arrive as objects and leave as invariant text, so the integer 1500 becomes
            // "1500".
            Services.Analytics.SetUserProperty(key, Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty);
        }
        catch (Exception)
        {
            // A property that cannot be set is dropped, as the service's own errors are.
        }
    }

    /// <summary>
    /// Reports the highest level reached, unlike the events, which carry the level being played.
    /// Like the other Property methods it sends the value of this moment, so it has to be called
    /// again after a change.
    /// </summary>
    public void Property_Level() => OnSetProperty(UserProperty.currentLevel, Profile?.levelDataManager.highestLevel ?? 0);

    public void Property_Coin() => OnSetProperty(UserProperty.currentCoin, Profile?.itemManager[ItemID.Coin] ?? 0);

    public void Property_Gem() => OnSetProperty(UserProperty.currentGem, Profile?.itemManager[ItemID.Gem] ?? 0);

    /// <summary>
    /// The day count comes from UserProfileManager and not from UserData; a missing manager or a
    /// missing profile both give 0.
    /// </summary>
    public void Property_totalDayLogin() => OnSetProperty(UserProperty.totalDayLogin, UserProfileManager.HasInstance ? UserProfileManager.Instance.userProfile?.day ?? 0 : 0);

    public void Property_totalRewardPerDay() => OnSetProperty(UserProperty.totalRewardperDay, Profile?.itemManager[ItemID.REWARD] ?? 0);

    public void Property_totalTurrets() => OnSetProperty(UserProperty.totalTurrets, Profile?.towerDataManager.GetUnlockedTowerDatas().Count ?? 0);

    /// <summary>
    /// Without user data the properties are sent as 0 rather than left out, so call this once the
    /// player's data is loaded.
    /// </summary>
    public void PropertyUpdateAll()
    {
        Property_Level();
        Property_Coin();
        Property_Gem();
        Property_totalDayLogin();
        Property_totalRewardPerDay();
        Property_totalTurrets();
    }

    /// <summary>
    /// Turns a missing UserData into null, which lets the Property methods fall through ?. to their
    /// 0.
    /// </summary>
    private static UserData? Profile => UserData.HasInstance ? UserData.Instance : null;
}

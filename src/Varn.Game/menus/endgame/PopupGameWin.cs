/*
 * Settles a won battle as the popup opens and only afterwards plays the show around it. OnShow
 * does the lasting work in a fixed order: it reads the level and its old record, works out the
 * rewards, credits and saves them, records the win, moves playingLevel on and reports the result.
 * Coroutines then reveal stars and reward cells from the fields OnShow has filled, and the
 * banner's Complete event brings up the buttons. The button handlers lead to the tower selection
 * or the battle, to the menu, or to a video whose answer goes to OnX2Gold. OnShowDone may put the
 * end-of-levels or rating popup on top.
 */
using Pellik.GameCore;
using Varn.Engine;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The end of a won battle: one to three stars from the life left, the level's coins and gems (or the
/// tutorial's reward) credited and saved the moment it shows, the level recorded and the next one unlocked and
/// made the playing level. Then the next level, the menu, or a video that multiplies the coins. The level is
/// always the playing level without its sign, so the tutorial's variants of a level pay and lead on as it does.
/// </summary>
public class PopupGameWin : Popup
{
    /// <summary>
    /// Also serves as the source name given to Feedback.Earn and as the stem of the video
    /// placement, so a change here changes all of these reports.
    /// </summary>
    public const string Location = "PopupGameWin";
    public const string VideoPlacement = Location + "_X2";

    /// <summary>The playing levels after which an unrated game asks for a rating.</summary>
    public static readonly int[] RateLevels = { 9, 19, 29 };

    public WinBanner? spin;
    public List<Image> stars = new();
    /// <summary>
    /// Matched with rewards by index: cell i shows and pays reward i, so rewards must not be longer
    /// than this list.
    /// </summary>
    public List<ItemValueCell> rewardCells = new();
    public List<ItemValue> rewards = new();
    public Button? btnNextLevel;
    public Button? btnMenu;
    public Button? btnX2Gold;
    public Label? txtX2Gold;
    public Label? txtLevel;
    public GameObject? buttons;
    /// <summary>
    /// The factor on the coins shown, not the number of extra payments: 2 on a first win, 5 on a
    /// replay, set anew by each OnShow.
    /// </summary>
    public int mulGold = 2;
    /// <summary>
    /// The cell that holds coins, or null when the rewards have none. Null hides the video button
    /// and makes OnX2Gold return without paying.
    /// </summary>
    public ItemValueCell? coinCell;
    public SparkBurst? fx_corner;
    public SparkBurst? fx_star;
    public int nextLevel;
    public bool isEndLevel;
    /// <summary>
    /// Set by OnShow before IE_ShowStars starts, because that coroutine reads it while it runs and
    /// ReportResult sends it as the score.
    /// </summary>
    public int star;

    // Each showing has its number, so a video answer that comes after the popup moved on pays nothing.
    private int _showing;
    /// <summary>
    /// Start and OnShow both call Bind; whichever comes first connects the buttons and this flag
    /// turns the other call into nothing.
    /// </summary>
    private bool _created;

    private static UserData? Profile => UserData.HasInstance ? UserData.Instance : null;

    protected override void Start()
    {
        base.Start();
        Bind();
    }

    private void Bind()
    {
        if (_created)
        {
            return;
        }

        _created = true;
        Rebind(btnNextLevel, OnNextLevel);
        Rebind(btnMenu, OnMenu);
        Rebind(btnX2Gold, OnX2GoldClick);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Removing the handler first keeps it subscribed once even if it was still attached. The
        // event is static, so OnDisable has to take it off again or a hidden popup would go on
        // receiving it.
        PopupManager.OnShowDone -= OnShowDone;
        PopupManager.OnShowDone += OnShowDone;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        PopupManager.OnShowDone -= OnShowDone;
        if (spin is { } banner)
        {
            banner.Complete -= OnComplete;
        }
    }

    public override void OnShow()
    {
        // 1
        base.OnShow();
        Bind();
        _showing++;
        AudioManager.OnPlayerWon();

        // 2
        if (spin is { } banner)
        {
            banner.Initialize();
            banner.SetAnimation(WinBanner.AnimWin, false);
            // Same remove-then-add as in OnEnable: a repeated showing must not leave OnComplete
            // attached twice.
            banner.Complete -= OnComplete;
            banner.Complete += OnComplete;
        }

        // The buttons stay hidden until OnComplete hears that the win animation has ended.
        ShowButtons(false);
        isEndLevel = false;
        // An earlier showing may have left these switched off by OnMenu, OnX2GoldClick or the last
        // level, so each showing starts with them on. Step 11 may switch the next button off
        // again.
        SetInteractable(btnNextLevel, true);
        SetInteractable(btnMenu, true);
        SetInteractable(btnX2Gold, true);
        StartCoroutine(RoutineWaitAndPlayVfx());

        // 3
        Feedback.ShowUp(FirebaseManager.ELocation.PopupGameWin);

        // 4
        int life = GameControl.instance is { } gc ? gc.life : 0;
        star = StarsFor(life);
        StartCoroutine(IE_ShowStars());

        // 5
        var profile = Profile;
        var levels = profile?.levelDataManager;
        // Tutorial variants are stored as negative numbers, so -3 and 3 both give level 3 here.
        // Without a profile the level is 0.
        int level = Math.Abs(levels?.playingLevel ?? 0);
        if (txtLevel is not null)
        {
            txtLevel.Text = "Level " + (level + 1).ToString(CultureInfo.InvariantCulture);
        }

        // Read before step 10 writes this win; the replay test below needs the state from before
        // the battle.
        var record = levels?.GetLevelData(level);

        // 6: a level without a record has never been won
        bool replay = record is { winCount: >= 1 };
        mulGold = replay ? 5 : 2;
        // A replay pays a tenth. Level 0 gives 400 coins and 10 gems on the first win, then 40
        // coins and 1 gem; with the x5 video the replay comes to 200 coins.
        float factor = replay ? 0.1f : 1f;
        if (txtX2Gold is not null)
        {
            txtX2Gold.Text = replay ? "x5" : "x2";
        }

        // 7
        rewards = new List<ItemValue>();
        // Tutorial rewards replace the coins and gems altogether and only on a first win; a replay
        // of the same level takes the other branch.
        if (!replay && TutorialManager.GetInstance() is { } tutorials && tutorials.GetTutorialRewards(level, out var tutorialRewards) && tutorialRewards is not null)
        {
            // New ItemValue entries are made so that this list does not hold the tutorial's own
            // entries.
            rewards.AddRange(tutorialRewards.Select(r => new ItemValue(r.item, r.value)));
        }
        else
        {
            rewards.Add(new ItemValue(ItemID.Coin, (int)(factor * GoldByLevel(level))));
            rewards.Add(new ItemValue(ItemID.Gem, (int)(factor * 10f)));
        }

        // 8
        coinCell = null;
        var items = profile?.itemManager;
        for (int i = 0; i < rewardCells.Count; i++)
        {
            var cell = rewardCells[i];
            // Cells are only filled here and stay hidden until IE_ShowRewardCard turns them on.
            // The credit does not wait for that, so leaving during the reveal costs the player
            // nothing.
            cell.GameObject.SetActive(false);
            if (i >= rewards.Count)
            {
                continue;
            }

            var reward = rewards[i];
            cell.SetData(reward);
            if (reward.item == ItemID.Coin)
            {
                coinCell = cell;
            }

            Feedback.Earn(reward.item, reward.value, Location);
            if (items is not null)
            {
                items[reward.item] += reward.value;
            }
        }

        // A doubling with no coins to double would pay nothing: it is not offered.
        btnX2Gold?.GameObject.SetActive(coinCell is not null);

        // 9
        items?.Save();
        // Must follow step 7, since the coroutine walks the rewards list built there.
        StartCoroutine(IE_ShowRewardCard());

        // 10
        bool unlocked = false;
        if (levels is not null)
        {
            if (record is null)
            {
                // A level played without being unlocked (a developer start) is recorded with its first win.
                Log.Warning("Level " + level.ToString(CultureInfo.InvariantCulture) + " was won without a record; it gets one now");
                // Added before UpdateLevelData so that the call below has a record to work on. The
                // local record stays null, which is why step 12 looks the level up again.
                levels.levelDatas.levelDatas.Add(new LevelData(level));
            }

            levels.UpdateLevelData(level, star, true);
            // The result gates step 13, so the progress reports go out only when this win opened
            // the next level.
            unlocked = levels.NewLevelData(level + 1);
        }

        nextLevel = level + 1;

        // 11
        if (nextLevel > LevelDataManager.MaxLevel)
        {
            LogSystem.LogError("Het level");
            SetInteractable(btnNextLevel, false);
            isEndLevel = true;
        }
        else if (levels is not null)
        {
            // Storing the positive number also drops a tutorial variant's sign. From here on
            // GetGoldByLevel answers for the next level, no longer for the one just won.
            levels.playingLevel = nextLevel;
        }

        // 12
        ReportResult(level, life, levels?.GetLevelData(level));

        // 13
        if (unlocked && FirebaseManager.HasInstance && levels is not null)
        {
            var analytics = FirebaseManager.Instance;
            int playing = levels.playingLevel;
            // playing is the level just unlocked, counted from 0: 5 is reached by winning level 4.
            // From 6 on, the tower in use in each group is reported instead.
            if (playing == 5)
            {
                analytics.tutorial_complete();
            }
            else if (playing >= 6)
            {
                analytics.tower_mg_profile(TowerInUse(TowerGroupId.Mg));
                analytics.tower_acid_profile(TowerInUse(TowerGroupId.Acid));
                analytics.tower_ice_profile(TowerInUse(TowerGroupId.Ice));
                analytics.tower_cannon_profile(TowerInUse(TowerGroupId.Cannon));
                analytics.tower_thunder_profile(TowerInUse(TowerGroupId.Thunder));
            }
        }
    }

    /// <summary>Stars for the life left: 10 or more gives 3, 5 to 9 gives 2, less gives 1.</summary>
    public static int StarsFor(int life) => life >= 10 ? 3 : life >= 5 ? 2 : 1;

    /// <summary>The first-win coins of the playing level.</summary>
    public int GetGoldByLevel() => GoldByLevel(Math.Abs(Profile?.levelDataManager.playingLevel ?? 0));

    /// <summary>The first-win coins of a level: 50 more a level within a block of 15, and a jump at each block.</summary>
    public static int GoldByLevel(int level)
    {
        // q counts full blocks of 15 and r the place within one; the step inside a block is 50 *
        // (q + 1). Level 0: n 1, q 0, r 1, so 100 + 0 + 300 = 400. Level 13: r 14, so 750 + 300 =
        // 1050. Level 14: q 1, r 0, so 100 + 1500 + 300 = 1900, and level 15 gives 2000.
        int n = level + 1;
        int q = n / 15;
        int r = n % 15;
        return (50 * (q + 1) * (r + 1)) + (750 * q * (q + 1)) + 300;
    }

    /// <summary>The tower-card rewards a level offers, each a random card of its class.</summary>
    public static List<ItemValue> GetCardReward(int level)
    {
        // The classes add up and do not replace each other: level 60 gives three cards of class 1,
        // two of class 2 and one of class 3. Class 4 also needs a lucky draw.
        var list = new List<ItemValue> { Card(ItemType.PartClass1, 3) };
        if (level >= 30)
        {
            list.Add(Card(ItemType.PartClass2, 2));
        }

        if (level >= 60)
        {
            list.Add(Card(ItemType.PartClass3, 1));
        }

        if (level >= 100 && GameRandom.Range(0, 100) <= 30)
        {
            list.Add(Card(ItemType.PartClass4, 1));
        }

        return list;
    }

    /// <summary>
    /// One draw picks the card and count says how many of it, so a count of 3 is three of the same
    /// card.
    /// </summary>
    private static ItemValue Card(List<ItemID> cardClass, int count) => new(cardClass.GetRandom(), count);

    public void OnShowDone(PopupID popupID, Popup popup)
    {
        // The event reports other popups too, so both the id and the instance have to match before
        // anything is opened on top.
        if (popupID != PopupID.PopupGameWin || !ReferenceEquals(popup, this))
        {
            return;
        }

        var popups = PopupManager.Ensure();
        // The end of the levels goes first; the rating is asked for only when there is a next
        // level and the game is still unrated.
        if (isEndLevel)
        {
            popups.OpenPopup<PopupEndLevel>(PopupID.PopupEndLevel);
        }
        else if (Profile is { } profile && !profile.settingManager.ratedGame && RateLevels.Contains(profile.levelDataManager.playingLevel))
        {
            popups.OpenPopup<PopupRateGame>(PopupID.PopupRateGame);
        }
    }

    public void OnComplete(string animation)
    {
        // Other animations, such as the idle loop started below, must not bring up the buttons.
        if (animation != WinBanner.AnimWin)
        {
            return;
        }

        ShowButtons(true);
        spin?.SetAnimation(WinBanner.Idle, true);
    }

    public void OnNextLevel()
    {
        Feedback.Sound("BtnClick");
        Feedback.Press(FirebaseManager.ELocation.PopupGameWin, FirebaseManager.BtnID.Next);
        var popups = PopupManager.Ensure();
        // The selection opens over this popup and the buttons stay usable, so the player can come
        // back to them.
        if (PopupManager.HasTemplate(PopupID.PopupSelectTower))
        {
            popups.OpenPopup<Popup>(PopupID.PopupSelectTower);
            return;
        }

        // Without the tower selection the next battle starts at once.
        SetInteractable(btnNextLevel, false);
        SetInteractable(btnMenu, false);
        // No level is handed over: OnShow has already put the next one into playingLevel.
        Loader.GetInstance().LoadScene(GameScene.SceneId, true);
    }

    public void OnMenu()
    {
        // Update calls this directly for the back key, past the button's own check, so a
        // switched-off menu button has to be respected here to keep the scene from loading twice.
        if (btnMenu is { } menu && !menu.Interactable)
        {
            return;
        }

        Feedback.Sound("BtnClick");
        SetInteractable(btnMenu, false);
        SetInteractable(btnNextLevel, false);
        Offers.Interstitial();
        Feedback.Press(FirebaseManager.ELocation.PopupGameWin, FirebaseManager.BtnID.Menu);
        Loader.GetInstance().LoadScene(UserData.MenuSceneName, true);
        Close();
    }

    public void OnX2GoldClick()
    {
        Feedback.Sound("BtnClick");
        // Switched off before the video is asked for and back on only after a refusal. After a
        // paid video it stays off, so the coins are multiplied once per showing.
        SetInteractable(btnX2Gold, false);
        Feedback.Press(FirebaseManager.ELocation.PopupGameWin, FirebaseManager.BtnID.X2Gold);
        // A copy for the callback: if the popup has been shown again by the time the video
        // answers, _showing has grown and the answer is dropped.
        int showing = _showing;
        Offers.Video(VideoPlacement, ok =>
        {
            if (!this || showing != _showing || isClosing || !GameObject.ActiveInHierarchy)
            {
                return;
            }

            if (ok)
            {
                OnX2Gold();
            }
            else
            {
                SetInteractable(btnX2Gold, true);
                Offers.VideoRefused();
            }
        });
    }

    /// <summary>The coins once more (or four times more on a replay), credited and saved, and counted up on the cell.</summary>
    public void OnX2Gold()
    {
        if (coinCell?.itemValue is not { } shown)
        {
            return;
        }

        int c = shown.value;
        // OnShow has already credited c, so only the rest is added. 400 coins at x2 bring 400
        // more; 40 coins at x5 bring 160, which makes 200 in all.
        int extra = c * (mulGold - 1);
        if (Offers.Items is { } items)
        {
            items[ItemID.Coin] += extra;
            items.Save();
        }

        Feedback.Earn(ItemID.Coin, extra, Location);
        var cell = coinCell;
        // Only the number on the cell runs, over one second; the balance was settled above and
        // does not depend on the tween finishing.
        Tweens.Value(c, c * mulGold, 1f, v =>
        {
            if (cell.txtValue is { } text && text)
            {
                text.Text = Formula.ShortNumber((int)v);
            }
        }).SetUpdate(true).SetTarget(cell);
    }

    // The back key leads out of the won battle the way the menu button does, once the buttons show.
    protected override void Update()
    {
        base.Update();
        if (Input.GetKeyDown(KeyCode.Escape) && buttons is { ActiveSelf: true } && !isClosing && IsTopPopup())
        {
            OnMenu();
        }
    }

    /// <summary>
    /// Walks the siblings from the last, which is drawn on top, to the first. The first active one
    /// with a Popup decides, so the back key does not leave the battle from beneath a tower
    /// selection or rating popup.
    /// </summary>
    private bool IsTopPopup()
    {
        var parent = Transform.Parent;
        if (parent is null)
        {
            return true;
        }

        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i).GameObject;
            if (child.ActiveInHierarchy && child.GetComponent<Popup>() is not null)
            {
                return ReferenceEquals(child, GameObject);
            }
        }

        return true;
    }

    private void ReportResult(int level, int life, LevelData? record)
    {
        if (!FirebaseManager.HasInstance)
        {
            return;
        }

        var rsc = RscManager.instance;
        var analytics = FirebaseManager.Instance;
        // A source that is absent counts as 0, so the report goes out even without a resource
        // manager, a revive popup or a record. Earned coins are read only when rscList has
        // entries.
        analytics.winrate(new FirebaseManager.WinrateParams
        {
            level = level,
            isWin = true,
            spend_coin_ingame = rsc?.spend_coin_ingame ?? 0,
            earn_coin_ingame = rsc is { rscList.Count: > 0 } r ? r.earn_coin_ingame : 0,
            hp = life,
            score = star,
            percent_complete = 100,
            firstWinCount = record?.firstWinCount ?? 0,
            revive_total = PopupRevive.instance is { } revive && revive ? revive.revive_total : 0,
            type_tower_machingun = (int)TowerInUse(TowerGroupId.Mg),
            type_tower_acid = (int)TowerInUse(TowerGroupId.Acid),
            type_tower_frozen = (int)TowerInUse(TowerGroupId.Ice),
            type_tower_rocket = (int)TowerInUse(TowerGroupId.Cannon),
            type_tower_thunder = (int)TowerInUse(TowerGroupId.Thunder),
        });
        analytics.level_up();
    }

    /// <summary>The tower the player uses in a group; none without a profile.</summary>
    public static ItemID TowerInUse(TowerGroupId group) =>
        Profile?.towerDataManager?.GetTowerGroupDataById(group)?.usingTowerId ?? ItemID.None;

    /// <summary>
    /// The waits follow one another, so the star sparks start after the corner sparks, whether or
    /// not either effect is set.
    /// </summary>
    private IEnumerator RoutineWaitAndPlayVfx()
    {
        yield return WaitForSecondCache.WAIT_TIME_HAFT;
        fx_corner?.Play();
        yield return WaitForSecondCache.WAIT_TIME_ONE;
        fx_star?.Play();
    }

    private IEnumerator IE_ShowStars()
    {
        foreach (var slot in stars)
        {
            // Stars left on by an earlier showing are hidden first. With star at 2, slot 0 pops
            // after 0.5 s, slot 1 after 1 s, and slot 2 stays hidden.
            slot.GameObject.SetActive(false);
        }

        yield return new WaitForSecondsRealtime(0.5f);
        for (int i = 0; i < stars.Count; i++)
        {
            if (star >= i + 1)
            {
                var slot = stars[i];
                slot.GameObject.SetActive(true);
                EndgameLayout.Pop(slot.Transform, 0.4f);
                Feedback.Sound("Star_Win");
            }

            yield return new WaitForSecondsRealtime(0.5f);
        }
    }

    private IEnumerator IE_ShowRewardCard()
    {
        // Real seconds, so a stopped game clock does not hold the cards back. They appear after 1
        // s, 1.6 s and 2.2 s, as far as there are both rewards and cells.
        yield return new WaitForSecondsRealtime(1f);
        for (int i = 0; i < rewards.Count && i < rewardCells.Count; i++)
        {
            var cell = rewardCells[i];
            cell.GameObject.SetActive(true);
            EndgameLayout.Pop(cell.Transform);
            yield return new WaitForSecondsRealtime(0.6f);
        }
    }

    private void ShowButtons(bool shown)
    {
        // Switching the whole row leaves each button's own state alone, so a video button hidden
        // by OnShow stays hidden. Without a row the same coin check is repeated for the single
        // button.
        if (buttons is not null)
        {
            buttons.SetActive(shown);
            return;
        }

        btnNextLevel?.GameObject.SetActive(shown);
        btnMenu?.GameObject.SetActive(shown);
        btnX2Gold?.GameObject.SetActive(shown && coinCell is not null);
    }

    private static void SetInteractable(Button? button, bool on)
    {
        if (button is not null)
        {
            button.Interactable = on;
        }
    }

    private static void Rebind(Button? button, Action action)
    {
        if (button is null)
        {
            return;
        }

        // The listeners are cleared so that one click runs the action once, whatever was attached
        // to the button before.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    public static GameObject BuildTemplate() => Templates.Create(nameof(PopupGameWin), go =>
    {
        var parts = EndgameLayout.Untitled(go, new Vector2(640f, 470f));
        var popup = go.AddComponent<PopupGameWin>();
        popup.popupID = PopupID.PopupGameWin;
        popup.isPopupGameWin = true;
        popup.root = parts.Window;
        var window = parts.Window;
        var body = parts.Body;
        var halo = EndgameLayout.Halo(body, new Vector2(0f, -80f), 300f, Palette.Gold with { A = 0.28f });

        var ribbon = EndgameLayout.Ribbon(window, "VICTORY", Palette.Gold, 420f, out _);
        // The banner moves the ribbon and halo made here; through popup.spin its Complete event is
        // what later shows the buttons.
        var banner = window.GameObject.AddComponent<WinBanner>();
        banner.ribbon = ribbon;
        banner.halo = halo;
        popup.spin = banner;

        popup.txtLevel = UiKit.Text(body, "Level 1", 18f, Palette.Muted, bold: true, TextAnchor.MiddleCenter);
        UiKit.PlaceCentre(popup.txtLevel.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(300f, 24f));

        // Left to right, in the order in which stars are earned; the middle one is larger and sits
        // higher. Three slots match the highest result of StarsFor.
        float[] x = { -110f, 0f, 110f };
        float[] y = { -92f, -76f, -92f };
        float[] size = { 84f, 104f, 84f };
        for (int i = 0; i < 3; i++)
        {
            popup.stars.Add(EndgameLayout.Star(body, new Vector2(x[i], y[i]), size[i]));
        }

        var caption = UiKit.Text(body, "REWARDS", 13f, Palette.Muted, bold: true, TextAnchor.MiddleCenter);
        UiKit.PlaceCentre(caption.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -158f), new Vector2(200f, 18f));
        var cells = EndgameLayout.CentredRow(body, "Rewards", new Vector2(0f, -226f), new Vector2(520f, 110f), 22f);
        // Three cells set the limit on how many rewards a level can show and pay.
        for (int i = 0; i < 3; i++)
        {
            popup.rewardCells.Add(EndgameLayout.Cell(cells, "Reward", new Vector2(88f, 110f)));
        }

        var row = PopupLayout.ButtonRow(body, "Buttons", 26f, 60f, 18f);
        popup.buttons = row.GameObject;
        popup.btnMenu = EndgameLayout.Button(row, "Menu", Palette.Blue, MenuSymbols.Home(), new Vector2(160f, 60f));
        popup.btnX2Gold = EndgameLayout.Button(row, "x2", Palette.Gold, EndgameLayout.VideoSymbol(), new Vector2(150f, 60f), dark: true);
        // Kept apart from the button because OnShow rewrites the text to "x5" on a replay.
        popup.txtX2Gold = EndgameLayout.LabelOf(popup.btnX2Gold);
        popup.btnNextLevel = EndgameLayout.Button(row, "Next", Palette.Green, UiSymbols.Play(), new Vector2(170f, 60f));

        popup.fx_corner = SparkBurst.Create(window, "Corner sparks", new Vector2(0.5f, 1f), new Vector2(0f, -20f), 18, Palette.Gold, Palette.Ink, Palette.Green, Palette.Blue);
        popup.fx_corner.reach = 320f;
        // Placed at the same height as the middle star, y -76, so the sparks burst from it.
        popup.fx_star = SparkBurst.Create(body, "Star sparks", new Vector2(0.5f, 1f), new Vector2(0f, -76f), 14, Palette.Gold, Palette.Ink);
        popup.fx_star.reach = 170f;
    });
}

/*
 * Settles a defeat and sends the player on. OnEnable wires the buttons and subscribes to
 * PopupManager.OnShowDone; OnShow counts the loss, fills the texts, reports the battle and keeps
 * the updated record in levelData, which OnShowDone later reads to decide on the spin. The guide
 * buttons and the back key leave through OnMenu, which does nothing once the menu button has been
 * made non-interactable. OnRestartLevel opens the tower selection, or reloads the battle scene
 * when that has no template.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The end of a lost battle: the loss is counted in the level's record and reported, then the player restarts
/// through the tower selection or goes back to the menu, straight or to a menu feature that makes them
/// stronger. A second loss in a row from the lucky-spin level on offers the spin.
/// </summary>
public class PopupGameLose : Popup
{
    public const string Location = "PopupGameLose";

    public Button? btnRestartLevel;
    public Button? btnMenu;
    public List<Button> guideButtons = new();
    public Label? txtLevel;
    public Label? txtWave;
    /// <summary>
    /// The record as UpdateLevelData returned it for this loss. It is null when the level has no
    /// record; then no spin is offered and the report sends 0 as firstWinCount.
    /// </summary>
    public LevelData? levelData;

    private static UserData? Profile => UserData.HasInstance ? UserData.Instance : null;

    protected override void OnEnable()
    {
        base.OnEnable();
        Rebind(btnRestartLevel, OnRestartLevel);
        Rebind(btnMenu, OnMenu);
        foreach (var button in guideButtons)
        {
            // Declared inside the loop, so each button's listener keeps its own guide. A button
            // without the component passes null, which OnPowerUpGuideClick turns into
            // MissionID.None.
            var guide = button.GetComponent<GameLoseGuide>();
            Rebind(button, () => OnPowerUpGuideClick(guide));
        }

        // Removing before adding keeps a single subscription however often the popup is enabled.
        PopupManager.OnShowDone -= OnShowDone;
        PopupManager.OnShowDone += OnShowDone;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // The event belongs to the class PopupManager, not to an instance, so a handler left on it
        // would go on being called and would keep this popup in memory.
        PopupManager.OnShowDone -= OnShowDone;
    }

    public override void OnShow()
    {
        base.OnShow();
        SetInteractable(true);
        AudioManager.OnPlayerLost();
        Feedback.ShowUp(FirebaseManager.ELocation.PopupGameLose);

        var levels = Profile?.levelDataManager;
        // A negative playingLevel is read as its positive counterpart, so -3 counts as level 3;
        // without a profile the level is 0.
        int level = Math.Abs(levels?.playingLevel ?? 0);
        if (levels?.GetLevelData(level) is null)
        {
            // A level played without being unlocked (a developer start) has no record to count the loss in.
            Log.Warning("Level " + level.ToString(CultureInfo.InvariantCulture) + " was lost without a record; the loss is not counted");
            levelData = null;
        }
        else
        {
            // Has to run before the report below and before OnShowDone, since both read their
            // counts from the record it returns.
            levelData = levels.UpdateLevelData(level, 0, false);
        }

        // Without a spawner both numbers are 0, which gives 0 percent and the text without wave
        // numbers.
        int wave = SpawnManager.GetInstance() is { } spawner ? spawner.currentWaveIdx : 0;
        int waves = SpawnManager.GetInstance() is not null ? SpawnManager.GetTotalWaveCount() : 0;
        int percent = PercentComplete(wave, waves);
        if (txtLevel is not null)
        {
            // Levels are counted from 0 inside and from 1 on screen: level 0 reads "Level 1".
            txtLevel.Text = "Level " + (level + 1).ToString(CultureInfo.InvariantCulture);
        }

        if (txtWave is not null)
        {
            // The wave index also starts at 0: index 4 of 10 waves reads "wave 5 of 10", and index
            // 10 is held at 10. The test for waves above 0 also protects Math.Clamp, which throws
            // when its upper bound is below its lower one.
            txtWave.Text = waves > 0
                ? "The base fell in wave " + Math.Clamp(wave + 1, 1, waves).ToString(CultureInfo.InvariantCulture) + " of " + waves.ToString(CultureInfo.InvariantCulture)
                : "The base fell";
        }

        if (FirebaseManager.HasInstance)
        {
            // Without this object both coin figures are reported as 0; the earned coins are also 0
            // while its rscList is empty.
            var rsc = RscManager.instance;
            FirebaseManager.Instance.winrate(new FirebaseManager.WinrateParams
            {
                level = level,
                isWin = false,
                spend_coin_ingame = rsc?.spend_coin_ingame ?? 0,
                earn_coin_ingame = rsc is { rscList.Count: > 0 } r ? r.earn_coin_ingame : 0,
                score = 0,
                hp = 0,
                percent_complete = percent,
                firstWinCount = levelData?.firstWinCount ?? 0,
                revive_total = PopupRevive.instance is { } revive && revive ? revive.revive_total : 0,
                type_tower_machingun = (int)PopupGameWin.TowerInUse(TowerGroupId.Mg),
                type_tower_acid = (int)PopupGameWin.TowerInUse(TowerGroupId.Acid),
                type_tower_frozen = (int)PopupGameWin.TowerInUse(TowerGroupId.Ice),
                type_tower_rocket = (int)PopupGameWin.TowerInUse(TowerGroupId.Cannon),
                type_tower_thunder = (int)PopupGameWin.TowerInUse(TowerGroupId.Thunder),
            });
        }
    }

    /// <summary>How far the lost battle got, in whole percent of its waves: 0 to 100, and 0 for a level of no waves.</summary>
    public static int PercentComplete(int waveIndex, int waveCount)
    {
        // A float division by zero would not throw but give infinity or NaN, which has no
        // meaningful whole percent.
        if (waveCount <= 0)
        {
            return 0;
        }

        // The cast comes before the division, because whole numbers would lose the fraction: 3 of
        // 8 gives 37.5, cut to 37, where integer division would give 0.
        float percent = (float)waveIndex / waveCount * 100f;
        return Math.Clamp((int)percent, 0, 100);
    }

    /// <summary>
    /// Offers the spin once this popup has finished showing. The event can announce other popups
    /// too, so both the id and the instance must match, and a loss without a record ends here.
    /// </summary>
    public void OnShowDone(PopupID popupID, Popup popup)
    {
        if (popupID != PopupID.PopupGameLose || !ReferenceEquals(popup, this) || levelData is not { } record)
        {
            return;
        }

        // OnShow has already counted the present loss, so a count of 2 is enough, while 1 is not.
        // The unlock level itself qualifies.
        if (record.continueFailedCount > 1 && record.level >= LevelLock.unlockLevel[LevelUnlockID.Spin])
        {
            PopupManager.Ensure().OpenPopup<Popup>(PopupID.PopupSpin);
        }
    }

    public void OnRestartLevel()
    {
        Feedback.Sound("BtnClick");
        Feedback.Press(FirebaseManager.ELocation.PopupGameLose, FirebaseManager.BtnID.Restart);
        // On this route the lose popup stays open with its buttons active, so the player can still
        // choose another way if the selection is closed.
        if (PopupManager.HasTemplate(PopupID.PopupSelectTower))
        {
            PopupManager.Ensure().OpenPopup<Popup>(PopupID.PopupSelectTower);
            return;
        }

        // Without the tower selection the battle starts again at once.
        SetInteractable(false);
        Loader.GetInstance().LoadScene(GameScene.SceneId, true);
    }

    public void OnMenu()
    {
        // The button's flag doubles as the mark that the popup is being left. The back key and the
        // guides get here without pressing this button, so the flag has to be tested in code.
        if (btnMenu is { } menu && !menu.Interactable)
        {
            return;
        }

        Feedback.Sound("BtnClick");
        // Locked before the interstitial and the scene load, so a second tap or back key cannot
        // start either again.
        SetInteractable(false);
        Offers.Interstitial();
        Feedback.Press(FirebaseManager.ELocation.PopupGameLose, FirebaseManager.BtnID.Menu);
        Loader.GetInstance().LoadScene(UserData.MenuSceneName, true);
        Close();
    }

    /// <summary>A guide button: the menu carries out its action when it opens.</summary>
    public void OnPowerUpGuideClick(GameLoseGuide? guide)
    {
        // OnMenu makes the same test, but it is needed here first: a late tap would otherwise
        // replace the pending action after the player has already chosen a way out.
        if (btnMenu is { } menu && !menu.Interactable)
        {
            return;
        }

        // Set before OnMenu, which starts loading the menu. The plain menu button leaves
        // pendingAction untouched.
        UIActionQueue.pendingAction = guide?.action ?? MissionID.None;
        OnMenu();
    }

    // The back key leads to the menu, as the menu button does: a closed lose popup would leave the player on a
    // battlefield that is over.
    protected override void Update()
    {
        base.Update();
        // The key counts only when no other popup lies above, so closing the spin or the tower
        // selection with it does not also leave the battle.
        if (Input.GetKeyDown(KeyCode.Escape) && !isClosing && !TutorialManager.IsPlaying && IsTop())
        {
            OnMenu();
        }
    }

    /// <summary>
    /// Walks the siblings from last to first, as later ones are drawn on top, and compares the
    /// first active popup found with this one. With the spin as a later active sibling the answer
    /// is false; inactive objects and those without a Popup are passed over.
    /// </summary>
    private bool IsTop()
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

    private void SetInteractable(bool on)
    {
        // Append yields a new sequence and leaves guideButtons itself unchanged. Either single
        // button may be null, hence the test.
        foreach (var button in guideButtons.Append(btnMenu).Append(btnRestartLevel))
        {
            if (button is not null)
            {
                button.Interactable = on;
            }
        }
    }

    /// <summary>
    /// Leaves the action as the button's only listener, so that repeated enabling does not make one
    /// tap run it several times. A missing button is passed over.
    /// </summary>
    private static void Rebind(Button? button, Action action)
    {
        if (button is null)
        {
            return;
        }

        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    public static GameObject BuildTemplate() => Templates.Create(nameof(PopupGameLose), go =>
    {
        var parts = EndgameLayout.Untitled(go, new Vector2(620f, 404f));
        var popup = go.AddComponent<PopupGameLose>();
        popup.popupID = PopupID.PopupGameLose;
        popup.root = parts.Window;
        EndgameLayout.Ribbon(parts.Window, "DEFEAT", Palette.Red, 400f, out _);

        var body = parts.Body;
        popup.txtLevel = UiKit.Text(body, "Level 1", 18f, Palette.Muted, bold: true, TextAnchor.MiddleCenter);
        UiKit.PlaceCentre(popup.txtLevel.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(300f, 24f));
        popup.txtWave = UiKit.Text(body, "The base fell", 22f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
        UiKit.PlaceCentre(popup.txtWave.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(520f, 30f));

        var caption = UiKit.Text(body, "GET STRONGER AND TRY AGAIN", 13f, Palette.Muted, bold: true, TextAnchor.MiddleCenter);
        UiKit.PlaceCentre(caption.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -92f), new Vector2(400f, 18f));
        // Three guides of 160 with two gaps of 18 take 516 of the row's 560; a fourth would need
        // 694 and a wider row.
        var guides = EndgameLayout.CentredRow(body, "Guides", new Vector2(0f, -176f), new Vector2(560f, 130f), 18f);
        (string Icon, string Text, MissionID Action)[] items =
        {
            ("Mg_2", "Upgrade towers", MissionID.Upgrade_Tower),
            ("Chest_Rare", "Open chests", MissionID.Open_Chest),
            ("Coin", "Get coins", MissionID.Open_Free_Gold_Shop),
        };
        foreach (var (icon, text, action) in items)
        {
            // OnEnable binds the guides through this list, so a button left out of it would do
            // nothing when tapped.
            popup.guideButtons.Add(Guide(guides, icon, text, action));
        }

        var row = PopupLayout.ButtonRow(body, "Buttons", 26f, 60f, 22f);
        popup.btnMenu = EndgameLayout.Button(row, "Menu", Palette.Blue, MenuSymbols.Home(), new Vector2(180f, 60f));
        popup.btnRestartLevel = EndgameLayout.Button(row, "Try again", Palette.Gold, MenuSymbols.Restart(), new Vector2(210f, 60f), dark: true);
    });

    private static Button Guide(RectTransform row, string icon, string text, MissionID action)
    {
        var face = UiKit.Picture(row, text, UiKit.ButtonFace(new Color(0.16f, 0.2f, 0.36f)), Color.White);
        face.RaycastTarget = true;
        face.RectTransform.SizeDelta = new Vector2(160f, 124f);
        var art = UiKit.Icon(face.RectTransform, icon, new Vector2(64f, 64f));
        UiKit.PlaceCentre(art.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -46f), new Vector2(64f, 64f));
        var label = UiKit.Text(face.RectTransform, text, 16f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
        UiKit.Place(label.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(150f, 22f));
        // The action sits on the same object as the button, because OnEnable looks it up with
        // GetComponent on the button.
        face.GameObject.AddComponent<GameLoseGuide>().action = action;
        return face.GameObject.AddComponent<Button>();
    }
}

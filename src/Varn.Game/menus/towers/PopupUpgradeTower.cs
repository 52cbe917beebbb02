/*
 * Shows one tower with its stats and costs, and carries out its level or star upgrade. The opener
 * fills in the tower fields, then OnShow binds the close and shop buttons, follows the wallet and
 * calls RefreshUI, which rereads the tower and lets ShowButtons reveal the button for its upgrade
 * type. A click there starts OnUpLevel or OnUpStar, which pays, raises the level and saves before
 * the first wait, then animates and calls RefreshUI again. Close and OnDisable both end the wallet
 * subscription, and OnDisable also raises a level event that a cut animation did not reach.
 */
using Varn.Engine;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// One tower of the collection: its level, damage, range and speed, its skill and its star bonuses, and the
/// upgrade it can take next. A level upgrade costs coins; at the last level of a star row the next step is a
/// star upgrade that also costs cards of the tower. An upgrade is paid and granted in one step before it is
/// animated, so closing the popup meanwhile loses nothing. Without enough coins or cards it offers the shop.
/// </summary>
public class PopupUpgradeTower : Popup
{
    /// <summary>Raised after every level upgrade (the tutorial listens).</summary>
    public static Action? OnUpgradeLevelDone;

    public Label? txtTowerName;
    public Label? txtLevel;
    public Image? titleBG;
    public List<Sprite> titleSprites = new();
    public Image? turretBG;
    public List<Sprite> turretBGs = new();
    public Image? turretIcon;
    public Label? txtParts;
    public Button? btnClose;
    public List<StarEffectCellView> starEffectCellViews = new();
    public StatCellView? attack;
    public StatCellView? range;
    public StatCellView? speed;
    public Image? iconSkill;
    public Label? txtDefaultSkill;
    public Button? btnUpStar;
    public Label? txtStarUpPart;
    public Label? txtStarUpCoin;
    public Button? btnUpLevel;
    public Button? btnLockLevel;
    public Label? txtLockLevel;
    public Button? btnUnlock;
    public Label? txtLevelUpCoin;
    public Image? imgEffect;
    public Button? btnBuyGem;
    public Label? txtGem;
    public Button? btnBuyCoin;
    public Label? txtCoin;

    public TowerGroupData? towerGroupData;
    public TowerData? towerData;
    public TowerRecord? towerRecord;
    public TowerStatsInfo oldStat;
    public TowerStatsInfo upgradedStat;
    public int levelUpCoin;
    public int starUpPart;
    public int userPart;

    /// <summary>The card of the tower's collection shown beside its picture.</summary>
    public Image? iconPart;

    /// <summary>
    /// Made once and reused, so the listener that StopListening removes is the one OnShow added.
    /// </summary>
    private Action<ItemID, int>? _onItem;
    /// <summary>
    /// The manager being listened to, null while there is none. It is kept apart from Profile so
    /// that removal goes to the manager that was subscribed, whichever profile is loaded by then.
    /// </summary>
    private ItemManager? _items;
    /// <summary>
    /// True from the moment a level is granted until OnUpgradeLevelDone is raised for it, either by
    /// OnUpLevel itself or by OnDisable.
    /// </summary>
    private bool _levelDonePending;

    private static UserData? Profile => UserData.HasInstance ? UserData.Instance : null;

    private static FirebaseManager.ELocation Location => FirebaseManager.ELocation.PopupUpgradeTower;

    /// <summary>
    /// The popup's name, an underscore and the tower's id, so spending is reported per tower.
    /// Without a tower it ends at the underscore.
    /// </summary>
    private string SpendLocation => nameof(FirebaseManager.ELocation.PopupUpgradeTower) + "_" + (towerData?.id.ToString() ?? string.Empty);

    public override void OnShow()
    {
        base.OnShow();
        Feedback.ShowUp(Location);
        if (towerData is not null)
        {
            // Looked up again from the tower's id, replacing the record the opener passed in; it
            // is null when the table or its entry is missing.
            towerRecord = Tables.Instance.Tower?.Get(towerData.id);
        }

        Rebind(btnClose, () =>
        {
            Feedback.Sound("BtnClose");
            Feedback.Press(Location, FirebaseManager.BtnID.Close);
            Close();
        });

        if (txtTowerName is not null)
        {
            txtTowerName.Text = towerRecord?.DisplayName ?? towerData?.id.ToString() ?? string.Empty;
        }

        Rebind(btnBuyGem, OnGemClick);
        Rebind(btnBuyCoin, OnGoldClick);
        if (Profile is { } profile)
        {
            var items = profile.itemManager;
            if (txtGem is not null)
            {
                txtGem.Text = Formula.ShortNumber(items[ItemID.Gem]);
            }

            if (txtCoin is not null)
            {
                txtCoin.Text = Formula.ShortNumber(items[ItemID.Coin]);
            }

            // Drops an earlier subscription first, so showing the popup twice without closing it
            // does not leave two listeners.
            StopListening();
            _onItem ??= OnItemChange;
            _items = items;
            items.OnItemChange.AddListener(_onItem);
        }

        // bonuses reached before the popup opened do not play their unlock
        foreach (var cell in starEffectCellViews)
        {
            cell.preUnlocked = true;
        }

        RefreshUI();
    }

    /// <summary>
    /// When the base refuses to close, the popup stays open and keeps following the wallet; the
    /// listener goes after a real close.
    /// </summary>
    public override bool Close()
    {
        if (!base.Close())
        {
            return false;
        }

        StopListening();
        return true;
    }

    /// <summary>
    /// Also covers the popup being disabled without Close. The flash's tweens are killed before its
    /// alpha is zeroed, since a running fade would write the alpha again.
    /// </summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        StopListening();
        if (imgEffect is not null)
        {
            Tweens.Kill(imgEffect);
            imgEffect.Alpha = 0f;
        }

        if (_levelDonePending)
        {
            // the level was granted before the popup went; the listeners still hear of it
            _levelDonePending = false;
            // The flag is cleared before the call, so a listener that disables this popup again
            // does not hear the same upgrade twice.
            OnUpgradeLevelDone?.Invoke();
        }
    }

    public void OnItemChange(ItemID id, int value)
    {
        WalletText.Show(id, value, txtGem, txtCoin);
    }

    public void RefreshUI()
    {
        // Gives back the button that OnUpLevel or OnUpStar disabled. It stands before the tower
        // check, so the buttons recover even when there is no tower.
        foreach (var button in new[] { btnUpStar, btnUpLevel, btnLockLevel, btnUnlock })
        {
            if (button is not null)
            {
                button.Interactable = true;
            }
        }

        if (towerData is not { } tower)
        {
            return;
        }

        oldStat = TowerStatsInfo.Get(tower);
        // The opener's group wins; without one the group is worked out from the tower's id. A
        // number outside titleSprites leaves the title picture as it was.
        int group = (int)(towerGroupData?.groupId ?? TowerLooks.Group(tower.id));
        if (titleBG is not null && group >= 0 && group < titleSprites.Count)
        {
            titleBG.Sprite = titleSprites[group];
        }

        if (turretBG is not null && turretBGs.Count > 0)
        {
            // The id modulo 4 gives the rank within a group, and the second modulo keeps it inside
            // a shorter list: id 7 gives 3, which with three sprites wraps to 0.
            turretBG.Sprite = turretBGs[(int)tower.id % 4 % turretBGs.Count];
        }

        if (turretIcon is not null)
        {
            turretIcon.Sprite = TowerLooks.Portrait(tower.id);
        }

        if (iconPart is not null)
        {
            iconPart.Sprite = TowerLooks.Icon(tower.id);
        }

        if (txtLevel is not null)
        {
            txtLevel.Text = "Level " + tower.level.ToString(CultureInfo.InvariantCulture);
        }

        // The shorter of the two lists, or 0 when either is null, so one index can read both.
        int rows = Math.Min(oldStat.LevelingLevel?.Count ?? 0, oldStat.LevelingBonusId?.Count ?? 0);
        for (int i = 0; i < starEffectCellViews.Count; i++)
        {
            var cell = starEffectCellViews[i];
            // Entry 0 of the lists is skipped: cell 0 shows entry 1. With five entries cells 0 to
            // 3 are filled, with three only cells 0 and 1.
            bool shown = i + 1 < rows;
            cell.GameObject.SetActive(shown);
            if (shown)
            {
                int needed = oldStat.LevelingLevel![i + 1];
                cell.SetData(needed, oldStat.LevelingBonusId![i + 1], tower.level >= needed);
            }
        }

        levelUpCoin = Formula.GetLevelUpCoin(tower);
        starUpPart = TowerStarTable.GetCostCard(tower);
        userPart = TowerLooks.Cards(tower.id);
        if (txtParts is not null)
        {
            txtParts.Text = userPart.ToString(CultureInfo.InvariantCulture);
        }

        // Decides whether damage previews its next value, so the preview is hidden while no
        // upgrade can be taken. Range and speed are passed false and show their current value
        // alone.
        bool canUpgrade = tower.CanUpgradeLevel || tower.CanUpgradeStar;
        attack?.SetData(oldStat.DamageCurrent, oldStat.DamageNext, oldStat.DamageMax, canUpgrade);
        range?.SetData(oldStat.RangeCurrent, oldStat.RangeNext, oldStat.RangeMax, false);
        speed?.SetData(oldStat.SpeedCurrent, oldStat.SpeedNext, oldStat.SpeedMax, false);

        var skill = Tables.Instance.Skill?.Get(oldStat.TowerSkillId);
        if (txtDefaultSkill is not null)
        {
            txtDefaultSkill.Text = skill?.Description ?? string.Empty;
        }

        if (iconSkill is not null)
        {
            iconSkill.Sprite = TowerLooks.Skill(skill?.Icon);
            iconSkill.GameObject.SetActive(skill is not null);
        }

        // One text serves both buttons, because a star upgrade charges the same GetLevelUpCoin
        // price as a level upgrade, plus cards.
        string coins = levelUpCoin.ToString(CultureInfo.InvariantCulture);
        if (txtStarUpCoin is not null)
        {
            txtStarUpCoin.Text = coins;
        }

        if (txtStarUpPart is not null)
        {
            // Cards held over cards needed, so 3 held of 10 reads "3/10".
            txtStarUpPart.Text = userPart.ToString(CultureInfo.InvariantCulture) + "/" + starUpPart.ToString(CultureInfo.InvariantCulture);
        }

        if (txtLevelUpCoin is not null)
        {
            txtLevelUpCoin.Text = coins;
        }

        ShowButtons(tower);
    }

    /// <summary>
    /// Shows the button whose type matches and hides the other three, then binds the matching one.
    /// RefreshUI calls this after every upgrade, as the new level may call for a different button.
    /// </summary>
    private void ShowButtons(TowerData tower)
    {
        var kind = tower.upgradeType;
        btnUnlock?.GameObject.SetActive(kind == UpgradeType.Unlock);
        btnLockLevel?.GameObject.SetActive(kind == UpgradeType.LockLevel);
        btnUpLevel?.GameObject.SetActive(kind == UpgradeType.Level);
        btnUpStar?.GameObject.SetActive(kind == UpgradeType.Star);
        switch (kind)
        {
            case UpgradeType.Unlock:
                Rebind(btnUnlock, () =>
                {
                    Feedback.Sound("BtnClick");
                    TowerShop.UnlockMessage(towerRecord);
                });
                break;
            case UpgradeType.LockLevel:
                // requireMapLevel counts from zero, so 4 is shown as level 5.
                string level = (tower.requireMapLevel + 1).ToString(CultureInfo.InvariantCulture);
                if (txtLockLevel is not null)
                {
                    txtLockLevel.Text = "Pass level " + level + " campaign";
                }

                Rebind(btnLockLevel, () =>
                {
                    Feedback.Sound("BtnClick");
                    TowerShop.Message("Notification", "Need to pass level " + level + " campaign to upgrade more", "Battle", OnBattle);
                });
                break;
            case UpgradeType.Level:
                Rebind(btnUpLevel, () =>
                {
                    // Affordability is tested at the click, not when the button was bound, because
                    // the wallet can change while the popup is open.
                    if (towerData is { CanUpgradeLevel: true })
                    {
                        Feedback.Sound("UpLevel");
                        StartCoroutine(OnUpLevel());
                    }
                    else
                    {
                        Feedback.Sound("BtnClick");
                        NotEnoughCoin();
                    }
                });
                break;
            default:
                Rebind(btnUpStar, () =>
                {
                    if (towerData is not { } t)
                    {
                        return;
                    }

                    if (t.CanUpgradeStar)
                    {
                        Feedback.Sound("UpStar");
                        StartCoroutine(OnUpStar());
                    }
                    else if (Coins < Formula.GetLevelUpCoin(t))
                    {
                        Feedback.Sound("BtnClick");
                        NotEnoughCoin();
                    }
                    else
                    {
                        Feedback.Sound("BtnClick");
                        TowerShop.Message("Not enough card!", "Get more card in shop?", "Shop", () => TowerShop.Go(TowerShopRoute.CardShop));
                    }
                });
                break;
        }
    }

    private static void NotEnoughCoin() =>
        TowerShop.Message("Not enough Coin!", "Get more coin in shop?", "Shop", () => TowerShop.Go(TowerShopRoute.GoldShop));

    private static int Coins => Profile?.itemManager[ItemID.Coin] ?? 0;

    /// <summary>The campaign gate's "Battle": closes the popup and, in the menu away from the world map, plays the campaign.</summary>
    private void OnBattle()
    {
        Close();
        // A missing scrollSnap gives a null panel, which differs from the world map's number, so
        // the campaign is played in that case too.
        if (BaseScene.currentSceneName == SceneName.MenuScene && MenuScene.Instance is { } menu && menu && menu.scrollSnap?.CurrentPanel != (int)MenuScene.MenuTab.WorldMap)
        {
            menu.PlayCampaign();
        }
    }

    /// <summary>Pays the coins and raises the level at once, then shows the upgrade.</summary>
    public IEnumerator OnUpLevel()
    {
        // Checked again here because the coroutine is public and may be started without the
        // button's own test.
        if (towerData is not { } tower || Profile is not { } profile || !tower.CanUpgradeLevel)
        {
            yield break;
        }

        Feedback.Press(Location, FirebaseManager.BtnID.UpLevel);
        if (btnUpLevel is not null)
        {
            // Blocks a second purchase during the roughly 1.2 seconds of animation; RefreshUI
            // enables the button again.
            btnUpLevel.Interactable = false;
        }

        // The price and the old stats must be read before the level rises, since both are computed
        // from the tower's present level.
        levelUpCoin = Formula.GetLevelUpCoin(tower);
        var before = TowerStatsInfo.Get(tower);
        if (FirebaseManager.HasInstance)
        {
            FirebaseManager.Instance.spend_virtual_currency(ItemID.Coin, levelUpCoin, SpendLocation);
        }

        var items = profile.itemManager;
        items[ItemID.Coin] = items[ItemID.Coin] - levelUpCoin;
        items.Save();
        tower.level = tower.level + 1;
        profile.towerDataManager.Save();
        // Set once payment and level are saved, so from here OnDisable owes the listeners their
        // event.
        _levelDonePending = true;

        OnEffectSprite();
        // Real-time waits, so the sequence goes on even while game time is stopped.
        yield return new WaitForSecondsRealtime(0.2f);
        attack?.ShowUpgradedAnim(before.DamageCurrent, before.DamageNext, before.DamageMax);
        yield return new WaitForSecondsRealtime(1f);
        // The popup is redrawn before the event, so listeners find the new level and the right
        // button on screen.
        RefreshUI();
        _levelDonePending = false;
        OnUpgradeLevelDone?.Invoke();
    }

    /// <summary>Pays the coins and the cards and raises the tower into its next star row at once, then shows it.</summary>
    public IEnumerator OnUpStar()
    {
        // Follows the same order as OnUpLevel but leaves _levelDonePending and OnUpgradeLevelDone
        // alone, so a star upgrade is not announced as a level upgrade.
        if (towerData is not { } tower || Profile is not { } profile || !tower.CanUpgradeStar)
        {
            yield break;
        }

        OnEffectSprite();
        Feedback.Press(Location, FirebaseManager.BtnID.UpStar);
        if (btnUpStar is not null)
        {
            btnUpStar.Interactable = false;
        }

        levelUpCoin = Formula.GetLevelUpCoin(tower);
        starUpPart = TowerStarTable.GetCostCard(tower);
        // A tower's card is an inventory item of its own, whose id is the tower's id shifted by
        // Part_Offset.
        var card = tower.id + (int)ItemID.Part_Offset;
        if (FirebaseManager.HasInstance)
        {
            FirebaseManager.Instance.spend_virtual_currency(ItemID.Coin, levelUpCoin, SpendLocation);
            FirebaseManager.Instance.spend_virtual_currency(card, starUpPart, SpendLocation);
        }

        var before = TowerStatsInfo.Get(tower);
        var items = profile.itemManager;
        items[ItemID.Coin] = items[ItemID.Coin] - levelUpCoin;
        items[card] = items[card] - starUpPart;
        items.Save();
        tower.level = tower.level + 1;
        profile.towerDataManager.Save();
        // Read after the level rises, because the maximum may change with the new star row.
        upgradedStat = TowerStatsInfo.Get(tower);
        // Puts the old damage on the new scale before the bar grows: 50 of 100 fills half, but
        // against a new maximum of 200 it starts at a quarter.
        attack?.SetData(before.DamageCurrent, before.DamageNext, upgradedStat.DamageMax, true);
        yield return new WaitForSecondsRealtime(0.2f);
        attack?.ShowUpgradedAnim(before.DamageCurrent, upgradedStat.DamageCurrent, upgradedStat.DamageMax);
        yield return new WaitForSecondsRealtime(1f);
        RefreshUI();
    }

    /// <summary>A flash over the tower's picture: it swells and fades, on real time.</summary>
    public void OnEffectSprite()
    {
        if (imgEffect is not { } flash)
        {
            return;
        }

        // Ends a flash still running, whose tweens would otherwise fight over the same scale and
        // alpha.
        Tweens.Kill(flash);
        var t = flash.Transform;
        flash.Alpha = 1f;
        t.LocalScale = new Vector3(1.3f, 1.3f, 1f);
        // Scale shrinks from 1.3 to 1 in 0.5 s, then grows to 1.1 in 0.75 s. The fade waits 0.25 s
        // and takes 0.8 s, so the flash is invisible at 1.05 s, before the scale ends at 1.25 s.
        // The shared target lets one Kill stop them all.
        Tweens.To(() => t.LocalScale.X, v => t.LocalScale = new Vector3(v, v, 1f), 1f, 0.5f).SetUpdate(true).SetTarget(flash).OnComplete(() =>
            Tweens.To(() => t.LocalScale.X, v => t.LocalScale = new Vector3(v, v, 1f), 1.1f, 0.75f).SetUpdate(true).SetTarget(flash));
        Tweens.To(() => flash.Alpha, v => flash.Alpha = v, 0f, 0.8f).SetDelay(0.25f).SetUpdate(true).SetTarget(flash);
    }

    public void OnGoldClick()
    {
        Feedback.Sound("BtnClick");
        TowerShop.Go(TowerShopRoute.GoldShop);
    }

    public void OnGemClick()
    {
        Feedback.Sound("BtnClick");
        TowerShop.Go(TowerShopRoute.GemShop);
    }

    /// <summary>
    /// May be called repeatedly: once _items is null there is nothing to remove.
    /// </summary>
    private void StopListening()
    {
        if (_items is { } items && _onItem is not null)
        {
            items.OnItemChange.RemoveListener(_onItem);
        }

        _items = null;
    }

    /// <summary>
    /// Replaces the button's listeners instead of adding one, so repeated RefreshUI calls do not
    /// make one click act several times.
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
}

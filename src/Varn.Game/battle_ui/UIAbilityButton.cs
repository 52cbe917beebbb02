/*
 * Ties buttons to AbilityManager's boosters by position: button i serves the ability at index i,
 * and presses, hovers and count changes are resolved through that index. Start builds the buttons
 * from the first one and hides them until the warm-up ends; isInit stays false until that build is
 * done, which holds back Update and NewAbility. OnAbilityButton hands a press on to AbilityManager
 * or UIControl, and the activation event then reaches OnActivateAbility, which turns on the
 * overlay that Update drives. Counts arrive separately, through the item manager's change event.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The booster strip: one button per booster of the level, showing how many of it the player owns, its
/// cooldown and its icon. A press fires the booster, starts its choice of a target, or opens the in-battle
/// booster shop when none is left; the refusals are told in the battle's messages.
/// </summary>
public class UIAbilityButton : UIScreen
{
    public const string TextOnCooldown = "Ability is on cooldown";
    public const string TextInsufficient = "Insufficient resource";
    public const string TextUseLimit = "Use limit exceeded";

    public static UIAbilityButton? instance;

    /// <summary>
    /// Must hold a button at index 0 before Start, since that one is the template for the clones;
    /// with an empty list AddAbilityButton builds nothing.
    /// </summary>
    public List<UIButton> abilityButtons = new();
    public UIButton? buttonClearSelect;
    public bool isInit;
    /// <summary>
    /// The button marked by a first tap in touch mode, waiting for a second tap to fire it; -1 when
    /// none is marked.
    /// </summary>
    public int touchModeButtonIdx = -1;
    public int pendingTgtSelectIdx = -1;

    /// <summary>
    /// The item manager subscribed to in OnEnable, kept so that OnDisable removes the listener from
    /// that same object.
    /// </summary>
    private ItemManager? _items;

    protected override void Awake()
    {
        base.Awake();
        instance = this;
        if (QelGameControl.HasInstance)
        {
            // Removing before adding leaves one subscription even if the handler was attached
            // already. It is held from Awake to OnDestroy, not from enable to disable, so the end
            // of the warm-up also reaches a strip that is disabled at that moment.
            QelGameControl.Instance.WarmupEndAction -= WarmupEndAction;
            QelGameControl.Instance.WarmupEndAction += WarmupEndAction;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (QelGameControl.HasInstance)
        {
            QelGameControl.Instance.WarmupEndAction -= WarmupEndAction;
        }

        // Cleared only when it still points here, so destroying an old strip does not wipe the
        // registration of a newer one.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Tarnak.onActivateAbilityE -= OnActivateAbility;
        Tarnak.onActivateAbilityE += OnActivateAbility;
        if (UserData.HasInstance && UserData.Instance.itemManager is { } items)
        {
            _items = items;
            items.OnItemChange.RemoveListener(OnItemChange);
            items.OnItemChange.AddListener(OnItemChange);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Tarnak.onActivateAbilityE -= OnActivateAbility;
        if (_items is { } items && UserData.HasInstance)
        {
            items.OnItemChange.RemoveListener(OnItemChange);
        }

        _items = null;
    }

    protected override void Start()
    {
        base.Start();
        isInit = false;
        if (!AbilityManager.IsEnabled())
        {
            // With abilities off the strip hides itself and isInit stays false, so later
            // NewAbility calls return at once.
            thisObj?.SetActive(false);
            return;
        }

        var list = AbilityManager.GetAbilityList();
        for (int i = 0; i < list.Count; i++)
        {
            // Index 0 refills the template itself; a later index just past the end adds a clone.
            // Three boosters and one prepared button therefore give two clones.
            AddAbilityButton(i, list[i].icon, string.Empty);
        }

        // The buttons are built but stay hidden until WarmupEndAction shows them.
        foreach (var button in abilityButtons)
        {
            button.SetActive(false);
        }

        if (buttonClearSelect is { } clear)
        {
            clear.Init();
            clear.SetCallback(null, null, OnClearSelectButton, null);
            clear.SetActive(false);
        }

        if (canvasGroup is { } g)
        {
            g.Alpha = 1;
        }

        isInit = true;
    }

    /// <summary>A booster added during the level: a new button after the last, or, for a booster that took another's slot, that slot's button rebuilt.</summary>
    public static void NewAbility(Ability ability)
    {
        ArgumentNullException.ThrowIfNull(ability);
        if (instance is not { } i || !i || !i.isInit)
        {
            return;
        }

        // A slot equal to the count appends, and an id outside the range is turned into that slot.
        // With 3 buttons, id 1 rebuilds button 1, while 3, 7 or -1 give slot 3. AddAbilityButton
        // looks the ability up by this slot, so the manager must already hold it there.
        int slot = ability.instanceID >= 0 && ability.instanceID <= i.abilityButtons.Count ? ability.instanceID : i.abilityButtons.Count;
        i.AddAbilityButton(slot, ability.icon, string.Empty);
        i.abilityButtons[slot].SetActive(true);
    }

    /// <summary>Builds button <paramref name="index"/>: its icon, its greyed states, and the player's count of the booster ("+" when none).</summary>
    public void AddAbilityButton(int index, Sprite? icon, string text)
    {
        // The ability comes from the manager by index, not from the caller, so without an entry at
        // that index no button is made or changed.
        if (abilityButtons.Count == 0 || abilityButtons[0].rootObj is not { } template || AbilityManager.GetAbility(index) is not { } ability)
        {
            return;
        }

        string key = ItemKey(ability);
        if (index >= abilityButtons.Count)
        {
            abilityButtons.Add(UIButton.Clone(template, key));
            // The clone sits at the end of the list, so the index is moved there in case the
            // caller's was further out.
            index = abilityButtons.Count - 1;
        }

        var button = abilityButtons[index];
        button.Init();
        button.SetCallback(OnHoverAbilityButton, OnExitAbilityButton, OnAbilityButton, null);
        if (icon is not null)
        {
            if (button.imgMain is { } main && main)
            {
                main.Sprite = icon;
            }

            // The grey picture is found by name, "disable_" before the icon's own name; when there
            // is none, the three state images keep the sprites they have.
            var greyed = SpriteManagerInstance()?.GetAbilityIcon("disable_" + icon.Name);
            foreach (var img in new[] { button.imgDisabled, button.imgHovered, button.imgAlt })
            {
                if (img is not null && img && greyed is not null)
                {
                    img.Sprite = greyed;
                }
            }
        }

        ShowCount(button, CountOf(ability));
    }

    public void OnHoverAbilityButton(GameObject butObj)
    {
        // GetItemIndex gives 0 for an object it does not find, so an unknown object is treated as
        // the first button.
        int i = UI.GetItemIndex(butObj, abilityButtons);
        if (AbilityManager.GetAbility(i) is { } ability && abilityButtons[i].rectT is { } rect)
        {
            // Corner 2 is the button's top right, where the tooltip is anchored.
            UITooltip.Show(ability, UI.GetCorner(rect, 2), 3, new Vector3(0, 0.25f, 0));
        }
    }

    public void OnExitAbilityButton(GameObject? butObj)
    {
        int i = butObj is null ? 0 : UI.GetItemIndex(butObj, abilityButtons);
        // The tooltip stays while this booster waits for its target, so moving the pointer off the
        // button to aim does not hide it.
        if (AbilityManager.GetPendingTargetAbilityIndex() == i || UIControl.GetPendingAbilityIdx() == i)
        {
            return;
        }

        UITooltip.Hide();
    }

    /// <summary>A press: none left opens the booster shop; the booster waiting for its target is let go; else it fires, waits for its target, or is refused.</summary>
    public void OnAbilityButton(GameObject butObj, int pointerID)
    {
        Feedback.Sound("BtnClick");
        int i = UI.GetItemIndex(butObj, abilityButtons);
        if (AbilityManager.GetAbility(i) is not { } ability)
        {
            return;
        }

        // Comes before the readiness check, so a booster the player has none of leads to the shop
        // even while on cooldown; during a tutorial the press does nothing more.
        if (CountOf(ability) <= 0)
        {
            if (!TutorialManager.IsPlaying)
            {
                PopupManager.Ensure().OpenPopup<Popup>(PopupID.PopupShopBoosterInGame);
            }

            return;
        }

        if (pendingTgtSelectIdx >= 0)
        {
            pendingTgtSelectIdx = -1;
        }

        // A second press on the booster that is waiting for its target cancels the choice and ends
        // here, before it could be selected again below.
        if (UIControl.InTargetSelectionMode() && (AbilityManager.GetPendingTargetAbilityIndex() == i || UIControl.GetPendingAbilityIdx() == i))
        {
            UIControl.ClearSelectedAbility();
            buttonClearSelect?.SetActive(false);
            return;
        }

        switch (AbilityManager.IsReady(i))
        {
            case Ability._Status.Ready:
                bool needsTarget = AbilityManager.RequireTargetSelection(i);
                // In touch mode a booster without a target takes two taps, the first standing in
                // for a hover. Tapping button 2 moves touchModeButtonIdx from -1 to 2 and shows
                // the tooltip; tapping it again finds 2 already set and goes on to fire. Tapping
                // button 1 instead moves the mark there.
                if (UIControl.InTouchMode() && !needsTarget && touchModeButtonIdx != i)
                {
                    _ClearTouchModeSelect();
                    touchModeButtonIdx = i;
                    OnHoverAbilityButton(butObj);
                    buttonClearSelect?.SetActive(true);
                    return;
                }

                if (UIControl.InTouchMode())
                {
                    _ClearTouchModeSelect();
                }

                if (!needsTarget)
                {
                    AbilityManager.ActivateAbility(i, Vector3.Zero);
                }
                else
                {
                    // Nothing fires yet: UIControl holds the selection until a target is given,
                    // and the clear button offers the way out.
                    UIControl.SelectAbility(i);
                    buttonClearSelect?.SetActive(true);
                    pendingTgtSelectIdx = i;
                }

                break;
            case Ability._Status.OnCooldown:
                GameControl.InvalidAction(TextOnCooldown);
                break;
            case Ability._Status.InsufficientRsc:
                GameControl.InvalidAction(TextInsufficient);
                break;
            case Ability._Status.UseLimitReached:
                GameControl.InvalidAction(TextUseLimit);
                break;
        }
    }

    /// <summary>As a press of the clear button: forgets the booster chosen or waiting for its target.</summary>
    public static void ClearSelect() => instance?.OnClearSelectButton(null, -1);

    public static void ClearTouchModeSelect() => instance?._ClearTouchModeSelect();

    public void _ClearTouchModeSelect()
    {
        if (touchModeButtonIdx >= 0)
        {
            // Reset before the exit handler runs; the null passed there means no particular
            // button, and is read as index 0.
            touchModeButtonIdx = -1;
            OnExitAbilityButton(null);
        }
    }

    public void OnClearSelectButton(GameObject? butObj, int pointerID)
    {
        if (!AbilityManager.IsEnabled())
        {
            return;
        }

        // A marked touch button has not been selected in UIControl, so dropping the mark is
        // enough; otherwise the selection held there is cleared.
        if (touchModeButtonIdx >= 0)
        {
            _ClearTouchModeSelect();
        }
        else
        {
            UIControl.ClearSelectedAbility();
        }

        buttonClearSelect?.SetActive(false);
        // OnExitAbilityButton may keep the tooltip for a waiting booster, so it is hidden here
        // without conditions.
        UITooltip.Hide();
    }

    /// <summary>A booster fired: its cooldown overlay comes on and the choosing ends.</summary>
    public void OnActivateAbility(Ability ability)
    {
        ArgumentNullException.ThrowIfNull(ability);
        // The instanceID serves as the button index; an id outside the list only skips the
        // overlay, and the choosing still ends below.
        if (ability.instanceID >= 0 && ability.instanceID < abilityButtons.Count && abilityButtons[ability.instanceID].imgAlt is { } overlay && overlay)
        {
            overlay.Enabled = true;
        }

        UITooltip.Hide();
        buttonClearSelect?.SetActive(false);
        pendingTgtSelectIdx = -1;
    }

    /// <summary>The player's count of a booster changed: its button shows it, "+" and the greyed face at none.</summary>
    public void OnItemChange(ItemID item, int value)
    {
        var list = AbilityManager.GetAbilityList();
        for (int i = 0; i < list.Count && i < abilityButtons.Count; i++)
        {
            // The loop goes on after a match, so boosters that share an item are all updated.
            if (AbilityManager.TryGetItem(list[i], out var id) && id == item)
            {
                ShowCount(abilityButtons[i], value);
            }
        }
    }

    /// <summary>The end of the warm-up: the buttons appear.</summary>
    public void WarmupEndAction()
    {
        foreach (var button in abilityButtons)
        {
            button.SetActive(true);
        }
    }

    protected override void Update()
    {
        base.Update();
        if (!isInit)
        {
            return;
        }

        var list = AbilityManager.GetAbilityList();
        // Stops at the shorter list, as abilities and buttons can differ in number.
        for (int i = 0; i < list.Count && i < abilityButtons.Count; i++)
        {
            if (abilityButtons[i].imgAlt is not { } overlay || !overlay)
            {
                continue;
            }

            var ability = list[i];
            if (ability.OnCooldown())
            {
                // The fill is the complement of the ratio: a ratio of 0.25 fills 0.75 of the
                // overlay, and a ratio of 1 empties it.
                overlay.FillAmount = 1 - ability.GetCDRatio();
            }
            else
            {
                if (overlay.FillAmount > 0)
                {
                    overlay.FillAmount = 0;
                }

                // Once the use limit is reached the overlay stays enabled, though its fill is 0.
                if (overlay.Enabled && !ability.UseLimitReached())
                {
                    overlay.Enabled = false;
                }
            }
        }
    }

    /// <summary>The inventory key of a booster: "Booster_" and its name without blanks.</summary>
    public static string ItemKey(Ability ability) => "Booster_" + string.Concat(ability.name.Where(c => !char.IsWhiteSpace(c)));

    /// <summary>
    /// Without user data or a matching item the count is 0, which the button shows as "+" and a
    /// press answers with the shop.
    /// </summary>
    private static int CountOf(Ability ability) =>
        UserData.HasInstance && AbilityManager.TryGetItem(ability, out var item) ? UserData.Instance.itemManager[item] : 0;

    private static SpriteManager? SpriteManagerInstance() => SpriteManager.Instance;

    private static void ShowCount(UIButton button, int count)
    {
        if (button.lbAlt is { } label && label)
        {
            label.Text = count <= 0 ? "+" : count.ToString(CultureInfo.InvariantCulture);
        }

        button.imgDisabled?.GameObject.SetActive(count <= 0);
    }
}

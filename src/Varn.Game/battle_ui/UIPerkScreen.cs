/*
 * Lists the level's perks as selectable items and sells the selected one through PerkManager.
 * Start prepares the cost displays, then either links the items already in the list to perks or
 * builds one item per perk, and selects the first. A press on an item runs OnItem, which records
 * selectedIdx and fills in the details; the purchase button buys through that index and refreshes
 * the list. _Show and _Hide pair a pause with its release, guarded by _shown, while the static
 * Show and Hide reach the screen through the instance set in Awake.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The perk screen: the battle stands still while the player looks through the perks of the level, reads the
/// selected one's name, description, price and why it cannot be bought yet, and buys it with perk points.
/// </summary>
public class UIPerkScreen : UIScreen
{
    public const string PurchasedPrefix = "Purchased Perk: ";

    public static UIPerkScreen? instance;

    /// <summary>
    /// When true, the items in itemList are matched to perks by linkedPerkPID; when false, the
    /// first item serves as the template for one item per perk.
    /// </summary>
    public bool customLayout;
    public List<UIPerkItem> itemList = new();
    public RectTransform? selectHighlightT;
    public Label? lbPerkCount;
    public Label? lbPerkName;
    public Label? lbPerkDesp;
    public Label? lbPerkUnavailable;
    public List<UIObject> costItemList = new();
    public UIButton? buttonPurchase;
    public UIButton? buttonClose;
    /// <summary>
    /// An index into itemList, not into the perk list; -1 means nothing has been selected yet.
    /// </summary>
    public int selectedIdx = -1;
    public float cachedTimeScale = 1;

    private bool _shown;

    /// <summary>An item of the perk screen: a button showing its perk's icon, highlighted once bought, with the connector to the perk before it.</summary>
    public class UIPerkItem : UIButton
    {
        /// <summary>
        /// The position of the perk in PerkManager's list, filled in by the screen; -1 means no
        /// perk is linked. In a custom layout it is found by comparing linkedPerkPID with each
        /// perk's prefabID.
        /// </summary>
        public int linkedPerkIdx = -1;
        public int linkedPerkPID = -1;
        public GameObject? connector;
        public GameObject? connectorB;

        public UIPerkItem()
        {
        }

        public UIPerkItem(GameObject obj)
        {
            rootObj = obj;
            Init();
        }

        public override void Init()
        {
            base.Init();
            // The connectors are looked up only in a custom layout. The check goes through the
            // static instance, so the screen's Awake must run before its items are initialised;
            // otherwise the connectors stay null.
            if (rootObj is null || !UseCustomLayout())
            {
                return;
            }

            foreach (var child in rootObj.Transform.Children)
            {
                if (child.GameObject.Name == "ConnectorBase")
                {
                    connectorB = child.GameObject;
                }
                else if (child.GameObject.Name == "Connector")
                {
                    connector = child.GameObject;
                }
            }
        }
    }

    public static bool UseCustomLayout() => instance is { } i && i && i.customLayout;

    public static void Show()
    {
        if (instance is { } i && i)
        {
            i._Show(0.25f);
        }
    }

    public static void Hide()
    {
        if (instance is { } i && i)
        {
            i._Hide(0.25f);
        }
    }

    /// <summary>Whether the screen is open (and holds the battle still).</summary>
    public static bool IsShown() => instance is { } i && i && i._shown;

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // A screen destroyed while open never reaches _Hide, so its pause is released here.
        GameControl.UnpauseGame(this);
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void Start()
    {
        base.Start();
        if (!PerkManager.IsEnabled())
        {
            thisObj?.SetActive(false);
            return;
        }

        BuildCostDisplays();
        if (customLayout)
        {
            LinkCustomItems();
        }
        else
        {
            BuildItems();
        }

        buttonPurchase?.Init();
        buttonPurchase?.SetCallback(null, null, OnPurchaseButton, null);
        buttonClose?.Init();
        buttonClose?.SetCallback(null, null, OnCloseButton, null);
        thisObj?.SetActive(false);
        // Selecting the first item now fills the labels and sets selectedIdx, so the first _Show
        // has a selection to refresh. OnItem does not read the pointer ID, here -1.
        if (itemList.Count > 0 && itemList[0].rootObj is { } first)
        {
            OnItem(first, -1);
        }
    }

    private void BuildCostDisplays()
    {
        if (costItemList.Count == 0 || costItemList[0].rootObj is not { } template)
        {
            return;
        }

        if (PerkManager.UseRscManagerForCost())
        {
            int count = RscManager.GetResourceCount();
            for (int i = 0; i < count; i++)
            {
                // Missing displays are cloned from the first: with three resources and one display
                // listed, two clones are added.
                if (i >= costItemList.Count)
                {
                    costItemList.Add(new UIObject(UI.Clone(template)));
                }

                // Init finds the "Image" and "Text" children, which SetIcon here and SetText in
                // OnItem depend on.
                costItemList[i].Init();
                SetIcon(costItemList[i], RscManager.GetRscIcon(i));
            }
        }
        else
        {
            costItemList[0].Init();
            SetIcon(costItemList[0], PerkDB.GetRscIcon());
        }
    }

    private void LinkCustomItems()
    {
        var perks = PerkManager.GetPerkList();
        foreach (var item in itemList)
        {
            item.Init();
            item.SetCallback(null, null, OnItem, null);
            // Cleared first so that an item without a match can be told by a negative index. The
            // loop does not stop at a match, so the last perk with the same ID wins.
            item.linkedPerkIdx = -1;
            for (int p = 0; p < perks.Count; p++)
            {
                if (perks[p].prefabID == item.linkedPerkPID)
                {
                    item.linkedPerkIdx = p;
                }
            }

            if (item.linkedPerkIdx < 0)
            {
                Log.Warning("No perk with matching prefab found");
                // The item is hidden but stays in the list, so the indices of the others do not
                // shift.
                item.SetActive(false);
                continue;
            }

            SetIcon(item, perks[item.linkedPerkIdx].icon);
            var parent = item.rootT?.Parent;
            // The lines leave their item to become its siblings, placed ahead of it. Each goes to
            // the first place in turn, so connectorB ends up before connector.
            foreach (var line in new[] { item.connector, item.connectorB })
            {
                if (line is not null && parent is not null)
                {
                    line.Transform.SetParent(parent, true);
                    line.Transform.SetAsFirstSibling();
                }
            }
        }
    }

    private void BuildItems()
    {
        if (itemList.Count == 0 || itemList[0].rootObj is not { } template)
        {
            return;
        }

        var perks = PerkManager.GetPerkList();
        for (int i = 0; i < perks.Count; i++)
        {
            // The listed items are used first and clones make up the rest: with one listed item
            // and four perks, Item1 to Item3 are cloned. Item i shows perk i.
            if (i >= itemList.Count)
            {
                itemList.Add(new UIPerkItem(UI.Clone(template, "Item" + i.ToString(CultureInfo.InvariantCulture))));
            }

            var item = itemList[i];
            item.Init();
            item.SetCallback(null, null, OnItem, null);
            item.linkedPerkIdx = i;
            SetIcon(item, perks[i].icon);
        }
    }

    public int GetItemIndex(GameObject? uiObj) => UI.GetItemIndex(uiObj, itemList);

    /// <summary>Selects an item: its perk's name, description, why it cannot be bought, its price, and the purchase button when it can be bought.</summary>
    public void OnItem(GameObject uiObj, int pointerID)
    {
        int idx = GetItemIndex(uiObj);
        if (idx >= itemList.Count)
        {
            return;
        }

        // Recorded before the perk is looked up, so an item without a perk still becomes the
        // selection and takes the highlight, while the texts keep their former content.
        selectedIdx = idx;
        var item = itemList[idx];
        if (selectHighlightT is { } frame && frame && item.rootT is { } root)
        {
            // Puts the frame 35 units left of the item and 35 up in y: an item at (100, 50) gets
            // it at (65, 85).
            frame.Transform.LocalPosition = root.LocalPosition - new Vector3(35, -35, 0);
        }

        if (PerkManager.GetPerkFromList(item.linkedPerkIdx) is not { } perk)
        {
            return;
        }

        SetText(lbPerkName, perk.name);
        SetText(lbPerkDesp, perk.desp);
        bool available = perk.IsAvailable();
        SetText(lbPerkUnavailable, perk.GetDespUnavailable());
        if (PerkManager.UseRscManagerForCost())
        {
            var cost = perk.GetPurchaseCostRsc();
            for (int i = 0; i < costItemList.Count; i++)
            {
                // Displays beyond the end of the cost list show 0: costs of 50 and 20 on three
                // displays read 50, 20 and 0.
                SetText(costItemList[i].lbMain, (i < cost.Count ? cost[i] : 0).ToString("f0", CultureInfo.InvariantCulture));
            }
        }
        else if (costItemList.Count > 0)
        {
            SetText(costItemList[0].lbMain, ((float)perk.GetPurchaseCost()).ToString("f0", CultureInfo.InvariantCulture));
        }

        buttonPurchase?.SetActive(available && !perk.IsPurchased());
    }

    public void OnPurchaseButton(GameObject uiObj, int pointerID)
    {
        if (selectedIdx < 0 || selectedIdx >= itemList.Count)
        {
            return;
        }

        if (PerkManager.PurchasePerk(itemList[selectedIdx].linkedPerkIdx))
        {
            // A purchase can change whether other perks are available, so the whole list is
            // refreshed before the bought item is selected again for its new texts and button
            // state.
            UpdateList();
            buttonPurchase?.SetActive(false);
            if (itemList[selectedIdx].rootObj is { } obj)
            {
                OnItem(obj, pointerID);
            }
        }
    }

    public void OnCloseButton(GameObject uiObj, int pointerID) => Hide();

    /// <summary>Every item's look: highlighted and connected once bought, usable when bought or available.</summary>
    public void UpdateList()
    {
        foreach (var item in itemList)
        {
            if (PerkManager.GetPerkFromList(item.linkedPerkIdx) is not { } perk)
            {
                continue;
            }

            bool purchased = perk.IsPurchased();
            if (item.imgHighlight is { } glow && glow)
            {
                glow.Enabled = purchased;
            }

            item.SetInteractable(purchased || perk.IsAvailable());
            // Only custom layouts have connectors; elsewhere this is null and skipped. connectorB
            // is left as it is.
            item.connector?.SetActive(purchased);
        }

        SetText(lbPerkCount, PurchasedPrefix + PerkManager.GetPurchasedPerkCount().ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Opens the screen and stops the battle; a screen already open stays as it is.</summary>
    public override void _Show(float duration = 0.25f)
    {
        if (_shown)
        {
            return;
        }

        _shown = true;
        cachedTimeScale = TimeScaleArbiter.ResumeScale;
        GameControl.PauseGame(this);
        // Availability may have changed while the screen was closed, so the items and the selected
        // perk's details are read afresh on each opening.
        UpdateList();
        if (selectedIdx >= 0 && selectedIdx < itemList.Count && itemList[selectedIdx].rootObj is { } selected)
        {
            OnItem(selected, -1);
        }

        UIControl.instance?.BlurFadeIn();
        // Calls the base's two-argument overload, which turns pointer events back on and fades in;
        // it does not come back to this method.
        _Show(false, duration);
    }

    public override void _Hide(float duration = 0.25f)
    {
        // Keeps a second close, or one before any opening, from releasing the pause and fading the
        // blur out again.
        if (!_shown)
        {
            return;
        }

        _shown = false;
        GameControl.UnpauseGame(this);
        UIControl.instance?.BlurFadeOut();
        if (canvasGroup is { } g && g && thisObj is { } obj)
        {
            // Stops the screen from catching presses as soon as it starts to fade, rather than
            // when the fade ends.
            g.BlocksRaycasts = false;
            UI.FadeOut(g, duration, obj);
        }
    }

    private static void SetIcon(UIObject item, Sprite? sprite)
    {
        // A perk or resource without a sprite keeps the picture the item already has.
        if (item.imgMain is { } img && img && sprite is not null)
        {
            img.Sprite = sprite;
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null && label)
        {
            label.Text = text;
        }
    }
}

using Varn.Engine;
using Varn.Engine.Animation;
using Varn.Engine.Rendering;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The reward presentation of the menu features, on its own canvas above the popups. A feature hands it the
/// items it grants and leaves the rest to it: chests are opened into their contents, a chest animation plays
/// when a chest is involved, every item is shown one after the other on a big card, and the result stays on
/// screen as a grid of cards with an optional doubling for a video and a close button. <see cref="OnShowCoin"/>
/// flies coin and gem icons to the scene's counters instead.
/// <para>
/// The presentation shows what is already in the inventory: <see cref="OnShowList"/>, <see cref="OnShow"/> and
/// <see cref="OnShowCoin"/> add their items to the inventory and save it the moment they are called, so a
/// player who quits in the middle of the animation keeps everything. Level coins (<see cref="ItemID.CoinInGame"/>)
/// are only shown: the level's own resources pay them. The completion action of a presentation runs exactly
/// once, when the presentation closes (or, without tap to close, once the result grid is built, or when a later
/// presentation replaces it first). All waits run on
/// real time, so the presentation also plays while the battle is paused.
/// </para>
/// </summary>
public class FxClaimItemManager : Singleton<FxClaimItemManager>
{
    public const string BonusDayKey = "BonusDay";
    public const string BonusTodayKey = "BonusToday";

    public const int SortingOrder = 30;

    /// <summary>One unit of the coin icons' scatter around their start point, in canvas units.</summary>
    public const float IconScatter = 60f;

    public const string BasicChestState = "Base Layer.Fx_ClaimBasicChest";
    public const string RareChestState = "Base Layer.Fx_ClaimRareChest";
    public const string EpicChestState = "Base Layer.Fx_ClaimEpicChest";

    public Canvas? canvas;

    /// <summary>The full-window background; it blocks every tap to what is behind.</summary>
    public RectTransform? BG;

    public RectTransform? grid;
    public ItemValueCard? cardPrefab;
    public List<ItemValueCard> cards = new();
    public Button? btnSkip;
    public Button? btnClose;
    public Button? btnX2;
    public Label? txtRemainBonus;
    public FxClaimItem? fxCoin;
    public FxClaimItem? fxCoinInGame;
    public FxClaimItem? fxGem;
    public FxClaimItem? fxCard;
    public FxClaimItem? fxTowerCard;
    public FxClaimItem? fxTowerMgCard;
    public FxClaimItem? fxTowerAcidCard;
    public FxClaimItem? fxTowerIceCard;
    public FxClaimItem? fxTowerCannonCard;
    public FxClaimItem? fxTowerThunderCard;
    public FxClaimItem? fxCoinCard;
    public GameObject? objChestAnim;
    public Animator? chestAnimator;
    public FxBurst? chestParticle;

    /// <summary>The chest's picture; it shows the chest being opened, closed and then open.</summary>
    public Image? chestImage;

    /// <summary>The caller's doubling of the presentation on screen.</summary>
    public Action? x2Reward;

    /// <summary>True while one card is in flight.</summary>
    public bool isPlaying;

    /// <summary>Set by the chest opening around its presentation: the chest's coins come out as a random amount.</summary>
    public bool isChestOpening;

    /// <summary>1 normally, 3 after Skip.</summary>
    public float speed = 1;

    public int MaxBonusOneDay = 10;

    public int maxFxCount = 30;

    /// <summary>The items of the presentation on screen, after its chests were opened; new objects, never the caller's.</summary>
    public List<ItemValue> presentedItems = new();

    private static readonly Dictionary<ItemID, int> Held = new();

    private readonly List<FxClaimItem> _flying = new();
    private Coroutine? _listRoutine;
    private Action? _pendingDone;
    private bool _begun;
    private int _presentation;
    private int _backKeyFrame = -1;

    /// <summary>The day of the year of the last day rollover of the doublings; today's when never written.</summary>
    public static int day
    {
        get
        {
            if (!Prefs.HasKey(BonusDayKey))
            {
                Prefs.SetInt(BonusDayKey, TimeSchedule.GetTime().DayOfYear);
            }

            return Prefs.GetInt(BonusDayKey);
        }

        set => Prefs.SetInt(BonusDayKey, value);
    }

    /// <summary>Doublings used today; the callers that grant one add 1.</summary>
    public static int bonusToday
    {
        get => Prefs.GetInt(BonusTodayKey, 0);
        set => Prefs.SetInt(BonusTodayKey, value);
    }

    /// <summary>The speed of the cards of the presentation on screen (1 without one).</summary>
    public static float CurrentSpeed => HasInstance ? Instance.speed : 1f;

    /// <summary>Whether the presentation covers the window now.</summary>
    public bool IsPresenting => BG is { } bg && bg && bg.GameObject.ActiveInHierarchy;

    /// <summary>
    /// The back key belongs to the presentation while it covers the window, and in the frame it used the key:
    /// the popups beneath do not close under it.
    /// </summary>
    public static bool HoldsBackKey => HasInstance && (Instance.IsPresenting || Instance._backKeyFrame == Time.FrameCount);

    /// <summary>The presentation of this scene, made in it when it has none yet.</summary>
    public static FxClaimItemManager Ensure()
    {
        if (HasInstance)
        {
            return Instance;
        }

        return FindObjectOfType<FxClaimItemManager>(includeInactive: true) ?? FxClaimLayout.Build();
    }

    /// <summary>
    /// How many of an item the player held before the presentation on screen added it: what its card counts up
    /// from. Outside a presentation, the amount held now.
    /// </summary>
    public static int HeldBefore(ItemID item)
    {
        if (Held.TryGetValue(item, out int before))
        {
            return before;
        }

        return UserData.HasInstance ? UserData.Instance.itemManager[item] : 0;
    }

    protected override void Start()
    {
        base.Start();
        if (!_begun)
        {
            Refresh();
        }
    }

    protected override void Update()
    {
        base.Update();
        if (!IsPresenting || !Input.GetKeyDown(KeyCode.Escape) || TutorialManager.IsPlaying)
        {
            return;
        }

        // The back key does what the presentation's own buttons offer: hurry the cards, then close.
        _backKeyFrame = Time.FrameCount;
        if (btnSkip is { } skip && skip.GameObject.ActiveSelf)
        {
            OnSkip();
        }
        else if (btnClose is { } close && close.GameObject.ActiveSelf)
        {
            Feedback.Sound("BtnClose");
            OnClose();
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Held.Clear();
    }

    /// <summary>The presentation draws on the scene's interface camera, above the popups.</summary>
    public void OnSetupCamera(Camera? camera)
    {
        if (canvas is { } c && c)
        {
            c.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
            c.WorldCamera = camera;
            c.PlaneDistance = PopupManager.PlaneDistance;
            c.SortingLayerName = PopupManager.SortingLayer;
            c.SortingOrder = SortingOrder;
        }
    }

    /// <summary>
    /// Credits the items (chests opened into their contents) and saves the inventory at once, then presents them.
    /// <paramref name="location"/> is the analytics location of every item; <paramref name="done"/> runs once
    /// when the presentation closes, or, without <paramref name="tapToClose"/>, once the result grid is built, or
    /// when a later presentation replaces this one first; items of 0 or less are dropped, and with nothing left
    /// nothing is shown and <paramref name="done"/> runs in the next frame;
    /// <paramref name="x2Reward"/> is the caller's doubling, offered on the result grid; a
    /// <paramref name="chestID"/> other than <see cref="ItemID.None"/> plays that chest's animation even for a
    /// list without chests. The caller's list and its items are left as they are.
    /// </summary>
    public void OnShowList(List<ItemValue> itemValues, string location, Action? done = null, bool tapToClose = true, Action? x2Reward = null, float delay = 0f, ItemID chestID = ItemID.None)
    {
        ArgumentNullException.ThrowIfNull(itemValues);
        var superseded = EndPresentation();
        superseded?.Invoke();
        this.x2Reward = x2Reward;
        Refresh();
        // a reward of nothing or less is neither shown nor credited
        var final = ConvertChest(itemValues, out var firstChest);
        final.RemoveAll(i => i.value <= 0);
        presentedItems = final;
        var isNew = new bool[final.Count];
        for (int i = 0; i < final.Count; i++)
        {
            var item = final[i].item;
            isNew[i] = HeldNow(item) == 0 && item != ItemID.Coin && item != ItemID.Gem;
        }

        Held.Clear();
        foreach (var item in final)
        {
            Credit(item.item, item.value, location, save: false);
        }

        SaveItems();
        // held from the start, so that a presentation that replaces this one before its end still answers it
        _pendingDone = done;
        _listRoutine = StartCoroutine(IE_OnShowList(final, firstChest, isNew, tapToClose, delay, chestID));
    }

    /// <summary>
    /// Credits one item and saves at once, then flies its card in from <paramref name="from"/>: the doubling of a
    /// presentation on screen. <paramref name="done"/> runs when the card has landed.
    /// </summary>
    public void OnShow(ItemValue item, string location, Vector3 from, float duration, float delay, Action? done, ItemID chestID, int index)
    {
        ArgumentNullException.ThrowIfNull(item);
        Held.Remove(item.item);
        Held[item.item] = HeldNow(item.item);
        Credit(item.item, item.value, location, save: true);
        ShowCard(item, from, duration, delay, done, chestID, index);
    }

    /// <summary>Adds one card (never marked new) to the result grid.</summary>
    public void AddCard(ItemValue itemValue)
    {
        if (grid is null || cardPrefab is null)
        {
            return;
        }

        cards.Add(MakeCard(itemValue, false));
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid);
    }

    /// <summary>
    /// Credits coins or gems and saves at once, then flies their icons from a point of the window to the scene's
    /// coin or gem counter, each icon carrying a part; <paramref name="done"/> runs when the last icon lands.
    /// Level coins are only flown: the level's resources pay them. <paramref name="delay"/> is not read.
    /// </summary>
    public void OnShowCoin(ItemValue item, FirebaseManager.ELocation location, Vector3 from, float duration, float delay, Action? done)
    {
        ArgumentNullException.ThrowIfNull(item);
        var superseded = EndPresentation();
        superseded?.Invoke();
        Refresh();
        if (item.value <= 0)
        {
            // a reward of nothing flies nothing; its completion still runs, once
            done?.Invoke();
            return;
        }

        var parts = SplitIcons(item.value, MaxFxValue(item.item), maxFxCount);
        Held.Clear();
        Held[item.item] = HeldNow(item.item);
        foreach (int part in parts)
        {
            Credit(item.item, part, location.ToString(), save: false);
        }

        SaveItems();
        _pendingDone = done;
        int presentation = _presentation;
        float spread = IconScatter * (canvas?.ScaleFactor ?? 1f);
        for (int i = 0; i < parts.Count; i++)
        {
            var start = from + new Vector3(GameRandom.Range(-1f, 1f) * spread, GameRandom.Range(-1f, 1f) * spread, 0f);
            bool last = i == parts.Count - 1;
            SpawnFxCoin(item.item, parts[i], start, duration, MathF.Min(0.05f * i, 2f), last ? () => Complete(presentation) : null);
        }
    }

    /// <summary>Day rollover of the doublings, no chest, fresh buttons, no result cards, normal speed.</summary>
    public void Refresh()
    {
        int today = TimeSchedule.GetTime().DayOfYear;
        if (day != today)
        {
            bonusToday = 0;
            day = today;
        }

        objChestAnim?.SetActive(false);
        RefreshButton();
        RemoveCards();
        speed = 1;
        isPlaying = false;
    }

    public void RefreshButton()
    {
        foreach (var (button, action) in new[] { (btnSkip, (Action)OnSkip), (btnClose, OnCloseTapped), (btnX2, OnX2) })
        {
            if (button is null)
            {
                continue;
            }

            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(action);
            button.GameObject.SetActive(false);
        }
    }

    /// <summary>Destroys the result cards at once, the last first.</summary>
    public void RemoveCards()
    {
        if (grid is { } g && g)
        {
            for (int i = g.Transform.ChildCount - 1; i >= 0; i--)
            {
                DestroyImmediate(g.Transform.GetChild(i).GameObject);
            }
        }

        cards.Clear();
    }

    public void OnSkip()
    {
        btnSkip?.GameObject.SetActive(false);
        speed = 3;
    }

    /// <summary>Ends the presentation once its result is shown and no card is in flight; its completion runs now, once.</summary>
    public void OnClose()
    {
        if (isPlaying || _listRoutine is not null)
        {
            return;
        }

        btnClose?.GameObject.SetActive(false);
        BG?.GameObject.SetActive(false);
        var done = _pendingDone;
        _pendingDone = null;
        Refresh();
        done?.Invoke();
    }

    public void OnX2()
    {
        btnX2?.GameObject.SetActive(false);
        x2Reward?.Invoke();
        btnClose?.GameObject.SetActive(true);
    }

    /// <summary>How much one icon of <see cref="OnShowCoin"/> carries.</summary>
    public static int MaxFxValue(ItemID item) => item switch
    {
        ItemID.Coin => 1000,
        ItemID.Gem => 50,
        ItemID.CoinInGame => 10,
        _ => 1000,
    };

    /// <summary>
    /// The parts the icons of an amount carry: one per unit, the last with the rest; at most
    /// <paramref name="maxCount"/> icons, sharing the amount evenly with the rest on the last. They add up to the amount.
    /// </summary>
    public static List<int> SplitIcons(int value, int unit, int maxCount)
    {
        var parts = new List<int>();
        if (value <= unit || unit <= 0)
        {
            parts.Add(value);
            return parts;
        }

        int n = value / unit;
        if (n > maxCount && maxCount > 0)
        {
            n = maxCount;
            int each = value / n;
            for (int i = 0; i < n - 1; i++)
            {
                parts.Add(each);
            }

            parts.Add(value - (each * (n - 1)));
            return parts;
        }

        for (int i = 0; i < n - 1; i++)
        {
            parts.Add(unit);
        }

        parts.Add(unit + (value % unit));
        return parts;
    }

    /// <summary>
    /// Opens the chests of a list into their contents (each chest's contents times its amount) and merges equal
    /// items, in the order they first appear; <paramref name="chestID"/> is the first chest of the list, or
    /// <see cref="ItemID.None"/>. While a chest is being opened the coins come out as a random amount between two
    /// thirds and four thirds of theirs, in hundreds. Works on copies: the list given and its items never change.
    /// </summary>
    public List<ItemValue> ConvertChest(List<ItemValue> itemValues, out ItemID chestID)
    {
        ArgumentNullException.ThrowIfNull(itemValues);
        var others = new List<ItemValue>();
        var chests = new List<ItemValue>();
        foreach (var item in itemValues)
        {
            if (item is null)
            {
                continue;
            }

            (IsChest(item.item) ? chests : others).Add(item);
        }

        chestID = chests.Count > 0 ? chests[0].item : ItemID.None;
        var combined = new List<ItemValue>(others);
        foreach (var chest in chests)
        {
            foreach (var content in ShopChest.CreateItem(ChestPack(chest.item)))
            {
                combined.Add(new ItemValue(content.item, content.value * chest.value));
            }
        }

        var result = new List<ItemValue>();
        foreach (var item in combined)
        {
            var entry = result.Find(r => r.item == item.item);
            if (entry is not null)
            {
                entry.value += item.value;
            }
            else
            {
                result.Add(new ItemValue(item.item, item.value));
            }
        }

        if (isChestOpening)
        {
            foreach (var entry in result)
            {
                if (entry.item == ItemID.Coin)
                {
                    int x = entry.value / 100;
                    entry.value = (int)GameRandom.Range(x * 2f / 3f, x * 4f / 3f) * 100;
                }
            }
        }

        return result;
    }

    /// <summary>Builds the result grid: one card per item, in order, marked new where <paramref name="isNew"/> says.</summary>
    public void GenerateCards(List<ItemValue> itemValues, bool[] isNew)
    {
        ArgumentNullException.ThrowIfNull(itemValues);
        cards = new List<ItemValueCard>();
        if (grid is null || cardPrefab is null)
        {
            return;
        }

        for (int i = 0; i < itemValues.Count; i++)
        {
            cards.Add(MakeCard(itemValues[i], isNew is not null && i < isNew.Length && isNew[i]));
        }

        LayoutRebuilder.ForceRebuildLayoutImmediate(grid);
    }

    /// <summary>
    /// A refusal or notice in the message popup, with the given texts and the buttons "Yes" and "No" but no
    /// actions; while the presentation covers the window the message shows above it.
    /// </summary>
    public static void ShowMessage(string title, string message)
    {
        var popup = PopupManager.Ensure().OpenPopup<PopupMessage>(PopupID.PopupMessage, p => p.SetData(title, message, null, null, "Yes", "No"));
        if (popup is null || !HasInstance || !Instance.IsPresenting)
        {
            return;
        }

        var lift = popup.GetComponent<Canvas>() ?? popup.GameObject.AddComponent<Canvas>();
        lift.OverrideSorting = true;
        lift.SortingLayerName = PopupManager.SortingLayer;
        lift.SortingOrder = SortingOrder + 1;
        popup.onClose += () => lift.OverrideSorting = false;
    }

    /// <summary>"Ads not available": a video could not be shown or was not watched to its end.</summary>
    public static void ShowAdsNotAvailable() => ShowMessage("Ads not available", "Ads not available");

    public static bool IsChest(ItemID item) => item is ItemID.Chest_Basic or ItemID.Chest_Rare or ItemID.Chest_Epic;

    /// <summary>The shop pack whose contents a chest item holds.</summary>
    public static ShopPackID ChestPack(ItemID chest) => chest switch
    {
        ItemID.Chest_Rare => ShopPackID.Chest_Rare,
        ItemID.Chest_Epic => ShopPackID.Chest_Epic,
        _ => ShopPackID.Chest_Basic,
    };

    private IEnumerator IE_OnShowList(List<ItemValue> final, ItemID firstChest, bool[] isNew, bool tapToClose, float delay, ItemID chestID)
    {
        _begun = true;
        int presentation = _presentation;
        if (delay != 0f)
        {
            yield return new WaitForSecondsRealtime(delay);
        }

        if (final.Count == 0)
        {
            // nothing to show: no cover to close, the completion runs a frame later
            yield return null;
            _listRoutine = null;
            Complete(presentation);
            yield break;
        }

        btnSkip?.GameObject.SetActive(true);
        BG?.GameObject.SetActive(true);

        var chest = chestID != ItemID.None ? chestID : firstChest;
        if (chest != ItemID.None && objChestAnim is not null && chestAnimator is not null)
        {
            string state = chest switch
            {
                ItemID.Chest_Epic => EpicChestState,
                ItemID.Chest_Rare => RareChestState,
                _ => BasicChestState,
            };
            objChestAnim.SetActive(true);
            ShowChest(chest, open: false);
            chestAnimator.Speed = speed;
            chestAnimator.Play(state, 0, 0f);
            yield return null;
            while (FxClaimCoinCard.IsPlaying(chestAnimator, state))
            {
                chestAnimator.Speed = speed;
                yield return null;
            }
        }

        for (int i = 0; i < final.Count; i++)
        {
            bool landed = false;
            ShowCard(final[i], Transform.Position, 1f, 1f, () => landed = true, chest, i);
            while (!landed)
            {
                yield return null;
            }
        }

        btnSkip?.GameObject.SetActive(false);
        BG?.GameObject.SetActive(tapToClose);
        speed = 1;
        GenerateCards(final, isNew);

        bool offerX2 = x2Reward is not null && bonusToday < MaxBonusOneDay && AdsManager.HasInstance && AdsManager.Instance.IsVideoReady();
        btnX2?.GameObject.SetActive(offerX2);
        if (txtRemainBonus is not null)
        {
            txtRemainBonus.Text = Math.Max(0, MaxBonusOneDay - bonusToday).ToString(CultureInfo.InvariantCulture);
        }

        _listRoutine = null;
        if (!tapToClose)
        {
            Complete(presentation);
        }

        if (!offerX2)
        {
            btnClose?.GameObject.SetActive(tapToClose);
            yield break;
        }

        yield return new WaitForSecondsRealtime(2f);
        if (tapToClose && presentation == _presentation && IsPresenting)
        {
            btnClose?.GameObject.SetActive(true);
        }
    }

    private void ShowCard(ItemValue item, Vector3 from, float duration, float delay, Action? done, ItemID chestID, int index)
    {
        isPlaying = true;
        bool showedBG = false;
        if (BG is { } bg && !bg.GameObject.ActiveSelf)
        {
            bg.GameObject.SetActive(true);
            showedBG = true;
        }

        if (IsChest(chestID) && chestAnimator is not null)
        {
            if (objChestAnim is { } chest && !chest.ActiveSelf)
            {
                chest.SetActive(true);
            }

            string state = chestID switch
            {
                ItemID.Chest_Epic => EpicChestState,
                ItemID.Chest_Rare => RareChestState,
                _ => BasicChestState,
            } + "_" + (index == 0 ? "First" : "Continue");
            ShowChest(chestID, open: true);
            chestAnimator.Speed = speed;
            chestAnimator.Play(state, 0, 0f);
            chestParticle?.Play();
        }

        var template = CardTemplate(item.item);
        int presentation = _presentation;
        void Landed()
        {
            if (presentation != _presentation)
            {
                return;
            }

            if (showedBG)
            {
                BG?.GameObject.SetActive(false);
                speed = 1;
            }

            isPlaying = false;
            done?.Invoke();
        }

        var fx = Spawn(template, from);
        if (fx is null)
        {
            Landed();
            return;
        }

        fx.SetData(item.item, item.value);
        fx.OnShow(from, from, duration, delay, () =>
        {
            _flying.Remove(fx);
            Landed();
        });
    }

    private FxClaimItem? CardTemplate(ItemID item)
    {
        if (!ItemType.allParts().Contains(item))
        {
            return fxCoinCard;
        }

        if (HeldBefore(item) >= 1)
        {
            return fxTowerCard;
        }

        return item switch
        {
            _ when ItemType.Part_Mgs.Contains(item) => fxTowerMgCard,
            _ when ItemType.Part_Acids.Contains(item) => fxTowerAcidCard,
            _ when ItemType.Part_Ices.Contains(item) => fxTowerIceCard,
            _ when ItemType.Part_Cannons.Contains(item) => fxTowerCannonCard,
            _ when ItemType.Part_Thunders.Contains(item) => fxTowerThunderCard,
            _ => fxTowerCard,
        } ?? fxTowerCard;
    }

    private void SpawnFxCoin(ItemID item, int part, Vector3 start, float duration, float delay, Action? landed)
    {
        var template = item switch
        {
            ItemID.CoinInGame => fxCoinInGame,
            ItemID.Gem => fxGem,
            _ => fxCoin,
        };
        var target = item == ItemID.Gem ? BaseScene.GetTfGem() : BaseScene.GetTfCoin();
        var to = target is { } t && t ? t.Position : Transform.Position;
        var fx = Spawn(template, start);
        if (fx is null)
        {
            landed?.Invoke();
            return;
        }

        fx.SetData(item, part);
        fx.OnShow(start, to, duration, delay, () =>
        {
            _flying.Remove(fx);
            landed?.Invoke();
        });
    }

    private FxClaimItem? Spawn(FxClaimItem? template, Vector3 at)
    {
        if (template is null)
        {
            return null;
        }

        var go = ObjectPoolManager.Spawn(template.GameObject, at, Quaternion.Identity, -1f);
        var fx = go?.GetComponent<FxClaimItem>();
        if (go is null || fx is null)
        {
            return null;
        }

        go.Transform.SetParent(Transform, false);
        go.Transform.Position = at;
        go.Transform.LocalScale = Vector3.One;
        go.Transform.SetAsLastSibling();
        _flying.Add(fx);
        return fx;
    }

    private void Complete(int presentation)
    {
        if (presentation != _presentation)
        {
            return;
        }

        var done = _pendingDone;
        _pendingDone = null;
        done?.Invoke();
    }

    /// <summary>
    /// Stops what the presentation on screen still does before a new one starts: its routine, its cards in
    /// flight. Answers its completion, which has not run yet and runs now that it is replaced.
    /// </summary>
    private Action? EndPresentation()
    {
        _begun = true;
        _presentation++;
        if (_listRoutine is not null)
        {
            StopCoroutine(_listRoutine);
            _listRoutine = null;
        }

        foreach (var fx in _flying.ToArray())
        {
            if (fx && fx.GameObject.ActiveSelf)
            {
                ObjectPoolManager.Unspawn(fx.GameObject);
            }
        }

        _flying.Clear();
        // the cover goes with the presentation it belonged to: a replacement that does not cover the window
        // (coin icons) must not leave a cover with no button to close it
        BG?.GameObject.SetActive(false);
        var done = _pendingDone;
        _pendingDone = null;
        return done;
    }

    private void OnCloseTapped()
    {
        Feedback.Sound("BtnClose");
        OnClose();
    }

    private ItemValueCard MakeCard(ItemValue itemValue, bool isNew)
    {
        var go = Instantiate(cardPrefab!.GameObject, grid!.Transform);
        go.SetActive(true);
        var rect = RectTransform.Of(go);
        rect.AnchoredPosition = Vector2.Zero;
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalScale = Vector3.One;
        var card = go.GetComponent<ItemValueCard>()!;
        card.SetData(itemValue, isNew);
        return card;
    }

    private void ShowChest(ItemID chest, bool open)
    {
        if (chestImage is not null)
        {
            chestImage.Sprite = Icons.Get(chest + (open ? FxClaimLayout.OpenChestSuffix : string.Empty)) ?? Icons.Get(chest.ToString());
        }
    }

    private static int HeldNow(ItemID item) => UserData.HasInstance ? UserData.Instance.itemManager[item] : 0;

    /// <summary>Adds an item to the inventory now and reports it; level coins are not the inventory's and only fly.</summary>
    private static void Credit(ItemID item, int amount, string location, bool save)
    {
        // a reward never takes anything away: an amount of 0 or less shows and credits nothing
        if (item == ItemID.CoinInGame || amount <= 0)
        {
            return;
        }

        Held.TryAdd(item, HeldNow(item));
        if (FirebaseManager.HasInstance)
        {
            FirebaseManager.Instance.earn_virtual_currency(item, amount, location);
        }

        if (!UserData.HasInstance)
        {
            return;
        }

        var items = UserData.Instance.itemManager;
        items[item] += amount;
        if (save)
        {
            items.Save();
        }
    }

    private static void SaveItems()
    {
        if (UserData.HasInstance)
        {
            UserData.Instance.itemManager.Save();
        }
    }
}

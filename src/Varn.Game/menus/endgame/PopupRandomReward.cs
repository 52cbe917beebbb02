/*
 * Runs a card draw in which the cards are blank until they are turned. OnShow resets the state and
 * sizes the grid, then the OpenChest coroutine opens the chest and deals the cards. A click
 * reaches OnClaimClick, which claims at once or after a video, and OnClaim draws an entry, removes
 * it from itemValues and credits it. Card positions (claimedIndexs, hideCards) and entry positions
 * (itemValues) are separate numberings that drift apart with the first claim. The flags _dealing
 * and _closing hold back closing during the deal and claiming during the final reveal.
 */
using Varn.Engine;
using Varn.Engine.Animation;
using Varn.Engine.Rendering;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// A chest that deals one face-down card per reward entry. The first card turned is free, every further one
/// costs a video; what a card holds is drawn by weight from the entries not yet won when it turns, and is
/// credited and saved at once. Closing turns the cards left face up to show what they held, then closes.
/// </summary>
public class PopupRandomReward : Popup
{
    public const string ChooseText = "Choose a card!";
    public const string CloseText = "Tap to close!";

    /// <summary>Real seconds the cards left stay face up before the popup closes.</summary>
    public const float RevealSeconds = 2f;

    public GameObject? objTitle;
    public FlexibleGridLayout? grid;
    /// <summary>
    /// The card that OpenChest copies for each place; its size also sets the size of the grid.
    /// </summary>
    public HideItemValueCard? hideCard;
    public List<HideItemValueCard> hideCards = new();
    public Button? btnClose;
    public Label? txtClose;
    public Animator? chestAnimator;
    public SparkBurst? chestParticle;
    /// <summary>
    /// The entries still to be won: it shrinks with each claim, and what is left is what
    /// OnCloseClick shows.
    /// </summary>
    public List<SpinItem> itemValues = new();
    public List<ItemValue> claimedItems = new();
    /// <summary>
    /// Positions of turned cards in hideCards, not of entries in itemValues. Item i of claimedItems
    /// came from the card at claimedIndexs[i].
    /// </summary>
    public List<int> claimedIndexs = new();
    public int claimCount;
    public string location = "PopupRandomReward";

    // Each showing has its number: a video that answers after the popup moved on pays nothing.
    private int _showing;
    private bool _dealing;
    /// <summary>
    /// Set by OnCloseClick for the time of the reveal, before Close is called, so no card can be
    /// claimed while the leftovers are being shown.
    /// </summary>
    private bool _closing;

    /// <summary>True while the cards are being dealt; the popup cannot be closed then.</summary>
    public bool IsDealing => _dealing;

    /// <summary>The entries to win, kept (the popup takes entries out as they are won), and where the offer is made.</summary>
    public void SetData(List<SpinItem> items, string location)
    {
        // Has to happen before OnShow, which sizes the grid and deals by the number of entries.
        itemValues = items;
        // Used both for the show-up report and as the video placement; "Boss" would give
        // "PopupRandomReward_Boss".
        this.location = "PopupRandomReward" + "_" + location;
    }

    public override void OnShow()
    {
        base.OnShow();
        _showing++;
        _closing = false;
        if (FirebaseManager.HasInstance)
        {
            FirebaseManager.Instance.menuShowUp(location);
        }

        HideTitle();
        claimCount = 0;
        claimedItems = new List<ItemValue>();
        claimedIndexs = new List<int>();
        InitGrid();
        if (btnClose is not null)
        {
            // Closing by tap is off until the free card has been turned; OnClaimClick switches it
            // on.
            btnClose.Interactable = false;
            btnClose.OnClick.RemoveAllListeners();
            btnClose.OnClick.AddListener(OnCloseClick);
        }

        if (txtClose is not null)
        {
            txtClose.Text = ChooseText;
        }

        StartCoroutine(OpenChest());
    }

    /// <summary>Closing waits while the cards are dealt.</summary>
    public override bool Close()
    {
        // False tells the caller that nothing was closed; the popup stays until OpenChest has
        // finished.
        if (_dealing)
        {
            return false;
        }

        return base.Close();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A deal cut short never reaches the end of OpenChest, where the flag is cleared; left
        // set, it would make Close refuse in the next showing.
        _dealing = false;
    }

    private void InitGrid()
    {
        if (grid is null)
        {
            return;
        }

        var parent = grid.Transform;
        // From the last child to the first, because each immediate removal shortens the list and
        // would shift the children still to be visited.
        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            DestroyImmediate(parent.GetChild(i).GameObject);
        }

        hideCards = new List<HideItemValueCard>();
        var size = hideCard is { } card ? RectTransform.Of(card.GameObject).SizeDelta : new Vector2(150f, 200f);
        // Three cards a row, rounded up: 4 entries make 2 rows. No entries make 0, which is raised
        // to 1 below so that the grid keeps a valid size.
        int rows = (int)MathF.Ceiling(itemValues.Count / 3f);
        grid.ColumnCount = 3;
        grid.RowCount = Math.Max(1, rows);
        // With a card of 150 by 200 and 4 entries this is 480 by 420. ShowTitle reads this height
        // to place the title above the cards.
        RectTransform.Of(grid.GameObject).SizeDelta = new Vector2((size.X + 10f) * 3f, (size.Y + 10f) * Math.Max(1, rows));
        grid.Spacing = new Vector2(20f, 20f);
    }

    private IEnumerator OpenChest()
    {
        _dealing = true;
        if (chestAnimator is { } chest)
        {
            chest.Play(CardAnimations.ChestState, 0, 0f);
            // Gives the animator a frame to enter the opening state; asked earlier,
            // isAnimatorPlaying could still see another state and end the wait at once.
            yield return null;
            while (isAnimatorPlaying())
            {
                yield return null;
            }
        }

        for (int i = 0; i < itemValues.Count; i++)
        {
            chestAnimator?.Play(i == 0 ? CardAnimations.ChestFirst : CardAnimations.ChestContinue, 0, 0f);
            yield return null;
            chestParticle?.Play();
            if (hideCard is not null && grid is not null)
            {
                var made = Instantiate(hideCard.GameObject, grid.Transform);
                made.SetActive(true);
                made.Transform.LocalPosition = Vector3.Zero;
                made.Transform.LocalScale = Vector3.One;
                var card = made.GetComponent<HideItemValueCard>()!;
                // i is also the card's place in hideCards, since the card is added in the same
                // pass. The claim, the video icons and the closing reveal rely on the two being
                // equal.
                card.Init(i, OnClaimClick);
                hideCards.Add(card);
                // Puts the new card in its place right away, before it pops, without waiting for a
                // later layout pass.
                LayoutRebuilder.ForceRebuildLayoutImmediate(RectTransform.Of(grid.GameObject));
                EndgameLayout.Pop(made.Transform, 0.3f);
            }

            yield return new WaitForSecondsRealtime(0.5f);
        }

        ShowTitle();
        // Cleared last, after the title has been sent in; from here on Close and OnCloseClick
        // work.
        _dealing = false;
    }

    private bool isAnimatorPlaying()
    {
        if (chestAnimator is not { } chest)
        {
            return false;
        }

        var state = chest.GetCurrentAnimatorStateInfo(0);
        // Both tests are needed: another state means the opening is over, and a normalized time of
        // 1 means it has played through once.
        return state.IsName(CardAnimations.ChestState) && state.NormalizedTime < 1f;
    }

    private void OnClaimClick(int index)
    {
        // Turned cards, positions outside the list and clicks during closing are dropped here, so
        // OnClaim can use the index without checking it.
        if (_closing || isClosing || claimedIndexs.Contains(index) || index < 0 || index >= hideCards.Count)
        {
            return;
        }

        if (claimCount == 0)
        {
            OnClaim(index);
            if (txtClose is not null)
            {
                txtClose.Text = CloseText;
            }

            if (btnClose is not null)
            {
                btnClose.Interactable = true;
            }

            // The other cards get their video mark half a second later, after the free card has
            // begun to turn.
            Invoke(ShowAdsBtn, 0.5f);
            return;
        }

        int showing = _showing;
        var card = hideCards[index];
        if (card.btnOpen is { } button)
        {
            // One video at a time for a card: it can be tried again once this one has answered.
            button.Interactable = false;
        }

        Offers.Video(location, ok =>
        {
            // Checked again because things can change while the video runs: a new showing, a
            // closing popup, or this card turned already. None of these pays.
            if (!this || showing != _showing || _closing || isClosing || !GameObject.ActiveInHierarchy || claimedIndexs.Contains(index))
            {
                return;
            }

            if (ok)
            {
                OnClaim(index);
                return;
            }

            if (card && card.btnOpen is { } again)
            {
                again.Interactable = true;
            }

            Offers.VideoRefused();
        });
    }

    private void OnClaim(int index)
    {
        // With no entry left the draw returns -1, which must not be used as an index below.
        if (itemValues.Count == 0)
        {
            return;
        }

        claimCount++;
        // t is a place in itemValues and index a place in hideCards: turning card 2 may well win
        // entry 0. The entry is read before RemoveAt, because afterwards t points to a different
        // one.
        int t = RandomTargetIndex();
        claimedIndexs.Add(index);
        var reward = itemValues[t].itemValue;
        claimedItems.Add(reward);
        itemValues.RemoveAt(t);
        var card = hideCards[index];
        // The card's content is set before the turn starts, so that the face is right when it
        // comes into view.
        card.SetData(reward, false);
        if (card.btnOpen is { } button)
        {
            button.Interactable = false;
        }

        card.PlayAnim(CardAnimations.CardOpen);
        if (Offers.Items is { } items)
        {
            items[reward.item] += reward.value;
            items.Save();
        }
    }

    private void ShowAdsBtn()
    {
        for (int i = 0; i < hideCards.Count; i++)
        {
            if (!claimedIndexs.Contains(i))
            {
                hideCards[i].ShowAdsIcon();
            }
        }
    }

    /// <summary>
    /// The entry a turned card wins: drawn by weight among the entries left, an entry of no weight only when no
    /// other is left; entry 0 when the draw finds none, and -1 when no entry is left.
    /// </summary>
    public int RandomTargetIndex() => RandomTargetIndex(itemValues, GameRandom.Range(0f, itemValues.Sum(e => e.rate)));

    /// <summary>The entry a draw of <paramref name="r"/> in [0, total weight] falls on; entry 0 when none is found, -1 for an empty list.</summary>
    public static int RandomTargetIndex(IReadOnlyList<SpinItem> entries, float r)
    {
        if (entries.Count == 0)
        {
            return -1;
        }

        float sum = 0f;
        for (int i = 0; i < entries.Count; i++)
        {
            // Skipped so that a draw of exactly 0 cannot land on an entry without weight.
            if (entries[i].rate <= 0f)
            {
                continue;
            }

            sum += entries[i].rate;
            // Weights 1, 3, 0 give draws from 0 to 4: 0.5 stops at entry 0 with sum 1, 2.5 goes on
            // to entry 1 with sum 4, and entry 2 is never reached. If no entry has weight, the
            // result is 0.
            if (sum >= r)
            {
                return i;
            }
        }

        return 0;
    }

    public void OnCloseClick()
    {
        if (_closing || _dealing)
        {
            return;
        }

        _closing = true;
        if (btnClose is not null)
        {
            btnClose.Interactable = false;
        }

        // Hands the remaining entries to the unturned cards in list order, for show only: nothing
        // is credited or removed. With 3 cards and card 1 turned, cards 0 and 2 show entries 0 and
        // 1, and next ends at 2.
        int next = 0;
        for (int i = 0; i < hideCards.Count; i++)
        {
            if (claimedIndexs.Contains(i) || next >= itemValues.Count)
            {
                continue;
            }

            var card = hideCards[i];
            card.SetData(itemValues[next++].itemValue, false);
            if (card.btnOpen is { } button)
            {
                button.Interactable = false;
            }

            card.PlayAnim(CardAnimations.CardOpen);
        }

        // Nothing was turned, so there is nothing to look at and the popup closes without the
        // wait.
        if (next == 0)
        {
            Close();
        }
        else
        {
            StartCoroutine(IE_WaitClose(RevealSeconds));
        }
    }

    private IEnumerator IE_WaitClose(float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        Close();
    }

    private void HideTitle()
    {
        if (objTitle is null)
        {
            return;
        }

        objTitle.SetActive(false);
        var rect = RectTransform.Of(objTitle);
        // A slide still running from an earlier showing would carry the title back from the place
        // set next.
        Tweens.Kill(rect);
        // CanvasHeight gives the full height, halved here: 768 puts the title at 384 + 40 = 424,
        // above the top edge, where ShowTitle's slide begins.
        rect.AnchoredPosition = new Vector2(0f, (CanvasHeight() / 2f) + 40f);
    }

    private void ShowTitle()
    {
        if (objTitle is null || grid is null)
        {
            return;
        }

        objTitle.SetActive(true);
        var gridRect = RectTransform.Of(grid.GameObject);
        // Grid centre plus half its height plus 70: for two rows of the default card, 30 + 210 +
        // 70 = 310, and for one row 205.
        float y = gridRect.AnchoredPosition.Y + (gridRect.SizeDelta.Y / 2f) + 70f;
        RectTransform.Of(objTitle).AnchorPosTo(new Vector2(0f, y), 0.5f).SetEase(Ease.OutBack).SetUpdate(true);
    }

    // Half the popup's height in interface units: the title waits just above the top edge.
    private float CanvasHeight() => root?.Parent is { } parent ? parent.Rect.Height : 768f;

    public static GameObject BuildTemplate() => Templates.Create(nameof(PopupRandomReward), go =>
    {
        go.SetActive(false);
        var root = RectTransform.Of(go);
        root.Stretch();
        var group = go.AddComponent<CanvasGroup>();
        var popup = go.AddComponent<PopupRandomReward>();
        popup.popupID = PopupID.PopupRandomReward;

        UiKit.Stretch(UiKit.Picture(root, "Dim", UiKit.Flat(), new Color(0.01f, 0.02f, 0.06f, 0.82f))).RaycastTarget = true;

        // The whole screen closes, once closing is allowed; the cards lie above it.
        var closeHit = UiKit.Stretch(UiKit.Picture(root, "Close", UiKit.Flat(), Color.Clear));
        closeHit.RaycastTarget = true;
        popup.btnClose = closeHit.GameObject.AddComponent<Button>();
        // The button is an invisible surface over the whole screen, so it has no look to change
        // when pressed.
        popup.btnClose.Transition = Transition.None;
        popup.txtClose = UiKit.Text(root, ChooseText, 24f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
        popup.txtClose.Effect = TextEffect.Shadow;
        UiKit.PlaceCentre(popup.txtClose.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(600f, 36f));
        popup.txtClose.Transform.ScaleTo(1.06f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);

        var body = RectTransform.Create("Body", go.Transform);
        body.Stretch();
        popup.root = body;
        var animator = go.AddComponent<PopupAnimator>();
        animator.group = group;
        animator.body = body;

        var halo = EndgameLayout.Halo(body, new Vector2(0f, -250f), 420f, Palette.Gold with { A = 0.35f });
        // Moves the halo to centre anchors at y -230, the same spot as the chest created next, so
        // that it glows behind it.
        halo.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -230f), new Vector2(420f, 420f));
        var chest = RectTransform.Create("Chest", body.Transform);
        UiKit.PlaceCentre(chest, new Vector2(0.5f, 0.5f), new Vector2(0f, -230f), new Vector2(150f, 150f));
        // A star stands in when there is no chest icon, so the chest is still visible.
        var art = UiKit.Picture(chest, "Art", Icons.Get("Chest_Epic") ?? UiSymbols.Star(), Color.White);
        art.PreserveAspect = true;
        art.RectTransform.Stretch();
        popup.chestAnimator = chest.GameObject.AddComponent<Animator>();
        popup.chestAnimator.Controller = CardAnimations.Chest();
        // The chest plays even when game time is stopped. OpenChest waits for this animation, so a
        // frozen one would hold up the whole deal.
        popup.chestAnimator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        popup.chestParticle = SparkBurst.Create(chest, "Sparks", new Vector2(0.5f, 0.8f), Vector2.Zero, 16, Palette.Gold, Palette.Ink, new Color(0.75f, 0.55f, 1f));
        popup.chestParticle.reach = 260f;
        popup.chestParticle.towards = 90f;

        var gridRect = RectTransform.Create("Grid", body.Transform);
        // Only a starting size; InitGrid replaces it at each showing according to the number of
        // entries.
        UiKit.PlaceCentre(gridRect, new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(510f, 230f));
        popup.grid = gridRect.GameObject.AddComponent<FlexibleGridLayout>();
        popup.grid.ChildAlignment = TextAnchor.MiddleCenter;

        var title = RectTransform.Create("Title", body.Transform);
        UiKit.PlaceCentre(title, new Vector2(0.5f, 0.5f), new Vector2(0f, 230f), new Vector2(560f, 84f));
        EndgameLayout.Ribbon(title, "BOSS REWARD", new Color(0.62f, 0.40f, 0.95f), 460f, out _).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460f, 84f));
        popup.objTitle = title.GameObject;

        // The same 150 by 200 that InitGrid falls back on when there is no card to measure.
        popup.hideCard = HideItemValueCard.BuildTemplate(new Vector2(150f, 200f));
    });
}

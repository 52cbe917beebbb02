/*
 * Builds and runs a reward card that lies face down until its owner turns it. A tap on btnOpen
 * reaches Open, which only plays a sound and passes the card's index to the callback stored by
 * Init; the turn itself starts when PlayAnim is called. ShowAdsIcon and HideAdsIcon swap the two
 * marks on the back. BuildTemplate makes the object tree and fills the fields that these methods
 * use.
 */
using Varn.Engine;
using Varn.Engine.Animation;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// A reward card dealt face down: a question mark on its back, or a video sign once the free card is taken.
/// Tapping it asks its owner to turn it; "Open" turns it over to show the reward.
/// </summary>
public class HideItemValueCard : ItemValueCard
{
    public Animator? animator;
    public Button? btnOpen;
    public GameObject? objHoiCham;
    public GameObject? objAds;
    public int index;
    public Action<int>? OnOpen;

    /// <summary>
    /// Set by the first Bind, so later calls leave the listeners and the mark on the back as they
    /// are.
    /// </summary>
    private bool _bound;

    /// <summary>
    /// Stores the index and the callback that Open reports to. Another call replaces both; without
    /// a callback a tap only plays the sound.
    /// </summary>
    public void Init(int index, Action<int> callback)
    {
        this.index = index;
        OnOpen = callback;
    }

    protected override void Start()
    {
        base.Start();
        Bind();
    }

    /// <summary>The first frame's set-up, also taken when the card is tapped before its first frame.</summary>
    private void Bind()
    {
        if (_bound)
        {
            return;
        }

        _bound = true;
        if (btnOpen is not null)
        {
            // Clears the button first so that one tap calls Open once. Listeners added to it
            // before this point are dropped as well.
            btnOpen.OnClick.RemoveAllListeners();
            btnOpen.OnClick.AddListener(Open);
        }

        // Puts the question mark up as the starting state, so ShowAdsIcon has a lasting effect
        // only when it is called after this.
        HideAdsIcon();
    }

    public void Open()
    {
        Feedback.Sound("ReceiveReward");
        OnOpen?.Invoke(index);
    }

    /// <summary>
    /// Layer 0 and start time 0 make the state play from its beginning. Without an animator nothing
    /// happens.
    /// </summary>
    public void PlayAnim(string state) => animator?.Play(state, 0, 0f);

    public void ShowAdsIcon()
    {
        objHoiCham?.SetActive(false);
        objAds?.SetActive(true);
    }

    public void HideAdsIcon()
    {
        objHoiCham?.SetActive(true);
        objAds?.SetActive(false);
    }

    /// <summary>The card template: a back with its two marks and a front with the reward on its kind's frame.</summary>
    public static HideItemValueCard BuildTemplate(Vector2 size) => Templates.Create("HideItemValueCard", go =>
    {
        var root = RectTransform.Of(go);
        root.SizeDelta = size;
        // A fully transparent image over the whole card serves as the button's target graphic, so
        // the look comes from the front and back pictures alone.
        var hit = go.AddComponent<Image>();
        hit.Sprite = UiKit.Flat();
        hit.Color = Color.Clear;
        var card = go.AddComponent<HideItemValueCard>();
        card.btnOpen = go.AddComponent<Button>();
        card.btnOpen.TargetGraphic = hit;
        card.btnOpen.HighlightedScale = 1.05f;

        var front = UiKit.Picture(root, "Front", UiKit.ButtonFace(new Color(0.2f, 0.25f, 0.46f)), Color.White);
        front.RectTransform.Stretch();
        var r = front.RectTransform;
        card.imgBG = UiKit.Picture(r, "Frame", Icons.Get("bg_currency") ?? UiKit.Rounded(12f), Color.White);
        card.imgBG.PreserveAspect = true;
        // The frame scales with the card's width: at a width of 160 it is a square of 124.8 with
        // its centre 84 below the top edge.
        UiKit.PlaceCentre(card.imgBG.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -(size.X * 0.5f) - 4f), new Vector2(size.X * 0.78f, size.X * 0.78f));
        card.defaultBG = card.imgBG.Sprite;
        // A rank whose sprite is not found is left out, so towerBGs receives only existing frames,
        // in rising order of rank.
        foreach (int rank in new[] { 1, 2, 3, 4 })
        {
            if (Icons.Get("bg_rank_" + rank.ToString(CultureInfo.InvariantCulture)) is { } bg)
            {
                card.towerBGs.Add(bg);
            }
        }

        card.imgItem = UiKit.Picture(card.imgBG.RectTransform, "Item", Icons.Get("Coin") ?? UiSymbols.Star(), Color.White);
        card.imgItem.PreserveAspect = true;
        card.imgItem.RectTransform.Stretch(size.X * 0.12f, size.X * 0.12f, size.X * 0.1f, size.X * 0.14f);
        card.txtValue = UiKit.Text(r, "x0", 24f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
        card.txtValue.Effect = TextEffect.Outline;
        card.txtValue.EffectColor = new Color(0f, 0f, 0f, 0.6f);
        card.txtValue.EffectDistance = new Vector2(1.5f, 1.5f);
        UiKit.Place(card.txtValue.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(size.X, 30f));
        var ribbon = UiKit.Picture(r, "New", UiKit.Rounded(8f), Palette.Red);
        UiKit.Place(ribbon.RectTransform, Vector2.One, new Vector2(8f, 8f), new Vector2(46f, 20f));
        UiKit.Text(ribbon.RectTransform, "NEW", 12f, Color.White, bold: true, TextAnchor.MiddleCenter).RectTransform.Stretch();
        card.objNew = ribbon.GameObject;
        ribbon.GameObject.SetActive(false);

        // Added after the front, so as the later sibling it is drawn over it and covers the reward
        // until the card is turned.
        var back = UiKit.Picture(root, "Back", UiKit.ButtonFace(Palette.Blue), Color.White);
        back.RectTransform.Stretch();
        var pattern = UiKit.Picture(back.RectTransform, "Rays", UiKit.Rays(), new Color(1f, 1f, 1f, 0.18f));
        UiKit.PlaceCentre(pattern.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(size.X * 1.2f, size.X * 1.2f));
        var rim = UiKit.Picture(back.RectTransform, "Rim", UiKit.RoundedRing(12f), new Color(1f, 1f, 1f, 0.35f));
        rim.RectTransform.Stretch(10f, 10f, 10f, 16f);
        var question = UiKit.Picture(back.RectTransform, "Question", EndgameLayout.QuestionSymbol(), Palette.Gold);
        UiKit.PlaceCentre(question.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(size.X * 0.6f, size.X * 0.6f));
        card.objHoiCham = question.GameObject;
        var video = UiKit.Picture(back.RectTransform, "Video", EndgameLayout.VideoSymbol(), Palette.Ink);
        UiKit.PlaceCentre(video.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(size.X * 0.5f, size.X * 0.5f));
        card.objAds = video.GameObject;
        // Question mark shown and video sign hidden: the same state that HideAdsIcon sets.
        video.GameObject.SetActive(false);

        card.animator = go.AddComponent<Animator>();
        card.animator.Controller = CardAnimations.Card();
        // Unscaled time lets the card turn even while the battle's time scale is zero.
        card.animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        // A card that was turned stays turned when its object is switched off and on again.
        card.animator.KeepStateOnDisable = true;
    }).GetComponent<HideItemValueCard>()!;
}

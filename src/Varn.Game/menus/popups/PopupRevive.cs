using Varn.Engine;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The revive offer of a battle: shown once when the life reaches zero, while revives are left today. The battle
/// holds still until the player decides. The first revive of an installation is free, later ones cost gems or a
/// video; a refusal, or the countdown running out, ends the game. A revive clears the field without paying for
/// the creeps, gives the life back and plays the wave the base fell in again from its start.
/// </summary>
public class PopupRevive : StaticInstance<PopupRevive>
{
    public const string KeyFirstFree = "FirstFreeRevive";
    public const string KeyLastTime = "Revive_LastTime";
    public const string KeyToken = "Revive_Token";
    public const string Location = "PopupRevive";
    public const string NotEnoughGem = "Not enough gem";

    /// <summary>Real seconds between the revive and the wave starting again.</summary>
    public const float ReplayDelay = 2f;

    /// <summary>The panel sits under the popups, so that refusals show over it.</summary>
    public const int SortingOrder = PopupManager.SortingOrder - 1;

    protected override InstanceWins Wins => InstanceWins.First;

    public Button? btn_FirstFree;
    public Button? btn_Video;
    public Button? btn_Gem;
    public Button? btn_Cancel;
    public Label? txt_Gem;
    public Label? txt_Countdown;
    public Image? ring;
    public RectTransform? window;
    public string lastTimeReviveString = "";
    public int reviveTokenUsed;
    public bool hasShown;
    public int waveIdxWhenDie;
    public Coroutine? routineCountdown;
    public int revive_total;

    /// <summary>Answers instead of the panel whether the offer opened, where a test or a tool stands in for it.</summary>
    public static Func<bool>? showHandler;

    /// <summary>True while the offer decides: from its showing until the revive has cleared the field, or the game ended.</summary>
    public static bool showing;

    private Behaviour? _host;
    private bool _videoPlaying;
    private bool _bound;

    public static bool IsShowing() => showing;

    /// <summary>The free revive is still there: once per installation.</summary>
    public static bool firstFree
    {
        get => Prefs.GetInt(KeyFirstFree, 0) == 0;
        set => Prefs.SetInt(KeyFirstFree, value ? 0 : 1);
    }

    /// <summary>Whether a video asked for by the panel is still playing; the countdown waits meanwhile.</summary>
    public bool IsVideoPlaying => _videoPlaying;

    protected override void Awake()
    {
        base.Awake();
        Bind();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        showing = false;
    }

    private void Bind()
    {
        if (_bound)
        {
            return;
        }

        _bound = true;
        Rebind(btn_FirstFree, OnFreeRevive);
        Rebind(btn_Video, OnClick_Video);
        Rebind(btn_Gem, OnClick_Gem);
        Rebind(btn_Cancel, OnClick_Cancel);
        RefreshButtons();
    }

    /// <summary>The free revive, or the video and gem prices; the gem price can be paid only with the gems.</summary>
    private void RefreshButtons()
    {
        bool free = firstFree;
        btn_FirstFree?.GameObject.SetActive(free);
        btn_Video?.GameObject.SetActive(!free);
        btn_Gem?.GameObject.SetActive(!free);
        int cost = GameConfigTable.ReviveGemCost;
        if (txt_Gem is not null)
        {
            txt_Gem.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", cost);
        }

        if (btn_Gem is not null)
        {
            btn_Gem.Interactable = Offers.Gems >= cost;
        }

        foreach (var button in new[] { btn_FirstFree, btn_Video, btn_Cancel })
        {
            if (button is not null)
            {
                button.Interactable = true;
            }
        }
    }

    /// <summary>
    /// True when the offer opened and will decide between revive and the end of the game; false when no revive is
    /// left today, the offer was already made in this battle, or it is open.
    /// </summary>
    public static bool TryToShowRevive()
    {
        if (showHandler is { } handler)
        {
            return handler();
        }

        return instance is { } p && p && p.TryToShow();
    }

    private bool TryToShow()
    {
        if (!HasReviveToken() || hasShown || showing || GameObject.ActiveSelf)
        {
            return false;
        }

        Bind();
        GameControl.PauseGame(this);
        hasShown = true;
        showing = true;
        RefreshButtons();
        GameObject.SetActive(true);
        if (window is not null)
        {
            EndgameLayout.Pop(window.Transform, 0.35f);
        }

        _host = Host();
        routineCountdown = _host.StartCoroutine(RoutineCountdown());
        return true;
    }

    /// <summary>
    /// Whether a revive is left today. Days are whole calendar days of the game's clock. The first check of an
    /// installation, and a stored date that cannot be read, count as no revive used today.
    /// </summary>
    public bool HasReviveToken()
    {
        var now = TimeSchedule.GetTime();
        lastTimeReviveString = Prefs.GetString(KeyLastTime, "");
        if (string.IsNullOrEmpty(lastTimeReviveString) || ReadDate(lastTimeReviveString) is not { } last)
        {
            lastTimeReviveString = WriteDate(now);
            Prefs.SetString(KeyLastTime, lastTimeReviveString);
            Prefs.SetInt(KeyToken, 0);
            last = now;
        }

        if (last.Date == now.Date)
        {
            reviveTokenUsed = Prefs.GetInt(KeyToken, 0);
            return reviveTokenUsed < GameConfigTable.ReviveTokenPerDay;
        }

        reviveTokenUsed = 0;
        return true;
    }

    /// <summary>How a revive's time is kept: the round-trip date and time of the invariant culture.</summary>
    public static string WriteDate(DateTime time) => time.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>A stored revive time, in the kept form or the plain invariant form; none when it cannot be read.</summary>
    public static DateTime? ReadDate(string text)
    {
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var exact))
        {
            return exact.Kind == DateTimeKind.Utc ? exact.ToLocalTime() : exact;
        }

        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var plain) ? plain : null;
    }

    private IEnumerator RoutineCountdown()
    {
        waveIdxWhenDie = SpawnManager.GetInstance() is { } spawner ? spawner.currentWaveIdx : 0;
        int count = GameConfigTable.RevivePopupCountDown;
        while (count > 0)
        {
            ShowCount(count);
            float left = 1f;
            while (left > 0f)
            {
                yield return null;

                // A video the player asked for holds the countdown.
                if (!_videoPlaying)
                {
                    left -= Time.UnscaledDeltaTime;
                }

                if (ring is not null)
                {
                    ring.FillAmount = Math.Clamp((count - 1 + left) / GameConfigTable.RevivePopupCountDown, 0f, 1f);
                }
            }

            count -= 1;
        }

        routineCountdown = null;
        OnClick_Cancel();
    }

    private void ShowCount(int count)
    {
        if (txt_Countdown is { } label && label)
        {
            label.Text = string.Format(CultureInfo.InvariantCulture, "{0}", count);
            EndgameLayout.Pop(label.Transform, 0.25f);
        }
    }

    private bool Deciding => showing && GameObject.ActiveSelf && !GameControl.IsGameOver();

    public void OnFreeRevive()
    {
        if (!Deciding || _videoPlaying)
        {
            return;
        }

        Feedback.Sound("BtnClick");
        firstFree = false;
        Resume();
        DoRevive();
    }

    /// <summary>Pays the gems and revives; with too few the player hears so and the offer stays, the battle still held.</summary>
    public void OnClick_Gem()
    {
        if (!Deciding || _videoPlaying)
        {
            return;
        }

        Feedback.Sound("BtnClick");
        int cost = GameConfigTable.ReviveGemCost;
        if (!Offers.PayGems(cost, Location))
        {
            Offers.Refuse(NotEnoughGem, NotEnoughGem);
            return;
        }

        Resume();
        DoRevive();
    }

    /// <summary>A video revives once it has played to its end; the countdown waits while it plays.</summary>
    public void OnClick_Video()
    {
        if (!Deciding || _videoPlaying)
        {
            return;
        }

        Feedback.Sound("BtnClick");
        _videoPlaying = true;
        Offers.Video(Location, ok =>
        {
            _videoPlaying = false;

            // A video that ends after the offer was refused, or after the game ended, grants nothing.
            if (!this || !Deciding)
            {
                return;
            }

            if (ok)
            {
                Resume();
                DoRevive();
            }
            else
            {
                Offers.VideoRefused();
            }
        });
    }

    /// <summary>Refuses the offer: the battle resumes, the panel closes and the game ends.</summary>
    public void OnClick_Cancel()
    {
        if (!showing)
        {
            return;
        }

        Resume();
        StopCountdown();
        showing = false;
        _videoPlaying = false;
        GameObject.SetActive(false);
        if (GameControl.instance is not null)
        {
            GameControl.EndGame();
        }
    }

    public void DoRevive()
    {
        StopCountdown();
        (_host is { } host && host ? host : Host()).StartCoroutine(RoutineDoRevive());
    }

    // The routines run on the level controller, so that hiding the panel does not end them.
    private Behaviour Host()
    {
        if (QelGameControl.HasInstance)
        {
            return QelGameControl.Instance;
        }

        return GameControl.instance is { } gc && gc ? gc : this;
    }

    private IEnumerator RoutineDoRevive()
    {
        // 1
        GameObject.SetActive(false);
        var spawner = SpawnManager.GetInstance();

        // The waves stop first, so that nothing of the fatal wave comes out after the field is cleared.
        spawner?.StopWaves();

        // 2
        if (CurrentWave(spawner) is { } wave)
        {
            wave.spawned = false;
            wave.clean = false;
            wave.cleared = false;
        }

        // 3: creeps that split leave children behind; those go too
        for (int pass = 0; pass < 8 && spawner is not null; pass++)
        {
            var creeps = spawner.GetCreepsInPlay();
            if (creeps.Count == 0)
            {
                break;
            }

            foreach (var creep in creeps)
            {
                if (creep && !creep.IsDestroyed())
                {
                    creep.Destroyed(false, false, false);
                }

                SpawnManager.CreepDestroyed(creep, false);
            }
        }

        // 4
        var now = TimeSchedule.GetTime();
        int today = ReadDate(Prefs.GetString(KeyLastTime, "")) is { } last && last.Date == now.Date ? Prefs.GetInt(KeyToken, 0) : 0;
        reviveTokenUsed = today + 1;
        Prefs.SetInt(KeyToken, reviveTokenUsed);
        Prefs.SetString(KeyLastTime, WriteDate(now));
        Prefs.Save();

        // 5
        if (GameControl.instance is not null)
        {
            GameControl.GainLife(GameConfigTable.PlayerLife);
        }

        showing = false;

        // 6
        yield return new WaitForSecondsRealtime(ReplayDelay);

        // 7
        if (spawner is not null && spawner && !GameControl.IsGameOver())
        {
            spawner.spawning = false;
            spawner.subSpawning = 0;
            spawner.readyToSpawn = true;
            if (CurrentWave(spawner) is { } replay)
            {
                replay.spawned = false;
                replay.clean = false;
                replay.cleared = false;
                replay.activeUnitCount = 0;
            }

            // A base lost before the first wave came has no wave to replay: the battle waits for the first one again.
            spawner.currentWaveIdx = Math.Max(-1, waveIdxWhenDie - 1);
            if (waveIdxWhenDie >= 0)
            {
                spawner.SpawnNextWave();
            }
        }

        // 8
        revive_total += 1;
    }

    private static Wave? CurrentWave(SpawnManager? spawner)
    {
        if (spawner is null || spawner.waveList.Count == 0)
        {
            return null;
        }

        int idx = spawner.GetListIndexFromWaveIndex(spawner.currentWaveIdx);
        return idx >= 0 && idx < spawner.waveList.Count ? spawner.waveList[idx] : null;
    }

    private void Resume() => GameControl.UnpauseGame(this);

    private void StopCountdown()
    {
        if (routineCountdown is { } r && _host is { } host && host)
        {
            host.StopCoroutine(r);
        }

        routineCountdown = null;
    }

    /// <summary>Hidden with the battle (the level left): the pause it holds ends with it.</summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        if (GameControl.instance is not null)
        {
            GameControl.UnpauseGame(this);
        }
    }

    private static void Rebind(Button? button, Action action)
    {
        if (button is null)
        {
            return;
        }

        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    /// <summary>The panel of the battle scene, on a canvas of its own just under the popups, hidden until offered.</summary>
    public static PopupRevive Create(Transform? parent)
    {
        var canvas = UiKit.NewCanvas("Revive", SortingOrder);
        canvas.SortingLayerName = PopupManager.SortingLayer;
        if (parent is not null)
        {
            canvas.Transform.SetParent(parent, false);
        }

        var root = canvas.RectTransform;
        var go = RectTransform.Create("PopupRevive", root.Transform).GameObject;
        var panel = RectTransform.Of(go);
        panel.Stretch();
        UiKit.Stretch(UiKit.Picture(panel, "Dim", UiKit.Flat(), PopupLayout.Dim)).RaycastTarget = true;

        var window = RectTransform.Create("Window", panel.Transform);
        UiKit.PlaceCentre(window, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 430f));
        var backing = UiKit.Picture(window, "Backing", UiKit.Rounded(18f), new Color(0.09f, 0.11f, 0.22f));
        backing.RectTransform.Stretch(2f, 2f, 2f, 2f);
        var face = UiKit.Panel(window, "Panel", string.Empty, UiSymbols.Star(), Vector2.Zero, new Vector2(560f, 430f));
        face.Stretch();
        window.Transform.Find("Panel shadow")?.GameObject.GetComponent<RectTransform>()?.Stretch(-18f, -18f, -12f, -28f);
        foreach (string name in new[] { "Icon", "Text", "Rule" })
        {
            face.Transform.Find(name)?.GameObject.SetActive(false);
        }

        EndgameLayout.Ribbon(window, "REVIVE?", Palette.Green, 380f, out _);
        var message = UiKit.Text(face, "The base has fallen. Fight on?", 21f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
        UiKit.PlaceCentre(message.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -66f), new Vector2(500f, 30f));

        var clock = RectTransform.Create("Countdown", face.Transform);
        UiKit.PlaceCentre(clock, new Vector2(0.5f, 1f), new Vector2(0f, -168f), new Vector2(140f, 140f));
        var well = UiKit.Picture(clock, "Well", UiKit.Disc(), new Color(0.03f, 0.04f, 0.09f, 0.85f));
        well.RectTransform.Stretch();
        var ring = UiKit.Picture(clock, "Ring", UiKit.Disc(), Palette.Green);
        ring.RectTransform.Stretch();
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        ring.FillAmount = 1f;
        var inner = UiKit.Picture(clock, "Inner", UiKit.Disc(), new Color(0.1f, 0.13f, 0.26f));
        inner.RectTransform.Stretch(12f, 12f, 12f, 12f);
        var heart = UiKit.Picture(clock, "Heart", Icons.Get("perk_life") ?? UiSymbols.Star(), new Color(1f, 1f, 1f, 0.22f));
        heart.PreserveAspect = true;
        heart.RectTransform.Stretch(26f, 26f, 26f, 26f);
        var count = UiKit.Text(clock, "5", 54f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
        count.Effect = TextEffect.Outline;
        count.EffectColor = new Color(0f, 0f, 0f, 0.5f);
        count.EffectDistance = new Vector2(2f, 2f);
        count.RectTransform.Stretch();

        var row = PopupLayout.ButtonRow(face, "Choices", 96f, 60f, 18f);
        var free = EndgameLayout.Button(row, "Revive free", Palette.Green, UiSymbols.Play(), new Vector2(240f, 60f));
        var video = EndgameLayout.Button(row, "Revive", Palette.Gold, EndgameLayout.VideoSymbol(), new Vector2(190f, 60f), dark: true);
        var gem = EndgameLayout.Button(row, "x30", Palette.Blue, null, new Vector2(190f, 60f));
        var gemText = EndgameLayout.Price(gem, "Gem");
        var cancel = EndgameLayout.Button(face, "No thanks", Palette.Slate, MenuSymbols.Close(), new Vector2(200f, 52f));
        UiKit.PlaceCentre(cancel.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 52f), new Vector2(200f, 52f));

        // Added while active, so that it is the battle's revive panel at once; hidden until offered.
        var revive = go.AddComponent<PopupRevive>();
        revive.btn_FirstFree = free;
        revive.btn_Video = video;
        revive.btn_Gem = gem;
        revive.btn_Cancel = cancel;
        revive.txt_Gem = gemText;
        revive.txt_Countdown = count;
        revive.ring = ring;
        revive.window = window;
        revive._bound = false;
        revive.Bind();
        go.SetActive(false);
        return revive;
    }
}

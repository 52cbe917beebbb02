using System.Diagnostics;
using Varn.Engine;
using Varn.Engine.Hosting;
using Varn.Engine.Storage;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// Plays the game with random input and no window: taps, drags, wheel turns and keys, fed through the engine's
/// scripted input exactly as a mouse and keyboard feed it, aimed mostly at the controls on screen and otherwise
/// anywhere. Between inputs the game runs a few frames or a while, and now and then the wall clock jumps ahead
/// (a player back the next day). At the end it prints the screens it saw and how fast it went, and reads back
/// every save file it left. The same seed gives the same inputs.
/// </summary>
public sealed class MonkeyRun
{
    /// <summary>Presses of the back key that must close any popup (a wheel still turning takes ten seconds).</summary>
    public const int BackPresses = 15;

    /// <summary>The most inputs one run takes.</summary>
    public const int MaxInputs = 10_000_000;

    // The keys a player of this game uses; the back key the most.
    private static readonly KeyCode[] Keys =
    {
        KeyCode.Escape, KeyCode.Escape, KeyCode.Escape, KeyCode.Escape, KeyCode.Escape,
        KeyCode.Return, KeyCode.Space, KeyCode.Tab, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow,
        KeyCode.RightArrow, KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D,
    };

    private readonly HeadlessHost _host;
    private readonly Random _random;
    private readonly MonkeyClock _clock;
    private readonly Dictionary<string, int> _screens = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _inputs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _errors = new(StringComparer.Ordinal);
    private readonly List<RectTransform> _targets = new();
    private readonly HashSet<Popup> _openPopups = new();
    private string? _menuTab;

    public MonkeyRun(HeadlessHost host, int seed, DateTime? start = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        _host = host;
        Seed = seed;
        _random = new Random(seed);
        _clock = new MonkeyClock(start ?? DateTime.Now, host.FrameDelta);
    }

    public int Seed { get; }

    /// <summary>Screens seen, each with how often it came up: scenes by name, popups by id, menu tabs as "MenuScene/Tab".</summary>
    public IReadOnlyDictionary<string, int> Screens => _screens;

    /// <summary>Inputs given so far by kind (tap, drag, wheel, key).</summary>
    public IReadOnlyDictionary<string, int> Inputs => _inputs;

    /// <summary>Errors logged during the run, each with its count.</summary>
    public IReadOnlyDictionary<string, int> Errors => _errors;

    public int InputCount { get; private set; }

    /// <summary>How often the run pressed the back key until every popup closed.</summary>
    public int BackOuts { get; private set; }

    /// <summary>How often the clock jumped ahead.</summary>
    public int Away { get; private set; }

    /// <summary>
    /// Runs the scene already loaded with <paramref name="inputs"/> random inputs, prints the summary and
    /// answers the exit code: 0 when no error was logged and every save file reads back, else 1.
    /// </summary>
    public static int Run(HeadlessHost host, int inputs, int seed, string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var run = new MonkeyRun(host, seed);
        var started = Stopwatch.GetTimestamp();
        run.Play(inputs);
        double seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        EngineLoop.Shutdown();
        var problems = SaveFileCheck.Problems(folder);
        foreach (var line in run.Summary(seconds, problems, SaveFileCheck.CountPresent(folder)))
        {
            Console.WriteLine(line);
        }

        return run.Errors.Count == 0 && problems.Count == 0 ? 0 : 1;
    }

    /// <summary>Gives the inputs one after another, the game's clock replaced by the run's own while it plays.</summary>
    public void Play(int inputs)
    {
        var clock = TimeSchedule.Clock;
        TimeSchedule.Clock = _clock;
        Input.Scripted.Clear();
        Input.Scripted.MousePresent = true;
        Input.Scripted.MousePosition = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        SceneManager.SceneLoaded += OnSceneLoaded;
        Log.MessageLogged += OnLogged;
        if (SceneManager.ActiveScene is { } active)
        {
            Seen(active.Name);
        }

        try
        {
            for (int i = 0; i < inputs && !Application.QuitRequested; i++)
            {
                Next();
                InputCount++;
            }
        }
        finally
        {
            Log.MessageLogged -= OnLogged;
            SceneManager.SceneLoaded -= OnSceneLoaded;
            TimeSchedule.Clock = clock;
            Input.Scripted.Clear();
        }
    }

    /// <summary>The lines printed at the end of a run.</summary>
    public IEnumerable<string> Summary(double seconds, IReadOnlyList<string> saveProblems, int saveFiles)
    {
        yield return string.Format(
            CultureInfo.InvariantCulture,
            "Monkey run: seed {0}, {1} inputs ({2}) in {3:0.0} s: {4:0} inputs per second, {5} frames, {6:0} s of game time, {7} jumps of the clock, {8} runs of the back key out of the popups",
            Seed,
            InputCount,
            string.Join(", ", _inputs.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Value.ToString(CultureInfo.InvariantCulture) + " " + p.Key)),
            seconds,
            seconds > 0 ? InputCount / seconds : 0,
            _host.FramesRun,
            Time.GameTime,
            Away,
            BackOuts);
        yield return "Screens visited (" + _screens.Count.ToString(CultureInfo.InvariantCulture) + "): "
            + string.Join(", ", _screens.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + " x" + p.Value.ToString(CultureInfo.InvariantCulture)));
        var unseen = Enum.GetValues<PopupID>().Where(id => PopupManager.HasTemplate(id) && !_screens.ContainsKey(id.ToString())).Select(id => id.ToString()).ToList();
        if (unseen.Count > 0)
        {
            yield return "Popups never shown: " + string.Join(", ", unseen);
        }

        yield return saveProblems.Count == 0
            ? "Save files: " + saveFiles.ToString(CultureInfo.InvariantCulture) + " read back"
            : "Save files: " + saveProblems.Count.ToString(CultureInfo.InvariantCulture) + " problems: " + string.Join("; ", saveProblems);
        int errors = _errors.Values.Sum();
        yield return "Errors logged: " + errors.ToString(CultureInfo.InvariantCulture);
        foreach (var (message, count) in _errors.OrderByDescending(p => p.Value).Take(20))
        {
            yield return "  x" + count.ToString(CultureInfo.InvariantCulture) + " " + message;
        }
    }

    private void Next()
    {
        int roll = _random.Next(100);
        if (roll < 57)
        {
            Tap();
        }
        else if (roll < 73)
        {
            Drag();
        }
        else if (roll < 83)
        {
            Wheel();
        }
        else
        {
            Key();
        }

        Pause();

        // Now and then the player wants out: the back key must close whatever popup is open.
        if (_random.Next(400) == 0)
        {
            BackOut();
        }
    }

    /// <summary>
    /// Presses the back key up to <see cref="BackPresses"/> times, a second apart, and logs an error naming any
    /// popup that stayed open through all of them.
    /// </summary>
    private void BackOut()
    {
        BackOuts++;
        HashSet<Popup>? stuck = null;
        for (int press = 0; press < BackPresses; press++)
        {
            var open = OpenPopups();
            if (open.Count == 0)
            {
                return;
            }

            if (stuck is null)
            {
                stuck = open;
            }
            else
            {
                stuck.IntersectWith(open);
            }

            if (stuck.Count == 0)
            {
                return;
            }

            Input.Scripted.KeysHeld.Add(KeyCode.Escape);
            Frames(1);
            Input.Scripted.KeysHeld.Clear();
            Frames(60);
        }

        stuck!.IntersectWith(OpenPopups());
        if (stuck.Count > 0)
        {
            Log.Error("The back key did not close " + string.Join(", ", stuck.Select(p => p.popupID.ToString()).Order(StringComparer.Ordinal)) + " in " + BackPresses.ToString(CultureInfo.InvariantCulture) + " presses a second apart");
        }
    }

    private static HashSet<Popup> OpenPopups()
    {
        var open = new HashSet<Popup>();
        if (PopupManager.HasInstance)
        {
            foreach (var popup in PopupManager.Instance.popups)
            {
                if (popup && popup.GameObject.ActiveInHierarchy && !popup.isClosing)
                {
                    open.Add(popup);
                }
            }
        }

        return open;
    }

    private void Tap()
    {
        Count("tap");
        var at = Aim();
        Pointer(at, down: false);
        Pointer(at, down: true);
        if (_random.Next(4) == 0)
        {
            Frames(_random.Next(1, 40));
        }

        Pointer(at, down: false);
    }

    private void Drag()
    {
        Count("drag");
        int button = _random.Next(8) == 0 ? 1 : 0;
        var from = Aim();
        var to = _random.Next(2) == 0 ? Anywhere() : from + new Vector2(Range(-400f, 400f), Range(-300f, 300f));
        int steps = _random.Next(3, 20);
        Pointer(from, down: false, button);
        Pointer(from, down: true, button);
        for (int s = 1; s <= steps; s++)
        {
            Pointer(Vector2.Lerp(from, to, s / (float)steps), down: true, button);
        }

        Pointer(to, down: false, button);
    }

    private void Wheel()
    {
        Count("wheel");
        Input.Scripted.MousePosition = Aim();
        Input.Scripted.ScrollDelta = _random.Next(2) == 0 ? -_random.Next(1, 4) : _random.Next(1, 4);
        Frames(1);
        Input.Scripted.ScrollDelta = 0f;
    }

    private void Key()
    {
        Count("key");
        // The developer options are a key away too, but rarely: their profile reset would start every run over.
        var key = _random.Next(100) == 0 ? KeyCode.F1 : Keys[_random.Next(Keys.Length)];
        bool shift = key == KeyCode.Tab && _random.Next(3) == 0;
        if (shift)
        {
            Input.Scripted.KeysHeld.Add(KeyCode.LeftShift);
        }

        Input.Scripted.KeysHeld.Add(key);
        Frames(key is KeyCode.W or KeyCode.A or KeyCode.S or KeyCode.D or KeyCode.UpArrow or KeyCode.DownArrow or KeyCode.LeftArrow or KeyCode.RightArrow ? _random.Next(1, 30) : 1);
        Input.Scripted.KeysHeld.Clear();
        Frames(1);
    }

    /// <summary>
    /// Most inputs follow each other quickly; some leave the game a while to move on, and now and then the
    /// player is away for a minute up to a day and a half (idle coins, a new day, schedules running out).
    /// </summary>
    private void Pause()
    {
        int roll = _random.Next(1000);
        if (roll < 10)
        {
            Away++;
            _clock.Advance(TimeSpan.FromMinutes(_random.Next(1, 36 * 60)));
        }

        roll = _random.Next(100);
        Frames(roll < 70 ? _random.Next(1, 5) : roll < 94 ? _random.Next(5, 30) : roll < 99 ? _random.Next(30, 240) : _random.Next(240, 900));
    }

    private void Pointer(Vector2 at, bool down, int button = 0)
    {
        Input.Scripted.MousePosition = at;
        Input.Scripted.MouseButtons[button] = down;
        Frames(1);
    }

    /// <summary>
    /// A point on a control that a click there would reach (seven times in ten, when one is on screen), else
    /// anywhere in the window: the battlefield, empty panels, the edges.
    /// </summary>
    private Vector2 Aim()
    {
        // In a battle, a share of the taps goes to the build platforms, as a player builds and upgrades.
        if (BaseScene.currentSceneName == SceneName.GameScene && _random.Next(5) == 0 && Platform() is { } platform)
        {
            return platform;
        }

        if (_random.Next(10) < 7)
        {
            _targets.Clear();
            foreach (var s in Selectable.All)
            {
                if (s.IsActiveAndEnabled && s.IsInteractable())
                {
                    _targets.Add(s.RectTransform);
                }
            }

            // While the tutorial frames an element, only its marker takes a click: it is a target like any control.
            if (TutorialManager.GetInstance() is { UIFocus: { IsShowing: true, IsFocusEnd: true } focus })
            {
                foreach (var marker in focus.Markers)
                {
                    if (marker.GameObject.ActiveInHierarchy && marker.GameObject.GetComponent<RectTransform>() is { } rect)
                    {
                        _targets.Add(rect);
                    }
                }
            }

            Span<Vector3> corners = stackalloc Vector3[4];
            for (int attempt = 0; attempt < 8 && _targets.Count > 0; attempt++)
            {
                var target = _targets[_random.Next(_targets.Count)];
                target.GetWorldCorners(corners);
                var at = new Vector2(
                    corners[0].X + ((corners[2].X - corners[0].X) * Range(0.1f, 0.9f)),
                    corners[0].Y + ((corners[2].Y - corners[0].Y) * Range(0.1f, 0.9f)));
                if (float.IsFinite(at.X) && float.IsFinite(at.Y) && UiSystem.Raycast(at) is { } hit && hit.Transform.IsChildOf(target.Transform))
                {
                    return at;
                }
            }
        }

        return Anywhere();
    }

    /// <summary>The window point of a random build platform of the battle in view, when one is in the window.</summary>
    private Vector2? Platform()
    {
        var platforms = QelGameControl.HasInstance ? QelGameControl.platforms : null;
        var camera = CameraControl.GetMainCam();
        if (platforms is null || platforms.Length == 0 || camera is null)
        {
            return null;
        }

        var platform = platforms[_random.Next(platforms.Length)];
        if (platform is null || !platform || !platform.GameObject.ActiveInHierarchy || platform.GetNodeGraph().Length == 0)
        {
            return null;
        }

        var at = camera.WorldToScreenPoint(platform.GetNode(0).pos);
        return at.Z > 0 && at.X >= 0 && at.Y >= 0 && at.X <= Screen.Width && at.Y <= Screen.Height ? new Vector2(at.X, at.Y) : null;
    }

    private Vector2 Anywhere() => new(Range(0f, Screen.Width), Range(0f, Screen.Height));

    private float Range(float from, float to) => from + ((float)_random.NextDouble() * (to - from));

    private void Frames(int count)
    {
        for (int i = 0; i < count && !Application.QuitRequested; i++)
        {
            _host.Step();
            _clock.Tick();
            WatchMenuTab();
            WatchPopups();
        }
    }

    private void WatchMenuTab()
    {
        string? tab = null;
        if (MenuScene.Instance is { } menu && menu && menu.scrollSnap is { } snap && BaseScene.currentSceneName == SceneName.MenuScene)
        {
            int panel = snap.CurrentPanel;
            tab = panel >= 0 && panel < MenuScene.TabTitles.Length ? "MenuScene/" + MenuScene.TabTitles[panel] : null;
        }

        if (tab is not null && tab != _menuTab)
        {
            Seen(tab);
        }

        _menuTab = tab;
    }

    private void OnSceneLoaded(Scene scene)
    {
        _menuTab = null;
        Seen(scene.Name);
    }

    // A popup counts when it comes up: open now and not the frame before.
    private void WatchPopups()
    {
        if (!PopupManager.HasInstance)
        {
            _openPopups.Clear();
            return;
        }

        foreach (var popup in PopupManager.Instance.popups)
        {
            bool open = popup && popup.GameObject.ActiveInHierarchy && !popup.isClosing;
            if (open && _openPopups.Add(popup))
            {
                Seen(popup.popupID.ToString());
            }
            else if (!open)
            {
                _openPopups.Remove(popup);
            }
        }
    }

    private void OnLogged(LogEntry entry)
    {
        if (entry.Level == LogLevel.Error)
        {
            string line = entry.Message.Split('\n')[0];
            _errors[line] = _errors.GetValueOrDefault(line) + 1;
        }
    }

    private void Seen(string screen) => _screens[screen] = _screens.GetValueOrDefault(screen) + 1;

    private void Count(string kind) => _inputs[kind] = _inputs.GetValueOrDefault(kind) + 1;

    /// <summary>The wall clock of a run: it follows the frames and jumps when the run says so.</summary>
    private sealed class MonkeyClock : IClock
    {
        private readonly float _frame;
        private DateTime _now;

        public MonkeyClock(DateTime start, float frame)
        {
            _now = start;
            _frame = frame;
        }

        public DateTime Now => _now;

        public void Tick() => _now = _now.AddSeconds(_frame);

        public void Advance(TimeSpan span) => _now += span;
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Varn.Engine;
using Varn.Engine.Storage;
using Varn.Engine.UI;

namespace Varn.Benchmarks.UI;

/// <summary>
/// The battle interface at its busiest: the real battle scene of a level with a tower on every platform and the
/// largest wave of the game on the field at once, every creep hurt so that its health bar shows, texts rising
/// and the booster strip, heads-up display and build menu up. <see cref="Frame"/> is one engine frame with the
/// battle held still (so the battle itself costs the same with and without the interface) and
/// <see cref="LayoutAndDrawList"/> the interface's layout and draw list alone. <see cref="FloatingDigits"/> shows
/// 200 damage digits a second, frame by frame, over a pool that is warm.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[WarmupCount(8)]
[IterationCount(30)]
public class BattleInterfaceBench
{
    private const int Level = 89;
    private static readonly string[] Digits = Enumerable.Range(0, 100).Select(i => (i * 7).ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private int _digit;
    private float _owed;
    private Vector3 _textAt;

    /// <summary>With the battle's interface, or the same battle with its interface taken away.</summary>
    [Params(true, false)]
    public bool Interface { get; set; } = true;

    [GlobalSetup(Targets = new[] { nameof(Frame), nameof(LayoutAndDrawList) })]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        EngineLoop.Initialize(clearRegistrations: true);
        Resources.ContentRoot = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        BattleStatics.ResetRun();
        ObjectPoolManager.ClearAll();
        GameStartup.Register();
        GameRandom.InitState(1234);
        PersistentData.Reset(Directory.CreateTempSubdirectory("varn-bench-ui-").FullName);
        var profile = UserData.CreateProfileObject();
        profile.Init();
        LaunchSettings.Current = new LaunchSettings { Level = Level };
        SceneManager.LoadSceneNow(GameScene.SceneId);
        for (int i = 0; i < 600 && !QelGameControl.Instance.IsSetUp; i++)
        {
            EngineLoop.Frame(1f / 60f);
        }

        RscManager.instance!.rscList[0] = 1_000_000;
        BattleRunner.BuildOfferedTowers(QelGameControl.Instance);
        BattleRunner.PressStart();
        for (int i = 0; i < 400; i++)
        {
            EngineLoop.Frame(1f / 60f);
        }

        // The largest wave of the level, all at once, every creep hurt.
        var spawner = SpawnManager.GetInstance()!;
        var largest = spawner.waveList.OrderByDescending(w => w.subWaveList.Sum(s => s.spawnCount)).First();
        foreach (var sub in largest.subWaveList)
        {
            for (int n = 0; n < sub.spawnCount && sub.prefab != null; n++)
            {
                var creep = spawner.SpawnUnit(sub.prefab, largest.waveIdx, sub.path ?? spawner.pathList[0], sub);
                if (creep != null)
                {
                    SpawnManager.AddActiveUnit(creep);
                    creep.hp = creep.GetFullHP() * 0.6f;
                }
            }
        }

        _textAt = QelGameControl.Instance.MainBase!.GetPos();
        TimeScaleArbiter.Pause(this);
        if (!Interface && EngineObject.FindObjectOfType<UIControl>() is { } ui)
        {
            EngineObject.DestroyImmediate(ui.Transform.Parent!.GameObject);
        }

        for (int i = 0; i < 120; i++)
        {
            Frame();
        }
    }

    /// <summary>One engine frame of the held battle.</summary>
    [Benchmark]
    public void Frame() => EngineLoop.Frame(1f / 60f);

    /// <summary>The layout and draw list of everything on the canvases.</summary>
    [Benchmark]
    public int LayoutAndDrawList() => UiSystem.BuildDrawList(1366, 768).VertexCount;

    /// <summary>The floating texts alone, under a battle camera, their pool warm.</summary>
    [GlobalSetup(Target = nameof(FloatingDigits))]
    public void SetupDigits()
    {
        Log.ConsoleEnabled = false;
        EngineLoop.Initialize(clearRegistrations: true);
        BattleStatics.ResetRun();
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Varn.Engine.Rendering.Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 17f;
        cam.Transform.SetPositionAndRotation(new Vector3(0, 30, -20), MathEx.Euler(55, 0, 0));
        var canvas = UiKit.NewCanvas("Overlay", 4);
        canvas.MatchWidthOrHeight = 0f;
        var layer = RectTransform.Create("TextOverlay", canvas.Transform);
        layer.Stretch();
        layer.GameObject.SetActive(false);
        var texts = layer.GameObject.AddComponent<UIOverlayText>();
        var label = UiKit.Text(layer, "0", 24f, Color.White, bold: true, TextAnchor.MiddleCenter);
        label.GameObject.AddComponent<CanvasGroup>();
        texts.rootOverlayItem = label.GameObject;
        layer.GameObject.SetActive(true);
        _textAt = Vector3.Zero;
        for (int i = 0; i < 600; i++)
        {
            FloatingDigits();
            UiSystem.BuildDrawList(1366, 768);
        }
    }

    /// <summary>A frame of 200 floating digits a second: 3 or 4 new ones, every one on screen rising and fading.</summary>
    [Benchmark]
    public void FloatingDigits()
    {
        RaiseDigits();
        EngineLoop.Frame(1f / 60f);
    }

    private void RaiseDigits()
    {
        _owed += 200f / 60f;
        while (_owed >= 1f)
        {
            _owed -= 1f;
            _digit = (_digit + 1) % Digits.Length;
            Tarnak.TextOverlay(Digits[_digit], _textAt, Color.White);
        }
    }
}

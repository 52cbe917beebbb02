using Varn.Engine;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The wave progress bar: the level number and the current wave out of all, a bar that fills by waves, a bar
/// that fills while the current wave is being spawned, and a banner on every boss wave.
/// </summary>
public class WaveProgress : Behaviour
{
    public const float BossBannerSeconds = 3f;

    public Label? txtWaveProgress;
    public Image? waveProgress;
    public Image? waveTimeProgress;
    public GameObject? objBossWave;
    public List<WaveData> waveDatas = new();
    public int curWave;
    public bool IsInit;

    private bool _listening;

    protected override void Start()
    {
        base.Start();
        LoadData();
        Tarnak.onNewWaveE -= OnNewWave;
        Tarnak.onNewWaveE += OnNewWave;
        _listening = true;
        SetLabel(0);
        IsInit = true;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_listening)
        {
            Tarnak.onNewWaveE -= OnNewWave;
            _listening = false;
        }
    }

    /// <summary>One entry per wave of the playing level, in wave order.</summary>
    public void LoadData()
    {
        waveDatas.Clear();
        int level = PlayingLevel();
        var record = Tables.Instance.Map?.GetLevel(level);
        var spawner = SpawnManager.GetInstance();
        if (record is null)
        {
            return;
        }

        int total = record.GetTotalWave();
        var bosses = record.GetBossWaveIdx();
        for (int i = 0; i < total; i++)
        {
            waveDatas.Add(new WaveData(i, bosses.Contains(i), spawner?.GetWaveDuration(i) ?? 0));
        }
    }

    public void OnNewWave(int wave)
    {
        curWave = wave;
        int total = waveDatas.Count;
        if (waveProgress is { } bar && bar)
        {
            Tweens.Kill(bar);
            bar.FillTo(total > 0 ? (wave + 1) / (float)total : 1f, 1f);
        }

        SetLabel(wave + 1);
        if (wave >= 0 && wave < waveDatas.Count && waveDatas[wave].isBoss && objBossWave is not null)
        {
            StartCoroutine(IE_ShowBossWave());
        }
    }

    protected override void Update()
    {
        base.Update();
        if (!IsInit || !GameControl.IsGamePlaying() || SpawnManager.GetInstance() is not { } spawner)
        {
            return;
        }

        float t = spawner.GetWavePlayTime();
        if (t < 0 || waveTimeProgress is not { } bar || !bar)
        {
            return;
        }

        // A wave that spawns all at once is wholly out as soon as it starts.
        float duration = curWave >= 0 && curWave < waveDatas.Count ? waveDatas[curWave].duration : 0;
        bar.FillAmount = duration <= 0 ? 1f : Math.Clamp(t / duration, 0f, 1f);
    }

    /// <summary>The boss banner: in, its sound, three seconds of game time, out.</summary>
    public IEnumerator IE_ShowBossWave()
    {
        if (objBossWave is not { } banner)
        {
            yield break;
        }

        banner.SetActive(true);
        Tweens.Kill(banner.Transform);
        banner.Transform.LocalScale = new Vector3(0.6f);
        banner.Transform.ScaleTo(1f, 0.35f).SetEase(Ease.OutBack);
        Feedback.Sound("BossWave");
        yield return new WaitForSeconds(BossBannerSeconds);
        if (banner)
        {
            banner.SetActive(false);
        }
    }

    private void SetLabel(int shownWave)
    {
        if (txtWaveProgress is { } label && label)
        {
            label.Text = "Level " + (Math.Abs(PlayingLevel()) + 1).ToString(CultureInfo.InvariantCulture)
                + " - Wave " + shownWave.ToString(CultureInfo.InvariantCulture) + "/" + waveDatas.Count.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static int PlayingLevel() => UserData.HasInstance ? UserData.Instance.levelDataManager.playingLevel : 0;
}

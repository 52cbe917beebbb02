/*
 * SetData gives a cell its wave and resets its look, and each new-wave event then runs SetCurrent
 * to switch between the normal and current looks and to scale the cell. The cell listens only
 * while it is enabled. Because cells are recycled, SetData must set each look again rather than
 * rely on the earlier state.
 */
using Varn.Engine;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>A cell of a wave list: the wave's number in its normal, current or boss look.</summary>
public class WaveCellView : RecyclingCell
{
    public const float CurrentScale = 1.4f;

    public RectTransform? root;
    public GameObject? normal;
    public GameObject? current;
    public GameObject? boss;
    public Label? txtWave;
    public WaveData? waveData;

    protected override void OnEnable()
    {
        base.OnEnable();
        // Removing first keeps a single subscription even if the handler is already attached.
        Tarnak.onNewWaveE -= OnNewWave;
        Tarnak.onNewWaveE += OnNewWave;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Tarnak.onNewWaveE -= OnNewWave;
    }

    public void SetData(WaveData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        waveData = data;
        current?.SetActive(false);
        // A negative index makes an empty cell: all three looks off and no text. Index 4 shows as
        // 5.
        if (data.waveID >= 0 && !data.isBoss)
        {
            normal?.SetActive(true);
            boss?.SetActive(false);
            if (txtWave is { } label && label)
            {
                label.Text = (data.waveID + 1).ToString(CultureInfo.InvariantCulture);
            }
        }
        else
        {
            normal?.SetActive(false);
            boss?.SetActive(data.isBoss && data.waveID >= 0);
            if (txtWave is { } label && label)
            {
                label.Text = string.Empty;
            }
        }
    }

    public void OnNewWave(int wave) => SetCurrent(waveData is { } d && d.waveID == wave);

    public void SetCurrent(bool isCurrent)
    {
        if (waveData is not { } data || data.waveID < 0)
        {
            return;
        }

        // A boss cell keeps its boss look even as the current wave; only its scale below tells it
        // apart.
        if (data.isBoss)
        {
            boss?.SetActive(true);
            current?.SetActive(false);
            normal?.SetActive(false);
        }
        else
        {
            current?.SetActive(isCurrent);
            normal?.SetActive(!isCurrent);
        }

        if (root is not { } r || !r)
        {
            return;
        }

        // Grows the current cell; only a cell standing at exactly the enlarged scale is shrunk, so
        // ordinary cells start no tween on each wave.
        if (isCurrent)
        {
            r.Transform.ScaleTo(CurrentScale, 1f);
        }
        else if (r.Transform.LocalScale == new Vector3(CurrentScale))
        {
            r.Transform.ScaleTo(1f, 1f);
        }
    }

    public void OnShow() => root?.Transform.ScaleTo(1f, 2f);

    public void OnHide() => root?.Transform.ScaleTo(0f, 1f);
}

using Varn.Engine;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>The highlight of one slot of the lucky wheel: a glow that flashes a few times when the wheel stops on the slot.</summary>
public class SpinSlotGlow : Behaviour
{
    public const int Flashes = 3;
    public const float FlashSeconds = 0.5f;

    public Image? glow;

    public bool isPlaying => glow is not null && glow.Color.A > 0f;

    public void Play()
    {
        Stop();
        if (glow is null)
        {
            return;
        }

        var image = glow;
        Tweens.Value(0f, 1f, FlashSeconds * 0.5f, a => image.Color = image.Color with { A = a })
            .SetEase(Ease.InOutSine)
            .SetLoops((Flashes * 2) + 1, LoopType.Yoyo)
            .SetUpdate(true)
            .SetTarget(this);
    }

    public void Stop()
    {
        Tweens.Kill(this);
        if (glow is not null)
        {
            glow.Color = glow.Color with { A = 0f };
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Stop();
    }
}

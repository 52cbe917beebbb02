using Varn.Engine;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The victory banner: "anim win" swings the ribbon in over its rays and says so when done; "idle" lets it
/// breathe for as long as it shows. It runs on real time, so it finishes over a paused battle too.
/// </summary>
public sealed class WinBanner : Behaviour
{
    public const string AnimWin = "anim win";
    public const string Idle = "idle";
    public const float WinLength = 0.9f;

    public RectTransform? ribbon;
    public RectTransform? halo;

    /// <summary>Raised with the animation's name when one that does not loop has played to its end.</summary>
    public event Action<string>? Complete;

    public string CurrentAnimation { get; private set; } = string.Empty;

    private Coroutine? _playing;

    /// <summary>Puts the banner back to its first pose, forgetting what played.</summary>
    public void Initialize()
    {
        Stop();
        CurrentAnimation = string.Empty;
        if (ribbon is { } r)
        {
            r.Transform.LocalScale = Vector3.One;
            r.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    public void SetAnimation(string name, bool loop)
    {
        Stop();
        CurrentAnimation = name;
        if (name == AnimWin)
        {
            if (ribbon is { } r)
            {
                r.Transform.LocalScale = new Vector3(0.1f, 0.1f, 1f);
                r.Transform.LocalRotation = MathEx.Euler(0f, 0f, -8f);
                r.Transform.ScaleTo(Vector3.One, WinLength * 0.7f).SetEase(Ease.OutBack).SetUpdate(true);
                r.Transform.LocalRotateTo(Vector3.Zero, WinLength * 0.8f).SetEase(Ease.OutElastic).SetUpdate(true);
            }

            if (halo is { } h)
            {
                h.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1f);
                h.Transform.ScaleTo(Vector3.One, WinLength).SetEase(Ease.OutCubic).SetUpdate(true);
            }

            if (!loop)
            {
                _playing = StartCoroutine(FinishAfter(name, WinLength));
            }
        }
        else if (name == Idle && ribbon is { } idle)
        {
            idle.Transform.LocalScale = Vector3.One;
            idle.Transform.ScaleTo(new Vector3(1.04f, 1.04f, 1f), 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        }
    }

    private IEnumerator FinishAfter(string name, float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        _playing = null;
        Complete?.Invoke(name);
    }

    private void Stop()
    {
        if (_playing is { } p)
        {
            StopCoroutine(p);
            _playing = null;
        }

        if (ribbon is { } r)
        {
            Tweens.Kill(r.Transform);
        }

        if (halo is { } h)
        {
            Tweens.Kill(h.Transform);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Stop();
    }
}

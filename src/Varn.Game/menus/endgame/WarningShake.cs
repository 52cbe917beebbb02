using Varn.Engine;
using Varn.Engine.Tweening;

namespace Varn;

/// <summary>A short shake of an element that says "not like this", played on real time.</summary>
public sealed class WarningShake : Behaviour
{
    public const float Length = 0.45f;

    public int Plays { get; private set; }

    private Vector3? _home;

    public void Play()
    {
        Plays++;
        Tweens.Kill(Transform);
        _home ??= Transform.LocalPosition;
        Transform.LocalPosition = _home.Value;
        Transform.PunchPosition(new Vector3(18f, 0f, 0f), Length, 12, 0.5f).SetUpdate(true);
    }
}

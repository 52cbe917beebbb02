using Varn.Engine;
using Varn.Engine.Tweening;

namespace Varn;

/// <summary>
/// A shake of a transform's local rotation about where it rests: <c>vibrato</c> turns of up to <c>strength</c>
/// degrees on each axis, their directions spread by <c>randomness</c> degrees, dying away when it fades out, and
/// back at rest at the end. A new shake of the same transform takes over from the one running.
/// </summary>
public static class CameraShake
{
    private static readonly Dictionary<Transform, Quaternion> Resting = new(ReferenceEqualityComparer.Instance);

    /// <summary>The shake of the boosters' hits: the main camera, one second, 0.25 degrees, 100 turns, 40 degrees of spread.</summary>
    public static Tween? ShakeMainCamera()
    {
        var camera = CameraControl.InitMainCamera();
        return camera == null ? null : ShakeRotation(camera.Transform, 1f, 0.25f, 100, 40f, fadeOut: true, Ease.OutExpo);
    }

    public static Tween ShakeRotation(Transform t, float duration, float strength, int vibrato, float randomness, bool fadeOut, Ease ease)
    {
        ArgumentNullException.ThrowIfNull(t);
        Tweens.Kill(t);
        if (!Resting.TryGetValue(t, out var rest))
        {
            rest = t.LocalRotation;
            Resting[t] = rest;
        }

        int turns = Math.Max(1, vibrato);
        var offsets = new Vector3[turns + 1];
        float heading = GameRandom.Range(0f, 360f);
        for (int i = 0; i < turns; i++)
        {
            // each turn leaves the last one's direction by about half a circle, give or take the randomness
            heading += 180f + GameRandom.Range(-randomness, randomness);
            float rad = heading * MathEx.Deg2Rad;
            offsets[i] = new Vector3(MathF.Cos(rad), MathF.Sin(rad), MathF.Cos(rad * 0.5f)) * strength;
        }

        offsets[turns] = Vector3.Zero;
        var tween = Tweens.Value(0f, 1f, duration, p =>
        {
            if (t.IsDestroyed)
            {
                return;
            }

            float step = p * turns;
            int i = Math.Min((int)step, turns - 1);
            var offset = Vector3.Lerp(offsets[i], offsets[i + 1], step - i);
            float amplitude = fadeOut ? 1f - p : 1f;
            t.LocalRotation = rest * MathEx.Euler(offset * amplitude);
        });
        tween.SetEase(ease).SetTarget(t).OnKill(() =>
        {
            if (!t.IsDestroyed)
            {
                t.LocalRotation = rest;
            }

            Resting.Remove(t);
        });
        return tween;
    }
}

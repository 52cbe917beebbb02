using Varn.Engine;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// A burst of sparks on the interface: each spark flies out from the middle, turns and fades, on real time so
/// that it plays while the battle is paused. Playing again starts it over.
/// </summary>
public sealed class FxBurst : Behaviour
{
    public const float Length = 0.7f;

    /// <summary>The sparks, laid out around the middle of the burst.</summary>
    public List<Image> sparks = new();

    /// <summary>How far the sparks fly, in canvas units.</summary>
    public float reach = 190f;

    private float _endsAt = float.NegativeInfinity;

    public bool IsPlaying => Time.UnscaledTime < _endsAt;

    public void Play()
    {
        if (!GameObject.ActiveInHierarchy)
        {
            GameObject.SetActive(true);
        }

        Tweens.Kill(this);
        _endsAt = Time.UnscaledTime + Length;
        for (int i = 0; i < sparks.Count; i++)
        {
            var spark = sparks[i];
            float angle = ((i + GameRandom.Range(-0.3f, 0.3f)) / sparks.Count) * MathF.Tau;
            float distance = reach * GameRandom.Range(0.55f, 1f);
            var t = spark.Transform;
            t.LocalPosition = Vector3.Zero;
            t.LocalScale = new Vector3(GameRandom.Range(0.6f, 1.1f));
            spark.Color = spark.Color with { A = 1f };
            var end = new Vector3(MathF.Sin(angle) * distance, MathF.Cos(angle) * distance, 0f);
            t.LocalMoveTo(end, Length).SetEase(Ease.OutCubic).SetUpdate(true).SetTarget(this);
            t.LocalRotateTo(new Vector3(0f, 0f, GameRandom.Range(-180f, 180f)), Length, RotateMode.FastBeyond360).SetUpdate(true).SetTarget(this);
            spark.FadeTo(0f, Length * 0.6f).SetDelay(Length * 0.4f).SetUpdate(true).SetTarget(this);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Tweens.Kill(this);
        _endsAt = float.NegativeInfinity;
        foreach (var spark in sparks)
        {
            spark.Color = spark.Color with { A = 0f };
        }
    }
}

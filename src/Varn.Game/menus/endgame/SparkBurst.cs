using Varn.Engine;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// A burst of small stars and sparks thrown out from the middle of its rectangle and fading as they fall, played
/// on real time so it also runs over a paused battle.
/// </summary>
public sealed class SparkBurst : Behaviour
{
    public const float Length = 1.1f;

    public List<Image> sparks = new();

    /// <summary>How far the sparks fly, in interface units.</summary>
    public float reach = 220f;

    /// <summary>The direction the burst favours (none: all round), in degrees from the right, anticlockwise.</summary>
    public float? towards;

    public bool IsPlaying => Time.UnscaledTime < _endsAt;

    private float _endsAt = -1f;

    // Its own numbers: a burst never draws from the game's seeded source, so a battle plays the same with it.
    private readonly Random _random = new(7919);

    private float Range(float min, float max) => min + ((float)_random.NextDouble() * (max - min));

    public void Play()
    {
        _endsAt = Time.UnscaledTime + Length;
        for (int i = 0; i < sparks.Count; i++)
        {
            var spark = sparks[i];
            Tweens.Kill(spark.RectTransform);
            Tweens.Kill(spark);
            Tweens.Kill(spark.Transform);
            float spread = towards is null ? 360f : 70f;
            float centre = towards ?? 0f;
            float angle = (centre - (spread / 2f) + (spread * ((i + 0.5f) / sparks.Count)) + Range(-8f, 8f)) * MathF.PI / 180f;
            float distance = reach * Range(0.55f, 1f);
            var rect = spark.RectTransform;
            rect.AnchoredPosition = Vector2.Zero;
            spark.Transform.LocalScale = Vector3.One * Range(0.6f, 1.15f);
            spark.Alpha = 1f;
            spark.GameObject.SetActive(true);
            var end = new Vector2(MathF.Cos(angle) * distance, (MathF.Sin(angle) * distance) - (reach * 0.15f));
            rect.AnchorPosTo(end, Length).SetEase(Ease.OutCubic).SetUpdate(true);
            spark.FadeTo(0f, Length * 0.5f).SetDelay(Length * 0.5f).SetUpdate(true);
            spark.Transform.LocalRotateTo(new Vector3(0f, 0f, Range(-240f, 240f)), Length, RotateMode.FastBeyond360).SetUpdate(true);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        foreach (var spark in sparks)
        {
            if (spark)
            {
                spark.GameObject.SetActive(false);
            }
        }

        _endsAt = -1f;
    }

    /// <summary>A burst of <paramref name="count"/> sparks in the colours given, at a point of the parent.</summary>
    public static SparkBurst Create(RectTransform parent, string name, Vector2 anchor, Vector2 position, int count, params Color[] colours)
    {
        var rect = RectTransform.Create(name, parent.Transform);
        UiKit.PlaceCentre(rect, anchor, position, new Vector2(10f, 10f));
        var burst = rect.GameObject.AddComponent<SparkBurst>();
        for (int i = 0; i < count; i++)
        {
            var sprite = i % 3 == 0 ? UiSymbols.Star() : UiKit.Disc();
            var spark = UiKit.Picture(rect, "Spark", sprite, colours.Length == 0 ? Palette.Gold : colours[i % colours.Length]);
            float size = i % 3 == 0 ? 22f : 10f;
            UiKit.PlaceCentre(spark.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
            spark.GameObject.SetActive(false);
            burst.sparks.Add(spark);
        }

        return burst;
    }
}

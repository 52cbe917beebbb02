using Varn.Engine.UI;

namespace Varn.Engine.Tweening;

public enum RotateMode
{
    /// <summary>The shortest turn to the end rotation.</summary>
    Fast,

    /// <summary>Turns through the Euler angles as given, so 720 on an axis is two full turns.</summary>
    FastBeyond360,

    /// <summary>Adds the Euler angles to the present rotation, turning through them.</summary>
    LocalAxisAdd,
}

/// <summary>Tweens of transforms. Their target is the transform, so killing a transform's tweens stops them.</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> MoveTo(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.Position, v => t.Position = v, end, duration).SetTarget(t);

    public static Tweener<Vector3> LocalMoveTo(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetTarget(t);

    public static Tweener<float> LocalMoveXTo(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, end, duration).SetTarget(t);

    public static Tweener<float> LocalMoveYTo(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, end, duration).SetTarget(t);

    public static Tweener<Vector3> ScaleTo(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetTarget(t);

    public static Tweener<Vector3> ScaleTo(this Transform t, float end, float duration) => t.ScaleTo(new Vector3(end), duration);

    public static Tweener<float> ScaleXTo(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalScale.X, v => t.LocalScale = t.LocalScale with { X = v }, end, duration).SetTarget(t);

    /// <summary>Turns the world rotation to Euler angles (degrees).</summary>
    public static Tween RotateTo(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, euler, duration, mode, local: false);

    public static Tween LocalRotateTo(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, euler, duration, mode, local: true);

    /// <summary>Shakes the scale by <paramref name="punch"/> and returns to it, <paramref name="vibrato"/> swings, the swings back scaled by <paramref name="elasticity"/>.</summary>
    public static PunchTweener PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity).SetTarget(t);

    public static PunchTweener PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(() => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>Hops to a local position: <paramref name="power"/> is the height of each hop (negative hops go down).</summary>
    public static JumpTweener LocalJumpTo(this Transform t, Vector3 end, float power, int jumps, float duration) =>
        Tweens.Jump(() => t.LocalPosition, v => t.LocalPosition = v, end, power, jumps, duration).SetTarget(t);

    public static JumpTweener JumpTo(this Transform t, Vector3 end, float power, int jumps, float duration) =>
        Tweens.Jump(() => t.Position, v => t.Position = v, end, power, jumps, duration).SetTarget(t);

    /// <summary>Moves through way points from where the transform is; with <paramref name="lookAlongPath"/> it faces along the path.</summary>
    public static PathTweener PathTo(this Transform t, Vector3[] waypoints, float duration, PathType type = PathType.CatmullRom, int resolution = 10, bool lookAlongPath = false)
    {
        var tween = Tweens.Path(() => t.Position, v => t.Position = v, waypoints, duration, type, resolution).SetTarget(t);
        if (lookAlongPath)
        {
            tween.SetLookAlongPath(q => t.Rotation = q);
        }

        return tween;
    }

    private static Tween Rotate(Transform t, Vector3 euler, float duration, RotateMode mode, bool local)
    {
        Func<Quaternion> get = local ? () => t.LocalRotation : () => t.Rotation;
        Action<Quaternion> set = local ? q => t.LocalRotation = q : q => t.Rotation = q;
        if (mode == RotateMode.Fast)
        {
            return Tweens.To(get, set, MathEx.Euler(euler), duration).SetTarget(t);
        }

        // through the angles: from the present rotation's angles to the given ones, or from none to the given ones added
        Quaternion start = Quaternion.Identity;
        var tween = Tweens.To(
            () =>
            {
                start = get();
                return mode == RotateMode.FastBeyond360 ? MathEx.ToEuler(start) : Vector3.Zero;
            },
            v => set(mode == RotateMode.LocalAxisAdd ? start * MathEx.Euler(v) : MathEx.Euler(v)),
            euler,
            duration).SetTarget(t);
        return tween;
    }
}

/// <summary>Tweens of interface elements.</summary>
public static class UiTweens
{
    public static Tweener<Vector2> AnchorPosTo(this RectTransform r, Vector2 end, float duration) =>
        Tweens.To(() => r.AnchoredPosition, v => r.AnchoredPosition = v, end, duration).SetTarget(r);

    public static Tweener<float> AnchorPosXTo(this RectTransform r, float end, float duration) =>
        Tweens.To(() => r.AnchoredPosition.X, v => r.AnchoredPosition = r.AnchoredPosition with { X = v }, end, duration).SetTarget(r);

    public static Tweener<float> AnchorPosYTo(this RectTransform r, float end, float duration) =>
        Tweens.To(() => r.AnchoredPosition.Y, v => r.AnchoredPosition = r.AnchoredPosition with { Y = v }, end, duration).SetTarget(r);

    public static Tweener<Vector2> SizeTo(this RectTransform r, Vector2 end, float duration) =>
        Tweens.To(() => r.SizeDelta, v => r.SizeDelta = v, end, duration).SetTarget(r);

    /// <summary>Fades the colour's alpha of an image, label or raw image.</summary>
    public static Tweener<float> FadeTo(this Graphic g, float end, float duration) =>
        Tweens.To(() => g.Alpha, v => g.Alpha = v, end, duration).SetTarget(g);

    public static Tweener<Color> ColorTo(this Graphic g, Color end, float duration) =>
        Tweens.To(() => g.Color, v => g.Color = v, end, duration).SetTarget(g);

    public static Tweener<float> FillTo(this Image image, float end, float duration) =>
        Tweens.To(() => image.FillAmount, v => image.FillAmount = v, end, duration).SetTarget(image);

    public static Tweener<float> FadeTo(this CanvasGroup group, float end, float duration) =>
        Tweens.To(() => group.Alpha, v => group.Alpha = v, end, duration).SetTarget(group);
}

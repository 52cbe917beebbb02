using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// A dashed segment of the world map's path between two level nodes. It is stretched and turned to join
/// them, its texture repeats once every <see cref="nativeH"/> units along it, and the dashes flow along the
/// path once it runs.
/// </summary>
public class PathLine : Behaviour
{
    /// <summary>Length, in interface units, of one repeat of the segment's texture.</summary>
    public const float nativeH = 17f;

    /// <summary>How far the texture moves each frame, in repeats.</summary>
    public const float FlowPerFrame = 0.01f;

    public RectTransform? rectTransform;
    public RawImage? image;

    /// <summary>The look of a segment into a locked level, and into an unlocked one.</summary>
    public Sprite? locked;
    public Sprite? unlocked;

    /// <summary>The texture coordinates being scrolled.</summary>
    public Rect tmpRect;

    public bool IsInit;

    public void SetPath(Vector2 start, Vector2 end, bool isUnlocked)
    {
        if (image is not null)
        {
            image.Texture = isUnlocked ? unlocked : locked;
        }

        var rect = rectTransform ?? RectTransform.Of(GameObject);
        var d = end - start;
        float length = d.Length();
        rect.AnchoredPosition = (start + end) * 0.5f;
        if (length > 0f)
        {
            // the signed angle from the up direction to d, counter-clockwise positive
            float degrees = MathF.Atan2(-d.X, d.Y) * MathEx.Rad2Deg;
            Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathEx.Deg2Rad);
        }

        rect.SizeDelta = new Vector2(rect.SizeDelta.X, length);
        if (image is not null)
        {
            var uv = image.UvRect;
            image.UvRect = uv with { Height = length / nativeH };
            if (IsInit)
            {
                tmpRect = tmpRect with { Height = image.UvRect.Height };
            }
        }
    }

    protected override void Start()
    {
        base.Start();
        if (image is not null)
        {
            tmpRect = image.UvRect;
        }

        IsInit = true;
    }

    protected override void Update()
    {
        base.Update();
        if (!IsInit || image is null)
        {
            return;
        }

        // the texture repeats every whole unit, so the offset stays small without a visible jump
        float y = tmpRect.Y - FlowPerFrame;
        tmpRect = tmpRect with { Y = y < -1f ? y + 1f : y };
        image.UvRect = tmpRect;
    }
}

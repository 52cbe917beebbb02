using Varn.Engine;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The open and close animations of a popup, played in real time so they run while the battle is paused:
/// "Open" fades the popup in and lets its body spring up to full size, "Close" fades it out and shrinks the
/// body a little. While it closes the popup lets pointer events through.
/// </summary>
public sealed class PopupAnimator : Behaviour
{
    public const string OpenState = "Open";
    public const string CloseState = "Close";
    public const float OpenLength = 0.3f;
    public const float CloseLength = 0.22f;

    /// <summary>Fades the whole popup.</summary>
    public CanvasGroup? group;

    /// <summary>The part that springs up and shrinks.</summary>
    public RectTransform? body;

    /// <summary>The state played last; empty before the first.</summary>
    public string CurrentState { get; private set; } = string.Empty;

    /// <summary>The length of the state played last, in seconds; 0 before the first.</summary>
    public float CurrentClipLength => CurrentState switch
    {
        OpenState => OpenLength,
        CloseState => CloseLength,
        _ => 0f,
    };

    /// <summary>Plays a state from its start; an unknown state stops whatever plays.</summary>
    public void Play(string state)
    {
        Tweens.Kill(this);
        CurrentState = state;
        switch (state)
        {
            case OpenState:
                if (group is { } g)
                {
                    g.BlocksRaycasts = true;
                    g.Alpha = 0f;
                    g.FadeTo(1f, OpenLength * 0.6f).SetUpdate(true).SetTarget(this);
                }

                if (body is { } b)
                {
                    b.Transform.LocalScale = new Vector3(0.86f, 0.86f, 1f);
                    b.Transform.ScaleTo(new Vector3(1f, 1f, 1f), OpenLength).SetEase(Ease.OutBack).SetUpdate(true).SetTarget(this);
                }

                break;
            case CloseState:
                if (group is { } cg)
                {
                    cg.BlocksRaycasts = false;
                    cg.FadeTo(0f, CloseLength).SetUpdate(true).SetTarget(this);
                }

                body?.Transform.ScaleTo(new Vector3(0.92f, 0.92f, 1f), CloseLength).SetEase(Ease.InQuad).SetUpdate(true).SetTarget(this);
                break;
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Tweens.Kill(this);
    }
}

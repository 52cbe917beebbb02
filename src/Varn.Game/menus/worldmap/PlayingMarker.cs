using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>The playing level's marker: the pin bobs over the node and the ring under it breathes, on real time.</summary>
public class PlayingMarker : Behaviour
{
    public RectTransform? pin;
    public Graphic? ring;
    public float height = 8f;
    public float speed = 3.2f;

    private float _pinY;
    private bool _started;

    protected override void Start()
    {
        base.Start();
        _pinY = pin?.AnchoredPosition.Y ?? 0f;
        _started = true;
    }

    protected override void Update()
    {
        base.Update();
        if (!_started)
        {
            return;
        }

        float t = Time.RealtimeSinceStartup * speed;
        if (pin is not null)
        {
            pin.AnchoredPosition = new Vector2(pin.AnchoredPosition.X, _pinY + (MathF.Abs(MathF.Sin(t)) * height));
        }

        if (ring is not null)
        {
            float k = 0.5f + (0.5f * MathF.Sin(t * 0.8f));
            ring.Transform.LocalScale = new Vector3(1f + (0.12f * k), 1f + (0.12f * k), 1f);
            ring.Alpha = 0.85f - (0.45f * k);
        }
    }
}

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

    /// <summary>
    /// The map's layer over all its nodes: the pin is drawn there, so that the nodes of later levels never
    /// cover the pin of the level played next.
    /// </summary>
    public RectTransform? layer;

    private Vector3 _pinAt;
    private bool _started;

    protected override void Start()
    {
        base.Start();
        if (pin is not null)
        {
            _pinAt = pin.Transform.LocalPosition;
            if (layer is not null && pin.Transform.Parent != layer.Transform)
            {
                pin.Transform.SetParent(layer.Transform, worldPositionStays: true);
            }
        }

        _started = true;
        Place();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_started && pin is not null && pin)
        {
            pin.GameObject.SetActive(true);
            Place();
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_started && pin is not null && pin && pin.Transform.Parent != Transform)
        {
            pin.GameObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (pin is not null && pin && pin.Transform.Parent != Transform)
        {
            Destroy(pin.GameObject);
        }
    }

    protected override void Update()
    {
        base.Update();
        if (!_started)
        {
            return;
        }

        Place();
        if (ring is not null)
        {
            float k = 0.5f + (0.5f * MathF.Sin(Time.RealtimeSinceStartup * speed * 0.8f));
            ring.Transform.LocalScale = new Vector3(1f + (0.12f * k), 1f + (0.12f * k), 1f);
            ring.Alpha = 0.85f - (0.45f * k);
        }
    }

    /// <summary>Puts the pin over the marked node, bobbing.</summary>
    private void Place()
    {
        if (pin is null || !pin)
        {
            return;
        }

        float bob = MathF.Abs(MathF.Sin(Time.RealtimeSinceStartup * speed)) * height;
        var local = _pinAt + new Vector3(0f, bob, 0f);
        if (pin.Transform.Parent == Transform)
        {
            pin.Transform.LocalPosition = local;
        }
        else
        {
            pin.Transform.Position = Transform.TransformPoint(local);
        }
    }
}

using Varn.Engine;

namespace Varn;

/// <summary>Pulses the local scale around its scale at start, on real time, so it keeps pulsing while the game is paused.</summary>
public class UI_AnimateScale : Behaviour
{
    public float magnitude = 0.5f;

    public float value;

    public Vector3 defaultScale;

    protected override void Start()
    {
        base.Start();
        defaultScale = Transform.LocalScale;
    }

    protected override void Update()
    {
        base.Update();
        value = magnitude * (0.5f + (0.5f * MathF.Sin(Time.RealtimeSinceStartup * 10f)));
        Transform.LocalScale = defaultScale + new Vector3(value, value, value);
    }
}

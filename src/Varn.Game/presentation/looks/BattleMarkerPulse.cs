using Varn.Engine;

namespace Varn;

/// <summary>Swells a marker gently for ever, on real time.</summary>
public class BattleMarkerPulse : Behaviour
{
    public float period = 1.4f;
    public float amount = 0.08f;

    protected override void Update()
    {
        base.Update();
        float k = 1f + (amount * MathF.Sin(Time.UnscaledTime * MathF.Tau / period));
        Transform.LocalScale = new Vector3(k, k, k);
    }
}

using Varn.Engine;

namespace Varn;

/// <summary>Turns its object slowly about the facing axis on real time: the rays behind rewards.</summary>
public sealed class FxSpin : Behaviour
{
    /// <summary>Degrees a second; negative turns clockwise.</summary>
    public float degreesPerSecond = -20f;

    private float _angle;

    protected override void Update()
    {
        base.Update();
        _angle = (_angle + (degreesPerSecond * Time.UnscaledDeltaTime)) % 360f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _angle * MathEx.Deg2Rad);
    }
}

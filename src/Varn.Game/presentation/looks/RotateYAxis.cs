using Varn.Engine;

namespace Varn;

/// <summary>Spins about the world's vertical axis: <see cref="speed"/> × 35 degrees per second of game time.</summary>
public class RotateYAxis : Behaviour
{
    public float speed = 5f;

    protected override void Update()
    {
        base.Update();
        Transform.Rotate(new Vector3(0f, speed * Engine.Time.DeltaTime * 35f, 0f), worldSpace: true);
    }
}

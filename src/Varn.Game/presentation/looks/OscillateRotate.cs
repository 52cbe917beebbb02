using Varn.Engine;

namespace Varn;

/// <summary>
/// Turns back and forth about a world axis: swings of <see cref="rotateDuration"/> seconds (the first one half
/// as long) at <see cref="speed"/> degrees per frame, separated by pauses of <see cref="cooldown"/>.
/// </summary>
public class OscillateRotate : Behaviour
{
    public _Axis axis;

    public float speed = 1f;

    public float rotateDuration = 2f;

    public float cooldown = 1f;

    public float sign = 1f;

    public float currentCD = 0.5f;

    public float currentTimer;

    protected override void Start()
    {
        base.Start();
        sign = GameRandom.Value < 0.5f ? 1f : -1f;
        currentTimer = rotateDuration * 0.5f;
    }

    protected override void Update()
    {
        base.Update();
        float dt = Engine.Time.DeltaTime;
        currentCD -= dt;
        if (currentCD > 0f)
        {
            return;
        }

        currentTimer -= dt;
        if (currentTimer <= 0f)
        {
            currentCD = cooldown;
            currentTimer = rotateDuration;
            sign = -sign;
        }

        Transform.Rotate(OscillateMove.AxisOf(axis) * speed * sign, worldSpace: true);
    }
}

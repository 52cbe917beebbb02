/*
 * Moves the object along one axis by a sine of game time around the local position captured in
 * Start, and supplies the axis-to-vector mapping that OscillateRotate shares.
 */
using Varn.Engine;

namespace Varn;

public enum _Axis
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>Swings along an axis around its starting local position, on game time.</summary>
public class OscillateMove : Behaviour
{
    public _Axis axis;

    public float speed = 5f;

    public float magnitude = 0.5f;

    public Vector3 startingPos;

    protected override void Start()
    {
        base.Start();
        startingPos = Transform.LocalPosition;
    }

    protected override void Update()
    {
        base.Update();
        Transform.LocalPosition = startingPos + (AxisOf(axis) * magnitude * MathF.Sin(speed * Engine.Time.GameTime));
    }

    /// <summary>
    /// Any value other than X or Y falls through to the Z axis.
    /// </summary>
    internal static Vector3 AxisOf(_Axis a) => a switch
    {
        _Axis.X => Vector3.UnitX,
        _Axis.Y => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };
}

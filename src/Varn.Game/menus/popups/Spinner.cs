using Varn.Engine;

namespace Varn;

/// <summary>Turns its object clockwise in real time, so a waiting indicator keeps turning while the game is paused.</summary>
public sealed class Spinner : Behaviour
{
    public float degreesPerSecond = 320f;

    protected override void Update()
    {
        base.Update();
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, (e.Z - (degreesPerSecond * Time.UnscaledDeltaTime)) % 360f);
    }
}

using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The bulbs around the lucky wheel's rim, lit in a chase: its one clip, "Run", steps the lit bulbs along at
/// its speed (1 while the wheel rests, faster while it turns). Runs on real time.
/// </summary>
public class SpinLights : Behaviour
{
    /// <summary>Steps of the chase per second at speed 1.</summary>
    public const float StepsPerSecond = 3f;

    public List<Image> bulbs = new();
    public Color lit = Palette.Gold;
    public Color dim = new(0.36f, 0.24f, 0.10f);

    /// <summary>The speed of the "Run" clip.</summary>
    public float speed = 1f;

    public float phase;

    public void SetSpeed(string clip, float value)
    {
        if (clip == PopupSpin.RunClip)
        {
            speed = value;
        }
    }

    protected override void Update()
    {
        base.Update();
        phase += Time.UnscaledDeltaTime * speed * StepsPerSecond;
        int step = (int)phase;
        for (int i = 0; i < bulbs.Count; i++)
        {
            if (bulbs[i])
            {
                bulbs[i].Color = (i + step) % 3 == 0 ? lit : dim;
            }
        }
    }
}

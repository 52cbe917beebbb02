using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// Ramps the alpha of its canvas group once per period of game time, from <c>max</c> to <c>min</c> (or back
/// when <c>inverse</c>), then jumps back.
/// </summary>
public class UI_Flashing : Behaviour
{
    public bool inverse;

    public float min;

    public float max = 1f;

    public float frequency = 1f;

    public float counter;

    public CanvasGroup? canvasG;

    protected override void Awake()
    {
        base.Awake();
        canvasG = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
    }

    protected override void Update()
    {
        base.Update();
        counter = (counter + Time.DeltaTime) % (1f / frequency);
        float a = inverse ? min : max;
        float b = inverse ? max : min;
        if (canvasG is not null)
        {
            canvasG.Alpha = a + ((b - a) * Math.Clamp(counter, 0f, 1f));
        }
    }
}

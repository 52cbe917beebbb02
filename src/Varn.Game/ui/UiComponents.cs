using Varn.Engine;
using Varn.Engine.UI;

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

/// <summary>One line of a ranking: a text label.</summary>
public class UIRankingWinSlot : Behaviour
{
    public Label? m_Text;

    public void Load(string text)
    {
        if (m_Text is not null)
        {
            m_Text.Text = text;
        }
    }
}

/// <summary>The standard pointer and keyboard module, able to tell what each pointer's last event hit.</summary>
public class StandaloneInputModuleV2 : StandaloneInputModule
{
    /// <summary>The object the last event of the pointer hit; none when the pointer has no event data.</summary>
    public GameObject? GameObjectUnderPointer(int pointerId) => GetLastPointerEventData(pointerId)?.CurrentTarget;

    /// <summary>The same for the mouse (pointer -1).</summary>
    public GameObject? GameObjectUnderPointer() => GameObjectUnderPointer(-1);
}

using Varn.Engine;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>
/// Grows a part of a visual from one scale to another and fades its meshes as it does, from the moment the pool
/// hands the visual out; looping, it pulses for as long as it is shown.
/// </summary>
public sealed class FxPulse : Behaviour
{
    public Transform? Target;
    public Vector3 From = new(0.2f);
    public Vector3 To = Vector3.One;
    public float Duration = 0.5f;
    public float FadeFrom = 1;
    public float FadeTo;
    public bool Loop;

    /// <summary>Looping, goes there and back instead of starting over.</summary>
    public bool PingPong;
    public float Spin;

    private readonly List<(Material Material, Color Colour)> _materials = new();
    private float _age;
    private bool _done;

    protected override void Awake()
    {
        base.Awake();
        var target = Target ?? Transform;
        foreach (var r in target.GameObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            _materials.Add((r.Material, r.Material.Color));
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _age = 0;
        _done = false;
        if (Target != null && Target != Transform)
        {
            Target.GameObject.SetActive(true);
        }

        Apply(0);
    }

    protected override void Update()
    {
        base.Update();
        if (_done)
        {
            return;
        }

        _age += Time.DeltaTime;
        float t = Duration <= 0 ? 1 : Loop ? _age % Duration / Duration : MathF.Min(1, _age / Duration);
        if (Loop && PingPong)
        {
            t = 1 - MathF.Abs((2 * t) - 1);
        }

        Apply(t);

        // A pulse that ran once stays as it ended until the pool hands the visual out again; faded out, it is not drawn.
        _done = !Loop && t >= 1;
        if (_done && FadeTo <= 0 && Target != null && Target != Transform)
        {
            Target.GameObject.SetActive(false);
        }
    }

    private void Apply(float t)
    {
        var target = Target ?? Transform;
        float eased = 1 - ((1 - t) * (1 - t));
        target.LocalScale = Vector3.Lerp(From, To, eased);
        if (Spin != 0)
        {
            target.LocalRotation = MathEx.Euler(0, Spin * _age, 0);
        }

        float alpha = FadeFrom + ((FadeTo - FadeFrom) * t);
        foreach (var (material, colour) in _materials)
        {
            material.Color = colour.WithAlpha(colour.A * alpha);
        }
    }
}

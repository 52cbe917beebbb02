/*
 * Sets the surface's width and alpha from its own age, restarted on each enable, and the lifeTime
 * of the PuddleObject beside it. Awake records the starting colours and Apply works from those, so
 * fading does not compound over frames.
 */
using Varn.Engine;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>The look of a puddle: it spreads out when it lands, ripples while it lasts and dries up in its last second.</summary>
public sealed class PuddleLook : Behaviour
{
    public Transform? Surface;
    public float SpreadTime = 0.25f;
    public float DryTime = 1f;

    private readonly List<(Material Material, Color Colour)> _materials = new();
    private PuddleObject? _puddle;
    private float _age;

    protected override void Awake()
    {
        base.Awake();
        _puddle = GameObject.GetComponent<PuddleObject>();
        if (Surface != null)
        {
            foreach (var r in Surface.GameObject.GetComponentsInChildren<MeshRenderer>(true))
            {
                _materials.Add((r.Material, r.Material.Color));
            }
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _age = 0;
        Apply();
    }

    protected override void Update()
    {
        base.Update();
        _age += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        if (Surface == null)
        {
            return;
        }

        float spread = SpreadTime <= 0 ? 1 : MathF.Min(1, _age / SpreadTime);
        // Without a PuddleObject this equals DryTime, which keeps the surface at its recorded
        // alpha. With DryTime 1, a lifeTime of 0.4 leaves 40% of it.
        float left = _puddle != null ? _puddle.lifeTime : DryTime;
        float dry = DryTime <= 0 ? 1 : Math.Clamp(left / DryTime, 0f, 1f);
        float ripple = 1 + (0.04f * MathF.Sin(_age * 5f));
        // Grows from 0.6 to full width over SpreadTime, with the ripple adding or taking up to 4%.
        float size = (0.6f + (0.4f * spread)) * ripple;
        Surface.LocalScale = new Vector3(size, 1, size);
        foreach (var (material, colour) in _materials)
        {
            material.Color = colour.WithAlpha(colour.A * dry);
        }
    }
}

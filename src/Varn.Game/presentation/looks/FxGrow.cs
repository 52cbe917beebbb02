using Varn.Engine;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>
/// A visual that swells and fades every time it is shown: from <see cref="fromScale"/> to <see cref="toScale"/>
/// (times the scale it was shown at, which its showing frame may still set) and from <see cref="fromAlpha"/> to <see cref="toAlpha"/> on the meshes
/// under it, over <see cref="duration"/> seconds of game time, easing out.
/// </summary>
public class FxGrow : Behaviour
{
    public float fromScale = 0.2f;
    public float toScale = 1f;
    public float fromAlpha = 1f;
    public float toAlpha;
    public float duration = 0.6f;

    private readonly List<(Material Material, Color Color)> _materials = new();
    private Vector3 _baseScale = Vector3.One;
    private Vector3 _shownScale = Vector3.One;
    private bool _measured;
    private float _age;

    protected override void Awake()
    {
        base.Awake();
        _baseScale = Transform.LocalScale;
        foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            var m = r.Material;
            _materials.Add((m, m.Color));
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _age = 0;
        _measured = false;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Transform.LocalScale = _baseScale;
    }

    protected override void Update()
    {
        base.Update();

        // Whoever showed it may have scaled it in the same frame; that scale is the one it grows from.
        if (!_measured)
        {
            _shownScale = Transform.LocalScale;
            _measured = true;
        }
        else
        {
            _age += Time.DeltaTime;
        }

        Apply(duration > 0 ? MathEx.Clamp01(_age / duration) : 1);
    }

    private void Apply(float t)
    {
        float e = 1 - ((1 - t) * (1 - t));
        Transform.LocalScale = _shownScale * (fromScale + ((toScale - fromScale) * e));
        float alpha = fromAlpha + ((toAlpha - fromAlpha) * e);
        foreach (var (material, color) in _materials)
        {
            material.Color = color.WithAlpha(color.A * alpha);
        }
    }
}

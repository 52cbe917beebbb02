using Varn.Engine;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>
/// The look of a creep model: its walk bob or wing beat, the health bar, a flash and squash when hit, and
/// a fresh look whenever the pool hands the creep out again.
/// </summary>
public sealed class CreepBody : Behaviour
{
    public Transform? Model;
    public Transform? HpBar;
    public Transform? HpFill;
    public Transform? Shadow;
    public Vector3 ShadowScale = Vector3.One;
    public List<Transform> Wings = new();
    public float BaseHeight;
    public float BarWidth = 0.8f;
    public float StrideRate = 9f;

    private static readonly Color FullColor = new(0.35f, 0.92f, 0.35f);
    private static readonly Color LowColor = new(0.95f, 0.25f, 0.18f);

    // How much of a creep shows while it is invisible: a faint shimmer, so the player sees where it went.
    private const float GhostAlpha = 0.16f;

    private UnitCreep? _unit;
    private Material? _fill;
    private readonly List<Material> _materials = new();
    private readonly List<(Color Colour, RenderMode Mode)> _looks = new();
    private float _shown = 1;
    private float _lastHp;
    private float _flash;

    protected override void Awake()
    {
        base.Awake();
        _unit = GameObject.GetComponent<UnitCreep>();
        if (Model != null)
        {
            foreach (var r in Model.GameObject.GetComponentsInChildren<MeshRenderer>(true))
            {
                _materials.Add(r.Material);
                _looks.Add((r.Material.Color, r.Material.Mode));
            }
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _flash = 0;
        _lastHp = _unit?.hp ?? 0;
        if (Model != null)
        {
            Model.LocalScale = Vector3.One;
        }

        if (Shadow != null)
        {
            Shadow.LocalScale = ShadowScale;
        }

        SetGlow(0);
        SetShown(1);
    }

    protected override void Update()
    {
        base.Update();
        if (_unit == null || Model == null)
        {
            return;
        }

        // A creep that died or arrived is left to its death or arrival clip.
        if (_unit.IsDestroyed())
        {
            if (Shadow != null)
            {
                float left = MathF.Min(1f, MathF.Abs(Model.LocalScale.Y));
                Shadow.LocalScale = new Vector3(ShadowScale.X * left, ShadowScale.Y, ShadowScale.Z * left);
            }

            UpdateBar();
            return;
        }

        float t = Time.GameTime;
        float dt = Time.DeltaTime;
        float shown = _unit.untargetable ? GhostAlpha : 1f;
        if (shown != _shown)
        {
            SetShown(_shown < shown ? MathF.Min(shown, _shown + (dt * 4f)) : MathF.Max(shown, _shown - (dt * 4f)));
        }

        bool flyer = Wings.Count > 0;
        float lift = flyer
            ? MathF.Sin(t * 3f) * 0.12f
            : MathF.Abs(MathF.Sin(t * StrideRate)) * MathF.Min(1f, _unit.currentSpeed) * 0.07f;
        Model.LocalPosition = new Vector3(0, BaseHeight + lift, 0);

        for (int i = 0; i < Wings.Count; i++)
        {
            float side = i % 2 == 0 ? 1 : -1;
            Wings[i].LocalRotation = MathEx.Euler(0, 0, side * MathF.Sin(t * 14f) * 35f);
        }

        if (_unit.hp < _lastHp && !_unit.IsDestroyed())
        {
            _flash = 0.14f;
        }

        _lastHp = _unit.hp;
        _flash = MathF.Max(0, _flash - dt);
        float k = _flash / 0.14f;
        Model.LocalScale = new Vector3(1 + (0.18f * k), 1 - (0.12f * k), 1 + (0.18f * k));
        SetGlow(k);
        UpdateBar();
    }

    private void UpdateBar()
    {
        if (HpBar == null || HpFill == null || _unit == null)
        {
            return;
        }

        float ratio = Math.Clamp(_unit.GetHPRatio(), 0f, 1f);
        bool show = ratio < 0.999f && !_unit.IsDestroyed() && !_unit.untargetable;
        HpBar.GameObject.SetActive(show);
        if (!show)
        {
            return;
        }

        // The bar faces the camera whichever way the creep walks, and empties from the right.
        HpBar.Rotation = Camera.Main is { } camera ? camera.Transform.Rotation : Quaternion.Identity;
        var scale = HpFill.LocalScale;
        HpFill.LocalScale = new Vector3(BarWidth * MathF.Max(0.001f, ratio), scale.Y, scale.Z);
        HpFill.LocalPosition = new Vector3(-BarWidth * (1 - ratio) * 0.5f, 0, HpFill.LocalPosition.Z);
        _fill ??= HpFill.GameObject.GetComponent<MeshRenderer>()?.Material;
        if (_fill != null)
        {
            _fill.Color = ratio > 0.5f ? FullColor : Color.Lerp(LowColor, FullColor, ratio * 2f);
        }
    }

    // Fades the model towards see-through and back to its own colours.
    private void SetShown(float alpha)
    {
        _shown = alpha;
        for (int i = 0; i < _materials.Count; i++)
        {
            var (colour, mode) = _looks[i];
            _materials[i].Color = colour.WithAlpha(colour.A * alpha);
            _materials[i].Mode = alpha < 1f ? RenderMode.Transparent : mode;
        }
    }

    private void SetGlow(float k)
    {
        var glow = new Color(k * 0.9f, k * 0.85f, k * 0.8f);
        foreach (var m in _materials)
        {
            m.Emission = glow;
        }
    }
}

/// <summary>Replays a pooled burst each time it is handed out.</summary>
public sealed class CreepBurst : Behaviour
{
    protected override void OnEnable()
    {
        base.OnEnable();
        foreach (var ps in GameObject.GetComponentsInChildren<ParticleSystem>(true))
        {
            ps.Play();
        }
    }
}

using Varn.Engine;

namespace Varn;

/// <summary>
/// The meteor's aim marker: a reticle on the ground under the creep the rockets will strike, following it while
/// the launch counts down, then back to its pool. Showing it plays the launch sound.
/// </summary>
public class MeteorAimMarker : Behaviour
{
    public const string TemplatePath = "Misc/MeteorAim";

    public Unit? target;
    public float remaining;

    private int _generation;

    protected override void OnDisable()
    {
        base.OnDisable();
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>Shows the marker, as wide as the strike's radius, over the target for the delay; nothing without a target or a marker template.</summary>
    public static MeteorAimMarker? Show(Unit? target, float delay, float radius = 1)
    {
        if (AudioManager.HasInstance)
        {
            AudioManager.Instance.PlaySound("BoosterMeteorShoot");
        }

        if (target == null || delay <= 0)
        {
            return null;
        }

        var obj = ObjectPoolManager.Spawn(ResourcesGame.Load(TemplatePath), Ground(target.GetPos()), Quaternion.Identity);
        var marker = obj?.GetComponent<MeteorAimMarker>();
        if (marker == null)
        {
            ObjectPoolManager.Unspawn(obj);
            return null;
        }

        marker.target = target;
        marker.remaining = delay;
        marker.Transform.LocalScale = new Vector3(MathF.Max(0.5f, radius));
        marker._generation = ObjectPoolManager.GetGeneration(target.GameObject);
        return marker;
    }

    protected override void Update()
    {
        base.Update();
        bool present = target != null && !target.IsDestroyed() && ObjectPoolManager.GetGeneration(target.GameObject) == _generation;
        if (present)
        {
            Transform.Position = Ground(target!.GetPos());
        }

        remaining -= Time.DeltaTime;
        if (!present || remaining <= 0)
        {
            target = null;
            ObjectPoolManager.Unspawn(GameObject);
        }
    }

    private static Vector3 Ground(Vector3 p) => new(p.X, 0.06f, p.Z);
}

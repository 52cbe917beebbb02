using Varn.Engine;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>No behaviour.</summary>
public class PEDestoryTimed : Behaviour
{
}

/// <summary>
/// Gives the colliding particle systems a collision plane: a plane object that keeps the component's
/// rotation tipped by -90 degrees about x. Projectiles move the plane under their target.
/// </summary>
public class ParticleCollisionSetter : Behaviour
{
    public ParticleSystem?[] particles = Array.Empty<ParticleSystem?>();

    public GameObject? plane;

    /// <summary>Puts the plane under <paramref name="obj"/>, at its origin.</summary>
    public void SetCollisionPlane(GameObject obj)
    {
        plane ??= new GameObject("New Game Object");
        plane.Transform.SetParent(obj.Transform);
        plane.Transform.LocalPosition = Vector3.Zero;
    }

    protected override void Awake()
    {
        base.Awake();
        plane ??= new GameObject("New Game Object");
        foreach (var system in particles)
        {
            if (system is not null && system.CollisionEnabled)
            {
                system.SetCollisionPlane(0, plane.Transform);
            }
        }
    }

    protected override void Update()
    {
        base.Update();
        if (plane is not null && !plane.IsDestroyed)
        {
            var euler = Transform.EulerAngles;
            plane.Transform.EulerAngles = euler with { X = euler.X - 90f };
        }
    }
}

/*
 * Draws everything a shot shows while ShootObject's flight code decides when. InitShoot calls
 * StartBeam or MoveBoltEnd for the types that need them and then SpawnMuzzleEffect; Fly keeps the
 * beam or bolt on the target each step, and Hit asks for the impact effects. The methods read
 * targetPos, ShootParent and tgtUnit, so those must be up to date before a call. The beam, its end
 * objects and the bolt are optional, and a missing one is skipped.
 */
using Varn.Engine;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>What a shot shows: the muzzle flash, the beam's line and ends, the bolt's end, the hit and on-target effects.</summary>
public partial class ShootObject
{
    private void StartBeam()
    {
        if (beam != null)
        {
            beam.PositionCount = 2;
            beam.StartWidth = startWidth;
            // The end takes startWidth too, so the line keeps an even width.
            beam.EndWidth = startWidth;
        }

        if (startBeam != null)
        {
            // The ends rest on their parents only until the first UpdateBeam moves them to muzzle
            // and target.
            startBeam.Transform.LocalPosition = Vector3.Zero;
        }

        if (endBeam != null)
        {
            endBeam.Transform.LocalPosition = Vector3.Zero;
        }

        SetBeamPoints();
        ShowBeam(true);
    }

    private void UpdateBeam(float step)
    {
        if (startBeam != null && ShootParent != null)
        {
            startBeam.Transform.Position = ShootParent.Position;
        }

        if (endBeam != null)
        {
            endBeam.Transform.Position = targetPos;
        }

        // Runs after the ends have moved, because the line copies their positions.
        SetBeamPoints();
        if (startBeam != null && endBeam != null)
        {
            var a = startBeam.Transform.Position;
            var b = endBeam.Transform.Position;
            // Ends that coincide give LookAt no direction, so they keep their rotation.
            if (Vector3.DistanceSquared(a, b) > 1e-12f)
            {
                startBeam.Transform.LookAt(b);
                endBeam.Transform.LookAt(a);
            }
        }

        if (beam?.SharedMaterial is { } material)
        {
            float length = Vector3.Distance(beam.GetPosition(0), beam.GetPosition(1));
            // One texture repeat covers 3 units, so a beam 9 long shows 3 repeats; the offset
            // scrolls by 8 per second of step.
            material.MainTextureScale = new Vector2(length / 3, 1);
            material.MainTextureOffset -= new Vector2(step * 8, 0);
        }
    }

    private void SetBeamPoints()
    {
        if (beam == null)
        {
            return;
        }

        beam.SetPosition(0, startBeam != null ? startBeam.Transform.Position : GetPos());
        beam.SetPosition(1, endBeam != null ? endBeam.Transform.Position : targetPos);
    }

    private void ShowBeam(bool show)
    {
        if (beam != null)
        {
            beam.Enabled = show;
        }

        startBeam?.SetActive(show);
        endBeam?.SetActive(show);
    }

    private void MoveBoltEnd()
    {
        if (lightningBolt == null)
        {
            return;
        }

        if (lightningBolt.EndObject != null)
        {
            lightningBolt.EndObject.Transform.Position = targetPos;
        }
        else
        {
            lightningBolt.EndPosition = targetPos;
        }
    }

    private void SpawnMuzzleEffect(Transform? shootP, Unit target)
    {
        var obj = effectShoot.Spawn(GetPos(), GetRot());
        // Without a muzzle the effect stays where it was spawned, unattached and with no collision
        // plane set.
        if (obj == null || shootP == null)
        {
            return;
        }

        AttachTo(obj, effectShoot, shootP);
        var setter = obj.GetComponent<ParticleCollisionSetter>();
        setter?.SetCollisionPlane(target.GameObject);
    }

    private void SpawnHitEffect(bool targetExists, Vector3 point)
    {
        // The air effect needs a living, flying creep and a configured object, and appears at
        // targetPos rather than at the point passed in.
        if (targetExists && tgtUnit!.GetCreep() != null && tgtUnit.IsFlying() && effectHitOnAir.obj != null)
        {
            effectHitOnAir.Spawn(targetPos, Quaternion.Identity);
        }
        else
        {
            effectHit.Spawn(point, Quaternion.Identity);
        }
    }

    /// <summary>Shows the on-target effect on a unit the attack reached, riding on its aim point.</summary>
    public void PlayEffectOnTarget(Unit? unit)
    {
        if (unit == null)
        {
            return;
        }

        var obj = effectOnTarget.Spawn(unit.GetTargetPoint());
        if (obj != null)
        {
            AttachTo(obj, effectOnTarget, unit.targetPoint ?? unit.Transform);
        }
    }

    /// <summary>
    /// Unparenting first and then parenting without keeping the world position makes the prefab's
    /// scale count relative to the anchor, whatever scale the pooled object had from its last use.
    /// visual.obj must be set.
    /// </summary>
    private static void AttachTo(GameObject obj, VisualObject visual, Transform anchor)
    {
        obj.Transform.SetParent(null);
        obj.Transform.LocalScale = visual.obj!.Transform.LocalScale;
        obj.Transform.SetParent(anchor, worldPositionStays: false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalRotation = Quaternion.Identity;
        obj.GetComponent<ParticleSystem>()?.Play(withChildren: true);
    }
}

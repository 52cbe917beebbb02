using Varn.Engine;
using Varn.Engine.Rendering;

namespace Varn;

public static partial class TowerModels
{
    /// <summary>
    /// A plain shot for a group whose own shot template is not there: the group's kind of flight with a small
    /// glowing shape. Machine guns fire fast straight bullets, acid lobs slow globs, frost holds a beam, cannons
    /// throw shells on a high arc and coils zap.
    /// </summary>
    public static GameObject BuildFallbackShot(TowerGroupId group)
    {
        var p = Palette.Of(group);
        var root = new GameObject(group + "ShotFallback");
        var shot = root.AddComponent<ShootObject>();
        var look = new GameObject("Look");
        look.Transform.SetParent(root.Transform, worldPositionStays: false);
        var renderer = look.AddComponent<MeshRenderer>();
        renderer.Shape = PrimitiveShape.Sphere;
        renderer.SharedMaterial = new Material(root.Name, p.Glow) { Emission = p.Glow };
        switch (group)
        {
            case TowerGroupId.Acid:
                shot.type = ShootObject._Type.Projectile;
                shot.speed = 9;
                shot.elevation = 1.6f;
                shot.falloffRange = 3;
                look.Transform.LocalScale = new Vector3(0.28f, 0.28f, 0.34f);
                break;
            case TowerGroupId.Ice:
                shot.type = ShootObject._Type.Beam;
                shot.beamDuration = 0.3f;
                shot.startWidth = 0.15f;
                look.Transform.LocalScale = new Vector3(0.34f, 0.34f, 0.34f);
                break;
            case TowerGroupId.Cannon:
                shot.type = ShootObject._Type.Gravity;
                shot.speed = 4;
                shot.height = 2.2f;
                renderer.SharedMaterial = new Material(root.Name, p.Dark) { Emission = Dim(p.Glow, 0.5f) };
                look.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
                break;
            case TowerGroupId.Thunder:
                shot.type = ShootObject._Type.Lightning;
                shot.timeOfZap = 0.2f;
                look.Transform.LocalScale = new Vector3(0.38f, 0.38f, 0.38f);
                break;
            default:
                shot.type = ShootObject._Type.Projectile;
                shot.speed = 16;
                shot.elevation = 0.1f;
                look.Transform.LocalScale = new Vector3(0.12f, 0.12f, 0.42f);
                break;
        }

        return root;
    }
}

// stub: replaced by the owner's code
using Varn.Engine;

namespace Varn;

public partial class UnitTower
{
    public enum _TowerType
    {
        Turret = 0,
        AOE = 1,
        Support = 2,
        Resource = 3,
        Mine = 4,
        Block = 5,
        Block2 = 6,
    }

    public _TowerType towerType = _TowerType.Turret;
    public _TargetGroup targetGroup = _TargetGroup.All;
    public float radius = 0.5f;

    public override bool IsTurret() => towerType == _TowerType.Turret;

    public override _TargetGroup GetTargetGroup() => targetGroup;

    /// <summary>
    /// Puts the named skin on by taking a pooled copy of its template and copying its parts into
    /// this tower's fields. A null or empty name returns before anything changes.
    /// </summary>
    public virtual void ChangeSkin(string? skinId)
    {
        if (string.IsNullOrEmpty(skinId))
        {
            return;
        }

        // The worn skin goes back to the pool before the new name is looked up, so a name without
        // a template leaves currentSkin null.
        if (currentSkin != null)
        {
            currentSkin.GameObject.SetActive(false);
            ObjectPoolManager.Unspawn(currentSkin.GameObject);
            currentSkin = null;
        }

        var template = SkinAssetManager.Instance?.GetTowerSkin(skinId);
        var obj = template == null ? null : ObjectPoolManager.Spawn(template.GameObject);
        var skin = obj?.GetComponent<TowerSkinGameObject>();
        if (obj == null || skin == null)
        {
            return;
        }

        // Pooled copies may carry a pose from earlier use, so position and rotation are reset
        // under the new parent.
        obj.Transform.SetParent(Transform, worldPositionStays: false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalRotation = Quaternion.Identity;
        currentSkin = skin;
        targetPoint = skin.TargetPoint;
        tr_HpBar = skin.HpBarPoint;
        turretPivot = skin.TurretPivot;
        barrelPivot = skin.BarrelPivot;
        shootObject = skin.ShootObject?.GameObject;
        // ToList gives the tower its own list, separate from the skin's collection.
        shootPoint = skin.ShootPoint.Cast<Transform?>().ToList();
        shootPointSpacing = skin.ShootPointSpacing;
        aimInXAxis = skin.AimX;
        snapAiming = skin.AimSnap;
        animationAttackDelay = skin.AttackDelay;
        obj.SetActive(true);
    }
}

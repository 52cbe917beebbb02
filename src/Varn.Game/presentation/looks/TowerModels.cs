using Varn.Engine;
using Varn.Engine.Animation;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>
/// The towers' looks, built from lit primitives: one skin template per tower and in-level level. Every skin has
/// the same spine, which the clips and the tower code rely on:
/// <code>
/// skin (TowerSkinGameObject)
///   Anim (Animator)
///     Model                      scaled, sunk and tilted by the clips
///       Turret                   turns toward the target (turret pivot)
///         Barrel                 tilts toward the target (barrel pivot, when the group has one)
///           Recoil               kicked back by the attack clip
///             Muzzle0..n         where shots leave (shoot points)
///     Scaffold                   shown while the tower is built or sold
///   TargetPoint, HpBarPoint
/// </code>
/// Each group keeps its own silhouette and colour family; a higher rank is taller and wider with more barrels,
/// tanks, shards or rings, and each in-level level adds gold trim.
/// </summary>
public static partial class TowerModels
{
    public const int Ranks = 4;
    public const int SkinLevels = 3;

    private static readonly Color Gold = new(0.98f, 0.80f, 0.28f);
    private static readonly Color Wood = new(0.56f, 0.40f, 0.24f);

    /// <summary>A colour darkened for use as a glow, alpha kept opaque.</summary>
    public static Color Dim(Color c, float k) => new(c.R * k, c.G * k, c.B * k);

    /// <summary>The skin id of a tower after <paramref name="skinLevel"/> in-level upgrades, as the tower table lists it.</summary>
    public static string SkinId(ItemID tower, int skinLevel) => tower + "_" + skinLevel.ToString(CultureInfo.InvariantCulture);

    public static TowerGroupId GroupOf(ItemID tower) => (TowerGroupId)((int)tower / 100);

    public static int RankOf(ItemID tower) => ((int)tower % 100) + 1;

    /// <summary>
    /// Builds the skin of a tower at an in-level level. Call it inside a template builder; the shot template is
    /// the one the tower's group fires.
    /// </summary>
    public static GameObject BuildSkin(ItemID tower, int skinLevel, ShootObject? shot)
    {
        var group = GroupOf(tower);
        int rank = Math.Clamp(RankOf(tower), 1, Ranks);
        skinLevel = Math.Clamp(skinLevel, 0, SkinLevels - 1);
        var rig = new Rig(SkinId(tower, skinLevel), Palette.Of(group), rank, skinLevel);
        switch (group)
        {
            case TowerGroupId.Acid:
                BuildAcid(rig);
                break;
            case TowerGroupId.Ice:
                BuildIce(rig);
                break;
            case TowerGroupId.Cannon:
                BuildCannon(rig);
                break;
            case TowerGroupId.Thunder:
                BuildThunder(rig);
                break;
            default:
                BuildMg(rig);
                break;
        }

        rig.AddRankPips();
        rig.AddScaffold();
        return rig.Finish(shot, TowerClips.For(group));
    }

    /// <summary>
    /// One skin being built: the spine of named objects, the muzzles collected so far and the part helpers.
    /// </summary>
    private sealed class Rig
    {
        private readonly Dictionary<(Color, Color), Material> _materials = new();

        public Rig(string name, GroupHue palette, int rank, int level)
        {
            Pal = palette;
            Rank = rank;
            Level = level;
            // A tower fills most of its two-unit tile, so it reads from the battle camera.
            Size = 1.35f * (0.86f + (0.1f * rank) + (0.03f * level));
            Root = new GameObject(name);
            Anim = Child(Root.Transform, "Anim", Vector3.Zero);
            Model = Child(Anim, "Model", Vector3.Zero);
        }

        public GroupHue Pal { get; }

        public int Rank { get; }

        public int Level { get; }

        /// <summary>Footprint scale: rank 1 is a little under one tile wide, rank 4 fills it.</summary>
        public float Size { get; }

        public GameObject Root { get; }

        public Transform Anim { get; }

        public Transform Model { get; }

        public Transform Turret { get; private set; } = null!;

        public Transform? Barrel { get; private set; }

        public Transform Recoil { get; private set; } = null!;

        public List<Transform> Muzzles { get; } = new();

        public float Height { get; set; } = 1f;

        public bool AimsBarrel { get; set; }

        public float BaseTop { get; set; }

        public static Transform Child(Transform parent, string name, Vector3 localPosition)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, worldPositionStays: false);
            go.Transform.LocalPosition = localPosition;
            return go.Transform;
        }

        public Transform MakeTurret(float height)
        {
            Turret = Child(Model, "Turret", new Vector3(0, height, 0));
            return Turret;
        }

        /// <summary>The barrel pivot (tilting) with the recoil carrier under it; without a pivot the recoil hangs on the turret.</summary>
        public Transform MakeBarrel(Vector3 localPosition, float restPitch, bool pivot)
        {
            if (pivot)
            {
                Barrel = Child(Turret, "Barrel", localPosition);
                Barrel.LocalRotation = MathEx.Euler(restPitch, 0, 0);
                Recoil = Child(Barrel, "Recoil", Vector3.Zero);
            }
            else
            {
                Recoil = Child(Turret, "Recoil", localPosition);
            }

            return Recoil;
        }

        public Transform Muzzle(Transform parent, Vector3 localPosition)
        {
            var m = Child(parent, "Muzzle" + Muzzles.Count.ToString(CultureInfo.InvariantCulture), localPosition);
            Muzzles.Add(m);
            return m;
        }

        public GameObject Part(Transform parent, string name, PrimitiveShape shape, Vector3 pos, Vector3 scale, Color color, Vector3? euler = null, Color? glow = null, Mesh? mesh = null)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, worldPositionStays: false);
            go.Transform.LocalPosition = pos;
            go.Transform.LocalScale = scale;
            if (euler is { } e)
            {
                go.Transform.LocalRotation = MathEx.Euler(e);
            }

            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Shape = shape;
            renderer.Mesh = mesh;
            renderer.SharedMaterial = MaterialOf(color, glow ?? Color.Black);
            return go;
        }

        /// <summary>A cylinder lying along the local z axis (barrels, nozzles), its back end at <paramref name="from"/>.</summary>
        public GameObject Tube(Transform parent, string name, Vector3 from, float length, float diameter, Color color, Color? glow = null) =>
            Part(parent, name, PrimitiveShape.Cylinder, from + new Vector3(0, 0, length * 0.5f), new Vector3(diameter, length, diameter), color, new Vector3(90, 0, 0), glow);

        /// <summary>A flat ring of trim around a round body.</summary>
        public GameObject Band(Transform parent, float y, float diameter, float thickness, Color color, Color? glow = null) =>
            Part(parent, "Band", PrimitiveShape.Cylinder, new Vector3(0, y, 0), new Vector3(diameter, thickness, diameter), color, null, glow);

        public Material MaterialOf(Color color, Color glow)
        {
            if (!_materials.TryGetValue((color, glow), out var material))
            {
                material = new Material(Root.Name, color);
                if (glow != Color.Black)
                {
                    material.Emission = glow;
                }

                _materials[(color, glow)] = material;
            }

            return material;
        }

        /// <summary>Small gold studs on the front of the base, one per rank, so ranks read apart from above.</summary>
        public void AddRankPips()
        {
            float spacing = 0.16f * Size;
            float start = -spacing * (Rank - 1) * 0.5f;
            for (int i = 0; i < Rank; i++)
            {
                Part(Model, "RankPip", PrimitiveShape.Sphere, new Vector3(start + (i * spacing), BaseTop * 0.55f, -0.66f * Size), new Vector3(0.11f, 0.11f, 0.06f) * Size, Gold, null, Dim(Gold, 0.35f));
            }
        }

        /// <summary>Wooden poles and rails around the footprint, hidden (scale 0) until a construction shows them.</summary>
        public void AddScaffold()
        {
            var scaffold = Child(Anim, "Scaffold", Vector3.Zero);
            float h = Height + 0.2f;
            float r = 0.72f * Size;
            foreach (var (x, z) in new[] { (-r, -r), (r, -r), (r, r), (-r, r) })
            {
                Part(scaffold, "Pole", PrimitiveShape.Cube, new Vector3(x, h * 0.5f, z), new Vector3(0.07f, h, 0.07f), Wood);
            }

            foreach (float y in new[] { h * 0.35f, h * 0.8f })
            {
                Part(scaffold, "Rail", PrimitiveShape.Cube, new Vector3(0, y, -r), new Vector3(2 * r, 0.05f, 0.05f), Wood);
                Part(scaffold, "Rail", PrimitiveShape.Cube, new Vector3(0, y, r), new Vector3(2 * r, 0.05f, 0.05f), Wood);
                Part(scaffold, "Rail", PrimitiveShape.Cube, new Vector3(-r, y, 0), new Vector3(0.05f, 0.05f, 2 * r), Wood);
                Part(scaffold, "Rail", PrimitiveShape.Cube, new Vector3(r, y, 0), new Vector3(0.05f, 0.05f, 2 * r), Wood);
            }

            Part(scaffold, "Brace", PrimitiveShape.Cube, new Vector3(0, h * 0.58f, -r), new Vector3(0.05f, 0.05f, 2.3f * r), Wood, new Vector3(0, 90, 52));
            scaffold.LocalScale = Vector3.Zero;
        }

        public GameObject Finish(ShootObject? shot, TowerClips clips)
        {
            var target = Child(Root.Transform, "TargetPoint", new Vector3(0, Height * 0.55f, 0));
            var hpBar = Child(Root.Transform, "HpBarPoint", new Vector3(0, Height + 0.45f, 0));
            var animator = Anim.GameObject.AddComponent<Animator>();
            animator.Controller = UnitAnimatorController.Shared;

            var skin = Root.AddComponent<TowerSkinGameObject>();
            skin.ToneColor = Pal.Accent;
            skin.TargetPoint = target;
            skin.HpBarPoint = hpBar;
            skin.TurretPivot = Turret;
            skin.BarrelPivot = AimsBarrel ? Barrel : null;
            skin.ShootObject = shot;
            skin.ShootPoint = Muzzles.Cast<Transform?>().ToList();
            skin.ShootPointSpacing = Muzzles.Count > 1 ? Vector3.Distance(Muzzles[0].LocalPosition, Muzzles[1].LocalPosition) : 0;
            skin.AimX = AimsBarrel;
            skin.AimSnap = false;
            skin.AnimatorObject = Anim;
            skin.ClipIdle = clips.Idle;
            skin.ClipHit = clips.Hit;
            skin.ClipAttack = clips.Attack;
            skin.ClipConstruct = clips.Construct;
            skin.ClipDeconstruct = clips.Deconstruct;
            skin.ClipDestroyed = clips.Destroyed;
            skin.ClipDestroyedAIt = clips.DestroyedAlt;
            skin.AttackDelay = clips.AttackDelay;
            skin.PreviewHalo = Templates.Get(BattleMarkers.HaloPath);
            return Root;
        }
    }
}

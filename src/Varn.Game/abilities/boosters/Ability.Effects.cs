using Varn.Engine;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>
/// The boosters' effects, each a routine on the booster manager started by <see cref="Activate"/>: freeze,
/// teleport with its fade, thunder ball, meteor and scan with its recovery. They aim at what they choose, measure
/// their areas with the booster's own radius and hit with the booster's attack. Anything they waited for is
/// looked at again after the wait: a creep that died or was handed out again in the meantime is left alone.
/// </summary>
public partial class Ability
{
    public const int MeteorRocketCount = 3;
    public const float MeteorRocketInterval = 0.2f;
    public const float TeleportFollowTime = 1.5f;

    private static readonly Color TransparentBlack = new(0f, 0f, 0f, 0f);

    /// <summary>The booster's row of the booster table, read when it fires; none without one.</summary>
    public AbilityRecord? GetRecord() => Tables.Instance.Ability?.Get(prefabID);

    // ---- freeze ------------------------------------------------------------------------------------

    /// <summary>Freezes its targets: every unit of its kind, or with a chosen target those within its radius of the point.</summary>
    public IEnumerator AbilityFreezy(Vector3 pos)
    {
        effectOnActivate.Spawn(pos);
        if (effectDelay > 0)
        {
            yield return new WaitForSeconds(effectDelay);
        }

        PlaySound("BoosterFreezy");
        var targets = GatherTargets(pos);
        bool scale = GetRecord() is { EffectOnTargetScale: true };
        foreach (var target in targets)
        {
            if (target.IsDestroyed())
            {
                continue;
            }

            var fx = effectOnTarget.Spawn(target.GetTargetPoint());
            if (scale && fx != null)
            {
                fx.Transform.Rotation = MathEx.Euler(0f, GameRandom.Range(0f, 360f), 0f);
                fx.Transform.LocalScale = new Vector3(target.unitRadius);
            }

            target.ApplyAttack(new AttackInfo(this, target, false));
        }
    }

    /// <summary>The units the freeze hits, in a new list: creeps first, then towers, as its target type says.</summary>
    public List<Unit> GatherTargets(Vector3 pos)
    {
        var targets = new List<Unit>();
        if (targetType != _TargetType.Friendly)
        {
            targets.AddRange(requireTargetSelection
                ? SpawnManager.GetUnitsWithinRange(pos, stats.aoeRange, UnitTower._TargetGroup.All, 0)
                : SpawnManager.GetActiveUnitList());
        }

        if (targetType != _TargetType.Hostile)
        {
            targets.AddRange(requireTargetSelection ? TowerManager.GetUnitsWithinRange(pos, stats.aoeRange) : TowerManager.GetActiveUnitList());
        }

        return targets;
    }

    // ---- teleport ----------------------------------------------------------------------------------

    /// <summary>
    /// Sends half the creeps on the field, chosen at random and rounded up, away: an ordinary creep leaves play at
    /// once, paid for as a kill and counted out of its wave; a boss fades, goes back to the start of its way and
    /// takes the booster's attack, its assault on the base ended.
    /// </summary>
    public IEnumerator AbilityTeleport()
    {
        if (effectDelay > 0)
        {
            yield return new WaitForSeconds(effectDelay);
        }

        PlaySound("BoosterFlashing");
        var chosen = new List<Unit>(SpawnManager.GetActiveUnitList());
        chosen.Shuffle();
        var generations = chosen.Select(u => ObjectPoolManager.GetGeneration(u.GameObject)).ToList();
        var host = AbilityManager.GetInstance();
        for (int i = 0; i < chosen.Count * 0.5f; i++)
        {
            if (chosen[i] is not UnitCreep creep || !InPlay(creep, generations[i]))
            {
                continue;
            }

            effectOnActivate.Spawn(creep.GetTargetPoint());
            if (creep.IsBossCreep())
            {
                if (host == null)
                {
                    yield break;
                }

                yield return host.StartCoroutine(TeleportFadeRoutine(creep, false));
                if (!InPlay(creep, generations[i]))
                {
                    continue;
                }

                creep.MoveToStartPos();
                creep.ApplyAttack(new AttackInfo(this, creep, false));
                creep.StopBaseAssault();
            }
            else
            {
                host?.StartCoroutine(TeleportFadeRoutine(creep, true));
            }
        }
    }

    /// <summary>
    /// Fades a creep out: with <paramref name="alsoKill"/> it first leaves play, paid for and counted, and goes back to
    /// its pool after the table's removal delay. Its look comes back once the fade is over (an ordinary creep's when
    /// it is back in its pool, at the latest).
    /// </summary>
    public IEnumerator TeleportFadeRoutine(UnitCreep creep, bool alsoKill)
    {
        ArgumentNullException.ThrowIfNull(creep);
        if (GetRecord() is not { } row)
        {
            yield break;
        }

        float liftSpeed = Cell(row.CustomParam1, nameof(row.CustomParam1));
        float removalDelay = Cell(row.CustomParam2, nameof(row.CustomParam2));
        float fadeDuration = Cell(row.CustomParam3, nameof(row.CustomParam3));
        bool boss = creep.IsBossCreep();
        int generation = ObjectPoolManager.GetGeneration(creep.GameObject);
        if (alsoKill && creep.TakeOutOfPlay())
        {
            if (RscManager.instance != null)
            {
                RscManager.GainRsc(creep.rscGainOnDestroyed, RscManager._GainType.CreepKilled);
            }

            ObjectPoolManager.Unspawn(creep.GameObject, removalDelay);
            SpawnManager.CreepDestroyed(creep, false);
        }

        var looks = new List<(Material Material, Sprite? Texture, Color Color, Shader Shader)>();
        foreach (var renderer in creep.GetComponentsInChildren<MeshRenderer>(true))
        {
            var m = renderer.Material;
            looks.Add((m, m.MainTexture, m.HasProperty(Material.ColorProperty) ? m.Color : TransparentBlack, Shader.Of(m)));
        }

        var skin = creep.currentSkin != null ? creep.currentSkin.Transform : null;
        var skinRest = skin?.LocalPosition ?? Vector3.Zero;
        var fx = effectOnTarget.Spawn(creep.GetPos());
        if (fx != null)
        {
            foreach (var ps in fx.GetComponentsInChildren<ParticleSystem>(true))
            {
                ps.Play(withChildren: true);
            }
        }

        bool Gone() => ObjectPoolManager.GetGeneration(creep.GameObject) != generation || !creep.GameObject.ActiveSelf;

        float follow = TeleportFollowTime;
        while (follow > 0 && !Gone())
        {
            Follow(fx, creep);
            yield return null;
            follow -= Time.DeltaTime;
        }

        var fadeShader = Shader.Find(Shader.SpritesDefault)!;
        if (!Gone())
        {
            foreach (var look in looks)
            {
                Shader.Set(look.Material, fadeShader);
                look.Material.MainTexture = null;
            }
        }

        float remaining = fadeDuration;
        while (remaining >= 0 && !Gone())
        {
            Follow(fx, creep);
            float alpha = fadeDuration > 0 ? remaining / fadeDuration : 0;
            foreach (var look in looks)
            {
                look.Material.Color = Color.White.WithAlpha(alpha);
            }

            if (!boss && skin != null)
            {
                skin.Position += Vector3.UnitY * liftSpeed * Time.DeltaTime;
            }

            remaining -= Time.DeltaTime;
            yield return null;
        }

        if (!boss)
        {
            float wait = removalDelay - TeleportFollowTime;
            while (wait > 0 && !Gone())
            {
                yield return null;
                wait -= Time.DeltaTime;
            }
        }

        foreach (var look in looks)
        {
            Shader.Set(look.Material, look.Shader);
            look.Material.MainTexture = look.Texture;
            if (look.Material.HasProperty(Material.ColorProperty))
            {
                look.Material.Color = look.Color;
            }
        }

        if (!boss && skin != null)
        {
            skin.LocalPosition = skinRest;
        }
    }

    private static void Follow(GameObject? fx, Unit creep)
    {
        if (fx != null && fx.ActiveSelf)
        {
            fx.Transform.Position = creep.GetPos();
        }
    }

    // ---- thunder ball ------------------------------------------------------------------------------

    /// <summary>Drops a puddle of lightning on the thickest crowd, or at the point with no creep on the field; it hurts while creeps stand in it.</summary>
    public IEnumerator AbilityThunderBall(Vector3 pos)
    {
        if (effectDelay > 0)
        {
            yield return new WaitForSeconds(effectDelay);
        }

        PlaySound("BoosterThunder");
        var centre = DensestCreep(stats.aoeRange)?.GetPos() ?? pos;
        var puddleName = GameConfigTable.ThunderBallPuddleObj;
        var template = string.IsNullOrEmpty(puddleName) ? null : ResourcesGame.Load("Misc/" + puddleName);
        if (template == null)
        {
            Log.Error("Thunder ball: no puddle template at \"Misc/" + puddleName + "\"");
            yield break;
        }

        var obj = ObjectPoolManager.Spawn(template, centre, Quaternion.Identity, -1);
        var puddle = obj?.GetComponent<PuddleObject>();
        if (puddle == null)
        {
            ObjectPoolManager.Unspawn(obj);
            yield break;
        }

        var effects = new List<Effect>();
        foreach (int id in stats.effectOnHitIDList)
        {
            var source = EffectDB.GetPrefab(id);
            if (source == null)
            {
                Log.Warning("Unknown effect id " + id.ToString(CultureInfo.InvariantCulture) + " on booster " + name);
                continue;
            }

            var eff = source.Clone();
            eff.SetType(eff.prefabID, this);
            effects.Add(eff);
        }

        puddle.Init(QelGameControl.GetMainBase(), UnitTower._TargetGroup.All, effects, stats.aoeRange, GameConfigTable.ThunderBallLifetime);
    }

    /// <summary>The creep in play with the most creeps around it within the range; the first of the field wins a tie.</summary>
    public static Unit? DensestCreep(float range)
    {
        Unit? best = null;
        int bestCount = 0;
        foreach (var unit in SpawnManager.GetActiveUnitList())
        {
            if (unit.IsDestroyed())
            {
                continue;
            }

            int count = SpawnManager.GetUnitsCountWithinRange(unit.GetPos(), range, UnitTower._TargetGroup.All);
            if (count > bestCount)
            {
                bestCount = count;
                best = unit;
            }
        }

        return best;
    }

    // ---- meteor ------------------------------------------------------------------------------------

    /// <summary>
    /// Marks the thickest crowd and, after the delay, lobs three rockets at it from the base, 0.2 s apart: the first
    /// two at creeps around the mark, the third at the mark itself, which deals the booster's attack to every creep
    /// around where it lands. A mark that is gone ends the volley.
    /// </summary>
    public IEnumerator AbilityMeteor()
    {
        var target = DensestCreep(stats.aoeRange);
        if (target == null)
        {
            yield break;
        }

        int generation = ObjectPoolManager.GetGeneration(target.GameObject);
        MeteorAimMarker.Show(target, effectDelay, stats.aoeRange);
        if (effectDelay > 0)
        {
            yield return new WaitForSeconds(effectDelay);
        }

        for (int rocket = 1; rocket <= MeteorRocketCount; rocket++)
        {
            if (!InPlay(target, generation))
            {
                yield break;
            }

            if (rocket < MeteorRocketCount)
            {
                var around = SpawnManager.GetUnitsWithinRange(target.GetPos(), stats.aoeRange, UnitTower._TargetGroup.All, 0);
                if (around.Count > 0)
                {
                    LaunchRocket(around[GameRandom.Range(0, around.Count)], (_, _) => MeteorLightHit());
                }
            }
            else
            {
                LaunchRocket(target, (_, _) => MeteorImpact(target, generation));
            }

            yield return new WaitForSeconds(MeteorRocketInterval);
        }
    }

    private void LaunchRocket(Unit target, Action<Unit?, Vector3> onHit)
    {
        var mainBase = QelGameControl.GetMainBase();
        var from = mainBase != null && mainBase.shootPoint.Count > 0 && mainBase.shootPoint[0] != null ? mainBase.shootPoint[0] : mainBase?.Transform;
        if (from == null)
        {
            return;
        }

        var obj = ObjectPoolManager.Spawn(effectOnTarget.obj, from.Position, Quaternion.Identity, -1);
        var so = obj?.GetComponent<ShootObject>();
        if (so == null)
        {
            ObjectPoolManager.Unspawn(obj);
            return;
        }

        so.InitShoot(target, from, onHit, null);
    }

    private static void MeteorLightHit()
    {
        PlaySound("BoosterMeteorHit");
        CameraShake.ShakeMainCamera();
    }

    private void MeteorImpact(Unit target, int generation)
    {
        if (!InPlay(target, generation))
        {
            return;
        }

        foreach (var unit in SpawnManager.GetUnitsWithinRange(target.GetPos(), stats.aoeRange, UnitTower._TargetGroup.All, 0))
        {
            unit.ApplyAttack(new AttackInfo(this, unit, false));
        }

        PlaySound("BoosterMeteorHit");
        CameraShake.ShakeMainCamera();
    }

    // ---- scan --------------------------------------------------------------------------------------

    /// <summary>Sends a scanning wall across the battlefield from the base; every creep it passes takes the booster's attack.</summary>
    public IEnumerator AbilityScan(Vector3 pos)
    {
        PlaySound("BoosterScanning");
        effectOnActivate.Spawn(pos);
        if (effectDelay > 0)
        {
            yield return new WaitForSeconds(effectDelay);
        }

        if (GetRecord() is not { } row)
        {
            yield break;
        }

        var template = ResourcesGame.Load(BoosterFx.Scanner);
        if (template == null)
        {
            Log.Error("Scan: no template at \"" + BoosterFx.Scanner + "\"");
            yield break;
        }

        var obj = ObjectPoolManager.Spawn(template, template.Transform.Position, template.Transform.Rotation, -1);
        var plane = obj?.GetComponent<PlaneClip>();
        if (plane == null)
        {
            ObjectPoolManager.Unspawn(obj);
            yield break;
        }

        obj!.Transform.Rotation = template.Transform.Rotation;
        var origin = QelGameControl.GetMainBase()?.GetPos() ?? Vector3.Zero;
        var forward = Vector3.UnitZ;
        plane.Init(
            origin + (forward * Cell(row.CustomParam3, nameof(row.CustomParam3))),
            forward * Cell(row.CustomParam1, nameof(row.CustomParam1)),
            Cell(row.CustomParam2, nameof(row.CustomParam2)),
            OnScanEnter,
            OnScanExit);
    }

    /// <summary>A creep enters the wall: it takes the scanned look, its own remembered the first time; a boss keeps its look.</summary>
    public void OnScanEnter(UnitCreep creep)
    {
        ArgumentNullException.ThrowIfNull(creep);
        var materials = creep.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.Material).ToList();
        if (creep.IsBossCreep())
        {
            return;
        }

        if (!scannedUnitMaterials.ContainsKey(creep))
        {
            scannedUnitMaterials[creep] = materials;
            scannedUnitShaders[creep] = materials.Select(Shader.Of).ToList();
        }

        var scanned = Shader.Find(Shader.ScanTarget)!;
        foreach (var m in materials)
        {
            Shader.Set(m, scanned);
        }
    }

    /// <summary>A creep leaves the wall: it shows the hit, takes the booster's attack and, unless a boss, gets its look back.</summary>
    public void OnScanExit(UnitCreep creep)
    {
        ArgumentNullException.ThrowIfNull(creep);
        effectOnTarget.Spawn(creep.GetPos());
        creep.ApplyAttack(new AttackInfo(this, creep, false));
        if (!creep.IsBossCreep())
        {
            AbilityManager.GetInstance()?.StartCoroutine(RoutineRecoverShader(creep));
        }
    }

    /// <summary>After the creep's death clip, gives each remembered material its shader back and forgets the creep.</summary>
    public IEnumerator RoutineRecoverShader(UnitCreep creep)
    {
        ArgumentNullException.ThrowIfNull(creep);
        if (creep.animDieDuration > 0)
        {
            yield return new WaitForSeconds(creep.animDieDuration);
        }

        if (!scannedUnitMaterials.Remove(creep, out var materials) || !scannedUnitShaders.Remove(creep, out var shaders))
        {
            yield break;
        }

        for (int i = 0; i < materials.Count && i < shaders.Count; i++)
        {
            Shader.Set(materials[i], shaders[i]);
        }
    }

    // ---- pieces ------------------------------------------------------------------------------------

    private static bool InPlay(Unit unit, int generation) =>
        unit != null && !unit.IsDestroyed() && ObjectPoolManager.GetGeneration(unit.GameObject) == generation;

    private static void PlaySound(string name)
    {
        if (AudioManager.HasInstance)
        {
            AudioManager.Instance.PlaySound(name);
        }
    }

    // A table value of the booster's row; an empty cell is 0, a cell that is no number is 0 and said.
    private float Cell(QelValue cell, string column)
    {
        if (string.IsNullOrWhiteSpace(cell.Value))
        {
            return 0;
        }

        if (float.TryParse(cell.Value, QelExtensions.FloatStyle, CultureInfo.InvariantCulture, out float value))
        {
            return value;
        }

        Log.Error("Booster " + name + ": " + column + " \"" + cell.Value + "\" is no number; 0 is used");
        return 0;
    }
}

/*
 * Registers a builder function under each path the skills ask for, and builds the visual when that
 * function runs. The builders assemble objects from a few shared helpers: Shot makes a projectile
 * with its two sounds, TowerCast and CreepCast make the casting flashes, Ring and Disc make flat
 * ground shapes, and Sounding attaches the clip that plays on enabling. Movement comes from
 * FxPulse components that scale and fade a target transform. Register has to run before a path
 * defined here is looked up. The paths and clip names are plain strings that must match those used
 * by the callers.
 */
using Varn.Engine;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>
/// The looks of the tower, pet and creep skills: the skills' projectiles under "ShootObjects/", their blasts,
/// links and puddles under "Misc/" (the names the skill table gives), the visuals of the template registry under
/// "Effects/" (freeze, heal, fireworks), and one casting flash per skill kind ("Effects/Cast_" and the kind's class name),
/// each with its sound.
/// </summary>
public static class SkillFx
{
    public const string FreezePath = "Effects/EffectFreezeEnemy";
    public const string HealPath = "Effects/SkillHp";
    public const string FireworksPath = "Effects/Fireworks";
    public const string CastFolder = "Effects/Cast_";

    private static readonly Color Gold = Palette.MachineGun.Glow;
    private static readonly Color Acid = Palette.Acid.Shot;
    private static readonly Color Ice = Palette.Ice.Shot;
    private static readonly Color Ember = Palette.Cannon.Shot;
    private static readonly Color Violet = Palette.Thunder.Shot;
    private static readonly Color Spark = Palette.Thunder.Glow;

    public static void Register()
    {
        // The folder constant serves as the format string and the bare name as its argument, so
        // the key follows the folder's own pattern. The same bare name is given to the object
        // inside the builder.
        Templates.Register(string.Format(CultureInfo.InvariantCulture, Skill.ShootObjectFolder, "MgPowerShot"), BuildPowerShot);
        Templates.Register(string.Format(CultureInfo.InvariantCulture, Skill.ShootObjectFolder, "AcidGlob"), BuildAcidGlob);
        Templates.Register(string.Format(CultureInfo.InvariantCulture, Skill.ShootObjectFolder, "IceShard"), BuildIceShard);
        Templates.Register(string.Format(CultureInfo.InvariantCulture, Skill.ShootObjectFolder, "CannonShell"), BuildCannonShell);
        Templates.Register(string.Format(CultureInfo.InvariantCulture, Skill.ShootObjectFolder, "ThunderBolt"), BuildThunderBolt);

        Templates.Register(string.Format(CultureInfo.InvariantCulture, Skill.MiscFolder, "CannonBlast"), BuildCannonBlast);
        // With null for the sound, Sounding hands the flash back unchanged and no sound component
        // is added. The shell itself carries Hit_Cannon as its hit sound, set in Shot.
        Templates.Register(string.Format(CultureInfo.InvariantCulture, Skill.MiscFolder, "CannonHit"), () => Sounding(BattleFx.Flash("CannonHit", Ember, 0.8f, 6, 3f, Palette.Cannon.Accent), null));
        Templates.Register(string.Format(CultureInfo.InvariantCulture, Skill.MiscFolder, "ThunderLink"), BuildThunderLink);
        Templates.Register(string.Format(CultureInfo.InvariantCulture, Skill.MiscFolder, "AcidPuddle"), BuildAcidPuddle);

        Templates.Register(FreezePath, BuildFreeze);
        Templates.Register(HealPath, BuildHeal);

        // The template registry's third entry; nothing in a battle shows it, but the registry must resolve it.
        Templates.Register(FireworksPath, () => BattleFx.Flash("Fireworks", Palette.Gold, 1.5f, 40, 6f, Palette.Red));
        // BuildPowerShot asks for this same path as its hit effect, so the two strings have to
        // change together.
        Templates.Register("Effects/Skill_PowerHit", () => BattleFx.Flash("Skill_PowerHit", Gold, 0.9f, 10, 5f, Color.White));

        // The key is built from the class name with nameof, so renaming a skill class moves the
        // key along with it. Code that looks a flash up must build its key from the class name as
        // well.
        Templates.Register(CastFolder + nameof(SkillMg), () => TowerCast(nameof(SkillMg), Gold, "Skill_Mg"));
        Templates.Register(CastFolder + nameof(SkillPoison), () => TowerCast(nameof(SkillPoison), Acid, "Skill_Acid"));
        Templates.Register(CastFolder + nameof(SkillIce), () => TowerCast(nameof(SkillIce), Ice, "Skill_Ice"));
        Templates.Register(CastFolder + nameof(SkillThunder), () => TowerCast(nameof(SkillThunder), Spark, "Skill_Thunder"));
        Templates.Register(CastFolder + nameof(SCAngry), BuildRageCast);
        Templates.Register(CastFolder + nameof(SCBigFoot), BuildStompCast);
        Templates.Register(CastFolder + nameof(SCInvisible), BuildFadeCast);
        // The rising value is negated into a gravity modifier, so 0.8 here becomes -0.8 and the
        // particles drift upwards.
        Templates.Register(CastFolder + nameof(SCRestoreHp), () => CreepCast(nameof(SCRestoreHp), Palette.Green, "Skill_Mend", rising: 0.8f));
    }

    // ---- projectiles -------------------------------------------------------------------------------

    private static GameObject BuildPowerShot()
    {
        // This is the one projectile whose sound does not start with "Shot_", which is why Shot
        // has a special case for it.
        var so = Shot("MgPowerShot", ShootObject._Type.Projectile, "Skill_Mg");
        so.speed = 30;
        so.elevation = 0;
        so.effectHit = BattleFx.Visual("Effects/Skill_PowerHit", 0.8f);
        BattleFx.Glow(so.GameObject, "Core", PrimitiveShape.Cube, new Vector3(0.3f, 0.3f, 1.6f), Color.White);
        // The halo is wider and longer than the white core and encloses it. Additive mode lets the
        // core shine through instead of being covered. The mode is written to the material object
        // itself, so another renderer holding the same object would change too.
        BattleFx.Glow(so.GameObject, "Halo", PrimitiveShape.Sphere, new Vector3(0.75f, 0.75f, 2f), Gold.WithAlpha(0.7f))
            .GetComponent<MeshRenderer>()!.SharedMaterial!.Mode = RenderMode.Additive;
        BattleFx.Trail(so.GameObject, Gold, 0.4f, 0.45f);
        return so.GameObject;
    }

    private static GameObject BuildAcidGlob()
    {
        var so = Shot("AcidGlob", ShootObject._Type.Projectile, "Shot_Acid");
        so.speed = 8;
        so.elevation = 2.5f;
        so.falloffRange = 2;
        so.effectHit = BattleFx.Visual("Effects/Hit_Acid", 0.8f);
        BattleFx.Glow(so.GameObject, "Glob", PrimitiveShape.Sphere, new Vector3(0.5f, 0.5f, 0.6f), Acid);
        BattleFx.Glow(so.GameObject, "Shine", PrimitiveShape.Sphere, new Vector3(0.18f), Palette.Acid.Accent).Transform.LocalPosition = new Vector3(-0.1f, 0.12f, 0.08f);
        var drip = BattleFx.Trail(so.GameObject, Acid, 0.5f, 0.22f);
        // Positive gravity pulls the trail particles down like drips, the opposite of the negative
        // values that make bubbles and flames rise.
        drip.GravityModifier = 0.5f;
        return so.GameObject;
    }

    private static GameObject BuildIceShard()
    {
        var so = Shot("IceShard", ShootObject._Type.Projectile, "Shot_Ice");
        so.speed = 14;
        so.elevation = 1f;
        so.effectHit = BattleFx.Visual("Effects/Hit_Ice", 0.8f);
        var shard = BattleFx.Glow(so.GameObject, "Shard", PrimitiveShape.Cone, new Vector3(0.32f, 0.9f, 0.32f), Ice);
        // A cone stands along y, so the 0.9 length is given on that axis, and 90 degrees about x
        // then lays it along z with the tip forward. The core below needs the same turn to stay
        // inside the shard.
        shard.Transform.LocalRotation = MathEx.Euler(90f, 0f, 0f);
        var core = BattleFx.Glow(so.GameObject, "Core", PrimitiveShape.Cone, new Vector3(0.14f, 0.6f, 0.14f), Palette.Ice.Accent);
        core.Transform.LocalRotation = MathEx.Euler(90f, 0f, 0f);
        BattleFx.Trail(so.GameObject, Ice, 0.4f, 0.2f);
        return so.GameObject;
    }

    private static GameObject BuildCannonShell()
    {
        var so = Shot("CannonShell", ShootObject._Type.Gravity, "Shot_Cannon");
        // The gravity type is given a height here, where the straight projectiles above are given
        // an elevation.
        so.height = 3.5f;
        so.speed = 7;
        so.effectHit = BattleFx.Visual("Effects/Hit_Cannon", 1.4f);
        var shell = BattleFx.Glow(so.GameObject, "Shell", PrimitiveShape.Sphere, new Vector3(0.45f), Palette.Cannon.Dark);
        // The shell is nearly dark, so it is lit to show its roundness and given a dimmed ember
        // emission to keep it visible. Both go on the material that Glow created for the part.
        var material = shell.GetComponent<MeshRenderer>()!.SharedMaterial!;
        material.Lit = true;
        material.Emission = TowerModels.Dim(Ember, 0.6f);
        BattleFx.Trail(so.GameObject, Ember, 0.35f, 0.28f);
        return so.GameObject;
    }

    private static GameObject BuildThunderBolt()
    {
        var so = Shot("ThunderBolt", ShootObject._Type.Lightning, "Shot_Thunder");
        so.timeOfZap = 0.3f;
        so.effectHit = BattleFx.Visual("Effects/Hit_Thunder", 0.8f);
        so.effectOnTarget = BattleFx.Visual("Effects/OnTarget_Thunder", 0.6f);
        // The bolt component sits on the projectile's own object, and the projectile needs this
        // reference to reach it. No speed is set for the lightning type, only the duration of the
        // zap.
        so.lightningBolt = Bolt(so.GameObject, 0.28f);
        return so.GameObject;
    }

    private static ShootObject Shot(string name, ShootObject._Type type, string sound)
    {
        var go = new GameObject(name);
        var so = go.AddComponent<ShootObject>();
        so.type = type;
        so.shootSound = GameAudio.Clip(sound);
        // The hit clip is derived from the shot clip by swapping the prefix: "Shot_Acid" gives
        // "Hit_Acid". "Skill_Mg" has no such prefix and borrows "Hit_Cannon". Any other name
        // without "Shot_" would pass through Replace unchanged and play the same clip for shot and
        // hit, so a new projectile needs either the prefix or its own case.
        so.hitSound = GameAudio.Clip(sound == "Skill_Mg" ? "Hit_Cannon" : sound.Replace("Shot_", "Hit_", StringComparison.Ordinal));
        return so;
    }

    private static LightningBolt Bolt(GameObject go, float width)
    {
        // Used by both the thunder projectile and the link between targets, which differ only in
        // width (0.28 and 0.24). Changes to the other values show in both.
        var bolt = go.AddComponent<LightningBolt>();
        bolt.Generations = 6;
        bolt.ChaosFactor = 0.2f;
        bolt.Width = width;
        bolt.GlowWidth = 6f;
        // Sixty percent of the way from the yellow spark to white, so the core looks hotter than
        // its violet glow.
        bolt.Color = Color.Lerp(Spark, Color.White, 0.6f);
        bolt.GlowColor = Violet.WithAlpha(0.9f);
        bolt.RefreshRate = 18f;
        return bolt;
    }

    // ---- blasts, links and puddles -----------------------------------------------------------------

    // Scaled to the blast radius by the skill: the rings reach one unit at scale 1.
    private static GameObject BuildCannonBlast()
    {
        var go = BattleFx.Flash("CannonBlast", Ember, 1.6f, 24, 6f, Palette.Cannon.Accent);
        BattleFx.Smoke(go, 8, 1.1f);
        // The disc has a diameter of 1, so the end scale of 2 gives a radius of 1, the unit the
        // skill multiplies by the blast radius. The y scale stays 1 to keep the thickness
        // constant.
        Ring(go, "Shock", Ember, 0.05f, new Vector3(0.15f, 1, 0.15f), new Vector3(2f, 1, 2f), 0.45f, 0.95f);
        // A dark colour adds almost nothing in additive mode, so the scorch mark is blended
        // transparently. It barely grows, from radius 0.8 to 0.95, and lasts 1.6 against 0.45 for
        // the shock ring, so it remains after the shock has gone.
        Ring(go, "Scorch", TowerModels.Dim(Palette.Cannon.Dark, 0.6f).WithAlpha(0.7f), 0.02f, new Vector3(1.6f, 1, 1.6f), new Vector3(1.9f, 1, 1.9f), 1.6f, 0.7f, RenderMode.Transparent);
        return Sounding(go, "Skill_Cannon");
    }

    private static GameObject BuildThunderLink()
    {
        var go = new GameObject("ThunderLink");
        // Only the look of the bolt is set here, not where it starts or ends.
        Bolt(go, 0.24f);
        var flash = BattleFx.Flash("Spark", Spark, 0.6f, 5, 3f, Violet);
        flash.Transform.SetParent(go.Transform, worldPositionStays: false);
        return Sounding(go, "Hit_Thunder");
    }

    // Scaled to the puddle radius by the puddle: the surface reaches one unit at scale 1.
    private static GameObject BuildAcidPuddle()
    {
        var go = new GameObject("AcidPuddle");
        go.AddComponent<PuddleObject>();
        // The discs hang under a holder of their own, which is all PuddleLook is given. The root
        // stays free for the radius scaling.
        var surface = new GameObject("Surface");
        surface.Transform.SetParent(go.Transform, worldPositionStays: false);
        surface.Transform.LocalPosition = new Vector3(0, 0.06f, 0);
        Disc(surface, "Pool", new Vector3(2f, 0.02f, 2f), Palette.Acid.Shot.WithAlpha(0.62f), RenderMode.Transparent);
        // The layers are set at slightly different heights so that their top faces do not coincide
        // and flicker: rim 0.055, pool 0.07, core 0.0725 above the root. The rim has a radius of
        // 1.05, so only a strip of 0.05 shows around the pool.
        Disc(surface, "Rim", new Vector3(2.1f, 0.01f, 2.1f), Palette.Acid.Accent.WithAlpha(0.7f), RenderMode.Additive).Transform.LocalPosition = new Vector3(0, -0.01f, 0);
        Disc(surface, "Core", new Vector3(1.3f, 0.025f, 1.3f), Palette.Acid.Body.WithAlpha(0.7f), RenderMode.Transparent);
        var look = go.AddComponent<PuddleLook>();
        look.Surface = surface.Transform;

        var bubbles = BattleFx.Particles(go, Acid, Palette.Acid.Accent);
        bubbles.EmissionRate = 6;
        bubbles.Shape = ParticleShape.Sphere;
        bubbles.ShapeRadius = 0.8f;
        bubbles.StartSpeed = new ValueRange(0.2f, 0.6f);
        bubbles.StartLifetime = new ValueRange(0.4f, 0.8f);
        bubbles.StartSize = new ValueRange(0.1f, 0.22f);
        // Negative gravity lets the bubbles rise. They start within 0.8 of the centre, inside the
        // pool's edge at 1, and fade out through alpha alone.
        bubbles.GravityModifier = -0.15f;
        bubbles.ColorOverLifetime = Gradient.Between(Color.White, Color.White.WithAlpha(0f));
        bubbles.SimulationSpace = SimulationSpace.World;
        return Sounding(go, "Hit_Acid");
    }

    // Scaled to the creep's radius by the skill: a block of ice a little wider than the creep looks.
    private static GameObject BuildFreeze()
    {
        var go = new GameObject("EffectFreezeEnemy");
        // The pulse below writes the scale of this holder, while the skill scales the root to the
        // creep's radius. Pulsing the root instead would overwrite the skill's scale.
        var block = new GameObject("Block");
        block.Transform.SetParent(go.Transform, worldPositionStays: false);
        var body = BattleFx.Glow(block, "Body", PrimitiveShape.Cube, new Vector3(3.4f, 3.8f, 3.4f), Palette.Ice.Accent.WithAlpha(0.55f));
        body.GetComponent<MeshRenderer>()!.SharedMaterial!.Mode = RenderMode.Transparent;
        body.Transform.LocalRotation = MathEx.Euler(0, 45, 0);
        for (int i = 0; i < 6; i++)
        {
            // Six spikes stand 60 degrees apart on a circle of radius 1.7, alternately white and
            // ice blue, with heights cycling through 0.4, 0.8 and 1.2. For i = 1 the position is
            // about (1.47, 0.8, 0.85). The angle stays in degrees for Euler and is converted for
            // the sine and cosine.
            float a = i * 60f;
            var spike = BattleFx.Glow(block, "Spike", PrimitiveShape.Cone, new Vector3(0.9f, 2.8f, 0.9f), (i % 2 == 0 ? Color.White : Ice).WithAlpha(0.9f));
            spike.GetComponent<MeshRenderer>()!.SharedMaterial!.Mode = RenderMode.Transparent;
            spike.Transform.LocalPosition = new Vector3(MathF.Sin(a * MathEx.Deg2Rad) * 1.7f, 0.4f + (0.4f * (i % 3)), MathF.Cos(a * MathEx.Deg2Rad) * 1.7f);
            spike.Transform.LocalRotation = MathEx.Euler(0, a, 28);
        }

        var pulse = go.AddComponent<FxPulse>();
        pulse.Target = block.Transform;
        pulse.From = new Vector3(0.4f);
        pulse.To = Vector3.One;
        // The ice snaps to full size in 0.18 and the fade ends at 1 instead of 0, so the block
        // stays visible after the pulse, unlike the rings.
        pulse.Duration = 0.18f;
        pulse.FadeFrom = 0.6f;
        pulse.FadeTo = 1f;

        return Sounding(go, "Skill_Ice");
    }

    private static GameObject BuildHeal()
    {
        var go = BattleFx.Flash("SkillHp", Palette.Green, 1.2f, 16, 2f, Color.White);
        for (int i = 0; i < 3; i++)
        {
            var cross = new GameObject("Cross");
            cross.Transform.SetParent(go.Transform, worldPositionStays: false);
            // The three crosses stand at x -0.6, 0 and 0.6 and at heights 0, 0.3 and 0.6, making a
            // rising diagonal.
            cross.Transform.LocalPosition = new Vector3((i - 1) * 0.6f, 0.3f * i, 0);
            BattleFx.Glow(cross, "Bar", PrimitiveShape.Cube, new Vector3(0.55f, 0.16f, 0.16f), Palette.Green);
            BattleFx.Glow(cross, "Post", PrimitiveShape.Cube, new Vector3(0.16f, 0.55f, 0.16f), Palette.Green);
            // Each cross gets its own pulse component on the root, since a pulse drives a single
            // target. Despite the variable's name, the pulse changes size and fade, not height.
            var rise = go.AddComponent<FxPulse>();
            rise.Target = cross.Transform;
            rise.From = new Vector3(0.4f);
            rise.To = new Vector3(1.3f);
            rise.Duration = 1.2f;
            rise.FadeFrom = 1;
            rise.FadeTo = 0;
        }

        Ring(go, "Ring", Palette.Green, 0.03f, new Vector3(0.3f, 1, 0.3f), new Vector3(2.2f, 1, 2.2f), 0.7f, 0.9f);
        return Sounding(go, "Skill_Mend");
    }

    // ---- casting flashes ---------------------------------------------------------------------------

    private static GameObject TowerCast(string kind, Color colour, string sound)
    {
        var go = BattleFx.Flash("Cast_" + kind, colour, 1.3f, 10, 4f, Color.White);
        Ring(go, "Ring", colour, 0.04f, new Vector3(0.8f, 1, 0.8f), new Vector3(4.2f, 1, 4.2f), 0.7f, 0.85f, RenderMode.Transparent);
        var beam = BattleFx.Glow(go, "Beam", PrimitiveShape.Cylinder, new Vector3(0.7f, 3f, 0.7f), colour.WithAlpha(0.6f));
        beam.GetComponent<MeshRenderer>()!.SharedMaterial!.Mode = RenderMode.Additive;
        // The beam is 3 high and centred on its origin, so lifting it by 1.5 puts its foot on the
        // ground.
        beam.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var pulse = go.AddComponent<FxPulse>();
        pulse.Target = beam.Transform;
        // The pulse starts wider than the scale given to Glow and narrows the beam to a thread
        // while stretching it to 4.5. The fade values are left at the component's defaults.
        pulse.From = new Vector3(1.2f, 3f, 1.2f);
        pulse.To = new Vector3(0.05f, 4.5f, 0.05f);
        pulse.Duration = 0.6f;
        return Sounding(go, sound);
    }

    private static GameObject CreepCast(string kind, Color colour, string sound, float rising)
    {
        var go = BattleFx.Flash("Cast_" + kind, colour, 1f, 10, 2.5f, Color.White);
        // Picks the second particle system of the flash by position. This depends on Flash adding
        // at least two, in a fixed order: with fewer the index throws, and with another order the
        // wrong particles rise.
        go.GetComponents<ParticleSystem>()[1].GravityModifier = -rising;
        Ring(go, "Ring", colour, 0.03f, new Vector3(0.4f, 1, 0.4f), new Vector3(3f, 1, 3f), 0.7f, 0.8f, RenderMode.Transparent);
        return Sounding(go, sound);
    }

    private static GameObject BuildRageCast()
    {
        // CreepCast has already added the ring and the sound, so this method returns the object
        // directly. A second call to Sounding would add another sound component.
        var go = CreepCast(nameof(SCAngry), Palette.Red, "Skill_Rage", rising: 1.2f);
        var flames = BattleFx.Particles(go, Palette.Red, Palette.Cannon.Shot);
        // OneShot comes before the settings below, so those win over anything it sets.
        // BuildFadeCast keeps the same order.
        BattleFx.OneShot(flames, 0.6f, 26);
        flames.Shape = ParticleShape.Sphere;
        flames.ShapeRadius = 0.4f;
        flames.StartSpeed = new ValueRange(1f, 2.5f);
        flames.StartLifetime = new ValueRange(0.3f, 0.6f);
        flames.StartSize = new ValueRange(0.15f, 0.3f);
        flames.GravityModifier = -0.8f;
        flames.ColorOverLifetime = Gradient.Between(Color.White, Color.White.WithAlpha(0f));
        flames.SimulationSpace = SimulationSpace.World;
        return go;
    }

    private static GameObject BuildStompCast()
    {
        var go = new GameObject("Cast_" + nameof(SCBigFoot));
        // Dust should not glow, so this ring is blended transparently instead of using the
        // additive default. The stomp has no flash, only this ring and smoke.
        Ring(go, "Dust ring", Palette.Cannon.Accent.WithAlpha(0.8f), 0.03f, new Vector3(0.4f, 1, 0.4f), new Vector3(3.4f, 1, 3.4f), 0.5f, 0.85f, RenderMode.Transparent);
        BattleFx.Smoke(go, 12, 0.6f);
        return Sounding(go, "Skill_Stomp");
    }

    private static GameObject BuildFadeCast()
    {
        var go = new GameObject("Cast_" + nameof(SCInvisible));
        BattleFx.Smoke(go, 16, 0.8f);
        // The shimmer gets no gravity modifier, so unlike the rage flames it is not driven
        // upwards.
        var shimmer = BattleFx.Particles(go, Palette.Muted, Palette.Thunder.Shot);
        BattleFx.OneShot(shimmer, 0.5f, 20);
        shimmer.Shape = ParticleShape.Sphere;
        shimmer.ShapeRadius = 0.5f;
        shimmer.StartSpeed = new ValueRange(0.3f, 1.2f);
        shimmer.StartLifetime = new ValueRange(0.3f, 0.6f);
        shimmer.StartSize = new ValueRange(0.08f, 0.16f);
        shimmer.ColorOverLifetime = Gradient.Between(Color.White, Color.White.WithAlpha(0f));
        shimmer.SimulationSpace = SimulationSpace.World;
        return Sounding(go, "Skill_Fade");
    }

    // ---- parts -------------------------------------------------------------------------------------

    /// <summary>A flat ring on the ground that grows and fades once each time the visual is shown.</summary>
    private static void Ring(GameObject parent, string name, Color colour, float height, Vector3 from, Vector3 to, float duration, float startAlpha, RenderMode mode = RenderMode.Additive)
    {
        // The pulse scales this holder while the disc below it keeps its own scale, so the
        // thickness set through height survives as long as from and to have y at 1. The small lift
        // of 0.08 keeps the disc clear of the ground.
        var holder = new GameObject(name);
        holder.Transform.SetParent(parent.Transform, worldPositionStays: false);
        holder.Transform.LocalPosition = new Vector3(0, 0.08f, 0);
        Disc(holder, "Disc", new Vector3(1f, height, 1f), colour, mode);
        // The pulse sits on the parent and points at the holder, so one visual can carry several
        // rings, each with its own timing.
        var pulse = parent.AddComponent<FxPulse>();
        pulse.Target = holder.Transform;
        pulse.From = from;
        pulse.To = to;
        pulse.Duration = duration;
        pulse.FadeFrom = startAlpha;
        pulse.FadeTo = 0;
    }

    private static GameObject Disc(GameObject parent, string name, Vector3 scale, Color colour, RenderMode mode)
    {
        var disc = BattleFx.Glow(parent, name, PrimitiveShape.Cylinder, scale, colour);
        // Sets the mode after Glow has made the part, so each caller can choose its blending.
        disc.GetComponent<MeshRenderer>()!.SharedMaterial!.Mode = mode;
        return disc;
    }

    private static GameObject Sounding(GameObject go, string? sound)
    {
        if (sound != null)
        {
            // SoundOnEnable reads the clip each time it is enabled, so the clip set here serves
            // every later showing. The object is returned so that builders can end with this call.
            go.AddComponent<SoundOnEnable>().Clip = GameAudio.Clip(sound);
        }

        return go;
    }
}

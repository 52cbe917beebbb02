using Varn.Engine;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>
/// The marks the battle interface lays on the battlefield: the hologram material of the towers a platform
/// offers, the halo on a platform where a tower can be built or upgraded now, the ring of a selected tower's
/// range and the mark of a selected node.
/// </summary>
public static class BattleMarkers
{
    public const string HaloPath = "Misc/PreviewHalo";
    public const string RangeRingPath = "Misc/RangeIndicator";
    public const string NodeMarkPath = "Misc/NodeIndicator";

    /// <summary>The range ring's sprite spans this many world units at scale 1; a tower's range r scales it by r / 4.</summary>
    public const float RangeRingWorldSize = 8f;

    private static readonly Color HoloTint = new(0.45f, 0.85f, 1f, 0.32f);
    private static readonly Color HaloTint = Palette.Green with { A = 0.9f };
    private static readonly Color RangeTint = new(1f, 1f, 1f, 0.85f);

    public static void Register()
    {
        Templates.Register(BuildPlatformMoneyCheck.HologramMaterialPath, BuildHologramMaterial);
        Templates.Register(HaloPath, BuildHalo);
        Templates.Register(RangeRingPath, BuildRangeRing);
        Templates.Register(NodeMarkPath, BuildNodeMark);
    }

    /// <summary>A see-through glowing blue, unlit, drawn over what stands behind it.</summary>
    public static Material HologramMaterial() => new("Hologram", HoloTint)
    {
        Lit = false,
        Mode = RenderMode.Transparent,
        Emission = new Color(0.05f, 0.22f, 0.32f),
    };

    private static GameObject BuildHologramMaterial() => Templates.Create("Hologram", go =>
    {
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Shape = PrimitiveShape.Cube;
        renderer.SharedMaterial = HologramMaterial();
        renderer.Enabled = false;
    });

    // A soft ring lying on the platform that breathes, so the eye finds where a tower can go.
    private static GameObject BuildHalo() => Templates.Create("PreviewHalo", go =>
    {
        var flat = new GameObject("Ring");
        flat.Transform.SetParent(go.Transform, false);
        flat.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        flat.Transform.LocalRotation = MathEx.Euler(90f, 0f, 0f);
        var ring = flat.AddComponent<SpriteRenderer>();
        ring.Sprite = RingSprite("halo ring", 128, 0.78f, 0.16f, soft: true);
        ring.Size = new Vector2(2.3f, 2.3f);
        ring.Color = HaloTint;
        ring.SharedMaterial = new Material("Halo", Color.White) { Lit = false, Mode = RenderMode.Additive };
        flat.AddComponent<BattleMarkerPulse>();
    });

    private static GameObject BuildRangeRing() => Templates.Create("RangeIndicator", go =>
    {
        var ring = go.AddComponent<SpriteRenderer>();
        ring.Sprite = RingSprite("range ring", 256, 0.985f, 0.025f, soft: false, fill: 0.10f);
        ring.Size = new Vector2(RangeRingWorldSize, RangeRingWorldSize);
        ring.Color = RangeTint;
        ring.SharedMaterial = new Material("Range", Color.White) { Lit = false, Mode = RenderMode.Transparent };
        go.AddComponent<RangeIndicator>();
    });

    private static GameObject BuildNodeMark() => Templates.Create("NodeIndicator", go =>
    {
        var flat = new GameObject("Mark");
        flat.Transform.SetParent(go.Transform, false);
        flat.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        flat.Transform.LocalRotation = MathEx.Euler(90f, 0f, 0f);
        var mark = flat.AddComponent<SpriteRenderer>();
        mark.Sprite = RingSprite("node mark", 128, 0.9f, 0.1f, soft: false);
        mark.Size = new Vector2(1.1f, 1.1f);
        mark.Color = Palette.Gold;
        mark.SharedMaterial = new Material("Node", Color.White) { Lit = false, Mode = RenderMode.Transparent };
    });

    /// <summary>A white ring: outer radius and width as parts of the half size, optionally a faint disc inside.</summary>
    public static Sprite RingSprite(string name, int size, float outer, float width, bool soft, float fill = 0f) => new(name, size, size, () =>
    {
        var pixels = new Color[size * size];
        float half = size * 0.5f;
        float inner = outer - width;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - half) / half;
                float dy = (y + 0.5f - half) / half;
                float d = MathF.Sqrt((dx * dx) + (dy * dy));
                float a;
                if (soft)
                {
                    float mid = (outer + inner) * 0.5f;
                    float k = 1f - (MathF.Abs(d - mid) / (width * 0.5f + (2f / size)));
                    a = Math.Clamp(k, 0f, 1f);
                    a *= a;
                }
                else
                {
                    float edge = 1.5f / half;
                    a = Math.Clamp((outer - d) / edge, 0f, 1f) * Math.Clamp((d - inner) / edge, 0f, 1f);
                    if (d < inner)
                    {
                        a = MathF.Max(a, fill * Math.Clamp((inner - d) / edge, 0f, 1f));
                    }
                }

                pixels[(y * size) + x] = new Color(1f, 1f, 1f, a);
            }
        }

        return pixels;
    });
}

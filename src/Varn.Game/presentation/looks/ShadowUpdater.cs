/*
 * Gathers the materials of the child mesh renderers on enabling, adds the offset to the object's y
 * position and writes the sum into each material. After that first write, the height is refreshed
 * only in frames where the flag is set.
 */
using Varn.Engine;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>Keeps the shadow plane of the object's materials ("_PlaneHeight") at the object's height plus an offset.</summary>
public class ShadowUpdater : Behaviour
{
    public bool IsUpdateShadow;

    public float OffsetY;

    public List<Material> mats = new();

    protected override void OnEnable()
    {
        base.OnEnable();
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>())
        {
            mats.Add(renderer.Material);
        }

        UpdateShadow();
    }

    protected override void Update()
    {
        base.Update();
        if (IsUpdateShadow)
        {
            UpdateShadow();
        }
    }

    private void UpdateShadow()
    {
        float height = Transform.Position.Y + OffsetY;
        foreach (var material in mats)
        {
            // A null entry is skipped.
            material?.SetFloat("_PlaneHeight", height);
        }
    }
}

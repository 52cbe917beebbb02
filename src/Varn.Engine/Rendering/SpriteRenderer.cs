namespace Varn.Engine.Rendering;

/// <summary>How a sprite quad is turned.</summary>
public enum BillboardMode
{
    /// <summary>Lies in the transform's xy plane, seen from its -z side.</summary>
    None,

    /// <summary>Always faces the camera: health bars, icons, effects.</summary>
    Camera,

    /// <summary>Stands upright and turns about the world's y axis towards the camera: units on the ground.</summary>
    Upright,
}

/// <summary>
/// Draws a sprite on a quad, tinted by <see cref="Color"/> and by the material's "_Color", in the transparent pass.
/// The quad is <see cref="Size"/> world units (the sprite's own size at its pixels per unit when zero), scaled by the
/// transform and held at the sprite's pivot.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite;

    public Color Color = Color.White;

    public bool FlipX;

    public bool FlipY;

    public Vector2 Size;

    public BillboardMode Billboard = BillboardMode.None;

    /// <summary>The quad's size in world units before the transform's scale.</summary>
    public Vector2 LocalSize => Size != Vector2.Zero ? Size : Sprite?.WorldSize ?? Vector2.One;
}

using System.Runtime.InteropServices;

namespace Varn.Engine.Rendering;

/// <summary>
/// Whether a window may draw a frame's static opaque renderers from a picture of them kept from an earlier frame.
/// What the picture shows is stamped: the view, the window size, the background, the light, and every static
/// renderer's place and surface in drawing order. A frame whose stamp differs from the picture's never uses it.
/// While the stamp changes from frame to frame (the camera pans or zooms) the world is drawn whole; once a stamp
/// holds for a second frame the picture is drawn anew and used from then on.
/// </summary>
internal sealed class StaticPicture
{
    private readonly List<int> _statics = new();
    private readonly List<int> _moving = new();
    private List<Stamp> _pictured = new();
    private List<Stamp> _previous = new();
    private List<Stamp> _current = new();
    private View _picturedView;
    private View _previousView;
    private bool _valid;

    public enum Use
    {
        /// <summary>Draw every renderer this frame.</summary>
        None,

        /// <summary>Draw the static renderers into the picture first, then use it.</summary>
        Redraw,

        /// <summary>The picture is up to date: show it, then draw <see cref="Moving"/> and the transparent pass.</summary>
        Show,
    }

    /// <summary>This frame's static opaque renderers, indexes of the list in drawing order.</summary>
    public ReadOnlySpan<int> Statics => CollectionsMarshal.AsSpan(_statics);

    /// <summary>The other opaque renderers, in drawing order.</summary>
    public ReadOnlySpan<int> Moving => CollectionsMarshal.AsSpan(_moving);

    /// <summary>Parts the list's opaque pass, stamps it and says how to draw the frame.</summary>
    public Use Decide(RenderList list, Camera camera, int width, int height)
    {
        _statics.Clear();
        _moving.Clear();
        _current.Clear();
        foreach (int index in list.Opaque)
        {
            ref readonly var item = ref list[index];
            if (item.Kind != DrawKind.Mesh || !item.Renderer.Static)
            {
                _moving.Add(index);
                continue;
            }

            _statics.Add(index);
            _current.Add(new Stamp(
                item.World,
                item.Shape,
                item.Mesh,
                item.Mesh?.Version ?? 0,
                item.Color,
                item.Emission,
                item.Lit,
                item.Texture,
                item.Texture?.Version ?? 0,
                item.Texture?.Wrap ?? SpriteWrap.Clamp,
                item.TextureTransform));
        }

        var light = Light.Main;
        var view = new View(
            camera.ViewMatrix,
            camera.ProjectionMatrix,
            width,
            height,
            camera.BackgroundColor with { A = 1f },
            light is null ? null : new LightStamp(light.Direction, light.Color, light.Intensity, light.Ambient));

        Use use;
        if (_statics.Count == 0 || width <= 0 || height <= 0)
        {
            _valid = false;
            use = Use.None;
        }
        else if (_valid && view == _picturedView && Same(_current, _pictured))
        {
            use = Use.Show;
        }
        else if (view == _previousView && Same(_current, _previous))
        {
            use = Use.Redraw;
        }
        else
        {
            _valid = false;
            use = Use.None;
        }

        if (use == Use.Redraw)
        {
            // the stamp becomes the picture's; the last frame's is already the same
            (_pictured, _current) = (_current, _pictured);
            _picturedView = view;
            _valid = true;
        }
        else
        {
            (_previous, _current) = (_current, _previous);
            _previousView = view;
        }

        return use;
    }

    /// <summary>The picture was lost or never made: the next frames draw whole until a stamp holds again.</summary>
    public void Forget() => _valid = false;

    private static bool Same(List<Stamp> a, List<Stamp> b) =>
        CollectionsMarshal.AsSpan(a).SequenceEqual(CollectionsMarshal.AsSpan(b));

    private readonly record struct LightStamp(Vector3 Direction, Color Color, float Intensity, Color Ambient);

    private readonly record struct View(Matrix4x4 ViewMatrix, Matrix4x4 Projection, int Width, int Height, Color Background, LightStamp? Light);

    private readonly record struct Stamp(
        Matrix4x4 World,
        PrimitiveShape Shape,
        Mesh? Mesh,
        int MeshVersion,
        Color Color,
        Color Emission,
        bool Lit,
        Sprite? Texture,
        int TextureVersion,
        SpriteWrap Wrap,
        Vector4 TextureTransform);
}

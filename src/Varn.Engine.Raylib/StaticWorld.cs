using Varn.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Varn.Engine.Raylib;

/// <summary>
/// The window's picture of the static opaque renderers, colour and depth, kept between frames (when to draw it
/// and when to show it, <see cref="StaticPicture"/> decides): shown, it covers the frame and leaves its depth behind,
/// so what moves is drawn after it and hidden behind what stands. With a multisampled window the picture is drawn
/// multisampled and resolved.
/// </summary>
internal sealed class StaticWorld : IDisposable
{
    private const string CopyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // pixel for pixel: the picture has the window's size and is drawn with the window's projection
    private const string CopyFragment = """
        #version 330
        uniform sampler2D texture0;
        uniform sampler2D depthTexture;
        out vec4 finalColor;
        void main()
        {
            ivec2 pixel = ivec2(gl_FragCoord.xy);
            finalColor = texelFetch(texture0, pixel, 0);
            gl_FragDepth = texelFetch(depthTexture, pixel, 0).r;
        }
        """;

    private readonly int _samples;
    private readonly Shader _copy;
    private readonly int _locDepth;

    // the picture the frame copies, and when the window is multisampled, the one drawn into and resolved from
    private uint _framebuffer;
    private uint _color;
    private uint _depth;
    private uint _drawFramebuffer;
    private uint _drawColor;
    private uint _drawDepth;
    private int _width;
    private int _height;
    private bool _noBlit;

    private StaticWorld(int samples, Shader copy)
    {
        _samples = samples;
        _copy = copy;
        _locDepth = GetShaderLocation(copy, "depthTexture");
    }

    /// <summary>The cache for this window, or none when the driver cannot give what it needs.</summary>
    public static StaticWorld? Create()
    {
        if (!NativeGl.Load())
        {
            Log.Info("The world is drawn whole every frame: the OpenGL functions for a cached picture are not at hand");
            return null;
        }

        var copy = LoadShaderFromMemory(CopyVertex, CopyFragment);
        if (!IsShaderValid(copy))
        {
            Log.Warning("The world is drawn whole every frame: the shader that copies its cached picture did not compile");
            return null;
        }

        return new StaticWorld(Math.Max(0, NativeGl.GetInteger(NativeGl.Samples)), copy);
    }

    /// <summary>Starts drawing into the picture, cleared to the background; false when no picture can be made.</summary>
    public bool BeginRedraw(int width, int height, EngineColor background)
    {
        if (!Fit(width, height))
        {
            Log.Warning("The world is drawn whole every frame: the driver refused a framebuffer for its cached picture");
            return false;
        }

        var target = new RenderTexture2D
        {
            Id = _drawFramebuffer != 0 ? _drawFramebuffer : _framebuffer,
            Texture = new Texture2D { Id = _color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        BeginTextureMode(target);
        ClearBackground(RaylibSpace.Color(background with { A = 1f }));
        return true;
    }

    public void EndRedraw()
    {
        EndTextureMode();
        if (_drawFramebuffer != 0)
        {
            Rlgl.BindFramebuffer(NativeRlgl.ReadFramebuffer, _drawFramebuffer);
            Rlgl.BindFramebuffer(NativeRlgl.DrawFramebuffer, _framebuffer);
            NativeRlgl.BlitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, NativeRlgl.ColorBufferBit | NativeGl.DepthBufferBit);
            Rlgl.BindFramebuffer(NativeGl.Framebuffer, 0);
        }
    }

    /// <summary>Covers the frame with the picture, its depth included.</summary>
    public void Show(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();

        // a copy between framebuffers is the cheapest, but only a window of one sample a pixel with the picture's
        // depth format takes it
        if (_samples <= 1 && !_noBlit)
        {
            NativeGl.Failed();
            Rlgl.BindFramebuffer(NativeRlgl.ReadFramebuffer, _framebuffer);
            Rlgl.BindFramebuffer(NativeRlgl.DrawFramebuffer, 0);
            NativeRlgl.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, NativeRlgl.ColorBufferBit | NativeGl.DepthBufferBit);
            Rlgl.BindFramebuffer(NativeGl.Framebuffer, 0);
            if (!NativeGl.Failed())
            {
                return;
            }

            _noBlit = true;
        }

        // the frame was not cleared: every pixel takes the picture's depth, whatever was there
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        NativeGl.DepthFunc(NativeGl.Always);
        Rlgl.DisableBackfaceCulling();
        BeginShaderMode(_copy);
        Rlgl.SetTexture(_color);
        SetShaderValueTexture(_copy, _locDepth, new Texture2D { Id = _depth, Width = width, Height = height, Mipmaps = 1 });

        // the quad reaches past the window on every side so no rounding of the 2D projection leaves an edge out
        float w = GetScreenWidth() + 2f, h = GetScreenHeight() + 2f;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex2f(-1f, -1f);
        Rlgl.Vertex2f(-1f, h);
        Rlgl.Vertex2f(w, h);
        Rlgl.Vertex2f(w, -1f);
        Rlgl.End();
        EndShaderMode();
        Rlgl.SetTexture(0);
        NativeGl.DepthFunc(NativeGl.LessOrEqual);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    public void Dispose()
    {
        Release();
        UnloadShader(_copy);
    }

    /// <summary>Targets of the window's size, made anew when it changes.</summary>
    private bool Fit(int width, int height)
    {
        if (_framebuffer != 0 && width == _width && height == _height)
        {
            return true;
        }

        Release();
        _width = width;
        _height = height;
        _color = NativeGl.CreateTexture(width, height, depth: false);
        _depth = NativeGl.CreateTexture(width, height, depth: true);
        _framebuffer = NativeGl.CreateFramebuffer(_color, _depth, buffers: false);
        if (_samples > 1)
        {
            _drawColor = NativeGl.CreateMultisampledBuffer(width, height, _samples, depth: false);
            _drawDepth = NativeGl.CreateMultisampledBuffer(width, height, _samples, depth: true);
            _drawFramebuffer = NativeGl.CreateFramebuffer(_drawColor, _drawDepth, buffers: true);
            if (_drawFramebuffer == 0)
            {
                return false;
            }
        }

        return _framebuffer != 0;
    }

    private void Release()
    {
        NativeGl.DeleteFramebuffer(_framebuffer);
        NativeGl.DeleteFramebuffer(_drawFramebuffer);
        NativeGl.DeleteTexture(_color);
        NativeGl.DeleteTexture(_depth);
        NativeGl.DeleteBuffer(_drawColor);
        NativeGl.DeleteBuffer(_drawDepth);
        _framebuffer = _drawFramebuffer = _color = _depth = _drawColor = _drawDepth = 0;
    }
}

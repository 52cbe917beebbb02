/*
 * Calls OpenGL through function pointers read out of the raylib library that is already loaded.
 * Load fills the static pointer fields and has to answer true before another method is used, since
 * calling through an empty pointer crashes the process. The create and delete methods then work on
 * plain OpenGL ids, with 0 standing for no object. Ownership stays with the caller: a framebuffer
 * does not free the textures or buffers attached to it. The calls act on the OpenGL context
 * current on the calling thread.
 */
using System.Runtime.InteropServices;

namespace Varn.Engine.Raylib;

/// <summary>
/// The few OpenGL calls rlgl does not offer (the renderer's name, multisampled and sized depth targets), taken from
/// the function pointers raylib's own loader filled in and exports. Load after the window opened; when raylib does
/// not export them, <see cref="Load"/> answers false and the callers do without.
/// </summary>
internal static unsafe class NativeGl
{
    /// <summary>
    /// OpenGL's own enumeration values, handed to the driver unchanged.
    /// </summary>
    public const int Renderer = 0x1F01;
    public const int Samples = 0x80A9;
    public const int Framebuffer = 0x8D40;
    public const int Renderbuffer = 0x8D41;
    public const int FramebufferComplete = 0x8CD5;
    public const int ColorAttachment0 = 0x8CE0;
    public const int Texture2D = 0x0DE1;
    public const int Rgba8 = 0x8058;
    public const int Rgba = 0x1908;
    public const int UnsignedByte = 0x1401;
    public const int Depth24Stencil8 = 0x88F0;
    public const int DepthStencil = 0x84F9;
    public const int UnsignedInt248 = 0x84FA;
    public const int DepthStencilAttachment = 0x821A;
    public const int TextureMinFilter = 0x2801;
    public const int TextureMagFilter = 0x2800;
    public const int TextureWrapS = 0x2802;
    public const int TextureWrapT = 0x2803;
    public const int Nearest = 0x2600;
    public const int ClampToEdge = 0x812F;
    public const int DepthBufferBit = 0x0100;
    public const int Always = 0x0207;
    public const int LessOrEqual = 0x0203;

    /// <summary>
    /// The signatures must match the C prototypes in parameter count and width, because neither the
    /// compiler nor the runtime checks them against the native function.
    /// </summary>
    private static delegate* unmanaged<int> _getError;
    private static delegate* unmanaged<int, void> _depthFunc;
    private static delegate* unmanaged<int, byte*> _getString;
    private static delegate* unmanaged<int, int*, void> _getIntegerv;
    private static delegate* unmanaged<int, uint*, void> _genFramebuffers;
    private static delegate* unmanaged<int, uint*, void> _deleteFramebuffers;
    private static delegate* unmanaged<int, uint, void> _bindFramebuffer;
    private static delegate* unmanaged<int, int, int, uint, int, void> _framebufferTexture2D;
    private static delegate* unmanaged<int, int, int, uint, void> _framebufferRenderbuffer;
    private static delegate* unmanaged<int, int> _checkFramebufferStatus;
    private static delegate* unmanaged<int, uint*, void> _genTextures;
    private static delegate* unmanaged<int, uint*, void> _deleteTextures;
    private static delegate* unmanaged<int, uint, void> _bindTexture;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> _texImage2D;
    private static delegate* unmanaged<int, int, int, void> _texParameteri;
    private static delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    private static delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    private static delegate* unmanaged<int, uint, void> _bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, void> _renderbufferStorageMultisample;

    /// <summary>Reads raylib's pointers to the functions, which belong to the window open now; true when every one is there.</summary>
    public static bool Load()
    {
        // Resolved with the bindings' assembly, so the search follows the same rules as that
        // assembly's own imports and finds the copy of raylib it uses.
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library))
        {
            return false;
        }

        // The export is a variable that holds the function's address, not the function itself, so
        // it is read through once more. A missing export and a variable still unfilled both give
        // 0.
        nint Get(string name) =>
            NativeLibrary.TryGetExport(library, "glad_" + name, out var slot) && slot != 0 ? *(nint*)slot : 0;

        // The order here is tied to the indices used below; a new function goes at the end, or the
        // casts after it would pick up the wrong pointer.
        var pointers = new[]
        {
            Get("glGetString"), Get("glGetIntegerv"), Get("glGenFramebuffers"), Get("glDeleteFramebuffers"),
            Get("glBindFramebuffer"), Get("glFramebufferTexture2D"), Get("glFramebufferRenderbuffer"),
            Get("glCheckFramebufferStatus"), Get("glGenTextures"), Get("glDeleteTextures"), Get("glBindTexture"),
            Get("glTexImage2D"), Get("glTexParameteri"), Get("glGenRenderbuffers"), Get("glDeleteRenderbuffers"),
            Get("glBindRenderbuffer"), Get("glRenderbufferStorageMultisample"), Get("glGetError"), Get("glDepthFunc"),
        };
        // All or nothing: one missing function leaves the fields untouched, so they never hold a
        // partly refreshed set.
        if (Array.IndexOf(pointers, 0) >= 0)
        {
            return false;
        }

        _getString = (delegate* unmanaged<int, byte*>)pointers[0];
        _getIntegerv = (delegate* unmanaged<int, int*, void>)pointers[1];
        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)pointers[2];
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)pointers[3];
        _bindFramebuffer = (delegate* unmanaged<int, uint, void>)pointers[4];
        _framebufferTexture2D = (delegate* unmanaged<int, int, int, uint, int, void>)pointers[5];
        _framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)pointers[6];
        _checkFramebufferStatus = (delegate* unmanaged<int, int>)pointers[7];
        _genTextures = (delegate* unmanaged<int, uint*, void>)pointers[8];
        _deleteTextures = (delegate* unmanaged<int, uint*, void>)pointers[9];
        _bindTexture = (delegate* unmanaged<int, uint, void>)pointers[10];
        _texImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)pointers[11];
        _texParameteri = (delegate* unmanaged<int, int, int, void>)pointers[12];
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)pointers[13];
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)pointers[14];
        _bindRenderbuffer = (delegate* unmanaged<int, uint, void>)pointers[15];
        _renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)pointers[16];
        _getError = (delegate* unmanaged<int>)pointers[17];
        _depthFunc = (delegate* unmanaged<int, void>)pointers[18];
        return true;
    }

    /// <summary>The driver's name for the renderer, e.g. "llvmpipe (LLVM 15.0.7, 256 bits)".</summary>
    public static string RendererName()
    {
        // The string belongs to the driver and is copied into a managed one, not freed. The driver
        // answers null on an error, which becomes an empty name here.
        var text = _getString(Renderer);
        return text is null ? string.Empty : Marshal.PtrToStringUTF8((nint)text) ?? string.Empty;
    }

    /// <summary>Whether any call since the last asking failed; asking clears the flags.</summary>
    public static bool Failed()
    {
        bool failed = false;
        // OpenGL may hold several error flags and gives out one per call, so it is asked until it
        // answers 0. The limit of 16 ends the loop when a lost context keeps reporting errors. To
        // check one operation, call this once before it to drop older errors and once after it.
        for (int i = 0; i < 16 && _getError() != 0; i++)
        {
            failed = true;
        }

        return failed;
    }

    /// <summary>How depth testing compares; rlgl keeps <see cref="LessOrEqual"/>.</summary>
    public static void DepthFunc(int func) => _depthFunc(func);

    /// <summary>
    /// Suits names with a single value; one that yields several would write past the local
    /// variable.
    /// </summary>
    public static int GetInteger(int name)
    {
        int value = 0;
        _getIntegerv(name, &value);
        return value;
    }

    /// <summary>A texture without mipmaps, read pixel by pixel; depth when <paramref name="depth"/>.</summary>
    public static uint CreateTexture(int width, int height, bool depth)
    {
        uint id = 0;
        _genTextures(1, &id);
        _bindTexture(Texture2D, id);
        if (depth)
        {
            // The null data reserves storage without filling it, so the contents are undefined
            // until something is drawn or cleared. Depth is packed with stencil, which is why
            // format and type differ from the colour case and why it later goes on the combined
            // depth and stencil attachment.
            _texImage2D(Texture2D, 0, Depth24Stencil8, width, height, 0, DepthStencil, UnsignedInt248, null);
        }
        else
        {
            _texImage2D(Texture2D, 0, Rgba8, width, height, 0, Rgba, UnsignedByte, null);
        }

        // The default minifying filter expects mipmaps, and a texture with just level 0 would
        // count as incomplete when sampled; Nearest avoids that.
        _texParameteri(Texture2D, TextureMinFilter, Nearest);
        _texParameteri(Texture2D, TextureMagFilter, Nearest);
        _texParameteri(Texture2D, TextureWrapS, ClampToEdge);
        _texParameteri(Texture2D, TextureWrapT, ClampToEdge);
        // Leaves no texture bound on the active unit, whatever was bound there before the call.
        _bindTexture(Texture2D, 0);
        return id;
    }

    /// <summary>
    /// Storage for drawing with several samples per pixel. It cannot be sampled like a texture, so
    /// its picture has to be resolved by a blit into a plain framebuffer. Colour and depth buffers
    /// meant for one framebuffer need the same size and sample count, or CreateFramebuffer answers
    /// 0.
    /// </summary>
    public static uint CreateMultisampledBuffer(int width, int height, int samples, bool depth)
    {
        uint id = 0;
        _genRenderbuffers(1, &id);
        _bindRenderbuffer(Renderbuffer, id);
        _renderbufferStorageMultisample(Renderbuffer, samples, depth ? Depth24Stencil8 : Rgba8, width, height);
        _bindRenderbuffer(Renderbuffer, 0);
        return id;
    }

    /// <summary>A framebuffer of a colour and a depth attachment, textures or buffers; none when the driver refuses it.</summary>
    public static uint CreateFramebuffer(uint color, uint depth, bool buffers)
    {
        uint id = 0;
        _genFramebuffers(1, &id);
        _bindFramebuffer(Framebuffer, id);
        if (buffers)
        {
            // The buffers flag must tell how both ids were made: true for
            // CreateMultisampledBuffer, false for CreateTexture. The two kinds cannot be mixed in
            // one call.
            _framebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, color);
            _framebufferRenderbuffer(Framebuffer, DepthStencilAttachment, Renderbuffer, depth);
        }
        else
        {
            _framebufferTexture2D(Framebuffer, ColorAttachment0, Texture2D, color, 0);
            _framebufferTexture2D(Framebuffer, DepthStencilAttachment, Texture2D, depth, 0);
        }

        // Completeness is asked while the framebuffer is still bound, as the check looks at the
        // bound one. Afterwards the window's own framebuffer, 0, is bound again.
        bool complete = _checkFramebufferStatus(Framebuffer) == FramebufferComplete;
        _bindFramebuffer(Framebuffer, 0);
        if (!complete)
        {
            // Removes just the refused framebuffer; the colour and depth ids passed in stay alive
            // and remain the caller's to delete.
            _deleteFramebuffers(1, &id);
            return 0;
        }

        return id;
    }

    /// <summary>
    /// Id 0 is skipped, so a refused CreateFramebuffer result can be passed on unchecked, even when
    /// the pointers were never loaded.
    /// </summary>
    public static void DeleteFramebuffer(uint id)
    {
        if (id != 0)
        {
            _deleteFramebuffers(1, &id);
        }
    }

    /// <summary>
    /// Frees ids from CreateTexture, colour or depth alike; 0 is skipped.
    /// </summary>
    public static void DeleteTexture(uint id)
    {
        if (id != 0)
        {
            _deleteTextures(1, &id);
        }
    }

    /// <summary>
    /// Frees ids from CreateMultisampledBuffer, which are renderbuffers and not textures, so
    /// DeleteTexture would not release them.
    /// </summary>
    public static void DeleteBuffer(uint id)
    {
        if (id != 0)
        {
            _deleteRenderbuffers(1, &id);
        }
    }
}

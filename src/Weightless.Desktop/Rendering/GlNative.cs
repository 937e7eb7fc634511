using System.Runtime.InteropServices;
using Raylib_cs;

namespace Weightless.Desktop.Rendering;

/// <summary>
/// The few GL calls rlgl does not expose with the arguments we need (its BlitFramebuffer takes
/// none; it has no renderbuffer storage call, no glFlush and no stencil clear). They come from the GL loader inside
/// Raylib's native library: once the window exists, each <c>glad_glX</c> variable there holds the
/// driver's entry point. Missing entry points leave <see cref="Available"/> false and callers fall
/// back to the plain path.
/// </summary>
internal static unsafe class GlNative
{
    public const int Framebuffer = 0x8D40;
    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    public const int Renderbuffer = 0x8D41;
    public const int ColorAttachment0 = 0x8CE0;
    public const int DepthStencilAttachment = 0x821A;
    public const int Rgba8 = 0x8058;
    public const int Depth24Stencil8 = 0x88F0;
    public const int FramebufferComplete = 0x8CD5;
    public const uint ColorBufferBit = 0x4000;
    public const uint DepthBufferBit = 0x0100;
    public const uint StencilBufferBit = 0x0400;
    public const int Nearest = 0x2600;

    static bool s_loaded;
    static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> s_blitFramebuffer;
    static delegate* unmanaged<int, uint, void> s_bindFramebuffer;
    static delegate* unmanaged<int, uint*, void> s_genFramebuffers;
    static delegate* unmanaged<int, uint*, void> s_deleteFramebuffers;
    static delegate* unmanaged<int, uint*, void> s_genRenderbuffers;
    static delegate* unmanaged<int, uint*, void> s_deleteRenderbuffers;
    static delegate* unmanaged<int, uint, void> s_bindRenderbuffer;
    static delegate* unmanaged<int, int, int, int, void> s_renderbufferStorage;
    static delegate* unmanaged<int, int, int, uint, void> s_framebufferRenderbuffer;
    static delegate* unmanaged<int, int> s_checkFramebufferStatus;
    static delegate* unmanaged<void> s_flush;
    static delegate* unmanaged<uint, void> s_clear;
    static delegate* unmanaged<int> s_getError;

    /// <summary>True once every entry point was found (call after the window is open).</summary>
    public static bool Available
    {
        get
        {
            if (!s_loaded) Load();
            return s_flush != null && s_blitFramebuffer != null && s_bindFramebuffer != null && s_genFramebuffers != null
                && s_deleteFramebuffers != null && s_genRenderbuffers != null
                && s_deleteRenderbuffers != null && s_bindRenderbuffer != null && s_renderbufferStorage != null
                && s_framebufferRenderbuffer != null && s_checkFramebufferStatus != null && s_getError != null;
        }
    }

    static void Load()
    {
        s_loaded = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return;
        s_blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)Entry(library, "glBlitFramebuffer");
        s_bindFramebuffer = (delegate* unmanaged<int, uint, void>)Entry(library, "glBindFramebuffer");
        s_genFramebuffers = (delegate* unmanaged<int, uint*, void>)Entry(library, "glGenFramebuffers");
        s_deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Entry(library, "glDeleteFramebuffers");
        s_genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Entry(library, "glGenRenderbuffers");
        s_deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Entry(library, "glDeleteRenderbuffers");
        s_bindRenderbuffer = (delegate* unmanaged<int, uint, void>)Entry(library, "glBindRenderbuffer");
        s_renderbufferStorage = (delegate* unmanaged<int, int, int, int, void>)Entry(library, "glRenderbufferStorage");
        s_framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Entry(library, "glFramebufferRenderbuffer");
        s_checkFramebufferStatus = (delegate* unmanaged<int, int>)Entry(library, "glCheckFramebufferStatus");
        s_flush = (delegate* unmanaged<void>)Entry(library, "glFlush");
        s_clear = (delegate* unmanaged<uint, void>)Entry(library, "glClear");
        s_getError = (delegate* unmanaged<int>)Entry(library, "glGetError");
    }

    // The loader's variable holds the function pointer; the variable's own address is the export.
    static nint Entry(nint library, string name)
        => NativeLibrary.TryGetExport(library, "glad_" + name, out var variable) ? *(nint*)variable : 0;

    /// <summary>Hands the commands queued so far to the driver, so a software rasteriser starts on them while we go on submitting.</summary>
    public static void Flush()
    {
        if (!s_loaded) Load();
        if (s_flush != null) s_flush();
    }

    /// <summary>Clears the buffers in <paramref name="mask"/>, stencil too (rlgl's clear has no stencil bit); false when the entry point is missing.</summary>
    public static bool TryClear(uint mask)
    {
        if (!s_loaded) Load();
        if (s_clear == null) return false;
        s_clear(mask);
        return true;
    }

    public static void BindFramebuffer(int target, uint framebuffer) => s_bindFramebuffer(target, framebuffer);

    public static void BlitFramebuffer(int x, int y, int width, int height, uint mask)
        => s_blitFramebuffer(x, y, x + width, y + height, x, y, x + width, y + height, mask, Nearest);

    public static uint CreateFramebuffer()
    {
        uint id;
        s_genFramebuffers(1, &id);
        return id;
    }

    public static void DeleteFramebuffer(uint id) => s_deleteFramebuffers(1, &id);

    public static uint CreateRenderbuffer(int format, int width, int height)
    {
        uint id;
        s_genRenderbuffers(1, &id);
        s_bindRenderbuffer(Renderbuffer, id);
        s_renderbufferStorage(Renderbuffer, format, width, height);
        s_bindRenderbuffer(Renderbuffer, 0);
        return id;
    }

    public static void DeleteRenderbuffer(uint id) => s_deleteRenderbuffers(1, &id);

    public static void AttachRenderbuffer(int attachment, uint renderbuffer)
        => s_framebufferRenderbuffer(Framebuffer, attachment, Renderbuffer, renderbuffer);

    public static bool IsComplete() => s_checkFramebufferStatus(Framebuffer) == FramebufferComplete;

    /// <summary>The oldest GL error since the last call (0 none); drains the queue.</summary>
    public static int TakeErrors()
    {
        int first = 0;
        for (int i = 0; i < 16; i++)
        {
            int e = s_getError();
            if (e == 0) break;
            if (first == 0) first = e;
        }
        return first;
    }
}

/*
 * Holds OpenGL function pointers in static fields that RendererName and HasFramebuffers fill on
 * first use through Load. Load opens the libraries for the current platform, then asks Find for
 * each entry point by name. An entry point that is not found stays null, so code that draws
 * through these fields has to see HasFramebuffers return true first. The lookup happens once per
 * process, so the first use must come after the window's context is current.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Trilane.Desktop;

/// <summary>
/// The few OpenGL entry points raylib does not wrap: the renderer's name and multisampled framebuffers.
/// Looked up once the window's context is current: first the pointers raylib itself loaded (exported by
/// its library where the platform exports them), then the system's GL loader.
/// </summary>
internal static unsafe class GlFunctions
{
    public const uint Vendor = 0x1F00, Renderer = 0x1F01, MaxSamples = 0x8D57;
    public const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, RenderbufferTarget = 0x8D41;
    public const uint ColorAttachment0 = 0x8CE0, DepthStencilAttachment = 0x821A, Rgba8 = 0x8058, Depth24Stencil8 = 0x88F0;
    public const uint FramebufferComplete = 0x8CD5, ColorBufferBit = 0x4000, Nearest = 0x2600;

    /// <summary>
    /// Null until Load has run, and still null afterwards if the lookup failed; calling through a
    /// null pointer crashes the process instead of throwing something to catch. The signatures must
    /// match the native functions exactly, as nothing checks them.
    /// </summary>
    public static delegate* unmanaged<uint, byte*> GetString;
    public static delegate* unmanaged<uint, int*, void> GetIntegerv;
    public static delegate* unmanaged<int, uint*, void> GenFramebuffers, DeleteFramebuffers, GenRenderbuffers, DeleteRenderbuffers;
    public static delegate* unmanaged<uint, uint, void> BindFramebuffer, BindRenderbuffer;
    public static delegate* unmanaged<uint, int, uint, int, int, void> RenderbufferStorageMultisample;
    public static delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer;
    public static delegate* unmanaged<uint, uint> CheckFramebufferStatus;
    public static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer;

    private static bool s_loaded;
    private static nint s_raylib, s_system, s_getProc;

    /// <summary>The renderer's name, e.g. "llvmpipe (LLVM 15.0.6, 256 bits)"; null when it cannot be read.</summary>
    public static string? RendererName()
    {
        Load();
        if (GetString == null) return null;
        var s = GetString(Renderer);
        // GL owns the returned bytes, so they are copied into a managed string and not freed here.
        return s == null ? null : Marshal.PtrToStringUTF8((nint)s);
    }

    /// <summary>Whether everything a multisampled framebuffer needs was found.</summary>
    public static bool HasFramebuffers
    {
        get
        {
            // One missing pointer makes the answer false. GetString is left out because only
            // RendererName needs it. True says the functions exist, not that a given framebuffer
            // will be complete.
            Load();
            return GetIntegerv != null && GenFramebuffers != null && DeleteFramebuffers != null && GenRenderbuffers != null
                && DeleteRenderbuffers != null && BindFramebuffer != null && BindRenderbuffer != null
                && RenderbufferStorageMultisample != null && FramebufferRenderbuffer != null
                && CheckFramebufferStatus != null && BlitFramebuffer != null;
        }
    }

    private static void Load()
    {
        if (s_loaded) return;
        // Set before the lookups, so a failed load is not retried and its null pointers stay for
        // the rest of the run.
        s_loaded = true;
        // A failed TryLoad leaves the handle at 0, which Find takes as a source to skip. The
        // handles are kept open because the pointers lead into these libraries.
        NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out s_raylib);
        if (OperatingSystem.IsWindows())
        {
            NativeLibrary.TryLoad("opengl32.dll", out s_system);
            if (s_system != 0) NativeLibrary.TryGetExport(s_system, "wglGetProcAddress", out s_getProc);
        }
        else if (OperatingSystem.IsMacOS())
            NativeLibrary.TryLoad("/System/Library/Frameworks/OpenGL.framework/OpenGL", out s_system);
        else
        {
            // On macOS s_getProc stays 0, so Find goes from raylib's variables straight to the
            // framework's exports; here and on Windows the loader function is asked in between.
            if (NativeLibrary.TryLoad("libGL.so.1", out s_system)) NativeLibrary.TryGetExport(s_system, "glXGetProcAddressARB", out s_getProc);
        }

        GetString = (delegate* unmanaged<uint, byte*>)Find("glGetString");
        GetIntegerv = (delegate* unmanaged<uint, int*, void>)Find("glGetIntegerv");
        GenFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenFramebuffers");
        DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteFramebuffers");
        GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenRenderbuffers");
        DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteRenderbuffers");
        BindFramebuffer = (delegate* unmanaged<uint, uint, void>)Find("glBindFramebuffer");
        BindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Find("glBindRenderbuffer");
        RenderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Find("glRenderbufferStorageMultisample");
        FramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Find("glFramebufferRenderbuffer");
        CheckFramebufferStatus = (delegate* unmanaged<uint, uint>)Find("glCheckFramebufferStatus");
        BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Find("glBlitFramebuffer");
    }

    /// <summary>
    /// Tries raylib's variables, the loader function and the system library's exports in turn, and
    /// returns 0 when none has the name.
    /// </summary>
    private static nint Find(string name)
    {
        // raylib's loader keeps each entry point in a variable named after it.
        if (s_raylib != 0 && NativeLibrary.TryGetExport(s_raylib, "glad_" + name, out var slot) && *(nint*)slot is var loaded and not 0)
            return loaded;
        if (s_getProc != 0)
        {
            // The native loader expects a C string, hence the added zero byte, and the array is
            // pinned so the garbage collector cannot move it during the call.
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            nint p;
            fixed (byte* b = bytes) p = ((delegate* unmanaged<byte*, nint>)s_getProc)(b);
            // wglGetProcAddress answers small values instead of null for entry points it lacks.
            if (p is not (0 or 1 or 2 or 3 or -1)) return p;
        }
        // Needed on Windows for old entry points: wglGetProcAddress returns null for glGetString,
        // which opengl32.dll exports directly.
        return s_system != 0 && NativeLibrary.TryGetExport(s_system, name, out var direct) ? direct : 0;
    }
}

using System.Runtime.InteropServices;

namespace Boltwork.Platform;

/// <summary>
/// The few OpenGL calls raylib does not offer (multisampled renderbuffers, framebuffer blits, the
/// renderer's name), loaded from the window's OpenGL library the way its own loader does: through
/// glXGetProcAddress on Linux, wglGetProcAddress on Windows, the framework's exports on macOS.
/// Loaded on the window's thread while its context is current; null where any is missing, and the
/// callers then draw straight onto the window as before.
/// </summary>
internal sealed unsafe class GlEntryPoints
{
    public const int Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    public const int ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, FramebufferComplete = 0x8CD5;
    public const int Rgba8 = 0x8058, DepthComponent24 = 0x81A6;
    public const int ColorBufferBit = 0x4000, DepthBufferBit = 0x100, Nearest = 0x2600;
    public const int Vendor = 0x1F00, RendererName = 0x1F01, Version = 0x1F02, MaxSamples = 0x8D57;

    public delegate* unmanaged<int, uint*, void> GenRenderbuffers;
    public delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
    public delegate* unmanaged<int, uint, void> BindRenderbuffer;
    public delegate* unmanaged<int, int, int, int, int, void> RenderbufferStorageMultisample;
    public delegate* unmanaged<int, int, int, uint, void> FramebufferRenderbuffer;
    public delegate* unmanaged<int, uint*, void> GenFramebuffers;
    public delegate* unmanaged<int, uint*, void> DeleteFramebuffers;
    public delegate* unmanaged<int, uint, void> BindFramebuffer;
    public delegate* unmanaged<int, int> CheckFramebufferStatus;
    public delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> BlitFramebuffer;
    public delegate* unmanaged<int, byte*> GetString;
    public delegate* unmanaged<int, int*, void> GetIntegerv;
    public delegate* unmanaged<void> Finish;

    private GlEntryPoints() { }

    /// <summary>The entry points of the current context, or null where the platform or the driver lacks one.</summary>
    public static GlEntryPoints? TryLoad()
    {
        var lookUp = Loader();
        if (lookUp == null) return null;
        var gl = new GlEntryPoints();
        bool all = true;
        nint Get(string name)
        {
            nint p = lookUp(name);
            if (p == 0) all = false;
            return p;
        }
        gl.GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenRenderbuffers");
        gl.DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteRenderbuffers");
        gl.BindRenderbuffer = (delegate* unmanaged<int, uint, void>)Get("glBindRenderbuffer");
        gl.RenderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Get("glRenderbufferStorageMultisample");
        gl.FramebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Get("glFramebufferRenderbuffer");
        gl.GenFramebuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenFramebuffers");
        gl.DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteFramebuffers");
        gl.BindFramebuffer = (delegate* unmanaged<int, uint, void>)Get("glBindFramebuffer");
        gl.CheckFramebufferStatus = (delegate* unmanaged<int, int>)Get("glCheckFramebufferStatus");
        gl.BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Get("glBlitFramebuffer");
        gl.GetString = (delegate* unmanaged<int, byte*>)Get("glGetString");
        gl.GetIntegerv = (delegate* unmanaged<int, int*, void>)Get("glGetIntegerv");
        gl.Finish = (delegate* unmanaged<void>)Get("glFinish");
        return all ? gl : null;
    }

    /// <summary>A text the driver reports (<see cref="RendererName"/>, <see cref="Vendor"/>, <see cref="Version"/>); empty if it has none.</summary>
    public string Text(int name) => Marshal.PtrToStringUTF8((nint)GetString(name)) ?? "";

    public int Integer(int name)
    {
        int value = 0;
        GetIntegerv(name, &value);
        return value;
    }

    private static Func<string, nint>? Loader()
    {
        try
        {
            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            {
                var library = NativeLibrary.Load("libGL.so.1");
                var getProc = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(library, "glXGetProcAddressARB");
                return name => Lookup(getProc, name) is var p && p != 0 ? p : Export(library, name);
            }
            if (OperatingSystem.IsWindows())
            {
                var library = NativeLibrary.Load("opengl32.dll");
                var getProc = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(library, "wglGetProcAddress");
                // wglGetProcAddress answers only what came after OpenGL 1.1, and may answer small numbers for nothing.
                return name => Lookup(getProc, name) is var p && p > 3 && p != -1 ? p : Export(library, name);
            }
            if (OperatingSystem.IsMacOS())
            {
                var library = NativeLibrary.Load("/System/Library/Frameworks/OpenGL.framework/OpenGL");
                return name => Export(library, name);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            DevLog.Warning("OpenGL's own loader could not be reached: " + e.Message);
        }
        return null;
    }

    private static nint Lookup(delegate* unmanaged<byte*, nint> getProc, string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return getProc(p);
    }

    private static nint Export(nint library, string name) => NativeLibrary.TryGetExport(library, name, out var p) ? p : 0;
}

using System.Runtime.InteropServices;

namespace Ravavad.Desktop;

/// <summary>
/// Which OpenGL driver the window got, read from its renderer string once a context is current.
/// A driver that draws on the processor pays for every multisample in full, so the game smooths
/// its edges in a pass of its own there instead: whether the machine has one is guessed before
/// the window opens (multisampling is fixed then) and told by the renderer string after.
/// </summary>
static class GlDriver
{
    const uint GlRenderer = 0x1F01;

    // Mesa's rasterisers on the processor name themselves so; others say "software".
    static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "software"];

    /// <summary>The current context's renderer string, or "" where it cannot be read.</summary>
    public static unsafe string RendererName()
    {
        foreach (var name in LibraryNames())
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glGetString", out var export)) continue;
            var getString = (delegate* unmanaged<uint, byte*>)export;
            var text = getString(GlRenderer);
            return text == null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
        }
        return "";
    }

    /// <summary>
    /// The entry point of an OpenGL function beyond the window library's, for the current
    /// context; 0 where the driver has none.
    /// </summary>
    public static unsafe nint Function(string name)
    {
        foreach (var library in LibraryNames())
        {
            if (!NativeLibrary.TryLoad(library, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, name, out var direct)) return direct;
            string loader = OperatingSystem.IsWindows() ? "wglGetProcAddress" : "glXGetProcAddressARB";
            if (!NativeLibrary.TryGetExport(lib, loader, out var export)) continue;
            var lookUp = (delegate* unmanaged<byte*, nint>)export;
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes)
            {
                var found = lookUp(p);
                if (found != 0) return found;
            }
        }
        return 0;
    }

    /// <summary>
    /// Whether the window will plainly get a driver that rasterises on the processor, before one
    /// is opened: software rendering asked for, or (on Linux) no graphics device to render with.
    /// </summary>
    public static bool LikelySoftware()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } forced && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase))
            return true;
        if (Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is { } driver && IsSoftware(driver)) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return !Directory.Exists("/dev/dri") || Directory.GetFiles("/dev/dri").Length == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Whether a renderer string names a driver that rasterises on the processor.</summary>
    public static bool IsSoftware(string renderer)
    {
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    static string[] LibraryNames() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
}

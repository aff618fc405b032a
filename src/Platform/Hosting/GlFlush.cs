using System.Runtime.InteropServices;

namespace BattleSim.Platform.Hosting;

/// <summary>
/// glFlush from the system's OpenGL library: starts the driver on what has been drawn without waiting for
/// it. Raylib does not expose it; where the library cannot be found, flushing is skipped (the swap still
/// flushes).
/// </summary>
internal static unsafe class GlFlush
{
    private static delegate* unmanaged<void> flush;
    private static bool looked;

    public static void Flush()
    {
        if (!looked)
        {
            looked = true;
            flush = Find();
        }

        if (flush != null)
        {
            flush();
        }
    }

    private static delegate* unmanaged<void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var f))
            {
                return (delegate* unmanaged<void>)f;
            }
        }

        return null;
    }
}

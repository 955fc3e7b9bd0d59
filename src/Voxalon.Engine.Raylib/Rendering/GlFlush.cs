using System.Runtime.InteropServices;

namespace Voxalon.Engine.Raylib;

/// <summary>
/// glFlush, looked up once from the system's OpenGL library. A software renderer only starts
/// rasterising queued draws at a flush; flushing after the opaque pass lets it work while the
/// CPU builds the rest of the frame. Without the library the call does nothing.
/// </summary>
internal static unsafe class GlFlush
{
    private static delegate* unmanaged<void> _flush;
    private static bool _resolved;

    public static void Flush()
    {
        if (!_resolved) Resolve();
        if (_flush != null) _flush();
    }

    private static void Resolve()
    {
        _resolved = true;
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var n in names)
        {
            if (!NativeLibrary.TryLoad(n, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glFlush", out var f)) { _flush = (delegate* unmanaged<void>)f; return; }
        }
    }
}

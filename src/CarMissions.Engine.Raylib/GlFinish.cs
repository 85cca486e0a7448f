using System.Runtime.InteropServices;

namespace CarMissions.Engine.Hosting;

/// <summary>
/// glFinish from the system's GL library: a software GL rasterises only when the frame is flushed, so a
/// timing split inside a frame means nothing unless the work before the split is made to finish there.
/// Benchmarks only (the frame log and the bare replay compile it in alike).
/// </summary>
public static unsafe class GlFinish
{
    private static readonly delegate* unmanaged<void> Function = Load();

    public static bool Available => Function != null;

    /// <summary>Waits until the GL has done all it was asked; nothing when the library has no glFinish.</summary>
    public static void Wait()
    {
        if (Function != null) Function();
    }

    private static delegate* unmanaged<void> Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFinish", out var f)) return (delegate* unmanaged<void>)f;
        }
        return null;
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace CarMissions.Engine.Hosting;

/// <summary>
/// Sends raylib's own warnings and errors into the debug log. raylib hands over a printf format
/// and a va_list, so the C library's vsnprintf formats it.
/// </summary>
internal static unsafe class RaylibLogBridge
{
    private static DebugLog? _log;
    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> _vsnprintf;

    /// <summary>While set, raylib's lines are dropped (a step that reports its own failure in one line).</summary>
    public static bool Muted { get; set; }

    public static void Install(DebugLog log)
    {
        _log = log;
        if (_vsnprintf == null) _vsnprintf = FindVsnprintf();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    public static void Uninstall() => _log = null;

    /// <summary>The GL renderer raylib named while a window opened under <see cref="ListenForRenderer"/>.</summary>
    public static string? Renderer { get; private set; }

    private static bool _listening;

    /// <summary>
    /// Lets raylib's info lines through (unlogged) while a window opens, to catch the line that
    /// names the GL renderer.
    /// </summary>
    public static void ListenForRenderer(bool on)
    {
        _listening = on;
        if (on) Renderer = null;
        Raylib.SetTraceLogLevel(on ? TraceLogLevel.Info : TraceLogLevel.Warning);
    }

    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> FindVsnprintf()
    {
        string[] names = OperatingSystem.IsWindows() ? ["msvcrt.dll", "ucrtbase.dll"] : OperatingSystem.IsMacOS() ? ["libSystem.dylib"] : ["libc.so.6", "libc"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "vsnprintf", out var fn))
            {
                return (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int>)fn;
            }
        }
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        var log = _log;
        if (log is null || Muted) return;
        if (level < (int)TraceLogLevel.Warning)
        {
            if (_listening) CatchRenderer(text, args);
            return;
        }
        string message;
        try
        {
            message = Format(text, args);
        }
        catch (Exception)
        {
            message = new string(text);
        }
        var line = "raylib: " + message.TrimEnd();
        if (level >= (int)TraceLogLevel.Error) log.Error(line);
        else log.Warning(line);
    }

    private static void CatchRenderer(sbyte* text, sbyte* args)
    {
        string message;
        try
        {
            message = Format(text, args);
        }
        catch (Exception)
        {
            return;
        }
        // raylib lists the device as "    > Renderer: <name>" under "GL: OpenGL device information:".
        const string prefix = "> Renderer:";
        var at = message.IndexOf(prefix, StringComparison.Ordinal);
        if (at >= 0) Renderer = message[(at + prefix.Length)..].Trim();
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        if (_vsnprintf == null) return new string(format);
        const int size = 1024;
        var buffer = stackalloc byte[size];
        var n = _vsnprintf(buffer, size, format, args);
        return n < 0 ? new string(format) : Marshal.PtrToStringUTF8((nint)buffer, Math.Min(n, size - 1));
    }
}

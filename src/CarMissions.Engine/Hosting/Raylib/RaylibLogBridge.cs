/*
 * Routes raylib's trace lines into a DebugLog through a native callback. Install stores the log,
 * finds vsnprintf and registers OnTrace, which filters by level, formats the text and logs it as
 * an error or a warning. The state is static, so one log is served at a time; Uninstall clears
 * only the log, and the callback then returns early.
 */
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

    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> FindVsnprintf()
    {
        string[] names = OperatingSystem.IsWindows() ? ["msvcrt.dll", "ucrtbase.dll"] : OperatingSystem.IsMacOS() ? ["libSystem.dylib"] : ["libc.so.6", "libc"];
        foreach (var name in names)
        {
            // The library stays loaded because the returned pointer leads into it.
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
        // The local copy stays non-null after the check even if Uninstall runs meanwhile.
        var log = _log;
        if (log is null || Muted || level < (int)TraceLogLevel.Warning) return;
        string message;
        try
        {
            message = Format(text, args);
        }
        catch (Exception)
        {
            // No exception may cross into native code, so the unformatted text is logged instead.
            message = new string(text);
        }
        var line = "raylib: " + message.TrimEnd();
        if (level >= (int)TraceLogLevel.Error) log.Error(line);
        else log.Warning(line);
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        if (_vsnprintf == null) return new string(format);
        const int size = 1024;
        var buffer = stackalloc byte[size];
        var n = _vsnprintf(buffer, size, format, args);
        // C99 vsnprintf returns the length the whole text needs: 1500 is cut to the 1023 bytes
        // stored before the terminating zero. A negative result means failure.
        return n < 0 ? new string(format) : Marshal.PtrToStringUTF8((nint)buffer, Math.Min(n, size - 1));
    }
}

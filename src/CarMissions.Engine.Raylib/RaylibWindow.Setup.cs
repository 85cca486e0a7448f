using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CarMissions.Engine.Hosting;

public sealed partial class RaylibWindow
{
    /// <summary>
    /// Why no window can open here, before the window library is asked: on Linux and the BSDs it
    /// crashes the process outright when there is no display server to talk to.
    /// </summary>
    public static string? MissingDisplay(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        if (!string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))) return null;
        return "No display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set)";
    }

    /// <param name="contentDirectory">Where picture sprites are read from; the engine's content folder when null.</param>
    /// <param name="msaa">Allow 4x multisampling (smooth edges); it is left off on software GL drivers.</param>
    public RaylibWindow(int width, int height, bool fullscreen, DebugLog log, string title = "Car Missions",
        string? contentDirectory = null, bool msaa = true)
    {
        _log = log;
        // The glyphs are rasterised while the window opens and the game loads; the first frame uploads them.
        _fonts = UiFonts.Start(contentDirectory ?? Path.Combine(AppContext.BaseDirectory, "content"));
        RaylibLogBridge.Install(log);
        // CARMISSIONS_MSAA=on|off overrides the choice made from the driver.
        var forced = Environment.GetEnvironmentVariable("CARMISSIONS_MSAA")?.Trim().ToLowerInvariant();
        var wantMsaa = msaa && forced != "off";
        // The window opens plain first: raylib keeps config flags across a reopen, so only
        // adding multisampling afterwards works. Software GL (llvmpipe, softpipe) pays for every
        // sample on the CPU, about three times the work of a plain frame, so it stays plain there.
        Open(width, height, fullscreen, title, false);
        Renderer = RaylibLogBridge.Renderer ?? "unknown";
        if (wantMsaa && (forced == "on" || !IsSoftwareRenderer(Renderer)))
        {
            CloseWindow();
            if (!TryOpen(width, height, fullscreen, title, true))
            {
                wantMsaa = false;
                Open(width, height, fullscreen, title, false);
            }
        }
        else wantMsaa = false;
        Multisampled = wantMsaa;
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(320, 180);
        SetGameIcon();
        SetTargetFPS(60);
        _scene = new RaylibSceneRenderer(log);
        _ui = new RaylibUiRenderer(log, contentDirectory ?? Path.Combine(AppContext.BaseDirectory, "content"), _fonts);
        _log.Info($"Window open: {GetScreenWidth()}x{GetScreenHeight()}{(fullscreen ? " fullscreen" : "")} on {Renderer}, MSAA {(Multisampled ? "4x" : "off")}");
    }

    private static void Open(int width, int height, bool fullscreen, string title, bool msaa)
    {
        if (TryOpen(width, height, fullscreen, title, msaa)) return;
        RaylibLogBridge.Uninstall();
        throw new InvalidOperationException("The window could not be opened (is there a display?)");
    }

    private static bool TryOpen(int width, int height, bool fullscreen, string title, bool msaa)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (fullscreen) flags |= ConfigFlags.FullscreenMode;
        SetConfigFlags(flags);
        RaylibLogBridge.ListenForRenderer(true);
        InitWindow(Math.Max(320, width), Math.Max(180, height), title);
        RaylibLogBridge.ListenForRenderer(false);
        return IsWindowReady();
    }

    /// <summary>The GL renderer string the driver reported, e.g. "llvmpipe (LLVM 15.0.7, 256 bits)".</summary>
    public string Renderer { get; }

    /// <summary>Whether the window draws with 4x multisampling.</summary>
    public bool Multisampled { get; }

    /// <summary>Mesa's CPU rasterisers; multisampling is not worth its cost on them.</summary>
    public static bool IsSoftwareRenderer(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase);
}

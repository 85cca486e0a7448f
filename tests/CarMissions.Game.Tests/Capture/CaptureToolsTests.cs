/*
 * Checks the developer keys that write screenshots: X for one fixed name, S for a numbered series.
 * The constructor gives the platform a writer that records file names instead of saving images,
 * installs DeveloperTools and runs a frame. Tests set the developer switch where needed, press
 * keys and compare the recorded names in order.
 */
using CarMissions.Engine;

namespace CarMissions.Game.Tests.Services;

public sealed class CaptureToolsTests : IDisposable
{
    private readonly List<string> _written = [];
    private readonly GameEngine _engine;

    public CaptureToolsTests()
    {
        var log = new DebugLog();
        var platform = new DesktopPlatform(log);
        platform.ScreenshotWriter = path =>
        {
            // Keeps the bare name and reports success; the folder is checked through the log line
            // instead.
            _written.Add(Path.GetFileName(path));
            return true;
        };
        _engine = new GameEngine(new EngineOptions { Log = log, Platform = platform, DataDirectory = "/data" });
        _engine.NewEmptyScene();
        DeveloperTools.Install(_engine);
        _engine.RunFrames(1);
    }

    public void Dispose()
    {
        _engine.Switches.DeveloperTools = false;
        _engine.Dispose();
    }

    private void Press(Key key)
    {
        // One frame down and one frame up, so that pressing the same key again counts as a new
        // press.
        _engine.Input.SetKey(key, true);
        _engine.RunFrames(1);
        _engine.Input.SetKey(key, false);
        _engine.RunFrames(1);
    }

    [Fact]
    public void Without_the_developer_switch_x_and_s_capture_nothing()
    {
        Press(Key.X);
        Press(Key.S);
        Assert.Empty(_written);
    }

    [Fact]
    public void X_writes_IAP_png_and_s_writes_numbered_screens_from_0_into_the_data_folder()
    {
        _engine.Switches.DeveloperTools = true;
        Press(Key.X);
        Press(Key.S);
        Press(Key.S);
        Press(Key.X);
        // X reuses its name on each press, while S counts from 0 and is not advanced by the X
        // before it.
        Assert.Equal(["IAP.png", "screen0.png", "screen1.png", "IAP.png"], _written);
        Assert.Contains("Capture written: " + Path.Combine("/data", "screen1.png"), _engine.Log.Lines);
    }

    [Fact]
    public void The_capture_keys_work_in_every_scene()
    {
        _engine.Switches.DeveloperTools = true;
        // The scene changes after the tools were installed, so they must outlive the scene they
        // started in.
        _engine.NewEmptyScene("Other");
        Press(Key.S);
        Assert.Equal(["screen0.png"], _written);
    }
}

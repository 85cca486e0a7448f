/*
 * Satisfies the frame backend contract with a constructor that throws on every call, so no
 * instance is ever handed out and the other members only give the interface its required bodies.
 */
using CarMissions.Engine;
using CarMissions.Engine.Hosting;

namespace CarMissions.App;

/// <summary>The native window. Until the drawing backend lands this refuses to open.</summary>
public sealed class WindowBackend : IFrameBackend
{
    public WindowBackend(int width, int height, bool fullscreen, DebugLog log)
    {
        // The discard marks the arguments as deliberately unread; the throw follows whatever their
        // values.
        _ = (width, height, fullscreen, log);
        throw new PlatformNotSupportedException("The window backend is not available yet; run with --headless");
    }

    public bool IsHeadless => false;
    public bool ShouldClose => true;
    public float BeginFrame(GameEngine engine) => 0;
    public void Render(GameEngine engine) { }
    public bool SaveScreenshot(string path) => false;
    public bool PollFocusChange(out bool focused)
    {
        focused = true;
        return false;
    }

    public IAudio CreateAudio(DebugLog log) => new SilentAudio();

    public void Dispose() { }
}

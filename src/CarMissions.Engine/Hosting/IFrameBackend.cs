namespace CarMissions.Engine.Hosting;

/// <summary>What drives frames: the window, or a headless clock. Both run the same engine loop.</summary>
public interface IFrameBackend : IDisposable
{
    bool IsHeadless { get; }

    /// <summary>The fixed seconds every frame lasts, where frames do not follow real time (headless).</summary>
    float? FixedFrameTime => null;

    /// <summary>The window's close button was pressed.</summary>
    bool ShouldClose { get; }

    /// <summary>Reads input into the engine and returns the real seconds this frame lasts.</summary>
    float BeginFrame(GameEngine engine);

    /// <summary>Draws the frame (nothing headless).</summary>
    void Render(GameEngine engine);

    /// <summary>Writes the last drawn frame as PNG; false when nothing is drawn.</summary>
    bool SaveScreenshot(string path);

    /// <summary>True once when the app lost or regained focus since the last call.</summary>
    bool PollFocusChange(out bool focused);
}

/// <summary>No window: a fixed frame time, input only from scripts and tests, no sound.</summary>
public sealed class HeadlessBackend : IFrameBackend
{
    public HeadlessBackend(float frameTime = 1f / 60f) => FrameTime = frameTime;

    public float FrameTime { get; }
    public float? FixedFrameTime => FrameTime;
    public bool IsHeadless => true;
    public bool ShouldClose => false;

    public float BeginFrame(GameEngine engine) => FrameTime;

    public void Render(GameEngine engine) { }

    public bool SaveScreenshot(string path) => false;

    public bool PollFocusChange(out bool focused)
    {
        focused = true;
        return false;
    }

    public void Dispose() { }
}

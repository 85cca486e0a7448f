using CarMissions.Engine.Hosting;

namespace CarMissions.Engine.Tests;

public sealed class GameHostTests
{
    /// <summary>A clock that moves only when a frame is drawn: 10 ms a frame.</summary>
    private sealed class FrameClock : TimeProvider
    {
        public long Ticks { get; set; }
        public override long TimestampFrequency => 1000;
        public override long GetTimestamp() => Ticks;
    }

    /// <summary>Draws nothing, but each frame takes 10 ms of the clock; asks for scene B on frame 3.</summary>
    private sealed class TimedBackend(FrameClock clock) : IFrameBackend, IFrameDriver
    {
        private int _frame;
        public bool IsHeadless => true;
        public bool ShouldClose => false;
        public float BeginFrame(GameEngine engine) => 1f / 60f;
        public void Render(GameEngine engine) => clock.Ticks += 10;
        public bool SaveScreenshot(string path) => false;

        public bool PollFocusChange(out bool focused)
        {
            focused = true;
            return false;
        }

        public void BeforeTick(GameEngine engine, IFrameBackend backend)
        {
            if (++_frame == 3) engine.LoadScene("B");
        }

        public void AfterRender(GameEngine engine, IFrameBackend backend) { }

        public int? ExitCode => null;

        public void Dispose() { }
    }

    [Fact]
    public void An_asked_for_load_is_timed_to_the_first_frame_drawn_after_the_new_scene_started()
    {
        using var engine = new GameEngine();
        engine.SceneRegistry.Register(0, "A", _ => { });
        engine.SceneRegistry.Register(1, "B", _ => { });
        engine.LoadSceneNow("A");
        var clock = new FrameClock();
        var backend = new TimedBackend(clock);
        var host = new GameHost(engine, backend, clock) { MaxFrames = 6, Driver = backend };

        host.Run();

        // Asked in frame 3's tick, loaded at its end and drawn unstarted, started in frame 4 and drawn: two frames.
        Assert.Equal(20, host.LastLoadToFirstFrameMs);
        Assert.Single(engine.Log.Lines, l => l.Contains("Scene B drawn 20 ms after it was asked for", StringComparison.Ordinal));
    }
}

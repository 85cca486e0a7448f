/*
 * Checks the script language at two levels: ScriptParser.Parse alone, which turns text into
 * commands or throws a ScriptException, and playback, where a ScriptRunner drives a live engine.
 * Playback goes through Frame, which keeps the order the result depends on: the backend writes its
 * input, the runner's BeforeTick writes over it, then the engine ticks. Engine and backend are
 * fields shared by these helpers. The backend reports a fixed 1/60 s, so expected frame counts are
 * script seconds times 60.
 */
using CarMissions.App.Scripting;
using CarMissions.Engine;
using CarMissions.Engine.Hosting;

namespace CarMissions.Tests;

/// <summary>Script lines read strictly and played as a person would press the keys.</summary>
public sealed class ScriptTests : IDisposable
{
    private readonly GameEngine _engine = new(new EngineOptions());
    private readonly WindowLikeBackend _backend = new();

    public ScriptTests() => _engine.NewEmptyScene();

    public void Dispose() => _engine.Dispose();

    /// <summary>Writes the real keyboard (nothing held) over the input every frame, as the window does.</summary>
    private sealed class WindowLikeBackend : IFrameBackend
    {
        public bool IsHeadless => false;
        public bool ShouldClose => false;

        public float BeginFrame(GameEngine engine)
        {
            // Letting go of the keys before BeforeTick means that a scripted key stays down only
            // if the runner sets it again in each frame.
            foreach (var key in Enum.GetValues<Key>()) engine.Input.SetKey(key, false);
            engine.Input.SetMouseButton(0, false);
            return 1f / 60f;
        }

        public void Render(GameEngine engine) { }
        public bool SaveScreenshot(string path) => false;

        public bool PollFocusChange(out bool focused)
        {
            focused = true;
            return false;
        }

        public void Dispose() { }
    }

    /// <summary>
    /// Parsing happens here, so a bad script throws before the first frame runs.
    /// </summary>
    private ScriptRunner Runner(string script) =>
        new(ScriptParser.Parse(script, "play.txt"), "play.txt", TextWriter.Null, TextWriter.Null, null);

    /// <summary>One frame as the host runs it; returns what the game saw of the keys.</summary>
    private (bool W, bool Right, bool WDown) Frame(ScriptRunner runner)
    {
        var dt = _backend.BeginFrame(_engine);
        runner.BeforeTick(_engine, _backend);
        // Read between BeforeTick and Tick, when the runner's input has replaced the backend's and
        // the game has not run yet.
        var seen = (_engine.Input.GetKey(Key.W), _engine.Input.GetKey(Key.Right), _engine.Input.GetKeyDown(Key.W));
        _engine.Tick(dt);
        return seen;
    }

    /// <summary>
    /// The second case shows that case is ignored and a repeated key is dropped: w,RIGHT,w gives W,
    /// Right in order of first mention.
    /// </summary>
    [Theory]
    [InlineData("hold W,Right 1.5", new[] { Key.W, Key.Right })]
    [InlineData("hold w,RIGHT,w 1", new[] { Key.W, Key.Right })]
    [InlineData("hold Space 2", new[] { Key.Space })]
    public void Hold_takes_a_comma_list_of_key_names(string line, Key[] keys)
    {
        var hold = Assert.IsType<HoldCommand>(Assert.Single(ScriptParser.Parse(line)));
        Assert.Equal(keys, hold.Keys);
    }

    [Theory]
    [InlineData("hold W|Right 1", "W|Right")]
    [InlineData("hold 23 1", "23")]
    [InlineData("hold None 1", "None")]
    [InlineData("hold W,,Right 1", "")]
    [InlineData("press Up,Sideways", "Sideways")]
    [InlineData("release 0x1", "0x1")]
    public void Key_names_are_checked_one_by_one(string line, string bad)
    {
        // The leading wait puts the bad line second, so the message must carry a counted line
        // number. The case "23" matters because .NET's own enum parsing accepts plain numbers.
        var ex = Assert.Throws<ScriptException>(() => ScriptParser.Parse("wait 1\n" + line, "play.txt"));
        Assert.Contains($"play.txt:2: unknown key '{bad}'", ex.Message);
    }

    [Fact]
    public void Hold_keeps_every_key_down_for_its_time_with_one_press_even_in_the_window()
    {
        var runner = Runner("hold W,Right 0.5\nwait 0.2\n");
        var frames = Enumerable.Range(0, 50).Select(_ => Frame(runner)).ToList();

        var held = frames.TakeWhile(f => f.W).ToList();
        // 0.5 s is 30 frames, with a little room at both ends.
        Assert.InRange(held.Count, 29, 32);
        Assert.All(held, f => Assert.True(f.Right));
        Assert.Single(frames, f => f.WDown);
        Assert.All(frames.Skip(held.Count), f => Assert.False(f.W || f.Right));
    }

    [Fact]
    public void Press_holds_a_key_across_later_commands_until_it_is_released()
    {
        var runner = Runner("press W\nhold Right 0.2\nwait 0.3\nrelease W\nwait 0.2\n");
        var frames = Enumerable.Range(0, 60).Select(_ => Frame(runner)).ToList();

        var pressed = frames.TakeWhile(f => f.W).ToList();
        Assert.InRange(pressed.Count, 28, 34);
        // Right lasts 0.2 s, 12 frames, inside the 0.5 s that W stays down.
        Assert.InRange(pressed.Count(f => f.Right), 11, 14);
        Assert.Single(frames, f => f.WDown);
        Assert.DoesNotContain(frames.Skip(pressed.Count), f => f.W);
    }

    [Fact]
    public void Drag_scrolls_the_mission_grid_as_a_mouse_drag_does()
    {
        Game.SceneGraph.Register(_engine);
        new Game.UserStatistics(_engine).SetChoosedLevetType(Game.levelsType.Challenges);
        _engine.LoadSceneNow(Game.GameScenes.MissionSelect);
        var runner = Runner("drag 0.5 0.8 0.5 0.3 0.5\nwait 0.2\n");
        // 60 frames give the script one second of game time before the scroll position is read.
        for (var i = 0; i < 60; i++) Frame(runner);

        var view = _engine.FindObjectOfType<ScrollView>()!;
        Assert.True(view.VerticalPosition > 0.2f, $"scrolled to {view.VerticalPosition}");
    }
}

/*
 * Exercises the simulated push-prompt, crash-report and attribution services, the masking of
 * secrets and the parsing of ad behaviour text. The push tests work through an engine holding an
 * empty scene: a prompt that asks puts its dialog in that scene, and frames are run between
 * asking, tapping and checking. The remaining tests call their subject directly and look at what
 * it returns or writes to a log.
 */
using CarMissions.Engine;

namespace CarMissions.Sdk.Tests.Services;

public sealed class StartupStandInTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so engine, scene and log start
    /// fresh each time. Dispose has to release the engine before the next case makes its own,
    /// because one instance is current at a time.
    /// </summary>
    private readonly GameEngine _engine = new(new EngineOptions());

    public StartupStandInTests() => _engine.NewEmptyScene();

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(PushPromptAnswer.Allow, true)]
    [InlineData(PushPromptAnswer.Deny, false)]
    public void Headless_prompt_answers_at_once(PushPromptAnswer answer, bool expected)
    {
        var push = new PushStandIn(_engine, answer);
        // Nullable so that "handler not called" differs from "denied". With a plain bool starting
        // at false, the Deny case would pass even if no answer came.
        bool? got = null;
        push.PromptForPushNotifications(a => got = a);
        Assert.Equal(expected, got);
        Assert.False(push.DialogShown);
    }

    [Fact]
    public void Asking_prompt_shows_a_dialog_whose_answer_goes_to_the_handler_and_is_remembered()
    {
        var push = new PushStandIn(_engine, PushPromptAnswer.Ask);
        var answers = new List<bool>();
        push.PromptForPushNotifications(answers.Add);
        _engine.RunFrames(1);
        Assert.Empty(answers);
        Assert.Contains(PushStandIn.AllowButtonName, _engine.Ui.ClickableButtons());
        // A null result from Tap is what the test takes as a successful tap. The answer and the
        // dialog's removal are checked one frame later, so neither has to happen inside Tap.
        Assert.Null(_engine.Ui.Tap(_engine.Ui.FindButton(PushStandIn.DenyButtonName)!));
        _engine.RunFrames(1);
        Assert.Equal([false], answers);
        Assert.Null(_engine.FindObject(PushStandIn.DialogName));

        // No frame runs after this second request, so the remembered denial must reach the handler
        // inside the call itself.
        push.PromptForPushNotifications(answers.Add);
        Assert.Equal([false, false], answers);
        Assert.False(push.DialogShown);
    }

    [Fact]
    public void Push_init_records_its_settings_and_never_logs_the_app_id()
    {
        const string id = "0a1b2c3d-4e5f-6a7b-8c9d-0e1f2a3b4c5d";
        var push = new PushStandIn(_engine, PushPromptAnswer.Allow);
        push.BeginInit(id).Settings(new PushSettings(false, false)).EndInit();
        Assert.Equal(new PushSettings(false, false), push.AppliedSettings);
        Assert.Equal(0, push.PromptCount);
        // Looks for the first 30 of the id's 36 characters, while the next check wants a line
        // ending in its last four: the log may identify the app by its tail.
        Assert.DoesNotContain(_engine.Log.Lines, l => l.Contains(id[..30]));
        Assert.Contains(_engine.Log.Lines, l => l.EndsWith("4c5d", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Crash_report_check_completes_on_a_worker_thread_with_its_status()
    {
        var crash = new CrashReportStandIn(status: DependencyStatus.UnavailableMissing, delay: TimeSpan.FromMilliseconds(5));
        var caller = Environment.CurrentManagedThreadId;
        var handlerThread = 0;
        // TaskScheduler.Default queues the continuation to the thread pool. The status is returned
        // through it, so a correct status also proves that handlerThread was set.
        var status = await crash.CheckAndFixDependenciesAsync().ContinueWith(t =>
        {
            handlerThread = Environment.CurrentManagedThreadId;
            return t.Result;
        }, TaskScheduler.Default);
        Assert.Equal(DependencyStatus.UnavailableMissing, status);
        Assert.NotEqual(caller, handlerThread);
    }

    [Fact]
    public void Attribution_counts_connects_and_masks_its_key()
    {
        var log = new DebugLog();
        var attribution = new AttributionStandIn(log);
        var instance = attribution.GetInstance("ABCDEFGHIJKLMNOPQRSTUVWXYZ012345");
        instance.Connect();
        instance.Connect();
        Assert.Equal(2, attribution.ConnectCount);
        // Asking again with the same key must give the same object, not a second connection with a
        // count of its own.
        Assert.Same(instance, attribution.GetInstance("ABCDEFGHIJKLMNOPQRSTUVWXYZ012345"));
        Assert.DoesNotContain(log.Lines, l => l.Contains("ABCDEFGH"));
    }

    [Theory]
    [InlineData(null, "(none)")]
    [InlineData("", "(none)")]
    [InlineData("abc", "***")]
    [InlineData("0123abcd", "******cd")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ012345", "****************************2345")]
    public void Mask_keeps_only_the_last_characters(string? value, string expected) => Assert.Equal(expected, Secrets.Mask(value));

    [Theory]
    [InlineData("", AdFill.Fill, false, 1f)]
    [InlineData("nofill", AdFill.NoFill, false, 1f)]
    [InlineData("showfail, instant", AdFill.ShowFails, true, 1f)]
    [InlineData("Fill,load=2.5", AdFill.Fill, false, 2.5f)]
    public void Ad_behaviour_reads_its_words(string text, AdFill fill, bool instant, float load)
    {
        Assert.True(AdBehaviour.TryParse(text, out var b, out _));
        Assert.Equal((fill, instant, load), (b.Fill, b.Instant, b.LoadSeconds));
    }

    [Theory]
    [InlineData("sometimes")]
    [InlineData("load=-1")]
    [InlineData("video=x")]
    [InlineData("wait=3")]
    [InlineData("video=nan")]
    [InlineData("close=NaN")]
    [InlineData("load=infinity")]
    public void Ad_behaviour_refuses_what_it_does_not_know(string text)
    {
        Assert.False(AdBehaviour.TryParse(text, out _, out var error));
        Assert.NotNull(error);
    }
}

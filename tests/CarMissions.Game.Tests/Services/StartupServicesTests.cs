using CarMissions.Engine;
using CarMissions.Sdk;

namespace CarMissions.Game.Tests.Services;

public sealed class StartupServicesTests : IDisposable
{
    private const string PushId = "5a6b7c8d-9e0f-4a1b-8c2d-3e4f5a6b7c8d";
    private readonly GameEngine _engine = new(new EngineOptions());

    public StartupServicesTests()
    {
        _engine.NewEmptyScene();
        _engine.ServiceSettings = new ServiceSettings { PushAppId = PushId };
    }

    public void Dispose()
    {
        _engine.Dispose();
        _engine.ServiceHub.Reset();
        _engine.ServiceSettings = new ServiceSettings();
    }

    /// <summary>Records the push calls in order.</summary>
    private sealed class RecordingPush : IPushService, IPushInitBuilder
    {
        /// <summary>
        /// The service and its init builder are one object, so calls on both end up in this one
        /// list and their order can be compared.
        /// </summary>
        public List<string> Calls { get; } = [];
        private PushInFocusDisplay _inFocus;

        public PushInFocusDisplay InFocusDisplaying
        {
            get => _inFocus;
            set
            {
                _inFocus = value;
                // Setting the property is recorded like a call, so a test can see that it comes
                // after EndInit.
                Calls.Add("InFocus " + value);
            }
        }

        public IPushInitBuilder BeginInit(string appId)
        {
            Calls.Add("BeginInit " + appId);
            // Returning the same object keeps the rest of the call chain on this recorder.
            return this;
        }

        public IPushInitBuilder HandleNotificationOpened(Action<PushOpenedResult> handler)
        {
            Calls.Add("HandleNotificationOpened");
            return this;
        }

        public IPushInitBuilder Settings(PushSettings settings)
        {
            Calls.Add($"Settings {settings.AutoPrompt} {settings.InAppLaunchUrl}");
            return this;
        }

        public void EndInit() => Calls.Add("EndInit");

        public void PromptForPushNotifications(Action<bool> response)
        {
            Calls.Add("Prompt");
            // Answers yes before the call returns, so the component has to cope with an immediate
            // response.
            response(true);
        }
    }

    [Fact]
    public void Notifier_starts_push_in_order_with_both_behaviours_off_and_asks_for_permission()
    {
        var push = new RecordingPush();
        _engine.ServiceHub.Push = push;
        new SceneObject("Notifier", _engine.ActiveScene).AddComponent(new NotifierMainMenu());
        _engine.RunFrames(1);
        // The two False values are AutoPrompt and InAppLaunchUrl. With the automatic prompt off,
        // permission is asked for by the separate last call.
        Assert.Equal(["BeginInit " + PushId, "HandleNotificationOpened", "Settings False False", "EndInit", "InFocus Notification", "Prompt"], push.Calls);
    }

    [Fact]
    public void Notifier_against_the_stand_in_answers_headless_and_opening_a_notification_changes_nothing()
    {
        var push = new PushStandIn(_engine, PushPromptAnswer.Allow);
        _engine.ServiceHub.Push = push;
        new SceneObject("Notifier", _engine.ActiveScene).AddComponent(new NotifierMainMenu());
        _engine.RunFrames(1);
        Assert.True(push.Permission);
        Assert.Equal(1, push.PromptCount);
        Assert.NotNull(push.OpenedHandler);
        // Start-up lines are counted first, so a line written by the opened handler would make the
        // second count differ.
        var lines = _engine.Log.Lines.Count();
        push.OpenNotification(new PushOpenedResult("n1", "Come back", "Cash waits", "https://example.org"));
        Assert.Equal(lines, _engine.Log.Lines.Count());
    }

    [Theory]
    [InlineData(DependencyStatus.Available, 0, 1)]
    [InlineData(DependencyStatus.UnavailableMissing, 1, 0)]
    [InlineData(DependencyStatus.UnavailableUpdateRequired, 1, 0)]
    public async Task Crash_report_check_writes_one_error_only_when_not_available(DependencyStatus status, int errors, int defaultReads)
    {
        // The short delay makes the check end later than the call that starts it, as a real one
        // may.
        var crash = new CrashReportStandIn(status: status, delay: TimeSpan.FromMilliseconds(5));
        _engine.ServiceHub.CrashReport = crash;
        var init = new SceneObject("Crash", _engine.ActiveScene).AddComponent(new CrashReportInit());
        _engine.RunFrames(1);
        // The time limit turns a check that never ends into a failure instead of a hanging test
        // run.
        await init.Pending!.WaitAsync(TimeSpan.FromSeconds(10));
        var lines = _engine.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToList();
        Assert.Equal(errors, lines.Count);
        if (errors > 0) Assert.Equal("Could not resolve all crash-report dependencies: " + status, lines[0]);
        // The default instance is read once when the status is Available and not at all otherwise.
        Assert.Equal(defaultReads, crash.DefaultInstanceReads);
        // Frames have to go on running without an exception after the check has ended, also when
        // it failed.
        _engine.RunFrames(2);
    }
}

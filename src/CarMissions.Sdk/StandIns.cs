using CarMissions.Engine;

namespace CarMissions.Sdk;

/// <summary>How the stand-ins behave for one run.</summary>
public sealed record StandInOptions
{
    public AdBehaviour Ads { get; init; } = AdBehaviour.Default;

    /// <summary>Ask (dialog in the window) or answer the push permission prompt at once.</summary>
    public PushPromptAnswer PushAnswer { get; init; } = PushPromptAnswer.Ask;

    public DependencyStatus CrashReportStatus { get; init; } = DependencyStatus.Available;

    public StoreBehaviour Store { get; init; } = StoreBehaviour.Ask;
}

/// <summary>Puts the stand-in services into an engine's <see cref="ServiceHub"/>.</summary>
public static class StandIns
{
    /// <param name="dataDirectory">Where analytics.jsonl, store.jsonl and the push answer go; null keeps them in memory.</param>
    public static void Install(GameEngine engine, string? dataDirectory, StandInOptions options)
    {
        var hub = engine.ServiceHub;
        (hub.Analytics as IDisposable)?.Dispose();
        hub.Ads = new AdNetworkStandIn(engine, options.Ads);
        hub.Analytics = new AnalyticsStandIn(dataDirectory, engine.Log);
        hub.Attribution = new AttributionStandIn(engine.Log);
        hub.Push = new PushStandIn(engine, options.PushAnswer, dataDirectory: dataDirectory);
        hub.CrashReport = new CrashReportStandIn(engine.Log, options.CrashReportStatus);
        hub.Store = new StoreStandIn(engine, options.Store, dataDirectory);
    }
}

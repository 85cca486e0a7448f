using CarMissions.Engine;

namespace CarMissions.Sdk;

/// <summary>How the stand-ins behave for one run.</summary>
public sealed record StandInOptions
{
    public AdBehaviour Ads { get; init; } = AdBehaviour.Default;

    /// <summary>Ask (dialog in the window) or answer the push permission prompt at once.</summary>
    public PushPromptAnswer PushAnswer { get; init; } = PushPromptAnswer.Ask;

    public DependencyStatus CrashReportStatus { get; init; } = DependencyStatus.Available;
}

/// <summary>Puts the stand-in services into <see cref="ServiceHub"/> for an engine.</summary>
public static class StandIns
{
    /// <param name="dataDirectory">Where analytics.jsonl and the push answer go; null keeps them in memory.</param>
    public static void Install(GameEngine engine, string? dataDirectory, StandInOptions options)
    {
        (ServiceHub.Analytics as IDisposable)?.Dispose();
        ServiceHub.Ads = new AdNetworkStandIn(engine, options.Ads);
        ServiceHub.Analytics = new AnalyticsStandIn(dataDirectory, engine.Log);
        ServiceHub.Attribution = new AttributionStandIn(engine.Log);
        ServiceHub.Push = new PushStandIn(engine, options.PushAnswer, dataDirectory: dataDirectory);
        ServiceHub.CrashReport = new CrashReportStandIn(engine.Log, options.CrashReportStatus);
    }
}

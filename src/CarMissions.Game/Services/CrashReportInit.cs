using CarMissions.Engine;
using CarMissions.Sdk;

namespace CarMissions.Game;

/// <summary>
/// Starts the crash-report service each time its scene loads. The dependency check completes on
/// a worker thread; its handler reads only the status, the default app and the error log.
/// </summary>
public sealed class CrashReportInit : Component
{
    /// <summary>The result handler's task, so tests can wait for it.</summary>
    internal Task? Pending { get; private set; }

    protected override void OnStart()
    {
        var log = Engine.Log;
        var service = Engine.ServiceHub.CrashReport;
        Pending = service.CheckAndFixDependenciesAsync().ContinueWith(check =>
        {
            var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
            if (status == DependencyStatus.Available)
            {
                _ = service.DefaultInstance;
            }
            else
            {
                log.Error("Could not resolve all crash-report dependencies: " + status);
            }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }
}

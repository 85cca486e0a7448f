using CarMissions.Engine;

namespace CarMissions.Sdk;

/// <summary>The outcome of the crash-report service's check of what it needs on the device.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdateRequired,
    UnavailableUpdating,
    UnavailableOther,
}

/// <summary>The crash-report service's default app object.</summary>
public sealed class CrashReportApp
{
    public string Name { get; } = "[DEFAULT]";
}

/// <summary>The crash-report service: an asynchronous dependency check, then its default app.</summary>
public interface ICrashReport
{
    /// <summary>Completes on a worker thread with the status of the check.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    CrashReportApp DefaultInstance { get; }
}

/// <summary>Answers the dependency check on a worker thread after a short while, with a set status.</summary>
public sealed class CrashReportStandIn : ICrashReport
{
    private readonly DebugLog? _log;
    private int _checks;
    private int _defaultReads;

    public CrashReportStandIn(DebugLog? log = null, DependencyStatus status = DependencyStatus.Available, TimeSpan? delay = null)
    {
        _log = log;
        Status = status;
        Delay = delay ?? TimeSpan.FromMilliseconds(50);
    }

    public DependencyStatus Status { get; set; }
    public TimeSpan Delay { get; set; }
    public int Checks => Volatile.Read(ref _checks);
    public int DefaultInstanceReads => Volatile.Read(ref _defaultReads);

    public CrashReportApp DefaultInstance
    {
        get
        {
            Interlocked.Increment(ref _defaultReads);
            return App;
        }
    }

    private static readonly CrashReportApp App = new();

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        Interlocked.Increment(ref _checks);
        var status = Status;
        var delay = Delay;
        _log?.Info("[crash-report] dependency check started");
        return Task.Run(async () =>
        {
            await Task.Delay(delay).ConfigureAwait(false);
            _log?.Info($"[crash-report] dependency check finished: {status}");
            return status;
        });
    }
}

public sealed class NullCrashReport : ICrashReport
{
    public CrashReportApp DefaultInstance { get; } = new();
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);
}

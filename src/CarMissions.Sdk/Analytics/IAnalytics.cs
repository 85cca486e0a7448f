namespace CarMissions.Sdk;

public enum ProgressionStatus
{
    Start = 1,
    Complete = 2,
    Fail = 3,
}

/// <summary>The analytics service: progression events with and without a score.</summary>
public interface IAnalytics
{
    void Initialize();
    void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02);
    void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02, int score);
}

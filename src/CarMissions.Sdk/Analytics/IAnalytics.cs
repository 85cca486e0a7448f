namespace CarMissions.Sdk;

public enum ProgressionStatus
{
    Start = 1,
    Complete = 2,
    Fail = 3,
}

/// <summary>The analytics service: progression events with and without a score, and business events for purchases.</summary>
public interface IAnalytics
{
    void Initialize();
    void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02);
    void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02, int score);

    /// <summary>A purchase: <paramref name="amount"/> in the smallest unit of <paramref name="currency"/> (cents).</summary>
    void NewBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType);
}

using System.Text.Json;
using System.Text.Json.Serialization;
using CarMissions.Engine;

namespace CarMissions.Sdk;

/// <summary>One progression event as the analytics service received it.</summary>
public sealed record ProgressionRecord(
    [property: JsonPropertyName("status")] string Status,
    [property: JsonPropertyName("progression01")] string Progression01,
    [property: JsonPropertyName("progression02")] string Progression02,
    [property: JsonPropertyName("score")] int? Score,
    [property: JsonPropertyName("time")] DateTimeOffset Time);

/// <summary>One business event (a purchase) as the analytics service received it.</summary>
public sealed record BusinessRecord(
    [property: JsonPropertyName("business")] string ItemId,
    [property: JsonPropertyName("itemType")] string ItemType,
    [property: JsonPropertyName("currency")] string Currency,
    [property: JsonPropertyName("amount")] int Amount,
    [property: JsonPropertyName("cartType")] string CartType,
    [property: JsonPropertyName("time")] DateTimeOffset Time);

// Generated at build time: the reflection-built serializer cost tens of milliseconds on the first event of a run.
[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(ProgressionRecord))]
[JsonSerializable(typeof(BusinessRecord))]
internal sealed partial class AnalyticsJson : JsonSerializerContext;

/// <summary>
/// The analytics service in place of the real one: keeps every event in memory and appends one
/// JSON line per event to analytics.jsonl in the data folder (a business line names its item under "business").
/// </summary>
public sealed class AnalyticsStandIn : IAnalytics, IDisposable
{
    public const string FileName = "analytics.jsonl";

    private readonly List<ProgressionRecord> _events = [];
    private readonly List<BusinessRecord> _business = [];
    private readonly object _gate = new();
    private readonly DebugLog? _log;
    private readonly TimeProvider _time;
    private StreamWriter? _file;
    private bool _fileFailed;

    /// <param name="dataDirectory">Where analytics.jsonl goes; null keeps events in memory only.</param>
    public AnalyticsStandIn(string? dataDirectory, DebugLog? log = null, TimeProvider? time = null)
    {
        _log = log;
        _time = time ?? CarMissions.Engine.Hosting.WallClock.System;
        FilePath = dataDirectory is null ? null : Path.Combine(dataDirectory, FileName);
    }

    public string? FilePath { get; }

    public int InitializeCount { get; private set; }

    public IReadOnlyList<ProgressionRecord> Events
    {
        get
        {
            lock (_gate) return _events.ToArray();
        }
    }

    public IReadOnlyList<BusinessRecord> BusinessEvents
    {
        get
        {
            lock (_gate) return _business.ToArray();
        }
    }

    public void Initialize()
    {
        InitializeCount++;
        _log?.Info("[analytics] initialised");
    }

    public void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02) =>
        Record(status, progression01, progression02, null);

    public void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02, int score) =>
        Record(status, progression01, progression02, score);

    public void NewBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType)
    {
        var record = new BusinessRecord(itemId, itemType, currency, amount, cartType, _time.GetUtcNow());
        lock (_gate)
        {
            _business.Add(record);
            Append(JsonSerializer.Serialize(record, AnalyticsJson.Default.BusinessRecord));
        }
    }

    private void Record(ProgressionStatus status, string progression01, string progression02, int? score)
    {
        var record = new ProgressionRecord(status.ToString().ToLowerInvariant(), progression01, progression02, score, _time.GetUtcNow());
        lock (_gate)
        {
            _events.Add(record);
            Append(JsonSerializer.Serialize(record, AnalyticsJson.Default.ProgressionRecord));
        }
    }

    private void Append(string line)
    {
        if (FilePath is null || _fileFailed) return;
        try
        {
            _file ??= new StreamWriter(new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            _file.WriteLine(line);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full or read-only disk costs the file, not the game; events stay in memory.
            _fileFailed = true;
            _log?.Warning($"[analytics] cannot write {FilePath}: {ex.Message}; events are kept in memory only");
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}

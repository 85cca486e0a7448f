namespace CarMissions.Engine;

/// <summary>A store that lives in memory only: for tests, and when the data folder cannot be written.</summary>
public class MemoryPreferencesStore : IPreferencesStore
{
    protected readonly Dictionary<string, PrefValue> Values = new(StringComparer.Ordinal);

    /// <summary>Set when this store stands in for one that cannot be written.</summary>
    public virtual string? NotSavedReason { get; init; }

    public bool HasKey(string key) => Values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.Type == PrefType.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v.Type == PrefType.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.Type == PrefType.String ? v.String ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Put(key, PrefValue.Of(value));
    public void SetFloat(string key, float value) => Put(key, PrefValue.Of(value));
    public void SetString(string key, string value) => Put(key, PrefValue.Of(value ?? ""));

    public virtual void DeleteKey(string key) => Values.Remove(key);
    public virtual void DeleteAll() => Values.Clear();

    public IReadOnlyDictionary<string, PrefValue> Snapshot() => new Dictionary<string, PrefValue>(Values);

    protected virtual void Put(string key, PrefValue value) => Values[key] = value;
}

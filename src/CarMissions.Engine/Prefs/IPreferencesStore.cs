namespace CarMissions.Engine;

/// <summary>
/// The persistent key-value store of the player's progress. Reading a missing key, or a key
/// stored with another type, gives the default.
/// </summary>
public interface IPreferencesStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Why changes are not reaching the disk right now (shown to the player); null while they are.</summary>
    string? NotSavedReason { get; }

    /// <summary>Every key with its type and value, for inspection and tests.</summary>
    IReadOnlyDictionary<string, PrefValue> Snapshot();
}

public enum PrefType
{
    Int,
    Float,
    String,
}

public readonly record struct PrefValue(PrefType Type, int Int, float Float, string? String)
{
    public static PrefValue Of(int v) => new(PrefType.Int, v, 0, null);
    public static PrefValue Of(float v) => new(PrefType.Float, 0, v, null);
    public static PrefValue Of(string v) => new(PrefType.String, 0, 0, v);

    public override string ToString() => Type switch
    {
        PrefType.Int => Int.ToString(),
        PrefType.Float => Float.ToString("R"),
        _ => String ?? "",
    };
}

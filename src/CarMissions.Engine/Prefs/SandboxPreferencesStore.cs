/*
 * Lays a temporary overlay on an inner store. Reads ask TryAside whether the overlay settles a key
 * or the inner store must answer; Put and the delete methods send each change to one side only.
 * The overlay is a dictionary plus a cleared-all flag, filled only while the sandbox is on and
 * never copied to the inner store.
 */
namespace CarMissions.Engine;

/// <summary>
/// A store over another that can hold its writes aside: while <see cref="Sandboxed"/> is on, sets and
/// deletes go to memory and reads see them first; turning it off drops them, so a show played for
/// nobody (the menu's attract mission) leaves the player's store as it was.
/// </summary>
public sealed class SandboxPreferencesStore(IPreferencesStore inner) : IPreferencesStore, IDisposable
{
    /// <summary>
    /// A null value marks a key deleted in the sandbox and hides the inner one; an unlisted key
    /// falls through unless _clearedAll is set.
    /// </summary>
    private readonly Dictionary<string, PrefValue?> _aside = new(StringComparer.Ordinal);
    private bool _clearedAll;
    private bool _sandboxed;

    public IPreferencesStore Inner => inner;

    public bool Sandboxed
    {
        get => _sandboxed;
        set
        {
            _sandboxed = value;
            if (value) return;
            _aside.Clear();
            _clearedAll = false;
        }
    }

    public string? NotSavedReason => inner.NotSavedReason;

    /// <summary>
    /// True means the answer is final, null standing for an absent key. After DeleteAll and
    /// SetInt("a", 1), "a" gives 1 while "b" gives true with null.
    /// </summary>
    private bool TryAside(string key, out PrefValue? value)
    {
        if (_sandboxed && _aside.TryGetValue(key, out value)) return true;
        value = null;
        return _sandboxed && _clearedAll;
    }

    public bool HasKey(string key) => TryAside(key, out var v) ? v is not null : inner.HasKey(key);

    /// <summary>
    /// A key set aside with another type gives the default, even if the inner store holds an int
    /// there.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        TryAside(key, out var v) ? v is { Type: PrefType.Int } p ? p.Int : defaultValue : inner.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryAside(key, out var v) ? v is { Type: PrefType.Float } p ? p.Float : defaultValue : inner.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") =>
        TryAside(key, out var v) ? v is { Type: PrefType.String } p ? p.String ?? defaultValue : defaultValue : inner.GetString(key, defaultValue);

    public void SetInt(string key, int value) => Put(key, PrefValue.Of(value), () => inner.SetInt(key, value));
    public void SetFloat(string key, float value) => Put(key, PrefValue.Of(value), () => inner.SetFloat(key, value));
    public void SetString(string key, string value) => Put(key, PrefValue.Of(value ?? ""), () => inner.SetString(key, value ?? ""));

    public void DeleteKey(string key)
    {
        if (_sandboxed) _aside[key] = null;
        else inner.DeleteKey(key);
    }

    public void DeleteAll()
    {
        if (!_sandboxed)
        {
            inner.DeleteAll();
            return;
        }
        // Deletion marks can go too, as the flag now hides every inner key; later sets still show.
        _aside.Clear();
        _clearedAll = true;
    }

    public IReadOnlyDictionary<string, PrefValue> Snapshot()
    {
        var all = _sandboxed && _clearedAll ? new Dictionary<string, PrefValue>(StringComparer.Ordinal) : new Dictionary<string, PrefValue>(inner.Snapshot(), StringComparer.Ordinal);
        if (!_sandboxed) return all;
        foreach (var (k, v) in _aside)
        {
            if (v is { } value) all[k] = value;
            else all.Remove(k);
        }
        return all;
    }

    private void Put(string key, PrefValue value, Action write)
    {
        if (_sandboxed) _aside[key] = value;
        else write();
    }

    /// <summary>
    /// Ends the inner store as well, when it is disposable.
    /// </summary>
    public void Dispose() => (inner as IDisposable)?.Dispose();
}

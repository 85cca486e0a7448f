namespace CarMissions.Engine;

/// <summary>A list of listeners, called in the order they were added.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = [];

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener; one that throws is reported to <paramref name="failed"/> and the rest still run.</summary>
    public void Invoke(Action<Exception>? failed = null)
    {
        foreach (var l in _listeners.ToArray())
        {
            if (failed is null)
            {
                l();
                continue;
            }
            try
            {
                l();
            }
            catch (Exception ex)
            {
                failed(ex);
            }
        }
    }
}

public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener; one that throws is reported to <paramref name="failed"/> and the rest still run.</summary>
    public void Invoke(T value, Action<Exception>? failed = null)
    {
        foreach (var l in _listeners.ToArray())
        {
            if (failed is null)
            {
                l(value);
                continue;
            }
            try
            {
                l(value);
            }
            catch (Exception ex)
            {
                failed(ex);
            }
        }
    }
}

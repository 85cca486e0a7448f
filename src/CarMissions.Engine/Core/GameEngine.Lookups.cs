namespace CarMissions.Engine;

// Finding components and objects in the loaded scenes.
public sealed partial class GameEngine
{
    /// <summary>The first live component of type T on an active object of the loaded scenes.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in _all)
        {
            if (c is T t && c.IsAlive() && c.Stage != LifeStage.Destroyed && c.Owner is { } o &&
                (includeInactive || o.ActiveInHierarchy))
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>
    /// Live components of type T on active objects (or all, with <paramref name="includeInactive"/>). A
    /// foreach over it walks a snapshot, so the body may add and destroy, and allocates nothing: the
    /// snapshot's buffer is lent from the shared pool. LINQ over it works as over any sequence.
    /// </summary>
    public ObjectsOfType<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => new(_all, includeInactive);

    /// <summary>Fills <paramref name="results"/> (cleared first) with what <see cref="FindObjectsOfType{T}(bool)"/> walks.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        foreach (var c in _all)
        {
            if (c is T t && ObjectsOfType<T>.Matches(c, includeInactive)) results.Add(t);
        }
    }

    /// <summary>The first live object with this name in the loaded scenes (active or not).</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var s in LoadedScenes)
        {
            var o = s.Find(name);
            if (o is not null) return o;
        }
        return null;
    }

    internal IReadOnlyList<Component> AllComponents => _all;
}

/// <summary>What <see cref="GameEngine.FindObjectsOfType{T}(bool)"/> finds; enumerate it with foreach.</summary>
public readonly struct ObjectsOfType<T> : IEnumerable<T> where T : class
{
    private readonly List<Component> _all;
    private readonly bool _includeInactive;

    internal ObjectsOfType(List<Component> all, bool includeInactive)
    {
        _all = all;
        _includeInactive = includeInactive;
    }

    internal static bool Matches(Component c, bool includeInactive) =>
        c.IsAlive() && c.Owner is { } o && (includeInactive || o.ActiveInHierarchy);

    public Enumerator GetEnumerator() => new(_all, _includeInactive);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        private Component[]? _snapshot;
        private readonly int _count;
        private readonly bool _includeInactive;
        private int _index;

        internal Enumerator(List<Component> all, bool includeInactive)
        {
            _count = all.Count;
            _snapshot = System.Buffers.ArrayPool<Component>.Shared.Rent(_count);
            all.CopyTo(_snapshot);
            _includeInactive = includeInactive;
            _index = -1;
            Current = null!;
        }

        public T Current { get; private set; }

        readonly object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_snapshot is not { } snapshot) return false;
            while (++_index < _count)
            {
                if (snapshot[_index] is T t && Matches(snapshot[_index], _includeInactive))
                {
                    Current = t;
                    return true;
                }
            }
            Current = null!;
            return false;
        }

        public readonly void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            if (_snapshot is not { } snapshot) return;
            _snapshot = null;
            System.Buffers.ArrayPool<Component>.Shared.Return(snapshot, clearArray: true);
        }
    }
}

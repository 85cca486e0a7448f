namespace CarMissions.Engine;

// Finding components and objects in the loaded scenes.
public sealed partial class GameEngine
{
    /// <summary>The first live component of type T on an active object of the loaded scenes.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        // The components of type T only, in the same order as the whole list.
        var all = ComponentsOfType<T>();
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.IsAlive() && c.Stage != LifeStage.Destroyed && c.Owner is { } o && (includeInactive || o.ActiveInHierarchy))
            {
                return System.Runtime.CompilerServices.Unsafe.As<T>(c);
            }
        }
        return null;
    }

    /// <summary>
    /// Live components of type T on active objects (or all, with <paramref name="includeInactive"/>). A
    /// foreach over it walks a snapshot, so the body may add and destroy, and allocates nothing: the
    /// snapshot's buffer is lent from the shared pool. LINQ over it works as over any sequence.
    /// </summary>
    public ObjectsOfType<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => new(this, includeInactive);

    /// <summary>Fills <paramref name="results"/> (cleared first) with what <see cref="FindObjectsOfType{T}(bool)"/> walks.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        var all = ComponentsOfType<T>();
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (ObjectsOfType<T>.Matches(c, includeInactive)) results.Add(System.Runtime.CompilerServices.Unsafe.As<T>(c));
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
    private readonly GameEngine _engine;
    private readonly bool _includeInactive;

    internal ObjectsOfType(GameEngine engine, bool includeInactive)
    {
        _engine = engine;
        _includeInactive = includeInactive;
    }

    internal static bool Matches(Component c, bool includeInactive) =>
        c.IsAlive() && c.Owner is { } o && (includeInactive || o.ActiveInHierarchy);

    /// <summary>Takes the snapshot: what is found is what the scenes hold now, not when the lookup was made.</summary>
    public Enumerator GetEnumerator()
    {
        return new(_engine.ComponentsOfType<T>(), _includeInactive);
    }

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        private Component[]? _snapshot;
        private readonly int _count;
        private readonly bool _includeInactive;
        private int _index;

        internal Enumerator(List<Component> items, bool includeInactive)
        {
            _count = items.Count;
            _snapshot = System.Buffers.ArrayPool<Component>.Shared.Rent(_count);
            items.CopyTo(_snapshot);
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

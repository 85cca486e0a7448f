namespace CarMissions.Engine;

// Finding components and objects in the loaded scenes.
public sealed partial class GameEngine
{
    /// <summary>The first live component of type T on an active object of the loaded scenes.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var index = IndexOf<T>();
        var items = index.Items;
        for (var i = 0; i < index.Count; i++)
        {
            var c = items[i];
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
    public ObjectsOfType<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => new(this, includeInactive);

    /// <summary>Fills <paramref name="results"/> (cleared first) with what <see cref="FindObjectsOfType{T}(bool)"/> walks.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        var index = IndexOf<T>();
        for (var i = 0; i < index.Count; i++)
        {
            var c = index.Items[i];
            if (ObjectsOfType<T>.Matches(c, includeInactive)) results.Add((T)(object)c);
        }
    }

    // The components of each looked-up type, in the order of the component list, made again on the
    // first lookup after the list changes: a lookup walks the few of its type, not all ~4,400.
    private sealed class TypeIndex
    {
        public Component[] Items = [];
        public int Count;
        public int Changes = -1;
    }

    private readonly Dictionary<Type, TypeIndex> _byType = [];
    private int _allChanges;
    private bool _indexesHeld;

    internal (Component[] Items, int Count) ComponentsOf<T>() where T : class
    {
        var index = IndexOf<T>();
        return (index.Items, index.Count);
    }

    private TypeIndex IndexOf<T>() where T : class
    {
        if (!_byType.TryGetValue(typeof(T), out var index)) _byType[typeof(T)] = index = new TypeIndex();
        if (index.Changes == _allChanges) return index;
        var count = 0;
        foreach (var c in _all)
        {
            if (c is not T) continue;
            if (count == index.Items.Length) Array.Resize(ref index.Items, Math.Max(4, count * 2));
            index.Items[count++] = c;
        }
        index.Count = count;
        index.Changes = _allChanges;
        _indexesHeld = true;
        return index;
    }

    private void AddToAll(Component c)
    {
        _all.Add(c);
        AllChanged();
    }

    private void RemoveFromAll(Component c)
    {
        _all.Remove(c);
        AllChanged();
    }

    private void AllChanged()
    {
        _allChanges++;
        if (!_indexesHeld) return;
        // Let go of what the indexes hold, so a destroyed scene's components are not kept alive.
        _indexesHeld = false;
        foreach (var index in _byType.Values)
        {
            Array.Clear(index.Items, 0, index.Count);
            index.Count = 0;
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
        var (items, count) = _engine.ComponentsOf<T>();
        return new(items, count, _includeInactive);
    }

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        private Component[]? _snapshot;
        private readonly int _count;
        private readonly bool _includeInactive;
        private int _index;

        internal Enumerator(Component[] items, int count, bool includeInactive)
        {
            _count = count;
            _snapshot = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
            Array.Copy(items, _snapshot, count);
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

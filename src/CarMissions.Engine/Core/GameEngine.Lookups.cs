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

    public IEnumerable<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        // A snapshot, so callers may add and destroy while they walk; the buffer is lent, not made anew.
        var all = ComponentsOfType<T>();
        var count = all.Count;
        var snapshot = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
        all.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = snapshot[i];
                if (c.IsAlive() && c.Owner is { } o && (includeInactive || o.ActiveInHierarchy)) yield return System.Runtime.CompilerServices.Unsafe.As<T>(c);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<Component>.Shared.Return(snapshot, clearArray: true);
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

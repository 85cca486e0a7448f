using System.Collections.Concurrent;
using System.Reflection;

namespace CarMissions.Engine;

// What the frame asks for over and over, kept ready: the components that have frame hooks at all,
// the components of a type, and a count of the changes that could alter either answer or the UI walk.
public sealed partial class GameEngine
{
    // Only the components whose type has a body for the hook, in the order of _all: of some 4,500
    // components a mission has about a dozen of each, and an empty hook does nothing either way.
    private readonly List<Component> _updaters = [];
    private readonly List<Component> _lateUpdaters = [];

    [Flags]
    private enum FrameHooks : byte
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
    }

    private static readonly ConcurrentDictionary<Type, FrameHooks> HooksByType = new();

    private static FrameHooks HooksOf(Type type) => HooksByType.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Component.OnUpdate)) ? FrameHooks.Update : FrameHooks.None) |
        (Overrides(t, nameof(Component.OnLateUpdate)) ? FrameHooks.LateUpdate : FrameHooks.None));

    private static bool Overrides(Type type, string hook) =>
        type.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    // The components of each type asked for so far, in the order of _all, dead ones included (callers filter).
    private readonly Dictionary<Type, List<Component>> _byType = [];

    // For each concrete type met, the lists of _byType it belongs to; cleared when a new list is made.
    private readonly Dictionary<Type, List<Component>[]> _listsOfType = [];

    /// <summary>
    /// Every component of type <typeparamref name="T"/> in the order of the component list, whatever its
    /// state; the list is live and the engine's own (never changed by callers), so a caller that may add or destroy while it walks takes a copy.
    /// </summary>
    internal List<Component> ComponentsOfType<T>() where T : class
    {
        if (_byType.TryGetValue(typeof(T), out var list)) return list;
        list = [];
        foreach (var c in _all)
        {
            if (c is T) list.Add(c);
        }
        _byType.Add(typeof(T), list);
        _listsOfType.Clear();
        return list;
    }

    private List<Component>[] ListsOf(Type type)
    {
        if (_listsOfType.TryGetValue(type, out var lists)) return lists;
        lists = [.. _byType.Where(kv => kv.Key.IsAssignableFrom(type)).Select(kv => kv.Value)];
        _listsOfType.Add(type, lists);
        return lists;
    }

    private void Index(Component c)
    {
        _all.Add(c);
        c.Indexed = true;
        var hooks = HooksOf(c.GetType());
        if ((hooks & FrameHooks.Update) != 0) _updaters.Add(c);
        if ((hooks & FrameHooks.LateUpdate) != 0) _lateUpdaters.Add(c);
        foreach (var list in ListsOf(c.GetType())) list.Add(c);
        OnStructureChanged();
    }

    // A finished component leaves the lists at the end of the flush, all in one pass: removing each
    // at once searched the whole list for it, and a scene unload removes thousands. Until then every
    // reader skips it by its stage, as it skips a component destroyed in this frame.
    private void Unindex(Component c)
    {
        c.Indexed = false;
        _unindexed++;
        OnStructureChanged();
    }

    private int _unindexed;

    private void DropUnindexed()
    {
        if (_unindexed == 0) return;
        _unindexed = 0;
        _all.RemoveAll(NotIndexed);
        _updaters.RemoveAll(NotIndexed);
        _lateUpdaters.RemoveAll(NotIndexed);
        _pendingStart.RemoveAll(NotIndexed);
        foreach (var list in _byType.Values) list.RemoveAll(NotIndexed);
    }

    private static readonly Predicate<Component> NotIndexed = static c => !c.Indexed;

    // Scenes holding finished objects, dropped from their lists with the components.
    private readonly List<Scene> _scenesWithFinished = [];

    internal void OnSceneObjectsFinished(Scene scene) => _scenesWithFinished.Add(scene);

    private void DropFinished()
    {
        DropUnindexed();
        foreach (var scene in _scenesWithFinished) scene.DropFinished();
        _scenesWithFinished.Clear();
    }

    /// <summary>
    /// Counts changes to what is active, enabled, attached, parented or destroyed, and to canvas order:
    /// the UI keeps its walk while the count stands still.
    /// </summary>
    internal int StructureVersion { get; private set; }

    internal void OnStructureChanged() => StructureVersion++;
}

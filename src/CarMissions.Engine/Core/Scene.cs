namespace CarMissions.Engine;

/// <summary>A loaded screen: its scene objects. Built by a registered builder when loaded.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _objects = [];

    internal Scene(GameEngine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
    }

    public GameEngine Engine { get; }
    public string Name { get; }

    /// <summary>Build index, or -1 for a scene known only by name.</summary>
    public int BuildIndex { get; }

    public IReadOnlyList<SceneObject> Objects => _objects;

    public IEnumerable<SceneObject> RootObjects => _objects.Where(o => o.Transform.Parent is null && !o.IsDestroyed);

    internal void AddRoot(SceneObject obj)
    {
        obj.Scene = this;
        if (!obj.Finished) _objects.Add(obj);
    }

    // A finished object leaves the list when the engine's destroy flush ends, with the others of the flush:
    // one at a time, an unload shifted the whole list for each of its thousands of objects. Every reader
    // skips it meanwhile, as it is destroyed.
    internal void Remove(SceneObject obj)
    {
        obj.Finished = true;
        if (_finished++ == 0) Engine.OnSceneObjectsFinished(this);
    }

    private int _finished;

    internal void DropFinished()
    {
        if (_finished == 0) return;
        _finished = 0;
        _objects.RemoveAll(static o => o.Finished);
    }

    internal void RefreshRoot(SceneObject obj)
    {
        // Every object stays listed in its scene; roots are derived from the parent link.
        if (obj.Scene != this) return;
    }

    /// <summary>Moves an object and its subtree to another scene (used by survive-load).</summary>
    internal void MoveTo(SceneObject obj, Scene target)
    {
        _objects.Remove(obj);
        target.AddRoot(obj);
        foreach (var child in obj.Transform.Children) MoveTo(child.SceneObject, target);
    }

    public SceneObject? Find(string name) => _objects.FirstOrDefault(o => o.Name == name && !o.IsDestroyed);

    public override string ToString() => $"{Name} ({BuildIndex})";
}

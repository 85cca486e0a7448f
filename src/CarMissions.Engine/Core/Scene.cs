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
        _objects.Add(obj);
    }

    internal void Remove(SceneObject obj) => _objects.Remove(obj);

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

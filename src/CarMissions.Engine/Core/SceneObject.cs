namespace CarMissions.Engine;

/// <summary>A named object of a scene: tag, active flag, transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    // Kept equal to "active and every parent active" by SetActive and re-parenting, so the frame's many
    // reads do not walk the parents. A destroyed object may have left its parent's child list, so it
    // asks its parents as before.
    private bool _activeInHierarchy = true;

    public SceneObject(string name, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Name = name;
        Transform = new Transform(this);
        scene.AddRoot(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Scene Scene { get; internal set; } = null!;
    public GameEngine Engine => Scene.Engine;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Set once destroy is called: the object counts as absent from then on.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Its destroy is finished; it leaves its scene's list at the end of the flush.</summary>
    internal bool Finished { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => IsDestroyed ? ActiveFromParents() : _activeInHierarchy;

    private bool ActiveFromParents() => _activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        var before = ActiveInHierarchy;
        _activeSelf = active;
        RefreshActiveInHierarchy();
        Engine.OnStructureChanged();
        if (before != ActiveInHierarchy) Engine.OnHierarchyActiveChanged(this);
    }

    /// <summary>Brings the cached hierarchy state of this object and its subtree up to date, before any hook can read it.</summary>
    internal void RefreshActiveInHierarchy()
    {
        var now = ActiveFromParents();
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a constructed component; its creation hook runs now or when the batch being built ends.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Owner is not null) throw new InvalidOperationException("component already attached");
        component.Owner = this;
        _components.Add(component);
        Engine.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && c.Stage != LifeStage.Destroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class =>
        _components.Where(c => c.Stage != LifeStage.Destroyed).OfType<T>();

    /// <summary>The first of <see cref="GetComponentsInChildren{T}"/>, found without walking the rest.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) yield break;
        foreach (var c in GetComponents<T>()) yield return c;
        foreach (var child in Transform.Children.ToArray())
        {
            foreach (var c in child.SceneObject.GetComponentsInChildren<T>(includeInactive)) yield return c;
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Destroys this object and its children at the end of the frame.</summary>
    public void Destroy() => Engine.Destroy(this);

    public SceneObject? FindChild(string name) => Transform.Find(name)?.SceneObject;

    /// <summary>Creates a child object, positioned locally.</summary>
    public SceneObject CreateChild(string name, System.Numerics.Vector3? localPosition = null)
    {
        var child = new SceneObject(name, Scene);
        child.Transform.SetParent(Transform, keepWorld: false);
        if (localPosition is { } p) child.Transform.LocalPosition = p;
        return child;
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    internal void OnParentChanged()
    {
        var parent = Transform.Parent?.SceneObject;
        if (parent is not null && parent.Scene != Scene) Scene.MoveTo(this, parent.Scene);
        Scene.RefreshRoot(this);
    }

    public override string ToString() => Name;
}

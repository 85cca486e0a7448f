namespace CarMissions.Engine;

internal interface ITransformWatcher
{
    void TransformChanged();
}

/// <summary>
/// Sits on a transform that bodies hang from (their owner's or a parent's) and marks those bodies moved
/// when it changes, so the step reads the pose of moved bodies only and the static town costs nothing.
/// </summary>
internal sealed class TransformWatch(PhysicsSystem physics) : ITransformWatcher
{
    // Most transforms carry one body (its own); a parent such as the town's root carries many.
    private PhysicsBody? _one;
    private List<PhysicsBody>? _more;

    public void TransformChanged()
    {
        if (_one is not null) physics.MarkMoved(_one);
        if (_more is null) return;
        for (var i = 0; i < _more.Count; i++) physics.MarkMoved(_more[i]);
    }

    public static void Add(PhysicsSystem physics, Transform t, PhysicsBody body)
    {
        if (t.Watcher is not TransformWatch w)
        {
            w = new TransformWatch(physics);
            t.Watcher = w;
        }
        if (w._one is null) w._one = body;
        else (w._more ??= []).Add(body);
    }

    public static void Remove(Transform t, PhysicsBody body)
    {
        if (t.Watcher is not TransformWatch w) return;
        if (w._one == body) w._one = null;
        else w._more?.Remove(body);
        if (w._one is null && w._more is { Count: > 0 } more)
        {
            w._one = more[^1];
            more.RemoveAt(more.Count - 1);
        }
        if (w._one is null) t.Watcher = null;
    }
}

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
    public readonly List<PhysicsBody> Bodies = [];

    public void TransformChanged()
    {
        for (var i = 0; i < Bodies.Count; i++) physics.MarkMoved(Bodies[i]);
    }

    public static void Add(PhysicsSystem physics, Transform t, PhysicsBody body)
    {
        if (t.Watcher is not TransformWatch w)
        {
            w = new TransformWatch(physics);
            t.Watcher = w;
        }
        w.Bodies.Add(body);
    }

    public static void Remove(Transform t, PhysicsBody body)
    {
        if (t.Watcher is not TransformWatch w) return;
        w.Bodies.Remove(body);
        if (w.Bodies.Count == 0) t.Watcher = null;
    }
}

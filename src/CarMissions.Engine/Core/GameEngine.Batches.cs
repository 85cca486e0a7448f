namespace CarMissions.Engine;

// Build first, then create: creation hooks wait until the outermost batch ends.
public sealed partial class GameEngine
{
    /// <summary>Defers creation hooks until the outermost batch ends, so a scene or template is whole first.</summary>
    public IDisposable BeginBatch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    private sealed class BatchScope(GameEngine engine) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            engine.EndBatch();
        }
    }

    private void EndBatch()
    {
        if (--_batchDepth > 0) return;
        // Creation hooks may spawn more; those are created at once since the batch is over.
        var list = _pendingCreate.ToArray();
        _pendingCreate.Clear();
        foreach (var c in list)
        {
            // Gone already when the scene it was built into was unloaded inside the batch.
            if (c.Stage == LifeStage.Destroyed) continue;
            LifeStages.LeaveQueue(c);
            TryCreate(c);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        Index(c);
        if (_batchDepth > 0)
        {
            LifeStages.QueueForCreate(c);
            _pendingCreate.Add(c);
        }
        else
        {
            TryCreate(c);
        }
    }

    private void TryCreate(Component c)
    {
        // An inactive object's components wait for its activation.
        if (c.Owner is not { ActiveInHierarchy: true, IsDestroyed: false }) return;
        if (!LifeStages.Create(c)) return;
        Guard(c, "creation", c.OnCreate);
        if (!c.IsAlive()) return;
        DeliverEnable(c);
        _pendingStart.Add(c);
    }
}

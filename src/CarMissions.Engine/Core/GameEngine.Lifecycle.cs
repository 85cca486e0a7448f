/*
 * Delivers enable, disable and destroy hooks by first moving the component's stage through
 * LifeStages and running the hook, inside Guard, only if the move is granted. Destroy marks its
 * target absent and queues it. FlushDestroys later finishes what was queued, running the remaining
 * hooks and detaching objects and components, and only then drops them from the engine's lists.
 */
namespace CarMissions.Engine;

// Enable, disable and destroy, delivered once each and in order.
public sealed partial class GameEngine
{
    private void DeliverEnable(Component c)
    {
        if (c.Stage.IsEnableDelivered() || c.Stage.IsDestroyPending() || !c.IsActiveAndEnabled) return;
        if (LifeStages.Enable(c)) Guard(c, "enable", c.OnEnable);
    }

    private void DeliverDisable(Component c)
    {
        // A pending destroy does not stop this: DestroyPendingEnabled still counts as enable
        // delivered, so the component gets its disable hook before it goes.
        if (!c.Stage.IsEnableDelivered()) return;
        if (LifeStages.Disable(c)) Guard(c, "disable", c.OnDisable);
    }

    internal void RefreshEnabled(Component c)
    {
        if (c.Stage.IsUncreated() || c.Stage == LifeStage.Destroyed) return;
        if (c.IsActiveAndEnabled) DeliverEnable(c);
        else DeliverDisable(c);
    }

    internal void OnHierarchyActiveChanged(SceneObject obj)
    {
        var active = obj.ActiveInHierarchy;
        foreach (var c in obj.GetComponents<Component>().ToArray())
        {
            if (active)
            {
                if (c.Stage.IsUncreated())
                {
                    // A queued component is left alone here, because its creation belongs to the
                    // end of the batch.
                    if (!c.Stage.IsQueuedForCreate()) TryCreate(c);
                }
                else
                {
                    DeliverEnable(c);
                }
            }
            else
            {
                DeliverDisable(c);
                Routines.StopAll(c);
            }
        }
        foreach (var child in obj.Transform.Children.ToArray())
        {
            // A child that is itself switched off was inactive before and stays so, so its whole
            // subtree is skipped.
            if (child.SceneObject.ActiveSelf) OnHierarchyActiveChanged(child.SceneObject);
        }
    }

    /// <summary>Destroys an object and its children at the end of the frame; it counts as absent at once.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        MarkDestroyed(obj);
        OnStructureChanged();
        _destroyQueue.Add(obj);
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        // The whole subtree is marked now, but only the root is queued, since FinishObject
        // descends to the children itself.
        obj.IsDestroyed = true;
        foreach (var child in obj.Transform.Children) MarkDestroyed(child.SceneObject);
    }

    /// <summary>Removes one component at the end of the frame; it counts as absent at once.</summary>
    public void Destroy(Component? c)
    {
        if (c is null || c.Stage.IsDestroyPending() || c.Stage == LifeStage.Destroyed) return;
        LifeStages.RequestDestroy(c);
        OnStructureChanged();
        _componentDestroyQueue.Add(c);
    }

    private void FlushDestroys()
    {
        // Hooks run below may call Destroy again; the queues are copied and cleared first, so such
        // additions wait for another round.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            var comps = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var c in comps) FinishComponent(c);

            var objs = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in objs) FinishObject(o);
        }
        DropFinished();
    }

    private void FinishObject(SceneObject obj)
    {
        foreach (var child in obj.Transform.Children.ToArray()) FinishObject(child.SceneObject);
        foreach (var c in obj.Components.ToArray()) FinishComponent(c);
        obj.Transform.Parent?.DetachChild(obj.Transform);
        OnStructureChanged();
        obj.Scene.Remove(obj);
    }

    private void FinishComponent(Component c)
    {
        if (c.Stage == LifeStage.Destroyed) return;
        // Read before Finish, because Destroyed no longer counts as created and the destroy hook
        // would be skipped.
        var wasCreated = c.Stage.IsCreated();
        DeliverDisable(c);
        LifeStages.Finish(c);
        if (wasCreated) Guard(c, "destroy", c.OnDestroyed);
        Routines.StopAll(c);
        Unindex(c);
        c.Owner?.RemoveComponentInternal(c);
    }
}

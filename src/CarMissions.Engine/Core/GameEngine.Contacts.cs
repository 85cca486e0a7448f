namespace CarMissions.Engine;

// Contacts from the physics step, delivered to started components.
public sealed partial class GameEngine
{
    /// <summary>Delivers a trigger contact to a component (physics and tests use this).</summary>
    public void DeliverTrigger(SceneObject target, Collider other) =>
        Deliver(target, other, static (c, o) => c.OnTriggerContact(o), "trigger contact");

    /// <summary>Delivers a collision contact to a component (physics and tests use this).</summary>
    public void DeliverCollision(SceneObject target, Collision collision) =>
        Deliver(target, collision, static (c, o) => c.OnCollisionContact(o), "collision contact");

    // Falling bricks bring many contacts a frame: the components are walked from a lent copy and the
    // hook is a static delegate, so a contact allocates nothing here.
    private void Deliver<T>(SceneObject target, T arg, Action<Component, T> hook, string what)
    {
        var components = target.Components;
        var count = components.Count;
        var snapshot = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
        for (var i = 0; i < count; i++) snapshot[i] = components[i];
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = snapshot[i];
                if (!c.Stage.IsStarted() || !c.IsActiveAndEnabled) continue;
                try
                {
                    hook(c, arg);
                }
                catch (Exception ex)
                {
                    Log.Error($"{c.GetType().Name} {what} failed: {ex}");
                }
            }
        }
        finally
        {
            System.Buffers.ArrayPool<Component>.Shared.Return(snapshot, clearArray: true);
        }
    }
}

namespace CarMissions.Engine;

// Contacts from the physics step, delivered to started components.
public sealed partial class GameEngine
{
    /// <summary>Delivers a trigger contact to a component (physics and tests use this).</summary>
    public void DeliverTrigger(SceneObject target, Collider other)
    {
        foreach (var c in target.Components.ToArray())
        {
            if (c.Stage.IsStarted() && c.IsActiveAndEnabled) Guard(c, "trigger contact", () => c.OnTriggerContact(other));
        }
    }

    /// <summary>Delivers a collision contact to a component (physics and tests use this).</summary>
    public void DeliverCollision(SceneObject target, Collision collision)
    {
        foreach (var c in target.Components.ToArray())
        {
            if (c.Stage.IsStarted() && c.IsActiveAndEnabled) Guard(c, "collision contact", () => c.OnCollisionContact(collision));
        }
    }
}

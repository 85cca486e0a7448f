/*
 * Removes the checkpoint component when a collider under the player's car enters its trigger;
 * other colliders are ignored.
 */
using CarMissions.Engine;

namespace CarMissions.Game;

public sealed partial class Checkpoint
{
    protected override void OnTriggerContact(Collider other)
    {
        if (other.Owner?.GetComponentInParent<UserCar>() is null) return;
        Engine.Destroy(this);
        Engine.Log.Info("<color=red>Checkpoint deleted deleted</color>");
    }
}

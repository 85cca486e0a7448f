/*
 * Listens for the car's contacts and reports each one to the LevelManager, with a sound. Triggers
 * bring diamonds and checkpoints, which are removed from the scene; collisions bring bricks and
 * parked cars. The isCounted flag on the touched object keeps repeated contacts from counting
 * twice.
 */
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>The contact sensor on the player's car: turns checkpoints, diamonds, parked cars and bricks into counts.</summary>
public sealed class UserCar : Component
{
    internal LevelManager? levelManager;

    private Checkpoint? _checkpoint;
    private Diamond? _diamond;
    private Brick? _brick;
    private SceneCar? _sceneCar;

    protected override void OnCreate() => levelManager = FindObjectOfType<LevelManager>();

    /// <summary>
    /// Looks the manager up again once the stored one is gone. It can still be null, and then
    /// contacts are marked and sounded but not tallied.
    /// </summary>
    private LevelManager? Manager => levelManager.IsAlive() ? levelManager : levelManager = FindObjectOfType<LevelManager>();

    protected override void OnTriggerContact(Collider other)
    {
        _checkpoint = other.Owner?.GetComponentInParent<Checkpoint>();
        _diamond = other.Owner?.GetComponentInParent<Diamond>();
        var manager = Manager;
        if (_diamond is not null && !_diamond.isCounted)
        {
            Engine.Destroy(_diamond.SceneObject);
            Engine.Log.Info("<color=green>Entered enteredDiamond </color>");
            _diamond.isCounted = true;
            Engine.Audio.Play(Sounds.Diamond);
            manager?.EnterDiamonds(_diamond.diamondId);
        }
        if (_checkpoint is not null && !_checkpoint.isCounted)
        {
            Engine.Destroy(_checkpoint.SceneObject);
            // Tallied before RaceFinished below, so the last checkpoint is already reported when
            // the race ends.
            manager?.EnterCheckPoints(_checkpoint.isLast, _checkpoint.checkPointId);
            _checkpoint.isCounted = true;
            Engine.Audio.Play(Sounds.Checkpoint);
            if (_checkpoint.isLast)
            {
                Engine.Log.Info("Is last checkpoint ");
                manager?.RaceFinished();
            }
        }
    }

    protected override void OnCollisionContact(Collision collision)
    {
        var manager = Manager;
        _brick = collision.GetComponent<Brick>();
        if (_brick is not null && !_brick.isCounted)
        {
            manager?.EnterBricks();
            // Nothing here removes the brick, so this flag alone stops further bumps from
            // counting.
            _brick.isCounted = true;
            Engine.Audio.Play(Sounds.Brick);
        }
        _sceneCar = collision.GetComponent<SceneCar>();
        if (_sceneCar is not null && !_sceneCar.isCounted)
        {
            manager?.EnterSceneCar();
            _sceneCar.isCounted = true;
            Engine.Audio.Play(Sounds.Crash);
        }
    }
}

using CarMissions.Engine;

namespace CarMissions.Game;

public sealed partial class SceneCar
{
    // Once the player's car has touched it, a parked car is just an obstacle.
    protected override void OnCollisionContact(Collision collision)
    {
        if (collision.GetComponent<UserCar>() is not null) Engine.Destroy(this);
    }
}

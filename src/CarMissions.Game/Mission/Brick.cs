using CarMissions.Engine;

namespace CarMissions.Game;

public sealed partial class Brick
{
    protected override void OnStart() => _startTime = Engine.Clock.TimeAsDouble;

    /// <summary>
    /// The fall rule: a brick knocked against another brick counts, except in whole seconds 0 to 3 of
    /// every minute since it started. A brick the player's car touched leaves the rule.
    /// </summary>
    protected override void OnCollisionContact(Collision collision)
    {
        var elapsed = (float)(Engine.Clock.TimeAsDouble - _startTime);
        var second = (int)(elapsed % 60f);
        if (collision.GetComponent<UserCar>() is not null)
        {
            Engine.Destroy(this);
            return;
        }
        if (second > 3 && collision.GetComponent<Brick>() is not null)
        {
            LevelManager.Find(Engine)?.FallBrick();
            isCounted = true;
        }
    }
}

namespace CarMissions.Engine;

/// <summary>The physics world of an engine: fixed-rate steps from an accumulator in game time.</summary>
public class PhysicsSystem : IDisposable
{
    internal PhysicsSystem(GameEngine engine) => Engine = engine;

    public GameEngine Engine { get; }

    public float FixedStep { get; set; } = 1f / 60f;
    public int MaxStepsPerFrame { get; set; } = 5;

    /// <summary>Steps the world for <paramref name="gameDeltaTime"/> and then delivers the contacts it collected.</summary>
    internal virtual void Advance(float gameDeltaTime)
    {
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
    }
}

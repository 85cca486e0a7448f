namespace CarMissions.Engine;

/// <summary>One liveness test that answers for null and destroyed alike.</summary>
public static class Liveness
{
    public static bool IsAlive(this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool IsAlive(this Component? component) =>
        component is not null && component.Stage != LifeStage.Destroyed && !component.Stage.IsDestroyPending() &&
        (component.Owner is null || !component.Owner.IsDestroyed);
}

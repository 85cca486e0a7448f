using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>
/// Base of components of which one live instance per type is registered. A second live one
/// removes its own scene object when it is created.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    /// <summary>Set in the scene: the object leaves its parent and survives scene loads.</summary>
    internal bool dontDestroy;

    /// <summary>
    /// The registered instance; when the slot is empty, any active T in the loaded scenes, or
    /// else a new scene object named after T carrying a new T.
    /// </summary>
    public static T Instance(GameEngine engine)
    {
        var slots = ProgramState.Of(engine).Singletons;
        var instance = Registered(slots);
        if (instance is null)
        {
            instance = engine.FindObjectOfType<T>();
            if (!instance.IsAlive())
            {
                var obj = new SceneObject(typeof(T).Name, engine.ActiveScene);
                instance = obj.AddComponent<T>();
            }
            slots[typeof(T)] = instance!;
        }
        return instance!;
    }

    /// <summary>The slot, without the look-up and creation of <see cref="Instance"/> (tests, diagnostics).</summary>
    internal static T? RegisteredIn(GameEngine engine) => Registered(ProgramState.Of(engine).Singletons);

    private static T? Registered(Dictionary<Type, Component> slots) =>
        slots.TryGetValue(typeof(T), out var c) && c.IsAlive() ? (T)c : null;

    protected override void OnCreate()
    {
        var slots = ProgramState.Of(Engine).Singletons;
        // Inside a build batch creation comes later, and Instance may already have stored this very
        // object: that is its own registration, not a second instance.
        if (Registered(slots) is { } registered && !ReferenceEquals(registered, this))
        {
            Engine.Destroy(SceneObject);
            return;
        }
        slots[typeof(T)] = this;
        if (dontDestroy)
        {
            Transform.SetParent(null, keepWorld: true);
            Engine.SurviveLoads(SceneObject);
        }
    }
}

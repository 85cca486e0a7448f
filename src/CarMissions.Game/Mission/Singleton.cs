using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>
/// Base of components of which one live instance per type is registered. A second live one
/// removes its own scene object when it is created.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private static T? _instance;

    /// <summary>Set in the scene: the object leaves its parent and survives scene loads.</summary>
    internal bool dontDestroy;

    /// <summary>
    /// The registered instance; when the slot is empty, any active T in the loaded scenes, or
    /// else a new scene object named after T carrying a new T.
    /// </summary>
    public static T Instance
    {
        get
        {
            if (!_instance.IsAlive())
            {
                _instance = GameEngine.Current.FindObjectOfType<T>();
                if (!_instance.IsAlive())
                {
                    var obj = new SceneObject(typeof(T).Name);
                    _instance = obj.AddComponent<T>();
                }
            }
            return _instance!;
        }
    }

    /// <summary>The slot, without the look-up and creation of <see cref="Instance"/> (tests, diagnostics).</summary>
    internal static T? RegisteredInstance => _instance.IsAlive() ? _instance : null;

    protected override void OnCreate()
    {
        // Inside a build batch creation comes later, and Instance may already have stored this very
        // object: that is its own registration, not a second instance.
        if (_instance.IsAlive() && !ReferenceEquals(_instance, this))
        {
            Engine.Destroy(SceneObject);
            return;
        }
        _instance = (T)this;
        if (dontDestroy)
        {
            Transform.SetParent(null, keepWorld: true);
            Engine.SurviveLoads(SceneObject);
        }
    }
}

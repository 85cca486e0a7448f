using System.Collections;

namespace CarMissions.Engine;

/// <summary>
/// A behaviour attached to a scene object. Hooks are virtual and run on the main thread; each
/// says when. A component made with <c>new</c> and never attached is a plain object: it gets no hooks.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The scene object this component is attached to, or null for a free-standing instance.</summary>
    public SceneObject? Owner { get; internal set; }

    public SceneObject SceneObject => Owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
    public Transform Transform => SceneObject.Transform;

    private readonly GameEngine? _freeEngine;

    protected Component() { }

    /// <summary>A free-standing instance (a store facade made on the spot) that talks to <paramref name="engine"/>.</summary>
    protected Component(GameEngine? engine) => _freeEngine = engine;

    /// <summary>The engine this component runs in: its scene's, or the one a free-standing instance was made for.</summary>
    public GameEngine Engine => Owner?.Scene?.Engine ?? _freeEngine
        ?? throw new InvalidOperationException($"{GetType().Name} is neither attached nor made for an engine");

    public LifeStage Stage { get; internal set; } = LifeStage.Constructed;

    /// <summary>Listed by the engine (from attach until its destroy is finished).</summary>
    internal bool Indexed { get; set; }

    /// <summary>Disabled components get no frame hooks; toggling runs the enable and disable hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Owner?.Scene?.Engine is { } engine)
            {
                engine.OnStructureChanged();
                engine.RefreshEnabled(this);
            }
        }
    }

    /// <summary>Active in the hierarchy, enabled and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && Owner is { ActiveInHierarchy: true, IsDestroyed: false } && Stage != LifeStage.Destroyed;

    // ---- hooks -------------------------------------------------------------------------

    /// <summary>Runs once when the component comes into being: at once when added or spawned, or after the
    /// whole scene or template is built when it is part of one. Inactive objects get it when first activated.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Runs after creation and whenever the component or its object becomes enabled and active.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Runs when the component or its object becomes disabled or inactive, and before destruction.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Runs once, before the first frame of its component, after every creation hook of the scene.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Runs every frame while active and enabled, after physics and before routines.</summary>
    protected internal virtual void OnUpdate() { }

    /// <summary>Runs every frame after every update hook and routine.</summary>
    protected internal virtual void OnLateUpdate() { }

    /// <summary>Runs after the physics step when a trigger overlap with <paramref name="other"/> begins.</summary>
    protected internal virtual void OnTriggerContact(Collider other) { }

    /// <summary>Runs after the physics step when a solid touch with another body begins.</summary>
    protected internal virtual void OnCollisionContact(Collision collision) { }

    /// <summary>Runs at the end of the frame in which the component or its object was destroyed.</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>Runs when the app is paused or resumed (the window loses or regains focus).</summary>
    protected internal virtual void OnAppPause(bool paused) { }

    // ---- helpers -----------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => Owner?.GetComponent<T>();

    /// <summary>Starts a timed routine in game time; it ends with this component.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine, null);

    /// <summary>Starts a routine by method name, for callers that name it as text.</summary>
    public Routine? StartRoutine(string methodName)
    {
        var m = GetType().GetMethod(methodName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        if (m?.Invoke(this, null) is IEnumerator e) return Engine.Routines.Start(this, e, methodName);
        Engine.Log.Error($"Routine {methodName} not found on {GetType().Name}");
        return null;
    }

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    public T? FindObjectOfType<T>() where T : class => Engine.FindObjectOfType<T>();
}

namespace CarMissions.Engine;

/// <summary>
/// A component's whole state in its life: whether its creation, enable and start hooks have run and
/// whether destroy was called. The engine moves it only along the transitions of <see cref="LifeStages"/>,
/// so a destroyed component can never start and no hook is delivered twice.
/// </summary>
public enum LifeStage
{
    /// <summary>Not attached yet, or attached to an inactive object: no hook has run.</summary>
    Constructed,
    /// <summary>Attached while a batch is open; created when the outermost batch ends.</summary>
    CreateQueued,
    /// <summary>Its creation hook has run and start is pending; its enable hook has not run (disabled or inactive).</summary>
    Created,
    /// <summary>Created, and its enable hook has run; start is pending.</summary>
    CreatedEnabled,
    /// <summary>Its start hook has run; disabled or inactive, so it gets no frame hooks.</summary>
    Started,
    /// <summary>Started and enabled: it receives frame hooks while active.</summary>
    StartedEnabled,
    /// <summary>Destroy was called before its creation hook ran; it counts as absent.</summary>
    DestroyPending,
    /// <summary>Destroy was called while it waited on a batch; it counts as absent.</summary>
    DestroyPendingQueued,
    /// <summary>Destroy was called after creation; its enable hook is not in effect. Goes at the end of the frame.</summary>
    DestroyPendingCreated,
    /// <summary>Destroy was called after creation while enabled; disabled at the end of the frame, then gone.</summary>
    DestroyPendingEnabled,
    /// <summary>Gone: its destroy hook has run (when it had been created) and it left its object.</summary>
    Destroyed,
}

/// <summary>What a stage means, and the one place that moves a component from stage to stage.</summary>
public static class LifeStages
{
    /// <summary>No creation hook yet (queued or not, destroy called or not).</summary>
    public static bool IsUncreated(this LifeStage s) =>
        s is LifeStage.Constructed or LifeStage.CreateQueued or LifeStage.DestroyPending or LifeStage.DestroyPendingQueued;

    /// <summary>The creation hook has run and the component is not gone yet (destroy may be pending).</summary>
    public static bool IsCreated(this LifeStage s) =>
        s is LifeStage.Created or LifeStage.CreatedEnabled or LifeStage.Started or LifeStage.StartedEnabled
            or LifeStage.DestroyPendingCreated or LifeStage.DestroyPendingEnabled;

    /// <summary>Created, start still pending, destroy not called.</summary>
    public static bool IsAwaitingStart(this LifeStage s) => s is LifeStage.Created or LifeStage.CreatedEnabled;

    /// <summary>Started and destroy not called: the stage that gets frame hooks and contacts.</summary>
    public static bool IsStarted(this LifeStage s) => s is LifeStage.Started or LifeStage.StartedEnabled;

    /// <summary>Waiting on a batch for its creation hook.</summary>
    public static bool IsQueuedForCreate(this LifeStage s) => s is LifeStage.CreateQueued or LifeStage.DestroyPendingQueued;

    /// <summary>The enable hook has run and no disable hook since.</summary>
    public static bool IsEnableDelivered(this LifeStage s) =>
        s is LifeStage.CreatedEnabled or LifeStage.StartedEnabled or LifeStage.DestroyPendingEnabled;

    /// <summary>Destroy was called and the end of the frame has not come yet.</summary>
    public static bool IsDestroyPending(this LifeStage s) =>
        s is LifeStage.DestroyPending or LifeStage.DestroyPendingQueued or LifeStage.DestroyPendingCreated or LifeStage.DestroyPendingEnabled;

    internal static bool QueueForCreate(Component c) => Move(c, "queue for creation", c.Stage switch
    {
        LifeStage.Constructed => LifeStage.CreateQueued,
        LifeStage.DestroyPending => LifeStage.DestroyPendingQueued,
        _ => null,
    });

    internal static bool LeaveQueue(Component c) => Move(c, "leave the creation queue", c.Stage switch
    {
        LifeStage.CreateQueued => LifeStage.Constructed,
        LifeStage.DestroyPendingQueued => LifeStage.DestroyPending,
        _ => null,
    });

    // A component destroyed before its creation is still created when its object becomes active, as it
    // always was; it then gets neither enable nor start, and its destroy hook at the end of the frame.
    internal static bool Create(Component c) => Move(c, "create", c.Stage switch
    {
        LifeStage.Constructed => LifeStage.Created,
        LifeStage.DestroyPending => LifeStage.DestroyPendingCreated,
        _ => null,
    });

    internal static bool Enable(Component c) => Move(c, "enable", c.Stage switch
    {
        LifeStage.Created => LifeStage.CreatedEnabled,
        LifeStage.Started => LifeStage.StartedEnabled,
        _ => null,
    });

    internal static bool Disable(Component c) => Move(c, "disable", c.Stage switch
    {
        LifeStage.CreatedEnabled => LifeStage.Created,
        LifeStage.StartedEnabled => LifeStage.Started,
        LifeStage.DestroyPendingEnabled => LifeStage.DestroyPendingCreated,
        _ => null,
    });

    internal static bool Start(Component c) => Move(c, "start", c.Stage switch
    {
        LifeStage.Created => LifeStage.Started,
        LifeStage.CreatedEnabled => LifeStage.StartedEnabled,
        _ => null,
    });

    internal static bool RequestDestroy(Component c) => Move(c, "request destroy", c.Stage switch
    {
        LifeStage.Constructed => LifeStage.DestroyPending,
        LifeStage.CreateQueued => LifeStage.DestroyPendingQueued,
        LifeStage.Created or LifeStage.Started => LifeStage.DestroyPendingCreated,
        LifeStage.CreatedEnabled or LifeStage.StartedEnabled => LifeStage.DestroyPendingEnabled,
        _ => null,
    });

    internal static bool Finish(Component c) => Move(c, "finish", c.Stage switch
    {
        LifeStage.Destroyed => null,
        _ => LifeStage.Destroyed,
    });

    // A wrong move is a fault in the engine or in a caller (a destroyed component attached again): debug
    // builds stop there; release builds leave the stage as it was and deliver nothing.
    private static bool Move(Component c, string what, LifeStage? next)
    {
        if (next is { } stage)
        {
            c.Stage = stage;
            return true;
        }
#if DEBUG
        throw new InvalidOperationException($"{c.GetType().Name} cannot {what} from life stage {c.Stage}");
#else
        return false;
#endif
    }
}

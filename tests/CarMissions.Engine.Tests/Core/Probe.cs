/*
 * Gives the tests a component whose hooks can be observed and extended. Creation, enabling, start,
 * the first update, disabling and destruction go to a list held in the engine's services; late
 * updates, contacts and pauses are only counted.
 */
using System.Collections;
using CarMissions.Engine;

namespace CarMissions.Engine.Tests;

/// <summary>Writes each hook it receives into its engine's journal, so tests can read the order.</summary>
internal sealed class Probe : Component
{
    /// <summary>The hooks the probes of <paramref name="engine"/> received, in order.</summary>
    public static List<string> JournalOf(GameEngine engine) => engine.Services.GetOrAdd(() => new List<string>());

    private List<string> Journal => JournalOf(Engine);

    public string Id = "?";
    public Action<Probe>? OnCreateDo;
    public Action<Probe>? OnStartDo;
    public Action<Probe>? OnUpdateDo;
    public int Updates;
    public int LateUpdates;
    public int Contacts;
    public int Pauses;

    protected internal override void OnCreate()
    {
        // Journalled before the callback, so the entry stands even if the callback throws.
        Journal.Add($"create {Id}");
        OnCreateDo?.Invoke(this);
    }

    protected internal override void OnEnable() => Journal.Add($"enable {Id}");
    protected internal override void OnDisable() => Journal.Add($"disable {Id}");

    protected internal override void OnStart()
    {
        Journal.Add($"start {Id}");
        OnStartDo?.Invoke(this);
    }

    protected internal override void OnUpdate()
    {
        Updates++;
        // Later updates only raise the counter, which keeps expected journals short over many
        // frames.
        if (Updates == 1) Journal.Add($"update {Id}");
        OnUpdateDo?.Invoke(this);
    }

    protected internal override void OnLateUpdate() => LateUpdates++;
    protected internal override void OnTriggerContact(Collider other) => Contacts++;
    /// <summary>
    /// Shares its counter with trigger contacts, so a test cannot tell the two apart.
    /// </summary>
    protected internal override void OnCollisionContact(Collision collision) => Contacts++;
    protected internal override void OnAppPause(bool paused) => Pauses++;

    protected internal override void OnDestroyed() => Journal.Add($"destroyed {Id}");

    /// <summary>
    /// Never ends by itself. It waits before each stamp, so the first comes after one interval and
    /// not at once.
    /// </summary>
    public IEnumerator Ticker(List<float> stamps, float every)
    {
        while (true)
        {
            yield return Wait.ForSeconds(every);
            stamps.Add(Engine.Clock.Time);
        }
    }
}

using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>On the main menu: after <see cref="IdleSeconds"/> without input a mission plays behind the menu.</summary>
public sealed class AttractMode : Component
{
    public const float IdleSeconds = 30f;

    /// <summary>An open dialog waits for its answer; no show covers it.</summary>
    public SceneObject? rateUs;

    private float _idle;
    private bool _returning;

    protected override void OnStart()
    {
        _returning = AttractState.Of(Engine).Active;
        // A press of a menu button is input too, however it came (a script presses them directly).
        foreach (var b in Engine.FindObjectsOfType<Button>()) b.OnClick.AddListener(() => _idle = 0);
    }

    protected override void OnUpdate()
    {
        if (_returning)
        {
            // Every start hook of the menu has run with the store still aside.
            AttractShows.Finish(Engine);
            _returning = false;
            return;
        }
        if (InputActivity.Any(Engine.Input) || rateUs is { ActiveInHierarchy: true })
        {
            _idle = 0;
            return;
        }
        _idle += Engine.Clock.UnscaledDeltaTime;
        if (_idle >= IdleSeconds && AttractShows.Begin(Engine)) _idle = float.NegativeInfinity;
    }
}

using CarMissions.Engine;
using CarMissions.Sdk;

namespace CarMissions.Game;

/// <summary>
/// In a mission played as the attract show: the mission's HUD stays hidden under the menu's face,
/// any input goes back to the menu, and a finished mission gives way to the next one.
/// </summary>
public sealed class AttractShow : Component
{
    /// <summary>Seconds a mission stays on after it ends (its finish or lose panel under the menu) before the next.</summary>
    public const float AfterEndSeconds = 6f;

    public SceneObject? missionHud;

    private float _afterEnd;
    private bool _leaving;

    protected override void OnStart() => missionHud?.SetActive(false);

    protected override void OnUpdate()
    {
        var state = AttractState.Of(Engine);
        if (_leaving || !state.Active) return;
        // The mission's banner would cover the menu's top bar; nobody is there to see an ad.
        Engine.ServiceHub.Ads.HideBanner();
        if (InputActivity.Any(Engine.Input) || LevelManager.Find(Engine) is not { ContentMissing: false })
        {
            _leaving = true;
            AttractShows.Leave(Engine);
            return;
        }
        if (!LevelManager.MissionOver(Engine)) return;
        _afterEnd += Engine.Clock.UnscaledDeltaTime;
        if (_afterEnd < AfterEndSeconds) return;
        _leaving = true;
        AttractShows.Begin(Engine);
    }
}

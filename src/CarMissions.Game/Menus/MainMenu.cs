using CarMissions.Engine;
using CarMissions.Sdk;

namespace CarMissions.Game;

/// <summary>The main menu's start-up: analytics, the start counter, the rate-us dialog on the second start, attribution.</summary>
public sealed class MainMenu : Component
{
    private const string startCountKey = "startCount";

    public SceneObject? _rateUsUI;

    protected override void OnStart()
    {
        Engine.ServiceHub.Analytics.Initialize();
        Engine.ServiceHub.Analytics.NewProgressionEvent(ProgressionStatus.Start, "GAME_FLOW", "START_GAME");
        var prefs = Engine.Prefs;
        var n = prefs.GetInt(startCountKey);
        if (n is >= 0 and <= 2) prefs.SetInt(startCountKey, n + 1);
        Engine.Log.Info("startCount " + prefs.GetInt(startCountKey));
        if (prefs.GetInt(startCountKey) == 2) _rateUsUI.Show(true);
        AttributionConnect();
    }

    public void AttributionConnect()
    {
        var session = Engine.ServiceHub.Attribution.GetInstance(Engine.ServiceSettings.AttributionApiKey ?? "");
        Engine.Log.Info("<color=green>AttributionConnect </color>");
        session.Connect();
        session.Connect();
    }
}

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
        PayDiamondsLeftUnpaid();
        var prefs = Engine.Prefs;
        var n = prefs.GetInt(startCountKey);
        if (n is >= 0 and <= 2) prefs.SetInt(startCountKey, n + 1);
        Engine.Log.Info("startCount " + prefs.GetInt(startCountKey));
        if (prefs.GetInt(startCountKey) == 2) _rateUsUI.Show(true);
        AttributionConnect();
    }

    /// <summary>Every way home ends here: free-ride diamonds not paid on the way out (replay, garage, a closed window, a crash) are paid now.</summary>
    private void PayDiamondsLeftUnpaid()
    {
        var stats = new UserStatistics(Engine);
        var paid = stats.PayUnpaidDiamonds();
        if (paid == 0) return;
        Engine.Log.Info($"Paid {paid} free-ride diamond(s) left unpaid: {paid * UserStatistics.cashPerDiamond} cash");
        FindObjectOfType<UserStatistics>()?.ShowUserCash();
    }

    public void AttributionConnect()
    {
        var session = Engine.ServiceHub.Attribution.GetInstance(Engine.ServiceSettings.AttributionApiKey ?? "");
        Engine.Log.Info("<color=green>AttributionConnect </color>");
        session.Connect();
        session.Connect();
    }
}

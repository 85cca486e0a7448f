using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>
/// Adds up the cash the player has earned over all play, under a key of its own: every rise of the
/// cash balance counts (payouts, double rewards, diamonds, free cash); spending takes nothing off.
/// Watching the balance keeps the scorers and reward handlers as they are.
/// </summary>
public sealed class CashEarned : Component
{
    public const string TotalKey = "totalCashEarned";

    private int _lastCash;

    public static int Total(GameEngine engine) => engine.Prefs.GetInt(TotalKey);

    protected override void OnCreate() => _lastCash = new UserStatistics(Engine).getCash();

    protected override void OnLateUpdate()
    {
        var cash = new UserStatistics(Engine).getCash();
        if (cash > _lastCash && !AttractState.Of(Engine).Active)
        {
            Engine.Prefs.SetInt(TotalKey, (int)Math.Min(int.MaxValue, (long)Total(Engine) + cash - _lastCash));
        }
        _lastCash = cash;
    }

    /// <summary>One watcher for the whole run, kept across scene loads.</summary>
    public static void Install(Scene scene)
    {
        var obj = new SceneObject("CashEarned", scene);
        obj.AddComponent<CashEarned>();
        scene.Engine.SurviveLoads(obj);
    }
}

using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>
/// The mission's double reward, as the ad facade reaches it: the mission controller pays its
/// payout a second time. Found in the current scene when the reward arrives.
/// </summary>
public interface IDoubleReward
{
    void SetDoubleCOins();
}

/// <summary>The finish menu that asked for the double-reward video, and the payout it would double; one per engine.</summary>
public sealed class DoubleRewardRequest
{
    public WeakReference<IDoubleReward>? Asker { get; private set; }
    public int Payout { get; private set; }

    /// <summary>Notes who asked: the reward belongs to that payout even if the scene changes before the video ends.</summary>
    public static void Expect(GameEngine engine, IDoubleReward asker, int payout)
    {
        var request = Of(engine);
        request.Asker = new WeakReference<IDoubleReward>(asker);
        request.Payout = payout;
    }

    public static DoubleRewardRequest Of(GameEngine engine) => engine.Services.GetOrAdd(() => new DoubleRewardRequest());

    public void Clear()
    {
        Asker = null;
        Payout = 0;
    }
}

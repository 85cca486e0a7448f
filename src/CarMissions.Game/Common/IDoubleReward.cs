namespace CarMissions.Game;

/// <summary>
/// The mission's double reward, as the ad facade reaches it: the mission controller pays its
/// payout a second time. Found in the current scene when the reward arrives.
/// </summary>
public interface IDoubleReward
{
    void SetDoubleCOins();
}

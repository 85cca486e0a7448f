using System.Collections;
using CarMissions.Engine;
using CarMissions.Sdk;

namespace CarMissions.Game;

public sealed partial class DiamondMission
{
    protected override void OnStart()
    {
        Engine.ServiceHub.Analytics.NewProgressionEvent(ProgressionStatus.Start, "FREE_RIDE", "COLLECT_DIAMONDS");
        SetIdToCheckpoints();
        ContentRootRules.LoadBanner(Engine, bannersAds.FREE_RIDE_MISSION);
        StartRoutine(ShowBanner());
    }

    /// <summary>Numbers the diamonds by position (their stored ids) and hides the ones collected on earlier visits.</summary>
    private void SetIdToCheckpoints()
    {
        // The scene's store facade, or a fresh one: both read the same store.
        var stats = FindObjectOfType<UserStatistics>() ?? new UserStatistics(Engine);
        for (var i = 0; i < diamonds.Length; i++)
        {
            var collected = stats.GetCollectedDiamond(i);
            if (!diamonds[i].IsAlive()) continue;
            diamonds[i].diamondId = i;
            if (collected)
            {
                diamonds[i].SceneObject.SetActive(false);
                Engine.Log.Info("Collected diamond id : " + i);
            }
        }
    }

    public int GetDiamondsCount() => diamonds.Length;

    public IEnumerator ShowBanner() => ContentRootRules.ShowBanner(Engine);
}

using System.Collections;
using CarMissions.Engine;
using CarMissions.Sdk;

namespace CarMissions.Game;

public sealed partial class Level
{
    protected override void OnStart()
    {
        Engine.Log.Info("<color=yellow>LEVEL" + _levelId + "</color>");
        Engine.ServiceHub.Analytics.NewProgressionEvent(ProgressionStatus.Start, "CAREER", "LEVEL" + _levelId);
        Engine.Audio.MasterVolume = Engine.Prefs.GetFloat("volume");
        ContentRootRules.SetUpCheckpoints(checkPoints);
        Engine.Log.Info("Display banner OFFLINE_MISSION");
        Engine.ServiceHub.Ads.LoadBanner(BannerSize.Adaptive, BannerPosition.Top, nameof(bannersAds.OFFLINE_MISSION));
        StartRoutine(ShowBanner());
    }

    /// <summary>Shows the next checkpoint in driving order, if there is one.</summary>
    public void ShowNewCheckpoint(int checkPointId) => ContentRootRules.Reveal(checkPoints, checkPointId);

    public int GetCheckPointsCount() => checkPoints.Length;

    public IEnumerator ShowBanner() => ContentRootRules.ShowBanner(Engine);

    protected override void OnDestroyed()
    {
        Engine.Log.Info("Destroy level banner");
        Engine.ServiceHub.Ads.DestroyBanner();
    }
}

using System.Collections;
using CarMissions.Engine;
using CarMissions.Sdk;

namespace CarMissions.Game;

public sealed partial class Race
{
    protected override void OnStart()
    {
        Engine.Log.Info("<color=yellow>RACING" + _racelId + "</color>");
        Engine.ServiceHub.Analytics.NewProgressionEvent(ProgressionStatus.Start, "RACING", "LEVEL" + _racelId);
        Engine.Audio.MasterVolume = Engine.Prefs.GetFloat("volume");
        ContentRootRules.SetUpCheckpoints(checkPoints);
        Engine.Log.Info("Display banner RACING_MISSION");
        Engine.ServiceHub.Ads.LoadBanner(BannerSize.Adaptive, BannerPosition.Top, nameof(bannersAds.RACING_MISSION));
        StartRoutine(ShowBanner());
    }

    public void ShowNewCheckpoint(int checkPointId) => ContentRootRules.Reveal(checkPoints, checkPointId);

    public int GetCheckPointsCount() => checkPoints.Length;

    public IEnumerator ShowBanner() => ContentRootRules.ShowBanner(Engine);

    protected override void OnDestroyed()
    {
        Engine.Log.Info("Destroy race banner");
        Engine.ServiceHub.Ads.DestroyBanner();
    }
}

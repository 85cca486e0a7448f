using System.Collections;
using CarMissions.Engine;
using CarMissions.Sdk;

namespace CarMissions.Game;

/// <summary>What the three content roots share: checkpoint numbering and reveal, and the banner routine.</summary>
internal static class ContentRootRules
{
    /// <summary>Marks the last checkpoint, numbers them by position and leaves only the first one showing.</summary>
    public static void SetUpCheckpoints(Checkpoint[] checkPoints)
    {
        if (checkPoints.Length == 0) return;
        if (checkPoints[^1].IsAlive()) checkPoints[^1].isLast = true;
        for (var i = 0; i < checkPoints.Length; i++)
        {
            if (!checkPoints[i].IsAlive()) continue;
            checkPoints[i].checkPointId = i;
            if (i != 0) checkPoints[i].SceneObject.SetActive(false);
        }
    }

    public static void Reveal(Checkpoint[] checkPoints, int checkPointId)
    {
        if (checkPointId < 0 || checkPointId >= checkPoints.Length) return;
        if (checkPoints[checkPointId].IsAlive()) checkPoints[checkPointId].SceneObject.SetActive(true);
    }

    public static void LoadBanner(GameEngine engine, bannersAds banner)
    {
        engine.Log.Info("Display banner " + banner);
        engine.ServiceHub.Ads.LoadBanner(BannerSize.Adaptive, BannerPosition.Top, banner.ToString());
    }

    public static IEnumerator ShowBanner(GameEngine engine)
    {
        engine.Log.Info("<color=purple>ShowBanner routine</color>");
        yield return Wait.ForSeconds(2);
        engine.ServiceHub.Ads.DisplayBanner();
    }
}

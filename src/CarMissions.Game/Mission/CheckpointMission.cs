using System.Collections;
using CarMissions.Engine;
using CarMissions.Sdk;

namespace CarMissions.Game;

/// <summary>
/// What a challenge's and a race's content roots do alike: number and reveal the checkpoints, report
/// the start to analytics, and show the mission banner until the root goes.
/// </summary>
public abstract class CheckpointMission<T> : Singleton<T> where T : CheckpointMission<T>, new()
{
    /// <summary>The checkpoints in driving order.</summary>
    public Checkpoint[] checkPoints = [];

    /// <summary>The start log line's label and the analytics progression ("LEVEL"/"CAREER", "RACING"/"RACING").</summary>
    private protected abstract string StartLabel { get; }

    private protected abstract string Progression { get; }

    /// <summary>The mission number, written by the mission controller before the start hook.</summary>
    private protected abstract int MissionNumber { get; }

    private protected abstract bannersAds Banner { get; }

    /// <summary>"level" or "race", for the banner's destroy line.</summary>
    private protected abstract string Kind { get; }

    protected override void OnStart()
    {
        Engine.Log.Info("<color=yellow>" + StartLabel + MissionNumber + "</color>");
        Engine.ServiceHub.Analytics.NewProgressionEvent(ProgressionStatus.Start, Progression, "LEVEL" + MissionNumber);
        Engine.Audio.MasterVolume = Engine.Prefs.GetFloat("volume");
        ContentRootRules.SetUpCheckpoints(checkPoints);
        ContentRootRules.LoadBanner(Engine, Banner);
        StartRoutine(ShowBanner());
    }

    /// <summary>Shows the next checkpoint in driving order, if there is one.</summary>
    public void ShowNewCheckpoint(int checkPointId) => ContentRootRules.Reveal(checkPoints, checkPointId);

    public int GetCheckPointsCount() => checkPoints.Length;

    public IEnumerator ShowBanner() => ContentRootRules.ShowBanner(Engine);

    protected override void OnDestroyed()
    {
        Engine.Log.Info("Destroy " + Kind + " banner");
        Engine.ServiceHub.Ads.DestroyBanner();
    }
}

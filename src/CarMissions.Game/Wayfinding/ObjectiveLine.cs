/*
 * Turns the counts of the level manager and UserStatistics into one line of progress text. Each
 * late update takes a mode, done and total tuple from Counts and formats it through Text only when
 * it differs from the last one shown. A diamond map on the HUD selects the free-ride wording.
 */
using System.Globalization;
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>"Checkpoint 3 / 8" in challenges and races (checkpoints passed), "Diamonds 4 / 25" in free ride (collected over all visits).</summary>
public sealed class ObjectiveLine : Component
{
    public WayfindHud? hud;
    public Label? label;
    private LevelManager? _manager;
    private UserStatistics? _stats;
    /// <summary>
    /// Null until the first write, so even a count of 0 / 0 is written once.
    /// </summary>
    private (bool, int, int)? _shown;

    protected override void OnStart() => _manager = FindObjectOfType<LevelManager>();

    protected override void OnLateUpdate()
    {
        if (!_manager.IsAlive()) return;
        // The line is written again only when a count it shows changes.
        var shown = Counts(_manager!, hud?.DiamondMap is not null, _stats ??= new UserStatistics(Engine));
        if (shown == _shown) return;
        _shown = shown;
        label.SetText(Text(shown));
    }

    public static string Text(LevelManager manager, bool freeRide) => Text(Counts(manager, freeRide, new UserStatistics(manager.Engine)));

    /// <summary>
    /// Passed checkpoints are capped at the total: 9 passed of 8 reads 8 / 8.
    /// </summary>
    private static (bool FreeRide, int Done, int Total) Counts(LevelManager manager, bool freeRide, UserStatistics stats) =>
        freeRide
            ? (true, stats.GetCollectedDiamonds(), manager._totalDiamonds)
            : (false, Math.Min(manager._collectedCheckpoints, manager._totalCheckPoints), manager._totalCheckPoints);

    private static string Text((bool FreeRide, int Done, int Total) n) =>
        string.Format(CultureInfo.InvariantCulture, n.FreeRide ? "Diamonds {0} / {1}" : "Checkpoint {0} / {1}", n.Done, n.Total);
}

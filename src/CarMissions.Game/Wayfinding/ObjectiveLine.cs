using System.Globalization;
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>"Checkpoint 3 / 8" in challenges and races (checkpoints passed), "Diamonds 4 / 25" in free ride (collected over all visits).</summary>
public sealed class ObjectiveLine : Component
{
    public WayfindHud? hud;
    public Label? label;
    private LevelManager? _manager;

    protected override void OnStart() => _manager = FindObjectOfType<LevelManager>();

    protected override void OnLateUpdate()
    {
        if (!_manager.IsAlive()) return;
        label.SetText(Text(_manager!, hud?.DiamondMap is not null));
    }

    public static string Text(LevelManager manager, bool freeRide)
    {
        var c = CultureInfo.InvariantCulture;
        if (freeRide)
        {
            var collected = new UserStatistics(manager.Engine).GetCollectedDiamonds();
            return string.Format(c, "Diamonds {0} / {1}", collected, manager._totalDiamonds);
        }
        return string.Format(c, "Checkpoint {0} / {1}", Math.Min(manager._collectedCheckpoints, manager._totalCheckPoints), manager._totalCheckPoints);
    }
}

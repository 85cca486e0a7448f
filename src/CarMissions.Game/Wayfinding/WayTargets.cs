using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>
/// Where the player should go next: the checkpoint the mission shows now, or in free ride the
/// nearest diamond still to collect. The arrow, the minimap and the turn warning all ask here.
/// </summary>
public static class WayTargets
{
    /// <summary>The index of the checkpoint that is visible now (the first shown and not yet passed), or -1.</summary>
    public static int VisibleCheckpoint(IReadOnlyList<Checkpoint> checkpoints)
    {
        for (var i = 0; i < checkpoints.Count; i++)
        {
            var c = checkpoints[i];
            if (c.IsAlive() && !c.isCounted && c.SceneObject.ActiveInHierarchy) return i;
        }
        return -1;
    }

    /// <summary>
    /// Whether diamond <paramref name="id"/> is still to collect: it is on the map, not picked up in
    /// this visit, and the store does not hold it as collected on an earlier one.
    /// </summary>
    public static bool StillToCollect(Diamond? d, int id, UserStatistics stats) =>
        d.IsAlive() && !d!.isCounted && d.SceneObject.ActiveInHierarchy && !stats.GetCollectedDiamond(id);

    /// <summary>The id of the diamond still to collect that is nearest to <paramref name="from"/> on the ground, or -1.</summary>
    public static int NearestDiamond(DiamondMission map, UserStatistics stats, Vector3 from)
    {
        var best = -1;
        var bestDist = float.MaxValue;
        for (var id = 0; id < map.diamonds.Length; id++)
        {
            if (!StillToCollect(map.diamonds[id], id, stats)) continue;
            var p = map.diamonds[id].Transform.Position;
            var d = Vector2.DistanceSquared(new(p.X, p.Z), new(from.X, from.Z));
            if (d < bestDist)
            {
                bestDist = d;
                best = id;
            }
        }
        return best;
    }

    /// <summary>The checkpoints of the mission's content root, challenge or race; empty in free ride.</summary>
    public static Checkpoint[] Checkpoints(GameEngine engine) =>
        engine.FindObjectOfType<Level>()?.checkPoints ?? engine.FindObjectOfType<Race>()?.checkPoints ?? [];

    /// <summary>Where to go now, seen from <paramref name="carPosition"/>: the visible checkpoint, else the nearest diamond left.</summary>
    public static Vector3? Target(Checkpoint[] checkpoints, DiamondMission? map, UserStatistics stats, Vector3 carPosition)
    {
        if (checkpoints.Length > 0)
        {
            var i = VisibleCheckpoint(checkpoints);
            return i < 0 ? null : checkpoints[i].Transform.Position;
        }
        if (map.IsAlive())
        {
            var id = NearestDiamond(map!, stats, carPosition);
            return id < 0 ? null : map!.diamonds[id].Transform.Position;
        }
        return null;
    }
}

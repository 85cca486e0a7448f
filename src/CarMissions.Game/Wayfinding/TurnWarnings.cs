using System.Numerics;

namespace CarMissions.Game;

/// <summary>Which of a race's checkpoints turn off the road the car is on, and which way.</summary>
public static class TurnWarnings
{
    /// <summary>How far before a turning checkpoint the chevron shows, in metres.</summary>
    public const float WarnDistance = 110f;

    /// <summary>
    /// For each checkpoint of <paramref name="race"/>: -1 when the route turns left at it, +1 right,
    /// 0 when it stands on a straight. The gates of turning crossings stand on the crossing itself.
    /// </summary>
    public static int[] Turns(RaceData race, TownData town)
    {
        var turns = new int[race.Checkpoints.Count];
        for (var k = 1; k + 1 < race.Path.Count; k++)
        {
            var prev = Point(race.Path[k - 1], town);
            var here = Point(race.Path[k], town);
            var next = Point(race.Path[k + 1], town);
            var inDir = Vector2.Normalize(here - prev);
            var outDir = Vector2.Normalize(next - here);
            if (Vector2.Dot(inDir, outDir) > 0.5f) continue;
            // Facing +Z the right hand is +X, so the right of (x, z) is (z, -x).
            var right = new Vector2(inDir.Y, -inDir.X);
            var side = MathF.Sign(Vector2.Dot(outDir, right));
            for (var i = 0; i < race.Checkpoints.Count; i++)
            {
                var g = race.Checkpoints[i].Position;
                if (Vector2.Distance(new Vector2(g.X, g.Z), here) < 1f) turns[i] = (int)side;
            }
        }
        return turns;
    }

    /// <summary>The chevron to show now: the turn of the visible checkpoint once the car is near enough, else 0.</summary>
    public static int Warning(int[] turns, int visibleCheckpoint, float distance) =>
        visibleCheckpoint >= 0 && visibleCheckpoint < turns.Length && distance < WarnDistance ? turns[visibleCheckpoint] : 0;

    private static Vector2 Point((int Column, int Row) c, TownData town) => new(town.Columns[c.Column], town.Rows[c.Row]);
}

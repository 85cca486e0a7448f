/*
 * Turns the mission flag's text into a mission type and number, checked against the counts in
 * MissionCounts. TryParse never throws on bad text: it returns false with a message fit to show
 * the player.
 */
using CarMissions.Game;

namespace CarMissions.App;

/// <summary>The --mission flag: challenge:N, race:N or diamonds.</summary>
public readonly record struct MissionChoice(levelsType Type, int Number)
{
    public static bool TryParse(string? text, out MissionChoice choice, out string error)
    {
        choice = default;
        error = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "a mission is challenge:N, race:N or diamonds";
            return false;
        }
        var t = text.Trim().ToLowerInvariant();
        if (t == "diamonds")
        {
            choice = new MissionChoice(levelsType.Diamonds, 0);
            return true;
        }
        var colon = t.IndexOf(':');
        // "Race: 3" is lowered and trimmed, the colon is found at index 4, and " 3" parses as 3.
        // ":3" (colon at 0) and "race:x" skip this block and get the general message at the end.
        if (colon > 0 && int.TryParse(t[(colon + 1)..], out var n))
        {
            var kind = t[..colon];
            if (kind == "challenge" && n is >= 1 and <= MissionCounts.Levels)
            {
                choice = new MissionChoice(levelsType.Challenges, n);
                return true;
            }
            if (kind == "race" && n is >= 1 and <= MissionCounts.Races)
            {
                choice = new MissionChoice(levelsType.Race, n);
                return true;
            }
            // Only a known kind with a number out of range gets here, so "race:0" is told the
            // valid range.
            if (kind is "challenge" or "race")
            {
                error = kind == "challenge" ? $"challenges are numbered 1 to {MissionCounts.Levels}" : $"races are numbered 1 to {MissionCounts.Races}";
                return false;
            }
        }
        error = $"'{text}' is not a mission: use challenge:N, race:N or diamonds";
        return false;
    }
}

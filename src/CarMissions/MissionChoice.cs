namespace CarMissions.App;

/// <summary>The --mission flag: challenge:N, race:N or diamonds.</summary>
public readonly record struct MissionChoice(int Type, int Number)
{
    public const int Challenges = 1;
    public const int Race = 2;
    public const int Diamonds = 3;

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
            choice = new MissionChoice(Diamonds, 0);
            return true;
        }
        var colon = t.IndexOf(':');
        if (colon > 0 && int.TryParse(t[(colon + 1)..], out var n))
        {
            var kind = t[..colon];
            if (kind == "challenge" && n is >= 1 and <= 20)
            {
                choice = new MissionChoice(Challenges, n);
                return true;
            }
            if (kind == "race" && n is >= 1 and <= 18)
            {
                choice = new MissionChoice(Race, n);
                return true;
            }
            if (kind is "challenge" or "race")
            {
                error = kind == "challenge" ? "challenges are numbered 1 to 20" : "races are numbered 1 to 18";
                return false;
            }
        }
        error = $"'{text}' is not a mission: use challenge:N, race:N or diamonds";
        return false;
    }
}

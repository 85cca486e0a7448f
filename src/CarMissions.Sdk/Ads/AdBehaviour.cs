using System.Globalization;

namespace CarMissions.Sdk;

/// <summary>Whether the stand-in network has ads to give.</summary>
public enum AdFill
{
    /// <summary>Every load fills and every show plays.</summary>
    Fill,

    /// <summary>Every load fails with no fill; rewarded videos never become available.</summary>
    NoFill,

    /// <summary>Loads fill, but every full-screen show fails.</summary>
    ShowFails,
}

/// <summary>
/// How the stand-in ad network behaves, so that every path of the game's ad handling can be
/// played: fill or not, how long loads and ads take, or instant (no screens, headless runs).
/// </summary>
public sealed record AdBehaviour
{
    public AdFill Fill { get; init; } = AdFill.Fill;

    /// <summary>No ad screens: each answer comes one frame after its call.</summary>
    public bool Instant { get; init; }

    /// <summary>Real seconds a load takes to answer.</summary>
    public float LoadSeconds { get; init; } = 1f;

    /// <summary>Real seconds an interstitial stays before its close button appears.</summary>
    public float CloseAfterSeconds { get; init; } = 3f;

    /// <summary>Real seconds a rewarded video plays.</summary>
    public float VideoSeconds { get; init; } = 5f;

    public static AdBehaviour Default { get; } = new();

    public static AdBehaviour InstantFill { get; } = new() { Instant = true };

    /// <summary>Real seconds until an answer: one frame when instant.</summary>
    internal float Delay(float seconds) => Instant ? 0f : Math.Max(0f, seconds);

    /// <summary>
    /// Reads a comma-separated description such as "nofill", "instant", "showfail,load=2",
    /// "fill,close=1,video=3". Unknown words are errors.
    /// </summary>
    public static bool TryParse(string? text, out AdBehaviour behaviour, out string? error)
    {
        behaviour = Default;
        error = null;
        if (string.IsNullOrWhiteSpace(text)) return true;
        var b = Default;
        foreach (var raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var word = raw.ToLowerInvariant();
            var eq = word.IndexOf('=');
            if (eq < 0)
            {
                switch (word)
                {
                    case "fill": b = b with { Fill = AdFill.Fill }; continue;
                    case "nofill": b = b with { Fill = AdFill.NoFill }; continue;
                    case "showfail": b = b with { Fill = AdFill.ShowFails }; continue;
                    case "instant": b = b with { Instant = true }; continue;
                    default:
                        error = $"unknown ad behaviour '{raw}' (fill, nofill, showfail, instant, load=S, close=S, video=S)";
                        return false;
                }
            }
            var key = word[..eq];
            if (!float.TryParse(word[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !(seconds is >= 0 and <= 600))
            {
                error = $"ad behaviour '{raw}': seconds must be a number from 0 to 600";
                return false;
            }
            switch (key)
            {
                case "load": b = b with { LoadSeconds = seconds }; break;
                case "close": b = b with { CloseAfterSeconds = seconds }; break;
                case "video": b = b with { VideoSeconds = seconds }; break;
                default:
                    error = $"unknown ad behaviour '{raw}' (load=S, close=S, video=S)";
                    return false;
            }
        }
        behaviour = b;
        return true;
    }
}

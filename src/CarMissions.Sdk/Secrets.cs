namespace CarMissions.Sdk;

/// <summary>Service identifiers never go to a log in full: only their last few characters.</summary>
public static class Secrets
{
    /// <summary>
    /// Stars for all but the last 2 characters (up to 8 long) or the last 4 (longer); values
    /// shorter than 4 are starred whole. Null or empty reads "(none)".
    /// </summary>
    public static string Mask(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "(none)";
        var shown = value.Length < 4 ? 0 : value.Length <= 8 ? 2 : 4;
        return new string('*', value.Length - shown) + value[^shown..];
    }
}

/*
 * Holds a colour as four bytes and derives new values from it by alpha, brightness factor or hex
 * text, leaving the source value unchanged.
 */
namespace CarMissions.Engine;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(220, 40, 40);
    public static readonly Color Green = new(60, 190, 80);
    public static readonly Color Yellow = new(250, 210, 40);
    public static readonly Color Gray = new(128, 128, 128);

    public Color WithAlpha(byte a) => this with { A = a };

    /// <summary>Parses "#rrggbb" or "#rrggbbaa"; returns false on anything else.</summary>
    public static bool TryParse(string? text, out Color color)
    {
        // Set before the checks, so a failed parse leaves opaque white in the out parameter.
        color = White;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out var v)) return false;
        // Six digits carry no alpha, so opaque is appended: 0x102030 becomes 0x102030FF and both
        // lengths unpack alike below.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>
    /// Clamps before the cast, which drops fractions; Red scaled by 1.5 gives (255, 60, 60), with
    /// alpha kept.
    /// </summary>
    public Color Scale(float f) => new(
        (byte)Math.Clamp(R * f, 0, 255), (byte)Math.Clamp(G * f, 0, 255), (byte)Math.Clamp(B * f, 0, 255), A);
}

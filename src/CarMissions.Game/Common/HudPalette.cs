using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>
/// The colours that carry meaning: gates, split gains and losses, the speedometer's lamps. The colour-blind
/// set (after Okabe and Ito) keeps good and bad apart by lightness as well as hue, with no red against green.
/// </summary>
public sealed record HudPalette(Color Good, Color Bad, Color Gate, Color Finish, Color LampLow, Color LampMid, Color LampHigh)
{
    public static readonly HudPalette Standard = new(UiKit.Good, UiKit.Bad, new Color(40, 225, 255), new Color(255, 200, 40),
        new Color(70, 200, 95), new Color(250, 200, 40), new Color(235, 70, 55));

    public static readonly HudPalette ColourBlind = new(new Color(110, 200, 245), new Color(213, 94, 0), new Color(240, 228, 66), new Color(0, 114, 178),
        new Color(110, 200, 245), new Color(240, 228, 66), new Color(213, 94, 0));

    public static HudPalette For(ColourPalette palette) => palette == ColourPalette.ColourBlind ? ColourBlind : Standard;

    public static HudPalette Of(GameEngine engine) => For(engine.Options.Settings.Palette);
}

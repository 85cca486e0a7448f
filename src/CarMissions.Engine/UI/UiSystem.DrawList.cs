namespace CarMissions.Engine;

public enum UiDrawKind
{
    Image,
    Text,
    Scrollbar,
}

/// <summary>One UI draw, in screen pixels from the top-left (y down), ready for a backend.</summary>
public sealed record UiDrawItem(
    UiDrawKind Kind,
    float X, float Y, float Width, float Height,
    Color Color,
    Sprite? Sprite = null,
    string? Text = null,
    float FontSize = 0,
    TextAlign Align = TextAlign.Center,
    bool Outline = false,
    float Roundness = 0,
    float FillAmount = 1,
    (float X, float Y, float W, float H)? Clip = null,
    float ScrollValue = 0,
    float HandleSize = 0,
    Color HandleColor = default,
    bool Vertical = false,
    float Flash = 0,
    ScrollDirection Direction = ScrollDirection.LeftToRight);

public sealed partial class UiSystem
{
    /// <summary>No text is drawn smaller than this, whatever the window size or the player's UI scale.</summary>
    public const float MinTextPixels = 14f;

    // ---- drawing -----------------------------------------------------------------------

    /// <summary>The UI flattened into draws, back to front.</summary>
    public List<UiDrawItem> BuildDrawList()
    {
        var list = new List<UiDrawItem>();
        var now = _engine.Clock.RealTime;
        foreach (var (g, clip) in GraphicsInDrawOrder())
        {
            if (g.Rect is not { } rect) continue;
            var a = rect.ScreenArea;
            var (x, y, w, h) = ToTopLeft(a);
            var scale = rect.Canvas?.ScaleFactor ?? 1f;
            var sel = g.GetComponent<Selectable>();
            var color = g.Color;
            float flash = 0;
            if (sel is not null && g is Image && g.GetComponent<Image>() == g)
            {
                color = Multiply(color, sel.StateTint);
                flash = Math.Clamp(1f - (now - sel.LastClickRealTime) / 0.25f, 0, 1);
            }
            switch (g)
            {
                case Image img:
                    if (sel is Scrollbar bar)
                    {
                        list.Add(new UiDrawItem(UiDrawKind.Scrollbar, x, y, w, h, Multiply(bar.TrackColor, sel.StateTint), img.Sprite,
                            Clip: clip, ScrollValue: bar.Value, HandleSize: bar.HandleSize, HandleColor: bar.HandleColor,
                            Vertical: bar.Direction != ScrollDirection.LeftToRight, Roundness: img.Roundness, Direction: bar.Direction));
                    }
                    else
                    {
                        list.Add(new UiDrawItem(UiDrawKind.Image, x, y, w, h, color, img.Sprite, Roundness: img.Roundness,
                            FillAmount: img.FillAmount, Clip: clip, Flash: flash));
                    }
                    break;
                case Label label:
                    list.Add(new UiDrawItem(UiDrawKind.Text, x, y, w, h, label.Color, Text: label.Text, FontSize: label.FontSize <= 0 ? 0 : MathF.Max(MinTextPixels, label.FontSize * scale),
                        Align: label.Align, Outline: label.Outline, Clip: clip));
                    break;
            }
        }
        return list;
    }

    private static Color Multiply(Color a, Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}

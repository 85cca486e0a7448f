namespace CarMissions.Engine;

public enum UiDrawKind
{
    Image,
    Text,
    Scrollbar,
    Shape,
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
    ScrollDirection Direction = ScrollDirection.LeftToRight,
    IReadOnlyList<UiTriangle>? Triangles = null);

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
        var focus = Focused is { } f && f.IsAlive() && f.IsActiveAndEnabled ? f : null;
        foreach (var (g, clip) in GraphicsInDrawOrder())
        {
            if (g.Rect is not { } rect) continue;
            var a = rect.ScreenArea;
            var (x, y, w, h) = ToTopLeft(a);
            var scale = rect.Canvas?.ScaleFactor ?? 1f;
            var sel = g.GetComponent<Selectable>();
            if (focus is not null && Within(g, focus))
            {
                // The focused button lifts, with everything on it, over a ring in the focus colour.
                y -= FocusLift * scale;
                if (sel == focus && g is Image own && g.GetComponent<Image>() == g)
                {
                    var ring = FocusRing * scale;
                    list.Add(new UiDrawItem(UiDrawKind.Image, x - ring, y - ring, w + 2 * ring, h + 2 * ring, FocusColor,
                        Roundness: Math.Max(own.Roundness, 0.2f), Clip: clip));
                }
            }
            var color = g.Color;
            float flash = 0;
            if (sel is not null && g is Image && g.GetComponent<Image>() == g)
            {
                color = Multiply(color, sel.StateTint);
                flash = Math.Clamp(1f - (now - sel.LastClickRealTime) / 0.25f, 0, 1);
            }
            else if (DisabledOwner(g) is { } owner)
            {
                // A disabled button's icon and caption fade with it, so it reads as off at a glance.
                color = color with { A = (byte)(color.A * owner.DisabledContentAlpha) };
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
                case UiShape shape:
                {
                    // Triangles go out in screen pixels (y down); the shape is clipped to its own rectangle.
                    var cx = x + w / 2;
                    var cy = y + h / 2;
                    var tris = shape.Triangles.Select(t => new UiTriangle(
                        new(cx + t.A.X * scale, cy - t.A.Y * scale), new(cx + t.B.X * scale, cy - t.B.Y * scale),
                        new(cx + t.C.X * scale, cy - t.C.Y * scale), Multiply(t.Color, shape.Color))).ToArray();
                    var own = (x, y, w, h);
                    list.Add(new UiDrawItem(UiDrawKind.Shape, x, y, w, h, shape.Color, Clip: clip is { } sc ? Intersect(sc, own) : own, Triangles: tris));
                    break;
                }
                case Label label:
                    list.Add(new UiDrawItem(UiDrawKind.Text, x, y, w, h, label.Color, Text: label.Text, FontSize: label.FontSize <= 0 ? 0 : MathF.Max(MinTextPixels, label.FontSize * scale),
                        Align: label.Align, Outline: label.Outline, Clip: clip));
                    break;
            }
        }
        return list;
    }

    /// <summary>The colour of the ring around the button that keyboard or gamepad focus is on.</summary>
    public Color FocusColor { get; set; } = new(255, 214, 70);

    /// <summary>Canvas units the focused button rises by, and the width of its ring.</summary>
    public const float FocusLift = 4f;
    public const float FocusRing = 4f;

    private static bool Within(Graphic g, Selectable s)
    {
        for (var t = g.SceneObject.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject == s.SceneObject) return true;
        }
        return false;
    }

    private static Selectable? DisabledOwner(Graphic g)
    {
        for (var t = g.SceneObject.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Selectable>() is { } s) return s.Interactable ? null : s;
        }
        return null;
    }

    private static Color Multiply(Color a, Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}

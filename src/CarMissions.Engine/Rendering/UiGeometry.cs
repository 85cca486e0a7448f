using System.Numerics;

namespace CarMissions.Engine;

/// <summary>A rectangle in screen pixels from the top-left, y down (the draw list's space).</summary>
public readonly record struct ScreenRect(float X, float Y, float W, float H)
{
    public float Right => X + W;
    public float Bottom => Y + H;

    public ScreenRect Intersect(ScreenRect o)
    {
        var x = MathF.Max(X, o.X);
        var y = MathF.Max(Y, o.Y);
        return new ScreenRect(x, y, MathF.Max(0, MathF.Min(Right, o.Right) - x), MathF.Max(0, MathF.Min(Bottom, o.Bottom) - y));
    }
}

/// <summary>One laid-out line of a label: its text and where it starts.</summary>
public readonly record struct TextLine(string Text, Vector2 Position);

/// <summary>Where the pieces of a UI draw go on screen; the backend only paints them.</summary>
public static class UiGeometry
{
    public static ScreenRect Bounds(UiDrawItem item) => new(item.X, item.Y, item.Width, item.Height);

    /// <summary>The part an image shows: FillAmount of it from the left.</summary>
    public static ScreenRect FillArea(UiDrawItem item) =>
        new(item.X, item.Y, item.Width * Math.Clamp(item.FillAmount, 0f, 1f), item.Height);

    /// <summary>
    /// The handle of a scroll bar: HandleSize of the track, placed by ScrollValue from the left,
    /// from the bottom (bottom-to-top bars) or from the top (top-to-bottom bars).
    /// </summary>
    public static ScreenRect ScrollHandle(UiDrawItem item)
    {
        var size = Math.Clamp(item.HandleSize, 0.02f, 1f);
        var value = Math.Clamp(item.ScrollValue, 0f, 1f);
        if (!item.Vertical)
        {
            var w = item.Width * size;
            return new ScreenRect(item.X + (item.Width - w) * value, item.Y, w, item.Height);
        }
        var h = item.Height * size;
        var t = item.Direction == ScrollDirection.TopToBottom ? value : 1 - value;
        return new ScreenRect(item.X, item.Y + (item.Height - h) * t, item.Width, h);
    }

    /// <summary>
    /// Breaks a label into lines (at new lines, and at spaces where a line would run wider than
    /// its rectangle and the rectangle has room for more than one line) and places each line by
    /// its alignment, the block centred vertically.
    /// </summary>
    public static List<TextLine> LayoutText(UiDrawItem item, Func<string, float> measure, float lineHeight)
    {
        var lines = new List<string>();
        var wrap = item.Height >= lineHeight * 1.8f;
        foreach (var raw in (item.Text ?? "").Replace("\r", "").Split('\n'))
        {
            if (!wrap || measure(raw) <= item.Width)
            {
                lines.Add(raw);
                continue;
            }
            var current = "";
            foreach (var word in raw.Split(' '))
            {
                var next = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && measure(next) > item.Width)
                {
                    lines.Add(current);
                    current = word;
                }
                else
                {
                    current = next;
                }
            }
            lines.Add(current);
        }

        var result = new List<TextLine>(lines.Count);
        var top = item.Y + (item.Height - lines.Count * lineHeight) / 2;
        for (var i = 0; i < lines.Count; i++)
        {
            var w = measure(lines[i]);
            var x = item.Align switch
            {
                TextAlign.Left => item.X,
                TextAlign.Right => item.X + item.Width - w,
                _ => item.X + (item.Width - w) / 2,
            };
            result.Add(new TextLine(lines[i], new Vector2(MathF.Round(x), MathF.Round(top + i * lineHeight))));
        }
        return result;
    }
}

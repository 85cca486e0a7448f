using System.Numerics;

namespace CarMissions.Engine;

/// <summary>
/// Shows a content rectangle taller than itself and scrolls it with the wheel, a drag or a
/// touch. Content is the child whose rectangle moves; it is clipped to the view.
/// </summary>
public sealed class ScrollView : Component
{
    public UiRect? Content { get; set; }

    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public float WheelStep { get; set; } = 60f;

    /// <summary>0 at the top, 1 at the bottom.</summary>
    public float VerticalPosition
    {
        get
        {
            var range = ScrollRange;
            return range <= 0 ? 0 : Math.Clamp(ContentOffset / range, 0, 1);
        }
        set => ContentOffset = Math.Clamp(value, 0, 1) * ScrollRange;
    }

    private float ContentOffset
    {
        get => Content?.AnchoredPosition.Y ?? 0;
        set
        {
            if (Content is null) return;
            Content.AnchoredPosition = Content.AnchoredPosition with { Y = Math.Clamp(value, 0, Math.Max(0, ScrollRange)) };
        }
    }

    /// <summary>How far the content can move, in canvas units.</summary>
    public float ScrollRange
    {
        get
        {
            var view = GetComponent<UiRect>();
            if (view is null || Content is null) return 0;
            return Math.Max(0, Content.Area.Size.Y - view.Area.Size.Y);
        }
    }

    public void ScrollBy(float canvasUnits) => ContentOffset += canvasUnits;

    internal void Drag(Vector2 screenDelta, float scale) => ScrollBy(screenDelta.Y / Math.Max(0.01f, scale));
}

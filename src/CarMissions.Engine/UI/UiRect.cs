using System.Numerics;

namespace CarMissions.Engine;

/// <summary>
/// The layout rectangle of a UI element, anchored to its parent's rectangle (or the canvas) and
/// measured in canvas units, y up. Anchors and pivot run 0 to 1 from the bottom-left.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Lower-left corner relative to the anchors.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Upper-right corner relative to the anchors.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    public Canvas? Canvas => Owner?.GetComponentInParent<Canvas>();

    public UiRect? ParentRect => Owner?.Transform.Parent?.SceneObject.GetComponent<UiRect>();

    private UiRectArea ParentArea() =>
        ParentRect?.Area ?? Canvas?.Area ?? new UiRectArea(Vector2.Zero, new Vector2(Engine.ScreenWidth, Engine.ScreenHeight));

    /// <summary>The rectangle in canvas units.</summary>
    public UiRectArea Area
    {
        get
        {
            var p = ParentArea();
            var aMin = p.Min + p.Size * AnchorMin;
            var aMax = p.Min + p.Size * AnchorMax;
            return new UiRectArea(aMin + OffsetMin, aMax + OffsetMax);
        }
    }

    private float Scale => Canvas?.ScaleFactor ?? 1f;

    /// <summary>The pivot's position on the screen, in pixels from the bottom-left.</summary>
    public Vector2 WorldPosition
    {
        get
        {
            var a = Area;
            return (a.Min + a.Size * Pivot) * Scale;
        }
        set
        {
            var delta = value / Scale - Area.Min - Area.Size * Pivot;
            AnchoredPosition += delta;
        }
    }

    /// <summary>The rectangle on the screen in pixels, y up.</summary>
    public UiRectArea ScreenArea
    {
        get
        {
            var a = Area;
            var s = Scale;
            return new UiRectArea(a.Min * s, a.Max * s);
        }
    }

    /// <summary>Re-parents the element; with <paramref name="keepWorld"/> it stays where it is on screen.</summary>
    public void SetParent(SceneObject parent, bool keepWorld = true)
    {
        var world = WorldPosition;
        Transform.SetParent(parent.Transform, keepWorld: false);
        if (keepWorld) WorldPosition = world;
    }

    // ---- layout helpers for scene builders ---------------------------------------------

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public UiRect Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        return this;
    }

    /// <summary>A fixed-size box anchored at a point of the parent (0..1 each way) with an offset.</summary>
    public UiRect Place(Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        AnchoredPosition = offset;
        return this;
    }
}

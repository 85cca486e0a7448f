using System.Numerics;

namespace CarMissions.Engine;

/// <summary>The root of a screen's UI: scales a reference resolution to the screen.</summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>0 matches the width, 1 the height, between blends them (logarithmically).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Higher orders draw above lower ones.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            // The UI keeps its walk of the canvases until something like this changes.
            Owner?.Scene?.Engine.OnStructureChanged();
        }
    }

    private int _sortOrder;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var e = Engine;
            var lw = MathF.Log2(Math.Max(1, e.ScreenWidth) / ReferenceResolution.X);
            var lh = MathF.Log2(Math.Max(1, e.ScreenHeight) / ReferenceResolution.Y);
            // The player's UI scale enlarges or shrinks every screen alike; anchors lay it out again.
            return MathF.Pow(2, MathUtil.Lerp(lw, lh, MatchWidthOrHeight)) * e.Options.Settings.UiScale;
        }
    }

    /// <summary>The canvas area in canvas units, origin bottom-left.</summary>
    public UiRectArea Area
    {
        get
        {
            var s = ScaleFactor;
            return new UiRectArea(Vector2.Zero, new Vector2(Engine.ScreenWidth / s, Engine.ScreenHeight / s));
        }
    }
}

/// <summary>A rectangle in canvas units, y up.</summary>
public readonly record struct UiRectArea(Vector2 Min, Vector2 Max)
{
    public Vector2 Size => Max - Min;
    public Vector2 Center => (Min + Max) * 0.5f;
    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
}

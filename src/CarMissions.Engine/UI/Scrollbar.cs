/*
 * Turns pointer positions into a value from 0 to 1. Presses and drags both go through
 * SetFromScreen, which assigns Value, and that setter clamps and notifies listeners only on a real
 * change. SetValueWithoutNotify skips them, for code that mirrors a value into the bar.
 */
using System.Numerics;

namespace CarMissions.Engine;

public enum ScrollDirection
{
    LeftToRight,
    BottomToTop,
    TopToBottom,
}

/// <summary>A bar with a handle; its value runs 0 to 1 and every change calls the listeners.</summary>
public sealed class Scrollbar : Selectable
{
    private float _value;

    public ScrollDirection Direction { get; set; } = ScrollDirection.LeftToRight;

    /// <summary>Share of the bar the handle takes, 0..1.</summary>
    public float HandleSize { get; set; } = 0.1f;

    public Color HandleColor { get; set; } = Color.White;
    public Color TrackColor { get; set; } = new(40, 40, 50, 200);

    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            if (v == _value) return;
            _value = v;
            OnValueChanged.Invoke(v, ex => Engine.Log.Error($"{Owner?.Name ?? "Scrollbar"} value handler failed: {ex}"));
        }
    }

    /// <summary>Sets the value without calling the listeners.</summary>
    public void SetValueWithoutNotify(float value) => _value = Math.Clamp(value, 0f, 1f);

    internal override void PointerDown(Vector2 screen) => SetFromScreen(screen);
    internal override void PointerDrag(Vector2 screen) => SetFromScreen(screen);

    private void SetFromScreen(Vector2 screen)
    {
        if (!Interactable) return;
        var rect = GetComponent<UiRect>();
        if (rect is null) return;
        var a = rect.ScreenArea;
        var handle = Math.Clamp(HandleSize, 0f, 0.95f);
        float t = Direction == ScrollDirection.LeftToRight
            ? (screen.X - a.Min.X) / Math.Max(1, a.Size.X)
            : (screen.Y - a.Min.Y) / Math.Max(1, a.Size.Y);
        // Centres the handle on the pointer, whose travel is the bar less one handle. With a
        // handle of 0.1, a pointer at 0.55 gives (0.55 - 0.05) / 0.9, stored as 0.556.
        t = (t - handle / 2) / Math.Max(0.05f, 1 - handle);
        // Screen y grows upwards, so the top would otherwise read as 1.
        if (Direction == ScrollDirection.TopToBottom) t = 1 - t;
        Value = (float)Math.Round(Math.Clamp(t, 0, 1), 3);
    }
}

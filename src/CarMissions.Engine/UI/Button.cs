namespace CarMissions.Engine;

public enum SelectableState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>A pressable control; its look follows its state.</summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(235, 235, 235);
    public Color PressedColor { get; set; } = new(190, 190, 190);
    public Color DisabledColor { get; set; } = new(150, 150, 150, 160);

    /// <summary>How much of their alpha the icons and captions inside keep while disabled (1: unchanged).</summary>
    public float DisabledContentAlpha { get; set; } = 0.3f;

    public SelectableState State
    {
        get
        {
            if (!Interactable) return SelectableState.Disabled;
            if (Pressed) return SelectableState.Pressed;
            return Hovered ? SelectableState.Highlighted : SelectableState.Normal;
        }
    }

    public Color StateTint => State switch
    {
        SelectableState.Disabled => DisabledColor,
        SelectableState.Pressed => PressedColor,
        SelectableState.Highlighted => HighlightedColor,
        _ => NormalColor,
    };

    internal bool Hovered { get; set; }
    internal bool Pressed { get; set; }

    /// <summary>Time of the last click in real seconds, so the backend can flash it.</summary>
    public float LastClickRealTime { get; internal set; } = -10f;

    /// <summary>Held down by a pointer right now (on-screen pedals read this).</summary>
    public bool IsHeld => Pressed && Interactable;

    internal virtual void PointerDown(System.Numerics.Vector2 screen) { }
    internal virtual void PointerDrag(System.Numerics.Vector2 screen) { }
    internal virtual void PointerUp(System.Numerics.Vector2 screen, bool inside) { }
}

/// <summary>A button: clicking it (pointer released over it, or a script) runs its click listeners.</summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    /// <summary>Plays no click sound (the on-screen driving pedals).</summary>
    public bool Silent { get; set; }

    internal override void PointerUp(System.Numerics.Vector2 screen, bool inside)
    {
        if (inside) Click();
    }

    /// <summary>Clicks the button as a player would; false when it is not interactable or not shown.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        LastClickRealTime = Engine.Clock.RealTime;
        if (!Silent) Engine.Audio.Play(Sounds.Click);
        // A handler that throws costs its own effect, never the game (as with component hooks).
        OnClick.Invoke(ex => Engine.Log.Error($"{Owner?.Name ?? "Button"} click handler failed: {ex}"));
        return true;
    }
}

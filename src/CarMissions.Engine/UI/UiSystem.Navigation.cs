using System.Numerics;

namespace CarMissions.Engine;

public sealed partial class UiSystem
{
    /// <summary>The button that keyboard and gamepad navigation has reached, if any.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>Buttons with this tag answer the gamepad's B and the Escape key.</summary>
    public const string BackTag = "Back";

    /// <summary>
    /// Keyboard and gamepad: Tab or the stick moves the focus between buttons, Enter or A presses
    /// it, Escape or B presses the screen's back button.
    /// </summary>
    private void Navigate(InputState input)
    {
        var pad = input.Gamepad;
        if (Focused is not null && (!Focused.IsAlive() || !Focused.IsActiveAndEnabled || !Focused.Interactable)) Focused = null;
        if (input.GetKeyDown(Key.Escape) || pad.PressedB)
        {
            var back = _engine.FindObjectsOfType<Button>().FirstOrDefault(b => b.SceneObject.Tag == BackTag && b.Interactable && b.IsActiveAndEnabled);
            back?.Click();
            return;
        }
        var dir = Vector2.Zero;
        if (pad.Connected)
        {
            dir = pad.LeftStick;
            if (dir.Length() < 0.6f) dir = Vector2.Zero;
            else if (_stickHeld) dir = Vector2.Zero;
            _stickHeld = pad.LeftStick.Length() >= 0.6f;
        }
        var buttons = _engine.FindObjectsOfType<Button>().Where(b => b.Interactable && b.IsActiveAndEnabled && b.GetComponent<UiRect>() is not null).ToList();
        if (input.GetKeyDown(Key.Tab) && buttons.Count > 0)
        {
            var i = Focused is Button fb ? buttons.IndexOf(fb) : -1;
            Focused = buttons[(i + 1) % buttons.Count];
        }
        else if (dir != Vector2.Zero && buttons.Count > 0)
        {
            Focused = Focused is null ? buttons[0] : Nearest(Focused, buttons, Vector2.Normalize(dir)) ?? Focused;
        }
        if (Focused is not null)
        {
            Focused.Hovered = true;
            if ((input.GetKeyDown(Key.Enter) || pad.PressedA) && Focused is Button b) b.Click();
        }
    }

    private bool _stickHeld;

    private static Selectable? Nearest(Selectable from, List<Button> buttons, Vector2 dir)
    {
        var origin = from.GetComponent<UiRect>()!.ScreenArea.Center;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in buttons)
        {
            if (b == from) continue;
            var d = b.GetComponent<UiRect>()!.ScreenArea.Center - origin;
            var along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            var score = along + 2f * MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }
}

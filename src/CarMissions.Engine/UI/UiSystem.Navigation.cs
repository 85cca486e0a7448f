using System.Numerics;

namespace CarMissions.Engine;

public sealed partial class UiSystem
{
    /// <summary>The button that keyboard and gamepad navigation has reached, if any.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>Buttons with this tag answer the gamepad's B and the Escape key.</summary>
    public const string BackTag = "Back";

    /// <summary>
    /// Keyboard and gamepad, through the menu actions of the action map: next and previous tab (Tab) or
    /// the stick move the focus between buttons, confirm (Enter or A) presses it, back (Escape or B)
    /// presses the screen's back button.
    /// </summary>
    /// <summary>Set while a page waits for an input to bind: the menus then ignore the keys and the gamepad.</summary>
    public bool NavigationPaused { get; set; }

    private void Navigate(InputState input)
    {
        if (NavigationPaused) return;
        var pad = input.Gamepad;
        var map = input.Actions;
        if (Focused is not null && (!Focused.IsAlive() || !Focused.IsActiveAndEnabled || !Focused.Interactable)) Focused = null;
        if (map.Pressed(MenuAction.Back, input))
        {
            PressBack();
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
        var buttons = _navButtons;
        buttons.Clear();
        foreach (var b in _engine.FindObjectsOfType<Button>())
        {
            if (b.Interactable && b.IsActiveAndEnabled && b.GetComponent<UiRect>() is not null && Uncovered(b)) buttons.Add(b);
        }
        ReadingOrder(buttons);
        // The tab keys walk the buttons; the tab actions' gamepad inputs are left to screens with tabs.
        var step = map.KeyPressed(MenuAction.NextTab, input) ? 1 : map.KeyPressed(MenuAction.PreviousTab, input) ? -1 : 0;
        if (step != 0 && buttons.Count > 0)
        {
            var i = Focused is Button fb ? buttons.IndexOf(fb) : -1;
            if (i < 0 && step < 0) i = 0;
            Focused = buttons[(i + step + buttons.Count) % buttons.Count];
        }
        else if (dir != Vector2.Zero && buttons.Count > 0)
        {
            Focused = Focused is null ? buttons[0] : Nearest(Focused, buttons, Vector2.Normalize(dir)) ?? Focused;
        }
        if (Focused is not null)
        {
            Focused.Hovered = true;
            if (map.Pressed(MenuAction.MenuConfirm, input) && Focused is Button b) b.Click();
        }
    }

    private bool _stickHeld;

    // Navigation runs every frame: its lists are kept, not made anew.
    private readonly List<Button> _navButtons = [];
    private readonly List<(Button Button, UiRectArea Area)> _placed = [];

    /// <summary>Presses the back button of what is on top: a dialog's, not that of the screen it covers.</summary>
    public bool PressBack()
    {
        var back = _engine.FindObjectsOfType<Button>().FirstOrDefault(b => b.SceneObject.Tag == BackTag && b.Interactable && b.IsActiveAndEnabled && Uncovered(b));
        return back?.Click() ?? false;
    }

    /// <summary>Nothing lies over the middle of the button: a pointer there would press it.</summary>
    private bool Uncovered(Selectable s)
    {
        if (s.GetComponent<UiRect>() is not { } rect) return false;
        var hits = _hits;
        Raycast(rect.ScreenArea.Center, hits);
        if (hits.Count == 0) return false;
        for (var t = hits[0].SceneObject.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject == s.SceneObject) return true;
        }
        return false;
    }

    /// <summary>
    /// Buttons as a reader meets them: rows from the top, left to right within a row. Buttons whose
    /// middles are closer in height than half the shorter one share a row.
    /// </summary>
    private void ReadingOrder(List<Button> buttons)
    {
        var placed = _placed;
        placed.Clear();
        foreach (var b in buttons) placed.Add((b, b.GetComponent<UiRect>()!.ScreenArea));
        // Stable sorts (insertion; a screen has a few dozen buttons): equal places keep the order found.
        for (var i = 1; i < placed.Count; i++)
        {
            var p = placed[i];
            var j = i;
            for (; j > 0 && placed[j - 1].Area.Center.Y.CompareTo(p.Area.Center.Y) < 0; j--) placed[j] = placed[j - 1];
            placed[j] = p;
        }
        var rowStart = 0;
        for (var k = 1; k <= placed.Count; k++)
        {
            if (k < placed.Count)
            {
                var first = placed[rowStart].Area;
                var p = placed[k].Area;
                if (first.Center.Y - p.Center.Y < MathF.Min(first.Size.Y, p.Size.Y) / 2) continue;
            }
            for (var i = rowStart + 1; i < k; i++)
            {
                var p = placed[i];
                var j = i;
                for (; j > rowStart && placed[j - 1].Area.Center.X.CompareTo(p.Area.Center.X) > 0; j--) placed[j] = placed[j - 1];
                placed[j] = p;
            }
            rowStart = k;
        }
        buttons.Clear();
        foreach (var p in placed) buttons.Add(p.Button);
        placed.Clear();
    }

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

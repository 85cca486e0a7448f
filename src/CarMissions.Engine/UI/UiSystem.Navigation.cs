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
        // The tab keys walk the buttons; the tab actions' gamepad inputs are left to screens with tabs.
        var step = map.KeyPressed(MenuAction.NextTab, input) ? 1 : map.KeyPressed(MenuAction.PreviousTab, input) ? -1 : 0;
        // Only a move needs the reachable buttons, each found by a hit test; most frames have none.
        var buttons = step != 0 || dir != Vector2.Zero ? ReachableButtons() : _reachable;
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
        _reachable.Clear();
        if (Focused is not null)
        {
            Focused.Hovered = true;
            if (map.Pressed(MenuAction.MenuConfirm, input) && Focused is Button b) b.Click();
        }
    }

    private bool _stickHeld;

    // Shown, interactable and uncovered buttons in reading order, in a list kept for it.
    private List<Button> ReachableButtons()
    {
        _reachable.Clear();
        var all = _engine.ComponentsOfType<Button>();
        for (var i = 0; i < all.Count; i++)
        {
            // The hit test changes nothing, so the live list can be walked.
            var b = (Button)all[i];
            if (b.IsAlive() && b.Interactable && b.IsActiveAndEnabled && b.GetComponent<UiRect>() is not null && Uncovered(b)) _reachable.Add(b);
        }
        SortReadingOrder(_reachable, _placed);
        return _reachable;
    }
    private readonly List<Button> _reachable = [];
    private readonly List<UiHit> _coverHits = [];

    /// <summary>Presses the back button of what is on top: a dialog's, not that of the screen it covers.</summary>
    public bool PressBack()
    {
        Button? back = null;
        var all = _engine.ComponentsOfType<Button>();
        for (var i = 0; i < all.Count && back is null; i++)
        {
            var b = (Button)all[i];
            if (b.IsAlive() && b.SceneObject.Tag == BackTag && b.Interactable && b.IsActiveAndEnabled && Uncovered(b)) back = b;
        }
        return back?.Click() ?? false;
    }

    /// <summary>Nothing lies over the middle of the button: a pointer there would press it.</summary>
    private bool Uncovered(Selectable s)
    {
        if (s.GetComponent<UiRect>() is not { } rect) return false;
        var hits = _coverHits;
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
    internal static List<Button> ReadingOrder(IEnumerable<Button> buttons)
    {
        var list = buttons.ToList();
        SortReadingOrder(list, []);
        return list;
    }

    private readonly List<(Button Button, UiRectArea Area)> _placed = [];

    // Sorts in place with stable insertion sorts (a screen has a few dozen buttons), so the frame's
    // navigation pass allocates nothing.
    private static void SortReadingOrder(List<Button> buttons, List<(Button Button, UiRectArea Area)> placed)
    {
        placed.Clear();
        foreach (var b in buttons)
        {
            var p = (b, b.GetComponent<UiRect>()!.ScreenArea);
            var i = placed.Count;
            placed.Add(p);
            // From the top: a higher middle first, equals in the order they came.
            while (i > 0 && placed[i - 1].Area.Center.Y.CompareTo(p.ScreenArea.Center.Y) < 0)
            {
                placed[i] = placed[i - 1];
                i--;
            }
            placed[i] = p;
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
            // A row ends before k: left to right within it, equals in the order they came.
            for (var j = rowStart + 1; j < k; j++)
            {
                var p = placed[j];
                var i = j;
                while (i > rowStart && placed[i - 1].Area.Center.X.CompareTo(p.Area.Center.X) > 0)
                {
                    placed[i] = placed[i - 1];
                    i--;
                }
                placed[i] = p;
            }
            rowStart = k;
        }
        for (var i = 0; i < placed.Count; i++) buttons[i] = placed[i].Button;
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

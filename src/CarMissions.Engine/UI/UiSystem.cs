using System.Numerics;

namespace CarMissions.Engine;

/// <summary>One thing under a screen point, topmost first.</summary>
public readonly record struct UiHit(SceneObject SceneObject, Graphic Graphic)
{
    public string Tag => SceneObject.Tag;
}

public enum UiDrawKind
{
    Image,
    Text,
    Scrollbar,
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
    ScrollDirection Direction = ScrollDirection.LeftToRight);

/// <summary>
/// The event system: lists UI elements under a point, turns pointer input into presses,
/// clicks, drags and scrolls, and flattens the UI into a draw list.
/// </summary>
public sealed class UiSystem
{
    private readonly GameEngine _engine;
    private readonly Dictionary<int, PointerState> _pointers = [];

    internal UiSystem(GameEngine engine) => _engine = engine;

    private sealed class PointerState
    {
        public Selectable? Pressed;
        public ScrollView? Scroll;
        public Vector2 Start;
        public Vector2 Last;
        public bool Dragging;
    }

    /// <summary>The button that keyboard and gamepad navigation has reached, if any.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>Buttons with this tag answer the gamepad's B and the Escape key.</summary>
    public const string BackTag = "Back";

    /// <summary>True when the last pointer press landed on a UI element (not the 3D view).</summary>
    public bool PointerOverUi { get; private set; }

    // ---- walking the UI ----------------------------------------------------------------

    private IEnumerable<(Graphic G, (float, float, float, float)? Clip)> GraphicsInDrawOrder()
    {
        var canvases = _engine.FindObjectsOfType<Canvas>().Where(c => c.Owner!.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null)
            .OrderBy(c => c.SortOrder).ToArray();
        foreach (var canvas in canvases)
        {
            foreach (var item in Walk(canvas.SceneObject, null)) yield return item;
        }
    }

    private IEnumerable<(Graphic, (float, float, float, float)?)> Walk(SceneObject obj, (float, float, float, float)? clip)
    {
        if (obj.IsDestroyed || !obj.ActiveSelf) yield break;
        foreach (var g in obj.GetComponents<Graphic>())
        {
            if (g.IsActiveAndEnabled) yield return (g, clip);
        }
        var view = obj.GetComponent<ScrollView>();
        if (view is not null && obj.GetComponent<UiRect>() is { } vr)
        {
            var a = vr.ScreenArea;
            var mine = ToTopLeft(a);
            clip = clip is { } c ? Intersect(c, mine) : mine;
        }
        foreach (var child in obj.Transform.Children.ToArray())
        {
            foreach (var item in Walk(child.SceneObject, clip)) yield return item;
        }
    }

    private (float, float, float, float) ToTopLeft(UiRectArea a) =>
        (a.Min.X, _engine.ScreenHeight - a.Max.Y, a.Size.X, a.Size.Y);

    private static (float, float, float, float) Intersect((float X, float Y, float W, float H) a, (float X, float Y, float W, float H) b)
    {
        var x = Math.Max(a.X, b.X);
        var y = Math.Max(a.Y, b.Y);
        var r = Math.Min(a.X + a.W, b.X + b.W);
        var bt = Math.Min(a.Y + a.H, b.Y + b.H);
        return (x, y, Math.Max(0, r - x), Math.Max(0, bt - y));
    }

    /// <summary>Every raycast-target element under <paramref name="screen"/> (pixels, y up), topmost first.</summary>
    public List<UiHit> Raycast(Vector2 screen)
    {
        var results = new List<UiHit>();
        Raycast(screen, results);
        return results;
    }

    public void Raycast(Vector2 screen, List<UiHit> results)
    {
        results.Clear();
        foreach (var (g, clip) in GraphicsInDrawOrder())
        {
            if (!g.RaycastTarget || g.Rect is not { } rect) continue;
            if (!rect.ScreenArea.Contains(screen)) continue;
            if (clip is { } c)
            {
                var yTop = _engine.ScreenHeight - screen.Y;
                if (screen.X < c.Item1 || screen.X > c.Item1 + c.Item3 || yTop < c.Item2 || yTop > c.Item2 + c.Item4) continue;
            }
            results.Add(new UiHit(g.SceneObject, g));
        }
        results.Reverse();
    }

    /// <summary>The interactable button whose object has this name, in the loaded scenes, or null.</summary>
    public Button? FindButton(string name) =>
        _engine.FindObjectsOfType<Button>().FirstOrDefault(b => b.SceneObject.Name == name);

    /// <summary>Names of the buttons a player could press now (shown, interactable).</summary>
    public IEnumerable<string> ClickableButtons() =>
        _engine.FindObjectsOfType<Button>().Where(b => b.Interactable && b.IsActiveAndEnabled).Select(b => b.SceneObject.Name);

    // ---- input -------------------------------------------------------------------------

    internal void ProcessInput()
    {
        var input = _engine.Input;
        foreach (var s in _engine.FindObjectsOfType<Selectable>()) s.Hovered = false;

        if (input.TouchCount > 0)
        {
            foreach (var t in input.Touches)
            {
                switch (t.Phase)
                {
                    case TouchPhase.Began: Down(t.FingerId, t.Position); break;
                    case TouchPhase.Moved:
                    case TouchPhase.Stationary: Drag(t.FingerId, t.Position); break;
                    default: Up(t.FingerId, t.Position); break;
                }
            }
        }
        else if (input.MousePresent)
        {
            if (input.MouseDelta != Vector2.Zero) Focused = null;
            var p = input.MousePosition;
            if (input.GetMouseButtonDown(0)) Down(-1, p);
            else if (input.GetMouseButton(0)) Drag(-1, p);
            if (input.GetMouseButtonUp(0)) Up(-1, p);
            var hover = FindHandler(p, out _);
            if (hover is not null) hover.Hovered = true;
            if (input.MouseWheel != 0)
            {
                var view = ViewUnder(p);
                view?.ScrollBy(-input.MouseWheel * view.WheelStep);
            }
        }
        Navigate(input);
    }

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
            // The back button of what is on top: a dialog's, not that of the screen it covers.
            var back = _engine.FindObjectsOfType<Button>().FirstOrDefault(b => b.SceneObject.Tag == BackTag && b.Interactable && b.IsActiveAndEnabled && Uncovered(b));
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
        var buttons = ReadingOrder(_engine.FindObjectsOfType<Button>()
            .Where(b => b.Interactable && b.IsActiveAndEnabled && b.GetComponent<UiRect>() is not null && Uncovered(b)));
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

    /// <summary>
    /// Buttons as a reader meets them: rows from the top, left to right within a row. Buttons whose
    /// middles are closer in height than half the shorter one share a row.
    /// </summary>
    internal static List<Button> ReadingOrder(IEnumerable<Button> buttons)
    {
        var placed = buttons.Select(b => (Button: b, Area: b.GetComponent<UiRect>()!.ScreenArea)).OrderByDescending(p => p.Area.Center.Y).ToList();
        var rows = new List<List<(Button Button, UiRectArea Area)>>();
        foreach (var p in placed)
        {
            var row = rows.Count > 0 ? rows[^1] : null;
            if (row is not null && row[0].Area.Center.Y - p.Area.Center.Y < MathF.Min(row[0].Area.Size.Y, p.Area.Size.Y) / 2) row.Add(p);
            else rows.Add([p]);
        }
        return [.. rows.SelectMany(r => r.OrderBy(p => p.Area.Center.X)).Select(p => p.Button)];
    }

    /// <summary>Nothing lies over the middle of the button: a pointer there would press it.</summary>
    private bool Uncovered(Selectable s)
    {
        if (s.GetComponent<UiRect>() is not { } rect) return false;
        var hits = Raycast(rect.ScreenArea.Center);
        if (hits.Count == 0) return false;
        for (var t = hits[0].SceneObject.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject == s.SceneObject) return true;
        }
        return false;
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

    private Selectable? FindHandler(Vector2 p, out ScrollView? scroll)
    {
        scroll = null;
        var hits = Raycast(p);
        if (hits.Count == 0) return null;
        Selectable? found = null;
        for (var t = hits[0].SceneObject.Transform; t is not null; t = t.Parent)
        {
            if (found is null && t.SceneObject.GetComponent<Selectable>() is { } s && s.IsActiveAndEnabled) found = s;
            if (t.SceneObject.GetComponent<ScrollView>() is { } v && v.IsActiveAndEnabled)
            {
                scroll = v;
                break;
            }
        }
        return found;
    }

    private ScrollView? ViewUnder(Vector2 p)
    {
        FindHandler(p, out var scroll);
        return scroll;
    }

    private void Down(int id, Vector2 p)
    {
        var handler = FindHandler(p, out var scroll);
        PointerOverUi = Raycast(p).Count > 0;
        var st = new PointerState { Pressed = handler is { Interactable: true } ? handler : null, Scroll = scroll, Start = p, Last = p };
        _pointers[id] = st;
        if (st.Pressed is not null)
        {
            st.Pressed.Pressed = true;
            st.Pressed.PointerDown(p);
        }
    }

    private void Drag(int id, Vector2 p)
    {
        if (!_pointers.TryGetValue(id, out var st)) return;
        var delta = p - st.Last;
        st.Last = p;
        if (st.Pressed is Scrollbar bar)
        {
            bar.PointerDrag(p);
            return;
        }
        if (st.Scroll is not null && (st.Dragging || Vector2.Distance(p, st.Start) > 12f))
        {
            if (!st.Dragging && st.Pressed is not null)
            {
                // A drag inside a scroll view scrolls; the press on the card is cancelled.
                st.Pressed.Pressed = false;
                st.Pressed = null;
            }
            st.Dragging = true;
            var scale = st.Scroll.GetComponent<UiRect>()?.Canvas?.ScaleFactor ?? 1f;
            st.Scroll.Drag(delta, scale);
        }
        else if (st.Pressed is not null)
        {
            st.Pressed.PointerDrag(p);
        }
    }

    private void Up(int id, Vector2 p)
    {
        if (!_pointers.Remove(id, out var st)) return;
        if (st.Pressed is { } s)
        {
            s.Pressed = false;
            var inside = s.GetComponent<UiRect>()?.ScreenArea.Contains(p) ?? false;
            if (s.IsActiveAndEnabled) s.PointerUp(p, inside);
        }
    }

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
                case Label label:
                    list.Add(new UiDrawItem(UiDrawKind.Text, x, y, w, h, label.Color, Text: label.Text, FontSize: label.FontSize * scale,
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

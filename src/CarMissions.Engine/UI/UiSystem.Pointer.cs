using System.Numerics;

namespace CarMissions.Engine;

public sealed partial class UiSystem
{
    private readonly Dictionary<int, PointerState> _pointers = [];

    private sealed class PointerState
    {
        public Selectable? Pressed;
        public ScrollView? Scroll;
        public Vector2 Start;
        public Vector2 Last;
        public bool Dragging;
    }

    private Selectable? FindHandler(Vector2 p, out ScrollView? scroll)
    {
        scroll = null;
        var hits = _handlerHits;
        Raycast(p, hits);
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

    // The last FindHandler's hits; read by Down before anything can change.
    private readonly List<UiHit> _handlerHits = [];

    private ScrollView? ViewUnder(Vector2 p)
    {
        FindHandler(p, out var scroll);
        return scroll;
    }

    private void Down(int id, Vector2 p)
    {
        var handler = FindHandler(p, out var scroll);
        PointerOverUi = _handlerHits.Count > 0;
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

    // Scripts and tests press with a pointer of their own, apart from the mouse and the fingers.
    private const int TapPointer = int.MinValue;

    /// <summary>
    /// Presses and releases a pointer on the visible middle of <paramref name="button"/>, as a player
    /// would: the hit test decides what the press lands on, so a button under a dialog or scrolled
    /// out of its view is not clicked. Returns why it did not click, or null when it did.
    /// </summary>
    public string? Tap(Button button)
    {
        if (!button.IsActiveAndEnabled) return "is not shown";
        if (!button.Interactable) return "is not interactable";
        if (VisibleArea(button) is not { } area) return "is not on screen";
        var p = area.Center;
        if (FindHandler(p, out _) != button)
        {
            var hits = Raycast(p);
            return hits.Count > 0 ? $"is covered by '{hits[0].SceneObject.Name}'" : "is not under the pointer";
        }
        Down(TapPointer, p);
        Up(TapPointer, p);
        return null;
    }

    // The button's screen area cut by the window and by the scroll views it sits in; null when nothing shows.
    private UiRectArea? VisibleArea(Selectable s)
    {
        if (s.GetComponent<UiRect>() is not { } rect) return null;
        var min = Vector2.Max(rect.ScreenArea.Min, Vector2.Zero);
        var max = Vector2.Min(rect.ScreenArea.Max, new Vector2(_engine.ScreenWidth, _engine.ScreenHeight));
        for (var t = s.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<ScrollView>() is not { IsActiveAndEnabled: true } || t.SceneObject.GetComponent<UiRect>() is not { } view) continue;
            min = Vector2.Max(min, view.ScreenArea.Min);
            max = Vector2.Min(max, view.ScreenArea.Max);
        }
        return max.X > min.X && max.Y > min.Y ? new UiRectArea(min, max) : null;
    }
}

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
}

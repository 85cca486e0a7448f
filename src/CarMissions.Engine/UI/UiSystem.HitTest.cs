using System.Numerics;

namespace CarMissions.Engine;

/// <summary>One thing under a screen point, topmost first.</summary>
public readonly record struct UiHit(SceneObject SceneObject, Graphic Graphic)
{
    public string Tag => SceneObject.Tag;
}

public sealed partial class UiSystem
{
    // ---- walking the UI ----------------------------------------------------------------

    // The walk (which graphics draw, in which order, inside which scroll views) changes only when
    // something is activated, enabled, attached, re-parented or destroyed, so it is kept until the
    // engine's structure count moves. The hit test and the draw list run every frame, and again for
    // each rate-us star; the clip areas are read afresh on each call, since layouts move freely.
    private readonly List<(Graphic G, int Clip)> _walked = [];
    private readonly List<(UiRect View, int Outer)> _clipViews = [];
    private readonly List<(float, float, float, float)> _clipAreas = [];
    private readonly List<Canvas> _rootCanvases = [];
    private int _walkedAt = -1;
    private readonly List<(Graphic G, (float, float, float, float)? Clip)> _drawOrder = [];

    private List<(Graphic G, (float, float, float, float)? Clip)> GraphicsInDrawOrder()
    {
        if (_walkedAt != _engine.StructureVersion) WalkUi();
        _clipAreas.Clear();
        foreach (var (view, outer) in _clipViews)
        {
            var mine = ToTopLeft(view.ScreenArea);
            _clipAreas.Add(outer < 0 ? mine : Intersect(_clipAreas[outer], mine));
        }
        _drawOrder.Clear();
        foreach (var (g, clip) in _walked) _drawOrder.Add((g, clip < 0 ? null : _clipAreas[clip]));
        return _drawOrder;
    }

    private void WalkUi()
    {
        _walkedAt = _engine.StructureVersion;
        _rootCanvases.Clear();
        var canvases = _engine.ComponentsOfType<Canvas>();
        for (var k = 0; k < canvases.Count; k++)
        {
            var c = (Canvas)canvases[k];
            if (!c.IsAlive() || c.Owner is not { ActiveInHierarchy: true } owner) continue;
            if (owner.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is not null) continue;
            // Stable by sort order: canvases of equal order keep the order they were found in.
            var i = _rootCanvases.Count;
            while (i > 0 && _rootCanvases[i - 1].SortOrder > c.SortOrder) i--;
            _rootCanvases.Insert(i, c);
        }
        _walked.Clear();
        _clipViews.Clear();
        foreach (var canvas in _rootCanvases) Walk(canvas.SceneObject, -1);
        _rootCanvases.Clear();
    }

    private void Walk(SceneObject obj, int clip)
    {
        if (obj.IsDestroyed || !obj.ActiveSelf) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.Stage != LifeStage.Destroyed && g.IsActiveAndEnabled) _walked.Add((g, clip));
        }
        var view = obj.GetComponent<ScrollView>();
        if (view is not null && obj.GetComponent<UiRect>() is { } vr)
        {
            _clipViews.Add((vr, clip));
            clip = _clipViews.Count - 1;
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i].SceneObject, clip);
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
}

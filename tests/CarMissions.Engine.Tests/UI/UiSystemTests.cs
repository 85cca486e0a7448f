/*
 * Checks the UI from layout to input: canvas scaling, rectangles, hit tests, buttons, scrollbars,
 * scroll views and focus by keyboard or gamepad. The constructor makes a 1280 by 720 engine with
 * one stretched canvas, so canvas units equal pixels, the middle is (640, 360) and y grows
 * upwards. Box adds a visible element. Input goes in through Click, or by setting _engine.Input
 * and calling Tick, which is when the UI reacts; Raycast and Tap answer at once, without a Tick.
 */
using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Engine.Tests;

public sealed class UiSystemTests : IDisposable
{
    private readonly GameEngine _engine = new(new EngineOptions { ScreenWidth = 1280, ScreenHeight = 720 });
    private readonly SceneObject _canvas;

    public UiSystemTests()
    {
        _engine.NewEmptyScene();
        _canvas = new SceneObject("Canvas", _engine.ActiveScene);
        _canvas.AddComponent(new Canvas());
        _canvas.AddComponent(new UiRect()).Stretch();
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The Image is what a hit test finds; a bare UiRect, such as the canvas's own, is not hit.
    /// </summary>
    private SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 size, string tag = "Untagged")
    {
        var o = parent.CreateChild(name);
        o.Tag = tag;
        o.AddComponent(new UiRect()).Place(anchor, size);
        o.AddComponent(new Image());
        return o;
    }

    /// <summary>
    /// Press and release each get their own Tick. Set before a single Tick, the release would
    /// overwrite the press and the button would see neither.
    /// </summary>
    private void Click(Vector2 at)
    {
        _engine.Input.SetMouse(at, Vector2.Zero, 0);
        _engine.Input.SetMouseButton(0, true);
        _engine.Tick(1 / 60f);
        _engine.Input.SetMouseButton(0, false);
        _engine.Tick(1 / 60f);
    }

    /// <summary>
    /// The scale is the geometric mean of the two ratios: 2340 / 1280 = 1.828 and 1080 / 720 = 1.5
    /// give √(1.828 × 1.5) ≈ 1.656. Where both ratios are equal, as at 1920 by 1080, it is that
    /// ratio.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(2340, 1080, 1.6560f)]
    public void The_canvas_scales_from_the_reference_resolution(int w, int h, float scale)
    {
        // The size changes after the canvas was made, so the scale has to come from the present
        // size and not from the one at the start.
        _engine.ScreenWidth = w;
        _engine.ScreenHeight = h;
        var box = Box(_canvas, "b", new Vector2(1, 1), new Vector2(100, 50)).GetComponent<UiRect>()!;

        Assert.Equal(scale, _canvas.GetComponent<Canvas>()!.ScaleFactor, 3);
        var area = box.ScreenArea;
        // Anchored at (1, 1), the box ends exactly at the top right corner of the screen, whatever
        // the row's scale.
        Assert.Equal(w, area.Max.X, 1);
        Assert.Equal(h, area.Max.Y, 1);
        Assert.Equal(100 * scale, area.Size.X, 1);
    }

    [Fact]
    public void Offsets_and_world_position_follow_the_anchors()
    {
        var content = _canvas.CreateChild("content").AddComponent(new UiRect());
        content.Stretch();
        // After Stretch the offsets are 0. This pulls only the bottom edge down, by 1090, and the
        // top edge must stay where it was.
        content.OffsetMin = new Vector2(content.OffsetMax.X, -1090);
        Assert.Equal(-1090, content.OffsetMin.Y);
        Assert.Equal(0, content.OffsetMax.Y);
        Assert.Equal(720 + 1090, content.Area.Size.Y);

        var card = Box(_canvas, "card", new Vector2(0.5f, 0.5f), new Vector2(200, 100)).GetComponent<UiRect>()!;
        card.WorldPosition = new Vector2(100, 600);
        Assert.Equal(new Vector2(100, 600), card.WorldPosition);
        // The middle of content is at y (720 - 1090) / 2 = -185 and that of the canvas at 360, so
        // the card's offset from its parent has to be worked out anew for the card to stay in
        // place.
        card.SetParent(content.SceneObject, keepWorld: true);
        Assert.Equal(100, card.WorldPosition.X, 3);
        Assert.Equal(600, card.WorldPosition.Y, 3);
    }

    [Fact]
    public void Raycast_lists_every_element_under_a_point_topmost_first_with_tags()
    {
        var back = Box(_canvas, "back", new Vector2(0.5f, 0.5f), new Vector2(600, 400), "CameraControl");
        Box(back, "front", new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        var hidden = Box(back, "hidden", new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        // It covers the same spot as front and was added later, so it would be listed first if
        // inactive objects were hit.
        hidden.SetActive(false);

        var hits = _engine.Ui.Raycast(new Vector2(640, 360));

        Assert.Equal(["front", "back"], hits.Select(h => h.SceneObject.Name));
        Assert.Equal("CameraControl", hits[1].Tag);
        // x 840 is inside back, which spans 340 to 940, but outside front, which spans 590 to 690.
        Assert.Equal(["back"], _engine.Ui.Raycast(new Vector2(640 + 200, 360)).Select(h => h.SceneObject.Name));
        Assert.Empty(_engine.Ui.Raycast(new Vector2(5, 5)));
    }

    [Fact]
    public void A_button_clicks_on_release_over_it_and_not_when_disabled_or_covered()
    {
        var obj = Box(_canvas, "Play", new Vector2(0.5f, 0.5f), new Vector2(200, 80));
        var button = obj.AddComponent(new Button());
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _engine.Tick(1 / 60f);

        Click(new Vector2(640, 360));
        Assert.Equal(1, clicks);
        Assert.Contains(Sounds.Click, _engine.Audio.Played);

        button.Interactable = false;
        Click(new Vector2(640, 360));
        // A click made from code obeys Interactable too, and returns false when nothing ran.
        Assert.False(button.Click());
        Assert.Equal(1, clicks);

        button.Interactable = true;
        // A later sibling lies on top, so Cover takes the press although the button is enabled
        // again.
        Box(_canvas, "Cover", new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        Click(new Vector2(640, 360));
        Assert.Equal(1, clicks);
        // The search by name still finds a button that is covered.
        Assert.Same(button, _engine.Ui.FindButton("Play"));
    }

    [Fact]
    public void A_tap_lands_where_the_hit_test_says_so_a_covered_button_does_not_click()
    {
        var button = Box(_canvas, "Play", new Vector2(0.5f, 0.5f), new Vector2(200, 80)).AddComponent(new Button());
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var dialogCanvas = new SceneObject("DialogCanvas", _engine.ActiveScene);
        // The higher SortOrder puts this canvas above the first one.
        dialogCanvas.AddComponent(new Canvas { SortOrder = 10 });
        dialogCanvas.AddComponent(new UiRect()).Stretch();
        var dialog = Box(dialogCanvas, "Dialog", new Vector2(0.5f, 0.5f), new Vector2(600, 400));
        _engine.Tick(1 / 60f);

        // Tap returns null when the click went through, and otherwise the reason why it did not.
        Assert.Equal("is covered by 'Dialog'", _engine.Ui.Tap(button));
        Assert.Equal(0, clicks);

        dialog.SetActive(false);
        Assert.Null(_engine.Ui.Tap(button));
        Assert.Equal(1, clicks);

        button.Interactable = false;
        Assert.Equal("is not interactable", _engine.Ui.Tap(button));
        button.SceneObject.SetActive(false);
        // The button is still not interactable, so being hidden is reported ahead of that.
        Assert.Equal("is not shown", _engine.Ui.Tap(button));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_scrollbar_calls_its_listeners_on_every_change_only()
    {
        // With no handle the whole width counts as travel. The bar spans x 440 to 840, so the
        // click at 540 below means 100 / 400 = 0.25.
        var bar = Box(_canvas, "Volume", new Vector2(0.5f, 0.5f), new Vector2(400, 40)).AddComponent(new Scrollbar { HandleSize = 0 });
        var seen = new List<float>();
        bar.OnValueChanged.AddListener(seen.Add);

        bar.Value = 0.25f;
        bar.Value = 0.25f;
        bar.SetValueWithoutNotify(0.5f);
        bar.Value = 2f;
        _engine.Tick(1 / 60f);
        Click(new Vector2(640 - 100, 360));

        // The repeated 0.25 is no change, 0.5 was set silently, 2 was clamped to 1, and the click
        // brought the last 0.25.
        Assert.Equal([0.25f, 1f, 0.25f], seen);
    }

    [Fact]
    public void A_scroll_view_scrolls_its_content_by_wheel_and_drag_and_clips_hits()
    {
        var view = Box(_canvas, "View", new Vector2(0.5f, 0.5f), new Vector2(600, 400));
        var scroll = view.AddComponent(new ScrollView());
        var content = view.CreateChild("Content").AddComponent(new UiRect());
        // Anchors and pivot at y 1 hang the content from the top edge of the view, so
        // AnchoredPosition.Y starts at 0 and grows as the content scrolls up.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1200);
        scroll.Content = content;
        // The card sits at the foot of the content, at y 560 - 1200 = -640, well below the screen.
        var low = Box(content.SceneObject, "LowCard", new Vector2(0.5f, 0f), new Vector2(100, 100));
        low.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0f);
        var lowButton = low.AddComponent(new Button());
        var lowClicks = 0;
        lowButton.OnClick.AddListener(() => lowClicks++);
        _engine.Tick(1 / 60f);
        Assert.Equal("is not on screen", _engine.Ui.Tap(lowButton));

        // The content is 1200 tall and the view shows 400 of it.
        Assert.Equal(800, scroll.ScrollRange);
        // WorldPosition is the card's pivot, here its bottom edge, so a point 10 higher is inside
        // the card; only the clipping keeps it from being hit.
        Assert.DoesNotContain(_engine.Ui.Raycast(low.GetComponent<UiRect>()!.WorldPosition + new Vector2(0, 10)), h => h.SceneObject.Name == "LowCard");

        _engine.Input.SetMouse(new Vector2(640, 360), Vector2.Zero, -2);
        _engine.Tick(1 / 60f);
        // Two wheel steps down move the content up by 120, so 60 a step.
        Assert.Equal(120, content.AnchoredPosition.Y);

        _engine.Input.SetMouse(new Vector2(640, 300), Vector2.Zero, 0);
        _engine.Input.SetMouseButton(0, true);
        _engine.Tick(1 / 60f);
        // The pointer climbs 700, which with the 120 from the wheel passes the range of 800, so
        // the position is held at its end, 1. On the way it leaves the view, whose top edge is at
        // y 560, and the drag must go on.
        for (var y = 300; y <= 1000; y += 50)
        {
            _engine.Input.SetMouse(new Vector2(640, y), new Vector2(0, 50), 0);
            _engine.Tick(1 / 60f);
        }
        _engine.Input.SetMouseButton(0, false);
        _engine.Tick(1 / 60f);
        Assert.Equal(1, scroll.VerticalPosition);
        Assert.Contains(_engine.Ui.Raycast(low.GetComponent<UiRect>()!.WorldPosition + new Vector2(0, 10)), h => h.SceneObject.Name == "LowCard");
        // The press and release of the drag must not count as a click on the card's button.
        Assert.Equal(0, lowClicks);
        Assert.Null(_engine.Ui.Tap(lowButton));
        Assert.Equal(1, lowClicks);
    }

    [Fact]
    public void Keyboard_and_gamepad_move_the_focus_press_it_and_go_back()
    {
        var pressed = new List<string>();
        // The buttons are created out of reading order, so a focus that followed creation would
        // start at Top and not at BackButton.
        foreach (var (name, y, tag) in new[] { ("Top", 0.7f, "Untagged"), ("Bottom", 0.3f, "Untagged"), ("BackButton", 0.9f, UiSystem.BackTag) })
        {
            var o = Box(_canvas, name, new Vector2(0.5f, y), new Vector2(200, 60), tag);
            o.AddComponent(new Button()).OnClick.AddListener(() => pressed.Add(name));
        }
        _engine.Input.Gamepad.Connected = true;
        _engine.Tick(1 / 60f);

        // Tab goes as a reader reads: the top row first.
        var tabbed = new List<string?>();
        for (var i = 0; i < 2; i++)
        {
            _engine.Input.SetKey(Key.Tab, true);
            _engine.Tick(1 / 60f);
            _engine.Input.SetKey(Key.Tab, false);
            _engine.Tick(1 / 60f);
            tabbed.Add(_engine.Ui.Focused?.SceneObject.Name);
        }
        Assert.Equal(["BackButton", "Top"], tabbed);

        // Pushing the stick down moves the focus from Top to Bottom, which the press of A then
        // reaches.
        _engine.Input.Gamepad.LeftStick = new Vector2(0, -1);
        _engine.Tick(1 / 60f);
        _engine.Input.Gamepad.LeftStick = Vector2.Zero;
        _engine.Input.Gamepad.PressedA = true;
        _engine.Tick(1 / 60f);
        // B goes to the button with BackTag although the focus is on Bottom. PressedA is not reset
        // here, yet Bottom is pressed only once.
        _engine.Input.Gamepad.PressedB = true;
        _engine.Tick(1 / 60f);

        Assert.Equal(["Bottom", "BackButton"], pressed);
    }

    [Fact]
    public void A_click_handler_that_throws_is_logged_and_the_others_still_run()
    {
        var o = Box(_canvas, "ok", new Vector2(0.5f, 0.5f), new Vector2(200, 100));
        var button = o.AddComponent(new Button());
        var ran = 0;
        // The listener that throws comes first, so without a catch around each call the second
        // would never run.
        button.OnClick.AddListener(() => throw new IOException("disk full"));
        button.OnClick.AddListener(() => ran++);

        Click(new Vector2(640, 360));

        Assert.Equal(1, ran);
        // The entry starts with the object's name and the exception's text. Only the start is
        // compared, as a stack trace can follow.
        Assert.Single(_engine.Log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("ok click handler failed: System.IO.IOException: disk full", StringComparison.Ordinal));
    }

    // The hit test keeps its walk of the UI between calls; every change to what it walks must show at once.
    [Theory]
    [InlineData("sort order", "back")]
    [InlineData("deactivate", "back")]
    [InlineData("disable", "back")]
    [InlineData("reparent", "back")]
    [InlineData("destroy", "back")]
    [InlineData("add", "added")]
    public void The_hit_test_sees_a_change_made_since_its_last_call(string change, string topmost)
    {
        var centre = new Vector2(640, 360);
        Box(_canvas, "back", new Vector2(0.5f, 0.5f), new Vector2(300, 300));
        var overlay = new SceneObject("Overlay", _engine.ActiveScene);
        var overlayCanvas = overlay.AddComponent(new Canvas { SortOrder = 1 });
        overlay.AddComponent(new UiRect()).Stretch();
        var front = Box(overlay, "front", new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        // Made before the first Raycast, so that only the change under test happens between the
        // two calls.
        var hidden = new SceneObject("Hidden", _engine.ActiveScene);
        hidden.SetActive(false);
        // This call fills the kept walk; without it the second call would start afresh and prove
        // nothing.
        Assert.Equal("front", _engine.Ui.Raycast(centre)[0].SceneObject.Name);

        switch (change)
        {
            case "sort order": overlayCanvas.SortOrder = -1; break;
            case "deactivate": front.SetActive(false); break;
            case "disable": front.GetComponent<Image>()!.Enabled = false; break;
            // Under an inactive parent, front is no longer active in the scene although its own
            // flag is unchanged.
            case "reparent": front.Transform.SetParent(hidden.Transform); break;
            case "destroy": front.Destroy(); break;
            // The new box is a later sibling of front, so it lies on top.
            case "add": Box(overlay, "added", new Vector2(0.5f, 0.5f), new Vector2(50, 50)); break;
        }

        Assert.Equal(topmost, _engine.Ui.Raycast(centre)[0].SceneObject.Name);
    }

    [Fact]
    public void A_scroll_view_clips_by_where_it_is_now_not_where_it_was_at_the_last_hit_test()
    {
        var view = Box(_canvas, "View", new Vector2(0.5f, 0.5f), new Vector2(600, 400));
        view.AddComponent(new ScrollView());
        var card = Box(view, "Card", new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        // The card's middle is 300 above the view's, at y 660, while the view ends at 560, so the
        // whole card is clipped.
        card.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(0, 300);
        var onCard = new Vector2(640, 660);
        Assert.Empty(_engine.Ui.Raycast(onCard));

        // A resize changes no parent, order or active state, so a kept walk alone would not notice
        // it. The view now reaches y 360 + 400 = 760 and shows the card.
        view.GetComponent<UiRect>()!.SizeDelta = new Vector2(600, 800);

        Assert.Equal(["Card", "View"], _engine.Ui.Raycast(onCard).Select(h => h.SceneObject.Name));
    }

    [Fact]
    public void Buttons_are_read_in_rows_from_the_top_and_left_to_right_within_a_row()
    {
        // Middles closer in height than half the shorter button share a row; equal places keep their order.
        var placed = new (string Name, float X, float Y, float H)[]
        {
            ("low right", 900, 100, 60), ("top", 640, 600, 60), ("mid right", 900, 400, 60),
            ("mid left", 300, 420, 60), ("mid twin", 300, 420, 60), ("low left", 100, 80, 60), ("near mid", 640, 360, 60),
        };
        var buttons = placed.Select(p =>
        {
            var o = _canvas.CreateChild(p.Name);
            // The corner anchor and the centred pivot make X and Y the middle of the button, in
            // pixels.
            o.AddComponent(new UiRect()).Place(Vector2.Zero, new Vector2(100, p.H), new Vector2(p.X, p.Y), new Vector2(0.5f, 0.5f));
            return o.AddComponent(new Button());
        }).ToList();

        // mid left at 420 and mid right at 400 are 20 apart, less than 60 / 2 = 30, so they share
        // a row. near mid at 360 is 40 below mid right and starts its own, and the low pair, 20
        // apart, is sorted by x.
        Assert.Equal(["top", "mid left", "mid twin", "mid right", "near mid", "low left", "low right"],
            UiSystem.ReadingOrder(buttons).Select(b => b.SceneObject.Name));
    }
}

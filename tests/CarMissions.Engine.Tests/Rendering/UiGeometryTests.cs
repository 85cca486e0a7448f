/*
 * Checks the pixel geometry that follows from a UiDrawItem: where a scrollbar handle sits, how
 * much of an image is filled and where lines of text go. Most items are built by hand and passed
 * straight to UiGeometry, which needs no engine; one test sets up a canvas and goes through
 * BuildDrawList to see that the scroll direction reaches the item. Y grows downwards in these
 * items.
 */
using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Engine.Tests.Rendering;

public class UiGeometryTests
{
    /// <summary>
    /// The handle is 200 × 0.25 = 50 long, which leaves 150 to travel. BottomToTop at 0.5 therefore
    /// gives y 50 + 75 = 125.
    /// </summary>
    private static UiDrawItem Bar(bool vertical, ScrollDirection dir, float value) =>
        new(UiDrawKind.Scrollbar, 100, 50, vertical ? 20 : 200, vertical ? 200 : 20, Color.Gray,
            ScrollValue: value, HandleSize: 0.25f, Vertical: vertical, Direction: dir);

    [Theory]
    [InlineData(false, ScrollDirection.LeftToRight, 0f, 100f, 50f)]
    [InlineData(false, ScrollDirection.LeftToRight, 1f, 250f, 50f)]
    [InlineData(true, ScrollDirection.TopToBottom, 0f, 100f, 50f)]   // value 0 at the top
    [InlineData(true, ScrollDirection.TopToBottom, 1f, 100f, 200f)]
    [InlineData(true, ScrollDirection.BottomToTop, 0f, 100f, 200f)]  // value 0 at the bottom
    [InlineData(true, ScrollDirection.BottomToTop, 0.5f, 100f, 125f)]
    public void Scroll_handle_sits_where_the_value_says(bool vertical, ScrollDirection dir, float value, float x, float y)
    {
        var handle = UiGeometry.ScrollHandle(Bar(vertical, dir, value));
        Assert.Equal((x, y), (handle.X, handle.Y));
        Assert.Equal(vertical ? 50 : 50, vertical ? handle.H : handle.W);
    }

    [Fact]
    public void Draw_list_carries_the_scroll_direction_of_the_bar()
    {
        using var engine = new GameEngine();
        engine.NewEmptyScene();
        var canvas = new SceneObject("Canvas", engine.ActiveScene);
        canvas.AddComponent(new Canvas());
        canvas.AddComponent(new UiRect()).Stretch();
        var bar = canvas.CreateChild("Bar");
        // Anchor and pivot (0, 1) pin the bar to the top left corner. Canvas y grows upwards and
        // draw list y downwards, so its top edge comes out as 0.
        bar.AddComponent(new UiRect()).Place(new Vector2(0, 1), new Vector2(20, 300), pivot: new Vector2(0, 1));
        bar.AddComponent(new Image());
        bar.AddComponent(new Scrollbar { Direction = ScrollDirection.TopToBottom, HandleSize = 0.2f });

        // The Image and the Scrollbar on one object give a single item.
        var item = Assert.Single(engine.Ui.BuildDrawList());
        var handle = UiGeometry.ScrollHandle(item);

        Assert.Equal(ScrollDirection.TopToBottom, item.Direction);
        Assert.Equal(0, handle.Y, 3); // at the top of the screen
    }

    [Fact]
    public void Fill_shows_the_left_part()
    {
        var item = new UiDrawItem(UiDrawKind.Image, 10, 20, 200, 30, Color.White, FillAmount: 0.25f);
        // Only the width shrinks: 200 × 0.25 = 50.
        Assert.Equal(new ScreenRect(10, 20, 50, 30), UiGeometry.FillArea(item));
    }

    // A fixed-width font: 10 pixels a character.
    private static float Measure(string s) => s.Length * 10;

    /// <summary>
    /// The text measures 30 in a box of 100, so 70 is left over, and none, half or the whole of it
    /// goes before the text. One line of 20 in a height of 40 leaves 10 above it.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.Left, 0f)]
    [InlineData(TextAlign.Center, 35f)]
    [InlineData(TextAlign.Right, 70f)]
    public void Text_lines_align_inside_their_rectangle(TextAlign align, float x)
    {
        var item = new UiDrawItem(UiDrawKind.Text, 0, 0, 100, 40, Color.White, Text: "abc", FontSize: 20, Align: align);
        var line = Assert.Single(UiGeometry.LayoutText(item, Measure, 20));
        Assert.Equal(new Vector2(x, 10), line.Position);
    }

    [Fact]
    public void Long_text_wraps_at_spaces_when_the_box_has_room_for_lines()
    {
        var tall = new UiDrawItem(UiDrawKind.Text, 0, 0, 100, 80, Color.White, Text: "one two three four", FontSize: 20);
        // "three four" measures exactly 100 and still fits, while "one two three" would need 130.
        Assert.Equal(["one two", "three four"], UiGeometry.LayoutText(tall, Measure, 20).Select(l => l.Text));

        var oneLine = tall with { Height = 24 };
        // A height of 24 has no room for a second line, so the text runs past the width instead of
        // wrapping.
        Assert.Equal(["one two three four"], UiGeometry.LayoutText(oneLine, Measure, 20).Select(l => l.Text));

        var lines = UiGeometry.LayoutText(tall with { Text = "a\nb" }, Measure, 20);
        // The newline breaks the text though both letters would fit on one line. Two lines of 20
        // in a height of 80 start at (80 - 40) / 2 = 20.
        Assert.Equal([20f, 40f], lines.Select(l => l.Position.Y));
    }
}

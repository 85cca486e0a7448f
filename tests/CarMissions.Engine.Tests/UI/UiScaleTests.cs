/*
 * Checks the font size that reaches the draw list when window size, the player's UI scale and the
 * smallest readable size act together, by reading the text item of a canvas with one label.
 */
using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Engine.Tests;

public sealed class UiScaleTests
{
    /// <summary>
    /// For these 16:9 windows the size is fontSize × h / 720 × uiScale: 40 × 1.5 × 0.9 = 54, while
    /// 20 × 0.5 × 0.8 = 8 is raised to 14. The limit applies after scaling, so 13 at double size
    /// gives 26.
    /// </summary>
    [Theory]
    // The player's UI scale multiplies the canvas scale; small text never drops below 14 px.
    [InlineData(1280, 720, 1f, 40f, 40f)]
    [InlineData(1920, 1080, 0.9f, 40f, 54f)]
    [InlineData(1280, 720, 0.8f, 20f, 16f)]
    [InlineData(1280, 720, 0.8f, 13f, 14f)]
    [InlineData(640, 360, 0.8f, 20f, 14f)]
    [InlineData(2560, 1440, 1f, 13f, 26f)]
    public void Text_follows_the_UI_scale_and_stays_readable(int w, int h, float uiScale, float fontSize, float drawn)
    {
        using var engine = new GameEngine(new EngineOptions { ScreenWidth = w, ScreenHeight = h, Settings = new DesktopSettings { UiScale = uiScale } });
        engine.NewEmptyScene();
        var canvas = new SceneObject("Canvas", engine.ActiveScene);
        canvas.AddComponent(new Canvas());
        canvas.AddComponent(new UiRect()).Stretch();
        var text = canvas.CreateChild("Text");
        text.AddComponent(new UiRect()).Place(new Vector2(0.5f, 0.5f), new Vector2(300, 60));
        text.AddComponent(new Label { Text = "Hello", FontSize = fontSize });

        var item = Assert.Single(engine.Ui.BuildDrawList(), i => i.Kind == UiDrawKind.Text);

        Assert.Equal(drawn, item.FontSize, 3);
    }
}

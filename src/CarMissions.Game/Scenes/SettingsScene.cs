using System.Globalization;
using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>Builds the settings screen: volume and difficulty bars with their labels.</summary>
public static class SettingsScene
{
    /// <summary>Where both bars sit in the scene before the stored values are shown.</summary>
    public const float PlacedValue = 0.5f;

    public static void Build(Scene scene)
    {
        var stats = MenuParts.Statistics(scene);
        var controller = new SceneObject("ButtonController", scene).AddComponent<ButtonController>();
        var canvas = UiKit.Canvas(scene);
        MenuParts.FlatBackdrop(canvas);
        MenuParts.TopBar(canvas, "SETTINGS", controller.ClickToMainMenu, stats);

        var panel = UiKit.PanelBox(canvas, "SettingsPanel", new Vector2(0.5f, 0.45f), new Vector2(820, 430), color: UiKit.PanelLight);
        var volume = Bar(panel, "Volume", "VOLUME", "Sound of the whole game; it applies when you leave this screen.", 105, "Quiet", "Loud");
        var difficulty = Bar(panel, "Difficulty", "DIFFICULTY",
            "A challenge pays when you earn 40% (Easy) to 67% (Hard) of its best payout.", -100, "Easy", "Hard");
        var touch = UiKit.Button(canvas, "TouchControlsButton", "", new Vector2(0.5f, 0f), new Vector2(520, 64), null, new Vector2(0, 22), UiKit.PanelLight);
        var touchLabel = UiKit.Text(touch.SceneObject, "TouchControlsCaption", "", new Vector2(0.5f, 0.5f), new Vector2(500, 56), fontSize: 26, outline: true);
        new SceneObject("GameSettings", scene).AddComponent(new GameSettings
        {
            volumeScrollbar = volume,
            difficultyScrollbar = difficulty,
            touchButton = touch,
            touchLabel = touchLabel,
        });
    }

    private static Scrollbar Bar(SceneObject panel, string name, string title, string hint, float y, string low, string high)
    {
        UiKit.Text(panel, name + "Title", title, new Vector2(0.5f, 0.5f), new Vector2(500, 44), new Vector2(-120, y + 50), fontSize: 34,
            color: UiKit.Accent, align: TextAlign.Left, outline: true);
        var valueLabel = UiKit.Text(panel, name + "Value", "", new Vector2(0.5f, 0.5f), new Vector2(200, 44), new Vector2(270, y + 50), fontSize: 32,
            align: TextAlign.Right);
        var barObj = UiKit.Node(panel, name + "Bar", new Vector2(0.5f, 0.5f), new Vector2(740, 44), new Vector2(0, y));
        barObj.AddComponent(new Image { Color = Color.White, Roundness = 1f });
        var bar = barObj.AddComponent(new Scrollbar
        {
            HandleSize = 0.08f,
            HandleColor = UiKit.Accent,
            TrackColor = new Color(20, 24, 38, 230),
        });
        bar.SetValueWithoutNotify(PlacedValue);
        barObj.AddComponent(new PercentLabel { bar = bar, label = valueLabel });
        UiKit.Text(panel, name + "Low", low, new Vector2(0.5f, 0.5f), new Vector2(200, 28), new Vector2(-270, y - 40), fontSize: 20,
            color: UiKit.TextDim, align: TextAlign.Left);
        UiKit.Text(panel, name + "High", high, new Vector2(0.5f, 0.5f), new Vector2(200, 28), new Vector2(270, y - 40), fontSize: 20,
            color: UiKit.TextDim, align: TextAlign.Right);
        var h = UiKit.Text(panel, name + "Hint", hint, new Vector2(0.5f, 0.5f), new Vector2(740, 30), new Vector2(0, y - 72), fontSize: 20,
            color: UiKit.TextDim);
        h.WordWrap = true;
        return bar;
    }

    /// <summary>Shows a bar's value as a percentage.</summary>
    private sealed class PercentLabel : Component
    {
        public Scrollbar? bar;
        public Label? label;

        protected override void OnLateUpdate()
        {
            if (bar.IsAlive()) label.SetText(MathF.Round(bar!.Value * 100).ToString(CultureInfo.InvariantCulture) + "%");
        }
    }
}

/*
 * Draws the records screen once from stored data: a fixed head with the cash total and ghost
 * switch, and below it a scrolling list of levels, then races. Build walks down the list with a
 * running offset y that Section and Row take by reference and advance, so the order of the calls
 * is the order on screen. The content height is worked out beforehand from the same height
 * constants, and the two must stay in step. After building, the ghost button's caption and the
 * scroll position are what this code still changes.
 */
using System.Globalization;
using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>
/// Builds the records screen: every level and race with its stars and three best times as the
/// store keeps them, each race's best-run splits from its ghost, the cash earned in all, and the
/// ghost setting. A locked level or race shows its lock.
/// </summary>
public static class RecordsScene
{
    private const float BarHeight = 84;
    private const float HeadHeight = 70;
    private const float RowHeight = 58;
    /// <summary>
    /// Taller than a level's row because a race has a second line for its splits.
    /// </summary>
    private const float RaceRowHeight = 90;
    private const float SectionHeight = 54;

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var stats = MenuParts.Statistics(scene);
        var controller = new SceneObject("ButtonController", scene).AddComponent<ButtonController>();
        var canvas = UiKit.Canvas(scene);
        MenuParts.FlatBackdrop(canvas);
        MenuParts.TopBar(canvas, "RECORDS", controller.ClickToMainMenu, stats);

        var head = canvas.CreateChild("RecordsHead");
        head.AddComponent(new UiRect { AnchorMin = new Vector2(0, 1), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(0, HeadHeight), AnchoredPosition = new Vector2(0, -BarHeight) });
        var cash = UiKit.Node(head, "CashEarnedIcon", new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(40, 0));
        cash.AddComponent(new Image { Sprite = UiKit.CashIcon, Color = UiKit.CashIcon.Color, RaycastTarget = false });
        UiKit.Text(head, "CashEarned", "Cash earned in all: " + CashEarned.Total(engine).ToString(CultureInfo.InvariantCulture), new Vector2(0, 0.5f),
            new Vector2(560, 50), new Vector2(90, 0), fontSize: 28, color: UiKit.Good, align: TextAlign.Left, outline: true);
        var toggle = UiKit.Button(head, "GhostToggleButton", GhostCaption(engine), new Vector2(1, 0.5f), new Vector2(300, 54), null, new Vector2(-28, 0), UiKit.PanelLight, 24);
        // Added after the button exists because the handler uses the toggle variable itself, which
        // cannot be read inside its own initializer.
        toggle.OnClick.AddListener(() =>
        {
            GhostSettings.SetShown(engine, !GhostSettings.Shown(engine));
            // Finds the caption by its object name, the button's name plus "Caption". If no such
            // child or label is found, the setting still flips but the old text stays.
            toggle.SceneObject.FindChild("GhostToggleButtonCaption")?.GetComponent<Label>()?.SetText(GhostCaption(engine));
        });

        var view = canvas.CreateChild("RecordsView");
        // Starts 84 + 70 = 154 below the top edge, so the list scrolls beneath the bar and the
        // head.
        view.AddComponent(new UiRect()).Stretch(0, 0, 0, BarHeight + HeadHeight);
        view.AddComponent(new Image { Color = Color.Clear });
        var scroll = view.AddComponent(new ScrollView());
        var content = view.CreateChild("RecordsContent");
        // Must equal the sum of what Section and Row add to y, plus 24 spare at the bottom. With
        // 10 levels and 10 races, for example: 108 + 580 + 900 + 24 = 1612. A new section or row
        // needs its height added here, or the end of the list lies outside the content.
        var height = 2 * SectionHeight + MissionCounts.Levels * RowHeight + MissionCounts.Races * RaceRowHeight + 24;
        var rect = content.AddComponent(new UiRect { AnchorMin = new Vector2(0, 1), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(0, height) });
        scroll.Content = rect;
        view.AddComponent(new KeyScroll { view = scroll });

        // Distance from the content's top, growing downwards; it is negated where objects are
        // placed.
        var y = 0f;
        Section(content, "ChallengesHeader", "CHALLENGES", ref y);
        var openLevels = stats.getOpenLevels();
        for (var n = 1; n <= MissionCounts.Levels; n++)
        {
            Row(content, "LevelRecord" + n, "Level " + n, n > openLevels, stats.GetLevelStars(n),
                [stats.getLevelTime(n, 1), stats.getLevelTime(n, 2), stats.getLevelTime(n, 3)], null, RowHeight, ref y);
        }
        Section(content, "RacesHeader", "RACES", ref y);
        var openRaces = stats.GetOpenRaces();
        for (var n = 1; n <= MissionCounts.Races; n++)
        {
            // With no data directory there is nowhere to load a ghost from, and the row then says
            // there are no splits yet.
            var ghost = engine.Options.DataDirectory is { } dir ? GhostFile.Load(dir, n, engine.Log) : null;
            Row(content, "RaceRecord" + n, "Race " + n, n > openRaces, stats.GetRaceStars(n),
                [stats.GetRaceTime(n, 1), stats.GetRaceTime(n, 2), stats.GetRaceTime(n, 3)], SplitsLine(ghost), RaceRowHeight, ref y);
        }
    }

    /// <summary>Up and Down (and the gamepad's stick) scroll the list, for players without a wheel.</summary>
    private sealed class KeyScroll : Component
    {
        public ScrollView? view;

        protected override void OnUpdate()
        {
            // Down counts +1 and Up -1, so holding both cancels out; the stick's Y is subtracted
            // so that a positive value scrolls the way Up does. The 0.2 threshold applies to the
            // sum and keeps a slightly off-centre stick from moving the list. Full input scrolls
            // 900 units a second, or 15 in a frame of 1/60 s, and unscaled time keeps that speed
            // whatever the game's time scale.
            var input = Engine.Input;
            var dir = (input.GetKey(Key.Down) ? 1 : 0) - (input.GetKey(Key.Up) ? 1 : 0) - (input.Gamepad.Connected ? input.Gamepad.LeftStick.Y : 0);
            if (MathF.Abs(dir) > 0.2f) view?.ScrollBy(dir * 900 * Engine.Clock.UnscaledDeltaTime);
        }
    }

    private static string GhostCaption(GameEngine engine) => GhostSettings.Shown(engine) ? "GHOST CAR: ON" : "GHOST CAR: OFF";

    /// <summary>The best run's clock at each checkpoint; the last one is the finish.</summary>
    internal static string SplitsLine(GhostRun? best)
    {
        if (best is null) return "Best run splits: none yet";
        // Drops the last checkpoint because the finish is printed from FinishTime. Times of 12.5,
        // 30.25 and 61 with a finish of 61 read "12.50  30.25   finish 61.00"; a run with one
        // checkpoint shows just the finish.
        var splits = best.CheckpointTimes.Take(Math.Max(0, best.CheckpointTimes.Length - 1)).Select(Seconds);
        return "Best run splits: " + string.Join("  ", splits) + "   finish " + Seconds(best.FinishTime);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every system. Minutes are not
    /// split off: 75.5 reads "75.50".
    /// </summary>
    private static string Seconds(float t) => t.ToString("0.00", CultureInfo.InvariantCulture);

    private static void Section(SceneObject content, string name, string title, ref float y)
    {
        // The pivot moves to the label's top left corner after creation, so the offset is measured
        // from that corner and the title starts 6 below y.
        UiKit.Text(content, name, title, new Vector2(0, 1), new Vector2(400, SectionHeight - 10), new Vector2(40, -y - 6), fontSize: 30,
            color: UiKit.Accent, align: TextAlign.Left, outline: true).SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(0, 1);
        y += SectionHeight;
    }

    /// <summary>
    /// Draws one record at y and moves y past it. The times array must hold three entries, best
    /// first by its printed place, and a null splits text means a row with a single line.
    /// </summary>
    private static void Row(SceneObject content, string name, string title, bool locked, int stars, float[] times, string? splits, float height, ref float y)
    {
        // Drawn 6 shorter than the space it takes, which leaves the gap between rows.
        var row = UiKit.Node(content, name, new Vector2(0.5f, 1), new Vector2(1180, height - 6), new Vector2(0, -y));
        row.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 1);
        // The rows let the pointer through, so a drag anywhere scrolls the list.
        UiKit.AddImage(row, locked ? new Color(30, 34, 48, 200) : UiKit.Panel, null, 0.2f).RaycastTarget = false;
        // Advanced before the locked case returns, so a locked row takes up its space like any
        // other.
        y += height;
        // A single line sits in the middle; with splits the main line moves up to make room for
        // the one anchored at 0.22.
        var top = splits is null ? 0.5f : 0.7f;
        var dim = locked ? UiKit.TextDim : UiKit.TextLight;
        UiKit.Text(row, name + "Title", title, new Vector2(0, top), new Vector2(150, 40), new Vector2(20, 0), fontSize: 26, color: dim, align: TextAlign.Left);
        if (locked)
        {
            var lockIcon = UiKit.Node(row, name + "Lock", new Vector2(0, top), new Vector2(34, 34), new Vector2(190, 0));
            lockIcon.AddComponent(new Image { Sprite = UiKit.Icon(SpriteShape.Lock, UiKit.TextDim), Color = UiKit.TextDim, RaycastTarget = false });
            UiKit.Text(row, name + "Locked", "Locked", new Vector2(0, top), new Vector2(200, 40), new Vector2(240, 0), fontSize: 24, color: UiKit.TextDim, align: TextAlign.Left);
            return;
        }
        for (var i = 0; i < 3; i++)
        {
            var sprite = i < stars ? UiKit.StarFull : UiKit.StarEmpty;
            var star = UiKit.Node(row, name + "Star" + (i + 1), new Vector2(0, top), new Vector2(30, 30), new Vector2(180 + i * 34, 0));
            star.AddComponent(new Image { Sprite = sprite, Color = sprite.Color, RaycastTarget = false });
        }
        for (var place = 0; place < 3; place++)
        {
            // A time of zero or less counts as no record and shows as dimmed dashes.
            var t = times[place];
            UiKit.Text(row, name + "Time" + (place + 1), (place + 1) + ".  " + (t > 0 ? TimeCounter.ShowTime(t) : "--"), new Vector2(0, top),
                new Vector2(250, 40), new Vector2(330 + place * 270, 0), fontSize: 24, color: t > 0 ? UiKit.TextLight : UiKit.TextDim, align: TextAlign.Left);
        }
        if (splits is not null)
        {
            UiKit.Text(row, name + "Splits", splits, new Vector2(0, 0.22f), new Vector2(1000, 28), new Vector2(180, 0), fontSize: 19, color: UiKit.TextDim, align: TextAlign.Left);
        }
    }
}

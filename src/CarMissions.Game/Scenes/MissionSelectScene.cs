/*
 * Lays out the mission grid screen in code and hands the finished objects to GenerateLevelsUI,
 * which fills the grid. Build reads the chosen mission type, sizes a scrolling content area, adds
 * the grid component with its pictures and templates, then creates one hidden card of each kind
 * for it to use as an original. BuildCard makes the whole object tree of a card and serves both
 * those originals and the two templates, so a change there reaches both. Sizes are in canvas
 * units, which is why screen sizes are divided by the canvas scale factor.
 */
using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>Builds the mission select grid: a scrolling area whose cards the grid builder lays out on start.</summary>
public static class MissionSelectScene
{
    public const float CardWidth = 270;
    public const float CardHeight = 190;
    private const float BarHeight = 84;
    private const float TopMargin = 24;

    /// <summary>
    /// The template holds a callback rather than a finished object, so BuildCard runs on whatever
    /// root the template passes to it.
    /// </summary>
    public static readonly Template LevelCardTemplate = new("Cards/LevelCard", root => BuildCard(root, race: false));
    public static readonly Template RaceCardTemplate = new("Cards/RaceCard", root => BuildCard(root, race: true));

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var stats = MenuParts.Statistics(scene);
        var controller = new SceneObject("ButtonController", scene).AddComponent<ButtonController>();
        var type = stats.GetChoosedLevetType();

        var canvasObj = UiKit.Canvas(scene);
        var scale = canvasObj.GetComponent<Canvas>()!.ScaleFactor;
        MenuParts.FlatBackdrop(canvasObj);

        // The scrolling view below the bar; the content is as tall as the grid needs at this screen size.
        var view = canvasObj.CreateChild("GridView");
        view.AddComponent(new UiRect()).Stretch(0, 0, 0, BarHeight);
        view.AddComponent(new Image { Color = Color.Clear });
        var scroll = view.AddComponent(new ScrollView());
        var content = view.CreateChild("GridContent");
        // A third of the screen height, turned into canvas units: a 1080 pixel screen at scale 1
        // gives a step of 360 from one row to the next.
        var lineStep = engine.ScreenHeight / 3 / scale;
        // gridCols and gridColsRace act as row counts here. Rows have one step fewer than their
        // number, and the last row still needs its full card height: 5 rows at a step of 360 take
        // 24 + 190 + 4 * 360 + 24 = 1678.
        var challengeHeight = TopMargin + CardHeight + (GenerateLevelsUI.gridCols - 1) * lineStep + TopMargin;
        var raceHeight = TopMargin + CardHeight + (GenerateLevelsUI.gridColsRace - 1) * lineStep + TopMargin;
        // Anchored to the top edge with its pivot there, so the content keeps its top in place and
        // grows downwards when its height changes.
        var contentRect = content.AddComponent(new UiRect
        {
            AnchorMin = new Vector2(0, 1),
            AnchorMax = Vector2.One,
            Pivot = new Vector2(0.5f, 1),
            SizeDelta = new Vector2(0, challengeHeight),
        });
        scroll.Content = contentRect;

        // The content starts at the challenge height, while the race height goes to the grid as a
        // negative whole number, rounded up so that no fraction is cut from the last row: 1677.2
        // becomes -1678. The picture arrays are one longer than the mission counts because index 0
        // is the fallback, which lets mission n use index n.
        var grid = content.AddComponent(new GenerateLevelsUI
        {
            _statistics = stats,
            _contentHeight = -(int)MathF.Ceiling(raceHeight),
            images = Pictures(scene.Engine, MissionCounts.Levels + 1, false),
            raceImages = Pictures(scene.Engine, MissionCounts.Races + 1, true),
            cardTemplate = LevelCardTemplate,
            raceCardTemplate = RaceCardTemplate,
        });

        // Both originals start hidden at the grid's first cell: a quarter of the width in, one margin down.
        var firstCell = new Vector2(engine.ScreenWidth / 4 / scale, -(TopMargin + CardHeight / 2));
        var levelCard = content.CreateChild("LevelCard");
        BuildCard(levelCard, race: false);
        // Replaces the centred placement BuildCard gave the card. The position is that of the
        // card's centre, measured from the content's top left corner, so y is -(24 + 95) = -119
        // and the top edge lies 24 down.
        levelCard.GetComponent<UiRect>()!.Place(new Vector2(0, 1), new Vector2(CardWidth, CardHeight), firstCell, new Vector2(0.5f, 0.5f));
        levelCard.SetActive(false);
        var raceCard = content.CreateChild("RaceCard");
        BuildCard(raceCard, race: true);
        raceCard.GetComponent<UiRect>()!.Place(new Vector2(0, 1), new Vector2(CardWidth, CardHeight), firstCell, new Vector2(0.5f, 0.5f));
        raceCard.SetActive(false);
        // Set after the grid was added, which works because the grid lays out its cards on start
        // and not when it is added.
        grid.originalCard = levelCard.GetComponent<LevelCard>();
        grid.originalRaceCard = raceCard.GetComponent<RaceCard>();

        var title = type switch
        {
            levelsType.Challenges => "CHALLENGES",
            levelsType.Race => "RACES",
            _ => "MISSIONS",
        };
        MenuParts.TopBar(canvasObj, title, controller.ClickToMainMenu, stats);
        // Any other type has no grid to show, so the hint tells the player where to choose one;
        // the title then falls to MISSIONS.
        if (type is not (levelsType.Challenges or levelsType.Race))
        {
            UiKit.Text(canvasObj, "NoGridHint", "Pick Challenges or Races in the main menu", new Vector2(0.5f, 0.5f), new Vector2(900, 60),
                fontSize: 32, color: UiKit.TextDim);
        }
    }

    /// <summary>One card: the picture is the button's own image; number strip, stars, and a lock overlay.</summary>
    public static void BuildCard(SceneObject root, bool race)
    {
        // Reuses a rect the root already has, so the method accepts both a bare object and one
        // that was given a rect beforehand.
        var rect = root.GetComponent<UiRect>() ?? root.AddComponent(new UiRect());
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(CardWidth, CardHeight));
        var picture = root.AddComponent(new Image { Color = Color.White, Roundness = 0.14f });
        SpriteTint.Follow(picture);
        // A locked card draws its own dimmed look and lock; its contents keep their colours.
        var button = root.AddComponent(new Button { DisabledContentAlpha = 1f });

        var strip = UiKit.Node(root, "NumberStrip", new Vector2(0.5f, 0f), new Vector2(CardWidth, 50));
        // The parts drawn over the card take no pointer input, so a click on them still reaches
        // the button on the root.
        strip.AddComponent(new Image { Color = new Color(0, 0, 0, 150), Roundness = 0.3f, RaycastTarget = false });
        var label = UiKit.Text(strip, "CardLabel", race ? "Race 1" : "Level 1", new Vector2(0.5f, 0.5f), new Vector2(CardWidth - 20, 44),
            fontSize: 30, outline: true);

        var starsZone = UiKit.Node(root, "StarsZone", new Vector2(0.5f, 1f), new Vector2(170, 52), new Vector2(0, -10));
        starsZone.AddComponent(new Image { Color = new Color(0, 0, 0, 110), Roundness = 1f, RaycastTarget = false });
        var stars = new SceneObject?[3];
        for (var i = 0; i < 3; i++)
        {
            // Offsets are -50, 0 and 50; stars 42 wide leave gaps of 8 and span 142 of the zone's
            // 170.
            var star = UiKit.Node(starsZone, "Star" + (i + 1), new Vector2(0.5f, 0.5f), new Vector2(42, 42), new Vector2((i - 1) * 50, 0));
            SpriteTint.Follow(star.AddComponent(new Image { Sprite = UiKit.StarEmpty, Color = Color.White, RaycastTarget = false }));
            stars[i] = star;
        }

        var emblem = UiKit.Node(root, "Emblem", new Vector2(0.5f, 0.55f), new Vector2(56, 56));
        // A play mark on every open card: a check would read as done on a mission never played.
        var emblemIcon = UiKit.Icon(SpriteShape.Play, new Color(255, 255, 255, 200));
        emblem.AddComponent(new Image { Sprite = emblemIcon, Color = emblemIcon.Color, RaycastTarget = false });

        var lockObj = UiKit.Fill(root, "Lock");
        // The overlay lets the pointer through as well, so covering the card does not by itself
        // stop a click; that depends on the button's state.
        var lockImage = lockObj.AddComponent(new Image { Color = new Color(10, 12, 20, 150), Roundness = 0.14f, RaycastTarget = false });
        var lockIcon = UiKit.Node(lockObj, "LockIcon", new Vector2(0.5f, 0.58f), new Vector2(70, 70));
        lockIcon.AddComponent(new Image { Sprite = UiKit.Icon(SpriteShape.Lock, UiKit.TextDim), Color = UiKit.TextDim, RaycastTarget = false });
        lockObj.SetActive(false);

        // The card component is created first and added last: the button needs the instance for
        // its listener, and its parts are all assigned by the time the engine receives it. The
        // race and level branches set their own label and star fields, and the shared ones go
        // through the base type.
        MissionCard card;
        if (race)
        {
            var rc = new RaceCard { raceLabel = label, _raceStars = stars };
            card = rc;
            button.OnClick.AddListener(rc.ChooseCar);
        }
        else
        {
            var lc = new LevelCard { levelLabel = label, _levelStars = stars };
            card = lc;
            button.OnClick.AddListener(lc.ChooseCar);
        }
        card._closedImage = lockImage;
        card._starsZone = starsZone;
        card._emptyStar = UiKit.StarEmpty;
        card._greenStar = UiKit.StarGreen;
        root.AddComponent(card);
    }

    /// <summary>
    /// A picture per number (index 0 is the fallback): the mission's rendered start from
    /// thumbs/ when the content has one, else a colour of its own.
    /// </summary>
    private static Sprite[] Pictures(GameEngine engine, int count, bool race)
    {
        var pictures = new Sprite[count];
        // Without installed content dir is null, and every picture becomes a plain colour.
        var dir = engine.InstalledContent?.Directory;
        for (var n = 0; n < count; n++)
        {
            var name = (race ? "race" : "level") + n;
            var file = "thumbs/" + name + ".png";
            if (dir is not null && File.Exists(Path.Combine(dir, file)))
            {
                // The file check needs the full path, but the sprite is given the path relative to
                // the content directory.
                pictures[n] = new Sprite(name, SpriteShape.Picture, Color.White, file);
                continue;
            }
            // Neighbouring numbers get hues 13 degrees apart for levels and 9 for races. The
            // remainder below keeps the hue under 360: race 20 gives 200 + 180 = 380, which
            // becomes 20.
            var hue = (race ? 200f : 20f) + n * (race ? 9f : 13f);
            pictures[n] = new Sprite(name, SpriteShape.RoundedRect, Hsv(hue % 360f, race ? 0.55f : 0.62f, 0.78f));
        }
        return pictures;
    }

    /// <summary>
    /// Converts a hue in degrees, from 0 up to 360, with saturation and value from 0 to 1. For 20,
    /// 0.62 and 0.78, c is 0.4836, x is 0.1612 and m is 0.2964; sector 0 then gives 198, 116, 75,
    /// as the casts drop the fraction.
    /// </summary>
    private static Color Hsv(float h, float s, float v)
    {
        var c = v * s;
        var x = c * (1 - MathF.Abs(h / 60f % 2 - 1));
        var m = v - c;
        var (r, g, b) = (int)(h / 60f) switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Color((byte)((r + m) * 255), (byte)((g + m) * 255), (byte)((b + m) * 255));
    }
}

/*
 * Fills the mission select screen with numbered cards for the stored mission type. OnStart reads
 * the player's progress, works out the spacing, then walks the grid line by line, using the
 * scene's own card first and Copy for the others. Each card is set open or closed with its picture
 * and handed to Place. The running number in currentLevel ties a card to its level or race.
 */
using System.Numerics;
using CarMissions.Engine;
using CarMissions.Sdk;

namespace CarMissions.Game;

/// <summary>
/// Lays out the mission select grid on start: three cards to a line, level 1 (or race 1) at the
/// template's place, the rest copied from it and spaced by a share of the screen size.
/// </summary>
public sealed class GenerateLevelsUI : Component
{
    /// <summary>
    /// Cards within one line, the inner loop's limit; gridCols and gridColsRace count the lines.
    /// That makes 21 level cards or 18 race cards.
    /// </summary>
    public const int gridRows = 3;
    public const int gridCols = 7;
    public const int gridColsRace = 6;

    /// <summary>
    /// Both offsets are overwritten in OnStart from the screen size: 1280 by 720 gives 320 and 240.
    /// </summary>
    public float offsetX = 330;
    public float offsetY = 180;
    public int currentLevel = 1;
    private int _openLevels;
    private int _openRaces;
    private levelsType _levelType;
    public int _contentHeight = -1090;
    public LevelCard? originalCard;
    public RaceCard? originalRaceCard;
    public Sprite[] images = [];
    public Sprite[] raceImages = [];
    public UserStatistics? _statistics;
    private UiRect? _rectTransform;

    /// <summary>How a card is copied: the template the scene built each original card from.</summary>
    public Template? cardTemplate;
    public Template? raceCardTemplate;

    protected override void OnStart()
    {
        Engine.ServiceHub.Analytics.NewProgressionEvent(ProgressionStatus.Start, "GAME_FLOW", "CHOOSE_LEVEL");
        if (_statistics.IsAlive())
        {
            _openLevels = _statistics!.getOpenLevels();
            _openRaces = _statistics.GetOpenRaces();
            _levelType = _statistics.GetChoosedLevetType();
        }
        offsetX = Engine.ScreenWidth / 4;
        offsetY = Engine.ScreenHeight / 3;
        // The level card anchors the race grid too; without it the grid starts from zero.
        var anchor = originalCard.IsAlive() && originalCard!.GetComponent<UiRect>() is { } r ? r.WorldPosition : Vector2.Zero;
        var lines = _levelType == levelsType.Race ? gridColsRace : gridCols;

        // Mission types other than races and challenges leave card null, so they place nothing.
        for (var i = 0; i < lines; i++)
        {
            for (var j = 0; j < gridRows; j++)
            {
                var n = currentLevel;
                var first = i == 0 && j == 0;
                MissionCard? card = null;
                if (_levelType == levelsType.Race)
                {
                    var picture = Picture(raceImages, n);
                    _rectTransform = GetComponent<UiRect>();
                    if (_rectTransform is not null) _rectTransform.OffsetMin = new Vector2(_rectTransform.OffsetMax.X, _contentHeight);
                    var race = first ? originalRaceCard : Copy<RaceCard>(raceCardTemplate);
                    if (race.IsAlive())
                    {
                        // Without _statistics the open count stays 0, so each card is closed and
                        // the star lookup is never reached.
                        if (n > MissionCounts.Races || n > _openRaces) race!.SetCLosedRaceButton(n, picture);
                        else race!.SetRaceButton(n, picture, _statistics!.GetRaceStars(n));
                        card = race;
                    }
                }
                else if (_levelType == levelsType.Challenges)
                {
                    var picture = Picture(images, n);
                    var level = first ? originalCard : Copy<LevelCard>(cardTemplate);
                    if (level.IsAlive())
                    {
                        // Numbers past the last level are hidden, whereas surplus races appear as
                        // closed cards.
                        if (n > MissionCounts.Levels) level!.SceneObject.SetActive(false);
                        else if (n > _openLevels) level!.SetCLosedLevelButton(n, picture);
                        else level!.SetLevelButton(n, picture, _statistics!.GetLevelStars(n));
                        card = level;
                    }
                }
                if (card is not null) Place(card, new Vector2(anchor.X + offsetX * j, anchor.Y - offsetY * i));
                currentLevel = n + 1;
            }
        }
    }

    /// <summary>
    /// The number is used directly as the index, so picture 0 serves as the fallback: with five
    /// pictures, cards 1 to 4 get their own and card 5 onwards gets picture 0.
    /// </summary>
    private static Sprite? Picture(Sprite[] pictures, int n) =>
        pictures.Length == 0 ? null : n < pictures.Length ? pictures[n] : pictures[0];

    private T? Copy<T>(Template? template) where T : MissionCard =>
        template?.Spawn(Engine).GetComponent<T>();

    private void Place(MissionCard card, Vector2 world)
    {
        if (card.GetComponent<UiRect>() is not { } rect) return;
        // Position comes before the parent, and keepWorld preserves it. The scale is reset last,
        // so the parent's scale cannot leave the card resized.
        rect.WorldPosition = world;
        rect.SetParent(SceneObject, keepWorld: true);
        card.Transform.LocalScale = Vector3.One;
    }
}

/*
 * Sets up a numbered menu card as open or locked and, when it is clicked, stores the number and
 * loads the garage scene. LevelCard and RaceCard forward their set-up calls to SetOpen or
 * SetClosed, and supply the caption, label, stars and statistics setter through the abstract
 * members. A set-up call has to come before the click, because it writes the _id that ChooseCar
 * stores.
 */
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>What level and race cards share: open or locked set-up, stars, and the choice.</summary>
public abstract class MissionCard : Component
{
    public Image? _closedImage;
    public SceneObject? _starsZone;
    public Sprite? _emptyStar;
    public Sprite? _greenStar;
    public Button? button;
    protected int _id;

    public int id => _id;

    /// <summary>"Level " or "Race ".</summary>
    protected abstract string Caption { get; }
    protected abstract Label? CardLabel { get; }
    protected abstract SceneObject?[] CardStars { get; }

    /// <summary>Scripts click a card by its number.</summary>
    protected abstract string ObjectName { get; }

    protected override void OnCreate() => button = GetComponent<Button>();

    /// <summary>
    /// Makes the card clickable and lights its stars. The object is renamed from ObjectName and the
    /// number, so level 7 becomes "Level7" while its label reads "Level 7".
    /// </summary>
    protected void SetOpen(int cardId, Sprite? image, int stars)
    {
        SceneObject.SetActive(true);
        _starsZone.Show(true);
        _id = cardId;
        SceneObject.Name = ObjectName + cardId;
        SetPicture(image);
        button.SetInteractable(true);
        CardLabel.SetText(Caption + cardId);
        ShowStar(stars);
    }

    /// <summary>
    /// Shows the card with its lock image and no stars. The number is still set and shown, but the
    /// button takes no clicks, so ChooseCar is not reached through it.
    /// </summary>
    protected void SetClosed(int cardId, Sprite? image)
    {
        SceneObject.SetActive(true);
        _starsZone.Show(false);
        _id = cardId;
        SceneObject.Name = ObjectName + cardId;
        SetPicture(image);
        _closedImage.ShowObjectOf(true);
        button.SetInteractable(false);
        CardLabel.SetText(Caption + cardId);
    }

    private void SetPicture(Sprite? image)
    {
        // The picture is the Image on the button's own object; without a live button or an Image
        // the card keeps its old look.
        if (button.IsAlive() && button!.GetComponent<Image>() is { } img) img.Sprite = image;
    }

    private void ShowStar(int stars)
    {
        // The array needs at least three entries, as indexes 0 to 2 are read; an entry itself may
        // be null or destroyed and is then skipped. With stars = 2, entries 0 and 1 turn green and
        // entry 2 gets the empty sprite.
        var list = CardStars;
        for (var i = 0; i < 3; i++)
        {
            var star = list[i];
            if (!star.IsAlive()) continue;
            if (star!.GetComponent<Image>() is { } img) img.Sprite = i < stars ? _greenStar : _emptyStar;
            star.SetActive(true);
        }
    }

    /// <summary>Bound to the card's button: store the choice and open the garage.</summary>
    public void ChooseCar()
    {
        // Stored before the scene load is requested, so the choice is already recorded when the
        // garage opens.
        Store(new UserStatistics(Engine), _id);
        Engine.LoadScene(GameScenes.Garage);
    }

    protected abstract void Store(UserStatistics statistics, int cardId);
}

/// <summary>A challenge level's card.</summary>
public sealed class LevelCard : MissionCard
{
    public Label? levelLabel;
    public SceneObject?[] _levelStars = [];

    protected override string Caption => "Level ";
    protected override string ObjectName => "Level";
    protected override Label? CardLabel => levelLabel;
    protected override SceneObject?[] CardStars => _levelStars;

    public void SetLevelButton(int id, Sprite? image, int levelStars) => SetOpen(id, image, levelStars);

    public void SetCLosedLevelButton(int id, Sprite? image) => SetClosed(id, image);

    protected override void Store(UserStatistics statistics, int cardId) => statistics.SetChoosedLevel(cardId);
}

/// <summary>A race's card.</summary>
public sealed class RaceCard : MissionCard
{
    public Label? raceLabel;
    public SceneObject?[] _raceStars = [];

    protected override string Caption => "Race ";
    protected override string ObjectName => "Race";
    protected override Label? CardLabel => raceLabel;
    protected override SceneObject?[] CardStars => _raceStars;

    public void SetRaceButton(int id, Sprite? image, int raceStars) => SetOpen(id, image, raceStars);

    public void SetCLosedRaceButton(int id, Sprite? image) => SetClosed(id, image);

    protected override void Store(UserStatistics statistics, int cardId) => statistics.SetChoosedRace(cardId);
}

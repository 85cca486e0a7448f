namespace CarMissions.Game;

/// <summary>One row of the race par-time table: the race number and its three place times, rising.</summary>
public sealed record LevelTimings
{
    public int _levelId;
    public float _firstPlaceTime;
    public float _secondPlaceTime;
    public float _thirdPlaceTime;

    public LevelTimings(int levelId, float firstPlaceTime, float secondPlaceTime, float thirdPlaceTime)
    {
        _levelId = levelId;
        _firstPlaceTime = firstPlaceTime;
        _secondPlaceTime = secondPlaceTime;
        _thirdPlaceTime = thirdPlaceTime;
    }
}

namespace CarMissions.Game;

/// <summary>Rewarded-video placements; the enumerator's name is the placement name sent as text.</summary>
public enum rewardAds
{
    ADS_FREE_CASH = 0,
    ADS_DOUBLE_COINS = 1,
}

/// <summary>Banner placements.</summary>
public enum bannersAds
{
    MAIN_MENU = 0,
    OFFLINE_MISSION = 1,
    RACING_MISSION = 2,
    FREE_RIDE_MISSION = 3,
}

/// <summary>Interstitial placements.</summary>
public enum interstitialAds
{
    AFTER_MAIN_MENU = 0,
    BACK_TO_MAIN_MENU = 1,
    START_LEVEL = 2,
    FINISH_LEVEL = 3,
}

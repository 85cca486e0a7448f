using System.Collections;
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>
/// Asks for a rating: more than three stars, or yes, opens the store page (on Android only) and
/// records the answer; no records the refusal. Closes itself half a second after any answer, and at
/// once, storing nothing, when dismissed.
/// </summary>
public sealed class RateUsMenu : Component
{
    public const float CloseDelay = 0.5f;

    public string googlePlayLink = "";
    public Button? yesButton;
    public Button? noButton;
    public SceneObject?[] stars = [];
    public Sprite? star_full;
    public Sprite? star_null;

    protected override void OnCreate()
    {
        yesButton?.OnClick.AddListener(RateUsYes);
        noButton?.OnClick.AddListener(RateUsNo);
    }

    protected override void OnEnable() => SetStarRaycast(true);

    protected override void OnDisable()
    {
        SetStarRaycast(false);
        Highlight(0);
    }

    public void Highlight(int index)
    {
        for (var i = 0; i < stars.Length; i++)
        {
            if (stars[i].IsAlive() && stars[i]!.GetComponent<Image>() is { } img) img.Sprite = i < index ? star_full : star_null;
        }
    }

    public void RateStar(int s)
    {
        Engine.Prefs.SetInt("UserRatedUs", s);
        if (s > 3)
        {
            RateUsYes();
            return;
        }
        Engine.Log.Info("Nothing");
        StartRoutine(CloseRateUs(CloseDelay));
    }

    private void SetStarRaycast(bool status)
    {
        foreach (var star in stars)
        {
            if (star.IsAlive() && star!.GetComponent<Image>() is { } img) img.RaycastTarget = status;
        }
    }

    private void RateUsYes()
    {
        Engine.Log.Error("Oppened LINK");
        if (Engine.Platform.IsAndroid && IsWebLink(googlePlayLink)) Engine.Platform.OpenUrl(googlePlayLink);
        Engine.Prefs.SetInt("RateUsYes", UserStatistics.FlagSet);
        Engine.Prefs.SetInt("RateUs_AppStore", 1);
        StartRoutine(CloseRateUs(CloseDelay));
    }

    private void RateUsNo()
    {
        Engine.Log.Error("Oppened Not Link");
        Engine.Prefs.SetInt("RateUsNo", UserStatistics.FlagSet);
        StartRoutine(CloseRateUs(CloseDelay));
    }

    /// <summary>Esc, B or the close button: the player put the question off, so nothing is stored.</summary>
    public void Dismiss() => SceneObject.SetActive(false);

    // The link is a setting: only a web page may be handed to the platform, never another kind of URL.
    private static bool IsWebLink(string link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    public IEnumerator CloseRateUs(float t)
    {
        yield return Wait.ForSeconds(t);
        SceneObject.SetActive(false);
    }
}

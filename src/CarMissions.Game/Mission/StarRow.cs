using System.Collections;
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>The result stars fill one after another, each won star with its sound, when the panel opens.</summary>
public sealed class StarRow : Component
{
    public Image[] stars = [];
    public Sprite? wonStar;

    protected override void OnEnable()
    {
        foreach (var s in stars) s.FillAmount = 0;
        StartRoutine(Fill());
    }

    // The drawn colour is the image's; a star's colour follows whichever sprite the scorer gave it.
    protected override void OnLateUpdate()
    {
        foreach (var s in stars)
        {
            if (s.Sprite is { } sprite) s.Color = sprite.Color;
        }
    }

    private IEnumerator Fill()
    {
        yield return Wait.ForSeconds(0.3f);
        foreach (var s in stars)
        {
            if (wonStar is not null && s.Sprite == wonStar) Engine.Audio.Play(Sounds.Star);
            for (var t = 0f; t < 1f; t += 0.125f)
            {
                s.FillAmount = t;
                yield return null;
            }
            s.FillAmount = 1;
            yield return Wait.ForSeconds(0.25f);
        }
    }
}

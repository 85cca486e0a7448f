using System.Collections;
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>The result stars show the moment the panel opens; each won star then chimes in turn.</summary>
public sealed class StarRow : Component
{
    public Image[] stars = [];
    public Sprite? wonStar;

    protected override void OnEnable()
    {
        foreach (var s in stars)
        {
            s.FillAmount = 1;
            if (s.Sprite is { } sprite) s.Color = sprite.Color;
        }
        StartRoutine(Chime());
    }

    // The drawn colour is the image's; a star's colour follows whichever sprite the scorer gave it.
    protected override void OnLateUpdate()
    {
        foreach (var s in stars)
        {
            if (s.Sprite is { } sprite) s.Color = sprite.Color;
        }
    }

    private IEnumerator Chime()
    {
        yield return Wait.ForSeconds(0.3f);
        foreach (var s in stars)
        {
            if (wonStar is null || s.Sprite != wonStar) continue;
            Engine.Audio.Play(Sounds.Star);
            yield return Wait.ForSeconds(0.25f);
        }
    }
}

/*
 * Polls the pointer on each update and tells the rate-us menu only when this star's hover state
 * changes. A press goes a separate way, through the button's listener. The stars share no hover
 * record: one that loses the pointer asks its siblings before it clears the row.
 */
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>
/// One star of the rate-us dialog: lights the stars up to itself while the pointer or a touch is
/// over it, and rates with its value when pressed.
/// </summary>
public sealed class RateStar : Component
{
    public RateUsMenu? rateUs;
    public int value;
    private bool _over;
    private readonly List<UiHit> _hits = [];

    protected override void OnCreate()
    {
        if (GetComponent<Button>() is { } b) b.OnClick.AddListener(() => rateUs?.RateStar(value));
    }

    protected override void OnUpdate()
    {
        if (!rateUs.IsAlive()) return;
        var input = Engine.Input;
        var over = false;
        if (input.TouchCount > 0)
        {
            foreach (var t in input.Touches)
            {
                if (t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled) && IsUnder(t.Position)) over = true;
            }
        }
        else if (input.MousePresent)
        {
            over = IsUnder(input.MousePosition);
        }
        if (over == _over) return;
        // Set before AnyStarHovered runs, so this star does not count itself. Moving from star 2
        // to star 4, if star 4 updates first, star 2 finds it hovered and leaves its four lit
        // stars alone.
        _over = over;
        if (over) rateUs!.Highlight(value);
        else if (!AnyStarHovered()) rateUs!.Highlight(0);
    }

    protected override void OnDisable() => _over = false;

    private bool IsUnder(System.Numerics.Vector2 p)
    {
        Engine.Ui.Raycast(p, _hits);
        foreach (var h in _hits)
        {
            if (h.SceneObject == SceneObject) return true;
        }
        return false;
    }

    private bool AnyStarHovered()
    {
        foreach (var s in rateUs!.stars)
        {
            if (s.IsAlive() && s!.GetComponent<RateStar>() is { _over: true }) return true;
        }
        return false;
    }
}

/*
 * Each press stores the flipped value through DrivingAids, then Show rewrites the captions from
 * the stored settings, so they match what was saved. Enabling the panel does the same.
 */
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>The pause menu's aid switches: each button flips its stored setting and shows it in its caption.</summary>
public sealed class AidsPanel : Component
{
    public readonly List<(DrivingAid Aid, Label Caption)> switches = [];
    public Label? unitCaption;
    public SceneObject? recoverButton;

    public void Toggle(DrivingAid aid)
    {
        DrivingAids.Set(Engine, aid, !DrivingAids.IsOn(Engine, aid));
        Show();
    }

    public void ToggleUnit()
    {
        DrivingAids.SetMph(Engine, !DrivingAids.Mph(Engine));
        Show();
    }

    protected override void OnEnable() => Show();

    private void Show()
    {
        foreach (var (aid, caption) in switches) caption.SetText(DrivingAids.Title(aid) + (DrivingAids.IsOn(Engine, aid) ? ": ON" : ": OFF"));
        // The button goes with its aid, since CarRecovery.Recover does nothing while that aid is
        // off.
        recoverButton?.SetActive(DrivingAids.IsOn(Engine, DrivingAid.Recover));
        unitCaption.SetText("UNITS: " + (DrivingAids.Mph(Engine) ? "MPH" : "KM/H"));
    }
}

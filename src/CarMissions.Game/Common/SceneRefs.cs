/*
 * Extension methods, so callers can use them on a null reference: each tests its target first and
 * otherwise does nothing.
 */
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>Optional scene references: a missing or destroyed one skips its step.</summary>
internal static class SceneRefs
{
    public static void Show(this SceneObject? obj, bool active)
    {
        if (obj.IsAlive()) obj!.SetActive(active);
    }

    public static void ShowObjectOf(this Component? c, bool active)
    {
        // The owner is tested separately, as a live component may have a missing or destroyed one.
        if (c.IsAlive() && c!.Owner is { } o && !o.IsDestroyed) o.SetActive(active);
    }

    public static void SetText(this Label? label, string text)
    {
        if (label.IsAlive()) label!.Text = text;
    }

    public static void SetInteractable(this Selectable? s, bool on)
    {
        if (s.IsAlive()) s!.Interactable = on;
    }
}

namespace CarMissions.Game;

/// <summary>
/// The garage's buttons as the purchase sees them: after a car is bought they are redrawn for it.
/// The menu's button controller answers this, so the garage needs nothing from the menus.
/// </summary>
public interface IGarageButtons
{
    void ShowPurchaseButton(int id);
}

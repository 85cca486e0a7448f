namespace CarMissions.Game;

/// <summary>Arithmetic on the 32-bit balances: a sum stops at the int range instead of wrapping to a negative balance.</summary>
public static class Balance
{
    public static int Add(int balance, long amount) => (int)Math.Clamp(balance + amount, int.MinValue, int.MaxValue);
}

namespace CarMissions.Game;

/// <summary>An attribution service instance as the main menu uses it: connect, nothing comes back.</summary>
public interface IAttributionSession
{
    void Connect();
}

/// <summary>
/// Where the main menu gets its attribution instance for a key. Nothing is connected until the
/// host installs a service here.
/// </summary>
public static class AttributionLink
{
    private static readonly IAttributionSession Nothing = new NoSession();

    public static Func<string, IAttributionSession> GetInstance { get; set; } = _ => Nothing;

    private sealed class NoSession : IAttributionSession
    {
        public void Connect() { }
    }
}

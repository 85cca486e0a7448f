namespace CarMissions.Sdk;

/// <summary>How a notification that arrives while the game is in front is shown.</summary>
public enum PushInFocusDisplay
{
    None,
    InAppAlert,
    Notification,
}

/// <summary>Push behaviours the game switches: the automatic permission prompt, links opened inside the app.</summary>
public sealed record PushSettings(bool AutoPrompt, bool InAppLaunchUrl);

/// <summary>What the service hands the opened-notification handler.</summary>
public sealed record PushOpenedResult(string NotificationId, string Title, string Body, string? LaunchUrl);

/// <summary>The push-notification service: initialised through a builder, then asked for permission.</summary>
public interface IPushService
{
    /// <summary>Starts the initialisation for the game's push app id; <see cref="IPushInitBuilder.EndInit"/> finishes it.</summary>
    IPushInitBuilder BeginInit(string appId);

    PushInFocusDisplay InFocusDisplaying { get; set; }

    /// <summary>Asks the player for permission to notify; <paramref name="response"/> gets the answer.</summary>
    void PromptForPushNotifications(Action<bool> response);
}

public interface IPushInitBuilder
{
    IPushInitBuilder HandleNotificationOpened(Action<PushOpenedResult> handler);
    IPushInitBuilder Settings(PushSettings settings);
    void EndInit();
}

public sealed class NullPushService : IPushService, IPushInitBuilder
{
    public PushInFocusDisplay InFocusDisplaying { get; set; }
    public IPushInitBuilder BeginInit(string appId) => this;
    public void PromptForPushNotifications(Action<bool> response) { }
    public IPushInitBuilder HandleNotificationOpened(Action<PushOpenedResult> handler) => this;
    public IPushInitBuilder Settings(PushSettings settings) => this;
    public void EndInit() { }
}

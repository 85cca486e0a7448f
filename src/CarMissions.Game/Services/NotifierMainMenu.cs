using CarMissions.Engine;
using CarMissions.Sdk;

namespace CarMissions.Game;

/// <summary>Starts the push service each time its scene loads and asks for permission to notify.</summary>
public sealed class NotifierMainMenu : Component
{
    protected override void OnStart()
    {
        Engine.ServiceHub.Push.BeginInit(Engine.ServiceSettings.PushAppId ?? "")
            .HandleNotificationOpened(NotifierHandleNotificationOpened)
            .Settings(new PushSettings(AutoPrompt: false, InAppLaunchUrl: false))
            .EndInit();
        Engine.ServiceHub.Push.InFocusDisplaying = PushInFocusDisplay.Notification;
        Engine.ServiceHub.Push.PromptForPushNotifications(NotifierPromptForPushNotificationsReponse);
    }

    /// <summary>The player opened a notification; the game does nothing with it.</summary>
    public static void NotifierHandleNotificationOpened(PushOpenedResult result) { }

    /// <summary>The answer to the permission prompt; the game does nothing with it.</summary>
    public void NotifierPromptForPushNotificationsReponse(bool accepted) { }
}

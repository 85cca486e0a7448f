using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Sdk;

/// <summary>How the stand-in answers a permission prompt.</summary>
public enum PushPromptAnswer
{
    /// <summary>Show the permission dialog in the window and wait for the player.</summary>
    Ask,
    Allow,
    Deny,
}

/// <summary>
/// The push service in place of the real one: logs its initialisation and settings, and asks
/// for permission with a small dialog in the window (or answers at once, headless). Like the
/// system it stands for, it asks once and then repeats the player's answer; with a data folder
/// the answer is kept there, so a later run does not ask again.
/// </summary>
public sealed class PushStandIn : IPushService
{
    public const string AllowButtonName = "PushAllow";
    public const string DenyButtonName = "PushDeny";
    public const string DialogName = "PushPrompt";
    public const string FileName = "push-permission.txt";

    private readonly GameEngine? _engine;
    private readonly DebugLog? _log;
    private readonly List<Action<bool>> _waiting = [];
    private SceneObject? _dialog;
    private PushInFocusDisplay _inFocus = PushInFocusDisplay.InAppAlert;
    private readonly string? _file;

    /// <param name="dataDirectory">Where the player's answer is kept; null keeps it for this run only.</param>
    public PushStandIn(GameEngine? engine, PushPromptAnswer answer, DebugLog? log = null, string? dataDirectory = null)
    {
        _engine = engine;
        _log = log ?? engine?.Log;
        Answer = answer;
        _file = dataDirectory is null ? null : Path.Combine(dataDirectory, FileName);
        Permission = ReadAnswer();
    }

    public PushPromptAnswer Answer { get; set; }

    /// <summary>The player's answer once given; later prompts repeat it.</summary>
    public bool? Permission { get; private set; }

    public int InitCount { get; private set; }
    public int PromptCount { get; private set; }
    public PushSettings? AppliedSettings { get; private set; }
    public Action<PushOpenedResult>? OpenedHandler { get; private set; }
    public bool DialogShown => _dialog.IsAlive();

    public PushInFocusDisplay InFocusDisplaying
    {
        get => _inFocus;
        set
        {
            _inFocus = value;
            Say($"in-focus display: {value}");
        }
    }

    private void Say(string line) => _log?.Info("[push] " + line);

    public IPushInitBuilder BeginInit(string appId)
    {
        Say($"init begins for app id {Secrets.Mask(appId)}");
        return new Builder(this);
    }

    public void PromptForPushNotifications(Action<bool> response)
    {
        PromptCount++;
        if (Permission is { } known)
        {
            Say($"permission already {(known ? "granted" : "denied")}");
            response(known);
            return;
        }
        if (Answer != PushPromptAnswer.Ask || _engine is null)
        {
            Decide(Answer != PushPromptAnswer.Deny, response);
            return;
        }
        _waiting.Add(response);
        if (!_dialog.IsAlive()) _dialog = BuildDialog(ServiceOverlay.For(_engine));
    }

    /// <summary>Plays the player opening a notification (nothing in the game sends one).</summary>
    public void OpenNotification(PushOpenedResult result) => OpenedHandler?.Invoke(result);

    private void Decide(bool allowed, Action<bool> response)
    {
        Remember(allowed);
        response(allowed);
    }

    private void DialogAnswered(bool allowed)
    {
        if (_dialog.IsAlive()) _dialog!.Destroy();
        _dialog = null;
        Remember(allowed);
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var w in waiting) w(allowed);
    }

    private void Remember(bool allowed)
    {
        Permission = allowed;
        Say(allowed ? "permission granted" : "permission denied");
        if (_file is null) return;
        try
        {
            File.WriteAllText(_file, allowed ? "granted" : "denied");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"[push] the answer could not be kept in {_file}: {ex.Message}");
        }
    }

    private bool? ReadAnswer()
    {
        if (_file is null || !File.Exists(_file)) return null;
        try
        {
            return File.ReadAllText(_file).Trim() switch
            {
                "granted" => true,
                "denied" => false,
                _ => null,
            };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"[push] the kept answer could not be read from {_file}: {ex.Message}");
            return null;
        }
    }

    private SceneObject BuildDialog(ServiceOverlay overlay)
    {
        var root = ServiceOverlay.Fill(overlay.SceneObject, DialogName);
        root.AddComponent(new Image { Color = new Color(0, 0, 0, 150) });
        var box = ServiceOverlay.Node(root, "PushPromptBox", new Vector2(0.5f, 0.5f), new Vector2(560, 260));
        box.AddComponent(new Image { Color = new Color(245, 246, 250), Roundness = 0.12f });
        var title = ServiceOverlay.Text(box, "PushPromptTitle", "\"Car Missions\" would like to send you notifications",
            new Vector2(0.5f, 0.78f), new Vector2(520, 60), default, 24, new Color(25, 28, 40));
        title.Outline = false;
        title.WordWrap = true;
        var body = ServiceOverlay.Text(box, "PushPromptBody", "Notifications may include alerts, sounds and badges.",
            new Vector2(0.5f, 0.52f), new Vector2(520, 40), default, 19, new Color(80, 85, 100));
        body.Outline = false;
        ServiceOverlay.TextButton(box, DenyButtonName, "Don't Allow", new Vector2(0.27f, 0.18f), new Vector2(230, 56), default,
            new Color(120, 125, 140), () => DialogAnswered(false));
        ServiceOverlay.TextButton(box, AllowButtonName, "Allow", new Vector2(0.73f, 0.18f), new Vector2(230, 56), default,
            new Color(40, 120, 230), () => DialogAnswered(true));
        return root;
    }

    private sealed class Builder(PushStandIn owner) : IPushInitBuilder
    {
        public IPushInitBuilder HandleNotificationOpened(Action<PushOpenedResult> handler)
        {
            owner.OpenedHandler = handler;
            return this;
        }

        public IPushInitBuilder Settings(PushSettings settings)
        {
            owner.AppliedSettings = settings;
            owner.Say($"settings: automatic prompt {(settings.AutoPrompt ? "on" : "off")}, in-app links {(settings.InAppLaunchUrl ? "on" : "off")}");
            return this;
        }

        public void EndInit()
        {
            owner.InitCount++;
            owner.Say("init done");
            // An automatic prompt would ask at once; the game turns it off and asks itself.
            if (owner.AppliedSettings?.AutoPrompt != false) owner.PromptForPushNotifications(_ => { });
        }
    }
}

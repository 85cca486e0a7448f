using System.Collections;
using System.Text.Json;
using System.Text.RegularExpressions;
using CarMissions.Engine;
using CarMissions.Sdk;

namespace CarMissions.Game;

/// <summary>
/// The identifiers of the outside services, from appsettings.json beside the app and then the
/// environment. A value of the wrong form is dropped with a log line; none is ever logged whole.
/// </summary>
public sealed partial class ServiceSettings
{
    public const string FileName = "appsettings.json";
    public const string AdAppKeyVariable = "CARMISSIONS_AD_APP_KEY";
    public const string AttributionKeyVariable = "CARMISSIONS_ATTRIBUTION_KEY";
    public const string PushAppIdVariable = "CARMISSIONS_PUSH_APP_ID";
    public const string AdBehaviourVariable = "CARMISSIONS_AD_BEHAVIOUR";
    public const string PushPromptVariable = "CARMISSIONS_PUSH_PROMPT";
    public const string StorePageLinkVariable = "CARMISSIONS_STORE_PAGE_LINK";
    public const string StoreBehaviourVariable = "CARMISSIONS_STORE_BEHAVIOUR";

    /// <summary>8 lower-case hexadecimal digits; passed once, to the ad network's init.</summary>
    public string? AdAppKey { get; init; }

    /// <summary>32 upper-case letters and digits; passed to the attribution service's get-instance.</summary>
    public string? AttributionApiKey { get; init; }

    /// <summary>A lower-case UUID; passed to the push service's initialisation.</summary>
    public string? PushAppId { get; init; }

    /// <summary>The game's page in the Android app store, opened by the rate-us dialog there (not a secret).</summary>
    public string? StorePageLink { get; init; }

    /// <summary>How the stand-in ad network behaves, when set (see <see cref="AdBehaviour.TryParse"/>).</summary>
    public AdBehaviour? AdBehaviour { get; init; }

    /// <summary>How the stand-in push service answers its permission prompt, when set.</summary>
    public PushPromptAnswer? PushPrompt { get; init; }

    /// <summary>How the stand-in store answers a confirmed purchase; it goes through unless set to fail.</summary>
    public StoreBehaviour StoreBehaviour { get; init; } = StoreBehaviour.Ask;

    [GeneratedRegex("^[0-9a-f]{8}$")]
    private static partial Regex AdAppKeyForm();

    [GeneratedRegex("^[A-Z0-9]{32}$")]
    private static partial Regex AttributionKeyForm();

    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$")]
    private static partial Regex PushAppIdForm();

    public static bool IsAdAppKey(string? value) => value is not null && AdAppKeyForm().IsMatch(value);
    public static bool IsAttributionKey(string? value) => value is not null && AttributionKeyForm().IsMatch(value);
    public static bool IsPushAppId(string? value) => value is not null && PushAppIdForm().IsMatch(value);

    /// <summary>The ad behaviour to run with: the configured one, else instant when headless.</summary>
    public AdBehaviour AdBehaviourFor(bool headless) => AdBehaviour ?? (headless ? Sdk.AdBehaviour.InstantFill : Sdk.AdBehaviour.Default);

    /// <summary>The prompt answer to run with: the configured one, else ask in a window and allow headless.</summary>
    public PushPromptAnswer PushPromptFor(bool headless) => PushPrompt ?? (headless ? PushPromptAnswer.Allow : PushPromptAnswer.Ask);

    // Records would print the values; these settings never show theirs.
    public override string ToString() =>
        $"ad app key {Secrets.Mask(AdAppKey)}, attribution key {Secrets.Mask(AttributionApiKey)}, push app id {Secrets.Mask(PushAppId)}";

    /// <summary>
    /// Reads <c>appsettings.json</c> in <paramref name="appDir"/> (keys AdAppKey, AttributionApiKey,
    /// PushAppId, AdBehaviour, PushPrompt), then lets the environment override each value.
    /// </summary>
    public static ServiceSettings Load(string appDir, IDictionary env, DebugLog log)
    {
        var file = ReadFile(Path.Combine(appDir, FileName), log);
        string? Pick(string key, string variable, out string source)
        {
            var fromEnv = env.Contains(variable) ? env[variable] as string : null;
            if (!string.IsNullOrEmpty(fromEnv))
            {
                source = variable;
                return fromEnv;
            }
            source = FileName;
            return file.TryGetValue(key, out var v) && !string.IsNullOrEmpty(v) ? v : null;
        }

        var ad = Checked("ad app key", Pick("AdAppKey", AdAppKeyVariable, out var adFrom), adFrom, IsAdAppKey,
            "8 lower-case hexadecimal digits", "AdAppKey", AdAppKeyVariable, log);
        var attribution = Checked("attribution API key", Pick("AttributionApiKey", AttributionKeyVariable, out var atFrom), atFrom, IsAttributionKey,
            "32 upper-case letters and digits", "AttributionApiKey", AttributionKeyVariable, log);
        var push = Checked("push app id", Pick("PushAppId", PushAppIdVariable, out var puFrom), puFrom, IsPushAppId,
            "a lower-case UUID such as 01234567-89ab-cdef-0123-456789abcdef", "PushAppId", PushAppIdVariable, log);

        AdBehaviour? behaviour = null;
        if (Pick("AdBehaviour", AdBehaviourVariable, out var beFrom) is { } behaviourText)
        {
            if (Sdk.AdBehaviour.TryParse(behaviourText, out var parsed, out var why)) behaviour = parsed;
            else log.Error($"Service settings: the ad behaviour from {beFrom} is not understood: {why}");
        }

        PushPromptAnswer? prompt = null;
        if (Pick("PushPrompt", PushPromptVariable, out var prFrom) is { } promptText)
        {
            if (Enum.TryParse<PushPromptAnswer>(promptText, ignoreCase: true, out var answer) && Enum.IsDefined(answer)) prompt = answer;
            else log.Error($"Service settings: the push prompt answer from {prFrom} must be ask, allow or deny");
        }

        var storePage = Pick("StorePageLink", StorePageLinkVariable, out _);

        var store = StoreBehaviour.Ask;
        if (Pick("StoreBehaviour", StoreBehaviourVariable, out var stFrom) is { } storeText)
        {
            if (Enum.TryParse<StoreBehaviour>(storeText, ignoreCase: true, out var parsed) && Enum.IsDefined(parsed)) store = parsed;
            else log.Error($"Service settings: the store behaviour from {stFrom} must be ask or fail");
        }

        return new ServiceSettings
        {
            AdAppKey = ad, AttributionApiKey = attribution, PushAppId = push, AdBehaviour = behaviour, PushPrompt = prompt, StorePageLink = storePage,
            StoreBehaviour = store,
        };
    }

    private static string? Checked(string what, string? value, string source, Func<string?, bool> isValid, string form, string key, string variable, DebugLog log)
    {
        if (value is null)
        {
            log.Warning($"Service settings: no {what}; set {key} in {FileName} or {variable}");
            return null;
        }
        if (!isValid(value))
        {
            log.Error($"Service settings: the {what} from {source} is malformed ({value.Length} characters, expected {form}); it is not used");
            return null;
        }
        log.Info($"Service settings: {what} {Secrets.Mask(value)} from {source}");
        return value;
    }

    private static Dictionary<string, string> ReadFile(string path, DebugLog log)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path))
        {
            log.Warning($"Service settings: {path} not found; only the environment is read");
            return values;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"Service settings: {path} must hold one JSON object");
                return values;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) values[p.Name] = p.Value.GetString()!;
                else if (p.Name is "AdAppKey" or "AttributionApiKey" or "PushAppId" or "AdBehaviour" or "PushPrompt" or "StoreBehaviour")
                    log.Error($"Service settings: {p.Name} in {path} must be a string");
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Error($"Service settings: {path} cannot be read: {ex.Message}");
        }
        return values;
    }
}

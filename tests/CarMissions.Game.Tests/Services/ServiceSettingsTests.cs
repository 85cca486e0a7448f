/*
 * Checks how service settings are read from a JSON file and from environment variables, and what
 * is logged about them. Each test writes its file into a temporary folder of its own and passes
 * the variables as a table, so the machine's settings play no part. Keys have to keep a strict
 * form, and neither the log nor ToString may reveal them. The last test reads the app's own
 * settings file, found by walking up to the repository root.
 */
using System.Collections;
using CarMissions.Engine;
using CarMissions.Sdk;

namespace CarMissions.Game.Tests.Services;

public sealed class ServiceSettingsTests : IDisposable
{
    /// <summary>
    /// The valid forms used here are 8 lowercase hex digits, 32 uppercase letters and digits, and a
    /// lowercase GUID with hyphens.
    /// </summary>
    private const string AdKey = "9f8e7d6c";
    private const string AttributionKey = "Q1W2E3R4T5Y6U7I8O9P0ASDFGHJKLZXC";
    private const string PushId = "5a6b7c8d-9e0f-4a1b-8c2d-3e4f5a6b7c8d";

    private readonly string _dir = Directory.CreateTempSubdirectory("cm-settings-").FullName;
    private readonly DebugLog _log = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private void WriteFile(string json) => File.WriteAllText(Path.Combine(_dir, ServiceSettings.FileName), json);

    /// <summary>
    /// A test that names no variables gets an empty table, which keeps the result the same on every
    /// machine.
    /// </summary>
    private ServiceSettings Load(IDictionary? env = null) => ServiceSettings.Load(_dir, env ?? new Hashtable(), _log);

    private void AssertNoValueLogged(params string[] values)
    {
        // The log may show the last characters of a value, as in ******6c, so a search for the
        // whole value would miss a partial leak. Dropping the last four leaves the part that must
        // not appear.
        foreach (var v in values) Assert.DoesNotContain(_log.Lines, l => l.Contains(v[..^4]));
    }

    [Fact]
    public void Values_come_from_the_file_beside_the_app_and_are_logged_masked()
    {
        WriteFile($$"""{ "AdAppKey": "{{AdKey}}", "AttributionApiKey": "{{AttributionKey}}", "PushAppId": "{{PushId}}" }""");
        var s = Load();
        Assert.Equal((AdKey, AttributionKey, PushId), (s.AdAppKey, s.AttributionApiKey, s.PushAppId));
        Assert.Contains("Service settings: ad app key ******6c from appsettings.json", _log.Lines);
        AssertNoValueLogged(AdKey, AttributionKey, PushId);
        Assert.DoesNotContain(AdKey, s.ToString());
        // The first 30 of 36 characters are searched for, which leaves room for a masked ending.
        Assert.DoesNotContain(PushId[..30], s.ToString());
    }

    [Fact]
    public void The_environment_overrides_the_file()
    {
        WriteFile("""{ "AdAppKey": "00000000", "AttributionApiKey": "PLACEHOLDER0KEY0PLACEHOLDER0KEY0" }""");
        var s = Load(new Hashtable
        {
            [ServiceSettings.AdAppKeyVariable] = AdKey,
            [ServiceSettings.PushAppIdVariable] = PushId,
            [ServiceSettings.AttributionKeyVariable] = "",
        });
        // The ad key is in both sources and the variable wins; the push id is set by its variable
        // alone.
        Assert.Equal(AdKey, s.AdAppKey);
        Assert.Equal(PushId, s.PushAppId);
        Assert.Equal("PLXBKLFWDJY8FVB2MOOBLSTEDIQ6RLU3", s.AttributionApiKey);
        Assert.Contains(_log.Lines, l => l.EndsWith("from CARMISSIONS_AD_APP_KEY", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(ServiceSettings.AdAppKeyVariable, "9F8E7D6C", "ad app key")]
    [InlineData(ServiceSettings.AdAppKeyVariable, "9f8e7d6", "ad app key")]
    [InlineData(ServiceSettings.AdAppKeyVariable, "9f8e7d6cz", "ad app key")]
    [InlineData(ServiceSettings.AttributionKeyVariable, "q1w2e3r4t5y6u7i8o9p0asdfghjklzxc", "attribution API key")]
    [InlineData(ServiceSettings.AttributionKeyVariable, "Q1W2E3R4T5Y6U7I8O9P0ASDFGHJKLZX", "attribution API key")]
    [InlineData(ServiceSettings.PushAppIdVariable, "5A6B7C8D-9E0F-4A1B-8C2D-3E4F5A6B7C8D", "push app id")]
    [InlineData(ServiceSettings.PushAppIdVariable, "5a6b7c8d9e0f4a1b8c2d3e4f5a6b7c8d", "push app id")]
    public void A_malformed_value_is_dropped_with_an_error_that_does_not_show_it(string variable, string value, string what)
    {
        // The rows break the form by letter case, by a character too few or too many, or by
        // missing hyphens. Such a value is dropped, not repaired.
        var s = Load(new Hashtable { [variable] = value });
        Assert.Null(variable switch
        {
            ServiceSettings.AdAppKeyVariable => s.AdAppKey,
            ServiceSettings.AttributionKeyVariable => s.AttributionApiKey,
            _ => s.PushAppId,
        });
        var error = Assert.Single(_log.Entries, e => e.Level == LogLevel.Error);
        Assert.StartsWith($"Service settings: the {what} from {variable} is malformed", error.Text);
        // Leaves out the last two characters, so the check also catches a message that shows
        // nearly the whole value.
        Assert.DoesNotContain(value[..^2], error.Text);
    }

    [Fact]
    public void Missing_file_and_variables_leave_every_value_unset_with_a_warning_each()
    {
        var s = Load();
        Assert.Null(s.AdAppKey);
        Assert.Null(s.AttributionApiKey);
        Assert.Null(s.PushAppId);
        // Four warnings go with three unset values, so the count has to change if another missing
        // setting starts to warn.
        Assert.Equal(4, _log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void A_broken_file_is_reported_and_the_environment_still_serves()
    {
        // The JSON stops after the colon, so it cannot be parsed; that must not stop the variables
        // from being read.
        WriteFile("{ \"AdAppKey\": ");
        var s = Load(new Hashtable { [ServiceSettings.AdAppKeyVariable] = AdKey });
        Assert.Equal(AdKey, s.AdAppKey);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("cannot be read"));
    }

    [Fact]
    public void Ad_behaviour_and_push_answer_can_be_set_and_default_by_host()
    {
        WriteFile("""{ "AdBehaviour": "nofill,load=2", "PushPrompt": "deny" }""");
        var s = Load();
        // A value from the file applies to both kinds of host, so headless is mixed freely in
        // these three checks.
        Assert.Equal(AdFill.NoFill, s.AdBehaviourFor(headless: true).Fill);
        Assert.Equal(2f, s.AdBehaviourFor(headless: false).LoadSeconds);
        Assert.Equal(PushPromptAnswer.Deny, s.PushPromptFor(headless: false));

        // With nothing set, the host decides: a headless run gets instant ads and an allowed
        // prompt, as there is nobody to answer, while a windowed run waits and asks.
        var plain = new ServiceSettings();
        Assert.True(plain.AdBehaviourFor(headless: true).Instant);
        Assert.False(plain.AdBehaviourFor(headless: false).Instant);
        Assert.Equal(PushPromptAnswer.Allow, plain.PushPromptFor(headless: true));
        Assert.Equal(PushPromptAnswer.Ask, plain.PushPromptFor(headless: false));
    }

    [Theory]
    [InlineData(null, StoreBehaviour.Ask, false)]
    [InlineData("fail", StoreBehaviour.Fail, false)]
    [InlineData("FAIL", StoreBehaviour.Fail, false)]
    [InlineData("charge", StoreBehaviour.Ask, true)]
    public void The_store_behaviour_comes_from_the_environment_and_a_wrong_one_is_reported(string? value, StoreBehaviour expected, bool error)
    {
        var env = new Hashtable();
        // For null the variable is left out of the table altogether, which gives Ask without an
        // error.
        if (value is not null) env[ServiceSettings.StoreBehaviourVariable] = value;
        // Letter case does not matter here, unlike in the keys, and the unknown "charge" falls
        // back to Ask and is reported.
        Assert.Equal(expected, Load(env).StoreBehaviour);
        Assert.Equal(error, _log.Entries.Any(e => e.Level == LogLevel.Error && e.Text.Contains("store behaviour", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_apps_placeholder_settings_file_has_values_of_the_right_form()
    {
        var appDir = Path.Combine(FindRepoRoot(), "src", "CarMissions");
        var s = ServiceSettings.Load(appDir, new Hashtable(), _log);
        // Just the form is checked, so these values need not belong to a real account.
        Assert.True(ServiceSettings.IsAdAppKey(s.AdAppKey));
        Assert.True(ServiceSettings.IsAttributionKey(s.AttributionApiKey));
        Assert.True(ServiceSettings.IsPushAppId(s.PushAppId));
    }

    private static string FindRepoRoot()
    {
        // Climbs from the test's output folder until a folder holds the solution file. Above the
        // drive root Parent is null, so the loop ends and the method throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "CarMissions.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("repository root");
    }
}

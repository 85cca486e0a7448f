using CarMissions.Engine;

namespace CarMissions.Sdk;

/// <summary>The install-attribution service: an instance per API key, which connects.</summary>
public interface IAttribution
{
    IAttributionInstance GetInstance(string apiKey);
}

public interface IAttributionInstance
{
    void Connect();
}

/// <summary>Logs what it is asked and counts connects; there is no network to tell.</summary>
public sealed class AttributionStandIn : IAttribution
{
    private readonly DebugLog? _log;
    private readonly Dictionary<string, Instance> _instances = [];

    public AttributionStandIn(DebugLog? log = null) => _log = log;

    public int ConnectCount { get; private set; }

    /// <summary>
    /// Counts repeats too: two calls with the same key make 2 requests but one instance.
    /// </summary>
    public int InstanceRequests { get; private set; }

    public IAttributionInstance GetInstance(string apiKey)
    {
        InstanceRequests++;
        // A dictionary rejects a null key, so null shares the instance of the empty string.
        apiKey ??= "";
        if (!_instances.TryGetValue(apiKey, out var instance))
        {
            // The instance receives only the masked key, so its connect log line cannot show the
            // full one.
            _instances[apiKey] = instance = new Instance(this, Secrets.Mask(apiKey));
            _log?.Info($"[attribution] instance for key {Secrets.Mask(apiKey)}");
        }
        return instance;
    }

    private sealed class Instance(AttributionStandIn owner, string maskedKey) : IAttributionInstance
    {
        public void Connect()
        {
            owner.ConnectCount++;
            owner._log?.Info($"[attribution] connect ({maskedKey}), connect number {owner.ConnectCount}");
        }
    }
}

public sealed class NullAttribution : IAttribution
{
    public IAttributionInstance GetInstance(string apiKey) => new NullInstance();

    private sealed class NullInstance : IAttributionInstance
    {
        public void Connect() { }
    }
}

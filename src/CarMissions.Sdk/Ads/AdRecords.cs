namespace CarMissions.Sdk;

/// <summary>What a rewarded placement pays, as the network configures it.</summary>
public sealed record AdPlacement(string RewardName, int RewardAmount, string PlacementName)
{
    public override string ToString() => $"placement {PlacementName}: {RewardAmount} {RewardName}";
}

/// <summary>Why a load or a show failed.</summary>
public sealed record AdError(int Code, string Description)
{
    public override string ToString() => $"code {Code}: {Description}";
}

/// <summary>One recorded impression: who filled which ad unit, and for how much.</summary>
public sealed record ImpressionData(string AdUnit, string Placement, string AdNetwork, string InstanceName, double Revenue)
{
    /// <summary>Every field as one JSON object, the way the network reports it.</summary>
    public string AllData
    {
        get
        {
            // Written by hand: the reflection serializer's first dictionary cost milliseconds on the way into a mission.
            var buffer = new System.Buffers.ArrayBufferWriter<byte>(160);
            using (var json = new System.Text.Json.Utf8JsonWriter(buffer))
            {
                json.WriteStartObject();
                json.WriteString("adUnit", AdUnit);
                json.WriteString("placement", Placement);
                json.WriteString("adNetwork", AdNetwork);
                json.WriteString("instanceName", InstanceName);
                json.WriteNumber("revenue", Revenue);
                json.WriteEndObject();
            }
            return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
        }
    }

    public override string ToString() => $"adUnit: {AdUnit}, placement: {Placement}, adNetwork: {AdNetwork}, instance: {InstanceName}, revenue: {Revenue:0.#####}";
}

/// <summary>Stable error codes of the stand-in network.</summary>
public static class AdErrors
{
    public static readonly AdError InitFailed = new(508, "Init failed: the app key is missing or malformed");
    public static readonly AdError NotInitialised = new(508, "Init was not called");
    public static readonly AdError NoFill = new(509, "No ads to show");
    public static readonly AdError NotLoaded = new(509, "Show called with no ad loaded");
    public static readonly AdError ShowFailed = new(520, "The ad could not be displayed");
    public static readonly AdError AlreadyShowing = new(521, "Another ad is on screen");
    public static readonly AdError BannerNoFill = new(606, "No banner fill");
    public static readonly AdError OfferwallUnavailable = new(1010, "Offerwall is not available");
}

using System.Diagnostics.Tracing;
using CarMissions.Game;

namespace CarMissions.Bench;

// Where a mission's steady state allocates: the runtime's allocation samples (one per ~100 KB) by type.
// dotnet run -c Release --project tools/CarMissions.Bench -- --alloc challenge 2
internal sealed class AllocTrace : EventListener
{
    private readonly Dictionary<string, long> _bytes = [];
    private bool _on;

    public static int Run(string[] args)
    {
        var type = args.Length > 0 && args[0] == "race" ? levelsType.Race : args.Length > 0 && args[0] == "diamonds" ? levelsType.Diamonds : levelsType.Challenges;
        var n = args.Length > 1 ? int.Parse(args[1]) : 2;
        using var engine = MissionBench.NewEngine(Repo.Root());
        GameSetup.SetAutopilot(engine, true);
        GameSetup.StartMission(engine, type, n);
        engine.RunSeconds(10);
        using var trace = new AllocTrace();
        trace._on = true;
        engine.RunSeconds(20);
        trace._on = false;
        foreach (var (name, bytes) in trace._bytes.OrderByDescending(kv => kv.Value).Take(25)) Console.WriteLine($"{bytes / 1200,10} B/frame  {name}");
        return 0;
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName != "GCAllocationTick_V4" || e.Payload is null) return;
        var name = e.PayloadNames!.IndexOf("TypeName") is var i and >= 0 ? e.Payload[i] as string ?? "?" : "?";
        var amount = e.PayloadNames!.IndexOf("AllocationAmount64") is var j and >= 0 ? Convert.ToInt64(e.Payload[j], System.Globalization.CultureInfo.InvariantCulture) : 100_000;
        lock (_bytes) _bytes[name] = _bytes.GetValueOrDefault(name) + amount;
    }
}

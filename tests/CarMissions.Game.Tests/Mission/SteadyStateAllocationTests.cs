using CarMissions.Engine;
using CarMissions.Sdk;
using CarMissions.Game.Tests.Content;

namespace CarMissions.Game.Tests;

/// <summary>
/// A mission on the real content, driven by the autopilot past its countdown, allocates nothing in a
/// frame but the texts it shows anew (the clock's, a count that changed). Events (a checkpoint passed,
/// a diamond collected, a first contact) may allocate; the frames between them may not.
/// </summary>
public sealed class SteadyStateAllocationTests
{
    private const int Frames = 600;

    [Theory]
    [InlineData(levelsType.Challenges, 2)]
    [InlineData(levelsType.Race, 1)]
    [InlineData(levelsType.Diamonds, 1)]
    public void Driving_frames_allocate_nothing_but_the_texts_they_change(levelsType type, int number)
    {
        using var engine = new GameEngine(new EngineOptions { ContentDirectory = ContentFolder.Path, Log = new DebugLog { KeepInMemory = false } });
        try
        {
            GameSetup.Install(engine, new GameSetupOptions(null, ContentFolder.Path));
            GameSetup.SetAutopilot(engine, true);
            GameSetup.StartMission(engine, type, number);
            engine.RunSeconds(5f);
            Assert.True(engine.FindObjectOfType<TimeCounter>()!.showLevelTime, "the mission clock runs");

            var labels = new List<Label>();
            engine.FindObjectsOfType(labels);
            var shown = new string[labels.Count];
            // Texts seen before cannot have been made in this frame (many come from tables made once).
            var seen = new HashSet<string>(ReferenceEqualityComparer.Instance);
            var allocating = new List<string>();
            for (var f = 0; f < Frames; f++)
            {
                for (var i = 0; i < labels.Count; i++) seen.Add(shown[i] = labels[i].Text);
                var before = GC.GetAllocatedBytesForCurrentThread();
                engine.Tick(1f / 60f);
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                long newTexts = 0;
                for (var i = 0; i < labels.Count; i++)
                {
                    var text = labels[i].Text;
                    if (ReferenceEquals(text, shown[i])) continue;
                    // A text is made again only when what it shows changes.
                    Assert.NotEqual(shown[i], text);
                    if (!seen.Contains(text)) newTexts += StringBytes(text.Length);
                }
                if (bytes > newTexts) allocating.Add($"{bytes} B ({newTexts} B of new texts)");
            }
            // Events (a checkpoint, a diamond, a first contact) come a few times in these ten seconds.
            Assert.True(allocating.Count <= 15, $"{allocating.Count} of {Frames} frames allocate: {string.Join(", ", allocating.Take(12))}");
        }
        finally
        {
            engine.ServiceHub.Reset();
        }
    }

    private static long StringBytes(int length)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var s = new string(' ', length);
        GC.KeepAlive(s);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}

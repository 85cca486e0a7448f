using CarMissions.Engine;

namespace CarMissions.Game.Tests;

public sealed class UnsavedNoticeTests : IDisposable
{
    private sealed class FailingStore : MemoryPreferencesStore
    {
        public string? Reason;
        public override string? NotSavedReason => Reason;
    }

    private readonly FailingStore _store = new();
    private readonly GameEngine _engine;

    public UnsavedNoticeTests()
    {
        _engine = new GameEngine(new EngineOptions { Prefs = _store });
        SceneGraph.Register(_engine);
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void The_notice_follows_the_store_across_scene_loads()
    {
        _engine.LoadSceneNow(GameScenes.MainMenu);
        GameSetup.ShowUnsavedNotice(_engine);
        _engine.RunFrames(1);
        var box = _engine.FindObject("UnsavedNoticeBox")!;
        Assert.False(box.ActiveSelf);

        _store.Reason = "the last change could not be written";
        _engine.LoadSceneNow(GameScenes.MissionSelect);
        _engine.RunFrames(1);
        Assert.True(box.ActiveSelf);
        Assert.Equal("Progress will not be saved: the last change could not be written",
            _engine.FindObject("UnsavedNoticeText")!.GetComponent<Label>()!.Text);

        _store.Reason = null;
        _engine.RunFrames(1);
        Assert.False(box.ActiveSelf);
    }
}

using CarMissions.Engine;

namespace CarMissions.Engine.Tests;

public sealed class LifeStageTests : IDisposable
{
    private readonly GameEngine _engine = new();

    private List<string> Journal => Probe.JournalOf(_engine);

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_component_walks_its_life_stages_in_order()
    {
        _engine.NewEmptyScene();
        Probe probe;
        using (_engine.BeginBatch())
        {
            probe = new SceneObject("x", _engine.ActiveScene).AddComponent(new Probe { Id = "x" });
            Assert.Equal(LifeStage.CreateQueued, probe.Stage);
        }
        Assert.Equal(LifeStage.CreatedEnabled, probe.Stage);
        _engine.Tick(1 / 60f);
        Assert.Equal(LifeStage.StartedEnabled, probe.Stage);

        probe.SceneObject.SetActive(false);
        Assert.Equal(LifeStage.Started, probe.Stage);
        probe.SceneObject.SetActive(true);
        Assert.Equal(LifeStage.StartedEnabled, probe.Stage);

        _engine.Destroy(probe);
        Assert.Equal(LifeStage.DestroyPendingEnabled, probe.Stage);
        probe.Enabled = false;
        probe.Enabled = true;
        // A component on its way out is never enabled again.
        Assert.Equal(LifeStage.DestroyPendingCreated, probe.Stage);
        _engine.Tick(1 / 60f);
        Assert.Equal(LifeStage.Destroyed, probe.Stage);

        Assert.Equal(
            ["create x", "enable x", "start x", "update x", "disable x", "enable x", "disable x", "destroyed x"],
            Journal);
    }

    [Theory]
    [InlineData(LifeStage.Destroyed, "start")]
    [InlineData(LifeStage.DestroyPendingCreated, "start")]
    [InlineData(LifeStage.StartedEnabled, "start")]
    [InlineData(LifeStage.Constructed, "start")]
    [InlineData(LifeStage.Started, "create")]
    [InlineData(LifeStage.Destroyed, "create")]
    [InlineData(LifeStage.Destroyed, "enable")]
    [InlineData(LifeStage.DestroyPendingCreated, "enable")]
    [InlineData(LifeStage.Constructed, "disable")]
    [InlineData(LifeStage.Destroyed, "finish")]
    public void A_wrong_life_stage_move_fails_loudly_in_debug_builds(LifeStage from, string move)
    {
        var probe = new Probe { Stage = from };
        Func<Component, bool> step = move switch
        {
            "start" => LifeStages.Start,
            "create" => LifeStages.Create,
            "enable" => LifeStages.Enable,
            "disable" => LifeStages.Disable,
            _ => LifeStages.Finish,
        };
#if DEBUG
        Assert.Throws<InvalidOperationException>(() => step(probe));
#else
        Assert.False(step(probe));
#endif
        Assert.Equal(from, probe.Stage);
    }

    [Fact]
    public void Attaching_a_destroyed_component_again_is_refused()
    {
        _engine.NewEmptyScene();
        var probe = new Probe { Id = "x" };
        _engine.Destroy(probe);
        _engine.Tick(1 / 60f);
        Assert.Equal(LifeStage.Destroyed, probe.Stage);

        var host = new SceneObject("host", _engine.ActiveScene);
#if DEBUG
        Assert.Throws<InvalidOperationException>(() => host.AddComponent(probe));
#else
        host.AddComponent(probe);
#endif
        _engine.Tick(1 / 60f);
        Assert.Empty(Journal);
        Assert.Null(host.GetComponent<Probe>());
    }
}

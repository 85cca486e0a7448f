using CarMissions.Engine;

namespace CarMissions.Game.Tests;

public sealed class SingletonTests : GameTestKit
{
    [Fact]
    public void A_second_live_level_removes_its_own_object()
    {
        Engine.NewEmptyScene();
        var first = new SceneObject("A", Engine.ActiveScene).AddComponent<Level>();
        var second = new SceneObject("B", Engine.ActiveScene).AddComponent<Level>();
        Assert.Same(first, Level.RegisteredIn(Engine));
        Assert.False(second.SceneObject.IsAlive());
    }

    [Fact]
    public void A_slot_whose_scene_went_counts_as_empty()
    {
        Engine.NewEmptyScene();
        new SceneObject("A", Engine.ActiveScene).AddComponent<Race>();
        Engine.NewEmptyScene("Next");
        Assert.Null(Race.RegisteredIn(Engine));
        var fresh = new SceneObject("B", Engine.ActiveScene).AddComponent<Race>();
        Assert.Same(fresh, Race.RegisteredIn(Engine));
    }

    [Fact]
    public void Instance_makes_an_object_named_after_the_type_when_none_exists()
    {
        Engine.NewEmptyScene();
        var made = Level.Instance(Engine);
        Assert.Equal("Level", made.SceneObject.Name);
        Assert.Same(made, Level.RegisteredIn(Engine));
    }

    [Fact]
    public void Instance_inside_a_build_batch_registers_the_object_it_makes_and_keeps_it()
    {
        Engine.NewEmptyScene();
        Level made;
        using (Engine.BeginBatch())
        {
            made = Level.Instance(Engine);
        }
        Engine.RunFrames(1);
        Assert.True(made.SceneObject.IsAlive());
        Assert.Same(made, Level.RegisteredIn(Engine));
        Assert.Same(made, Level.Instance(Engine));
    }

    [Fact]
    public void Instance_inside_a_build_batch_finds_a_level_of_that_batch_and_keeps_it()
    {
        Engine.NewEmptyScene();
        Level built;
        using (Engine.BeginBatch())
        {
            built = new SceneObject("Built", Engine.ActiveScene).AddComponent<Level>();
            Assert.Same(built, Level.Instance(Engine));
        }
        Assert.True(built.SceneObject.IsAlive());
        Assert.Same(built, Level.RegisteredIn(Engine));
    }
}

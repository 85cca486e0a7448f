using CarMissions.Engine;

namespace CarMissions.Game.Tests;

public sealed class SingletonTests : MissionFixture
{
    [Fact]
    public void A_second_live_level_removes_its_own_object()
    {
        Engine.NewEmptyScene();
        var first = new SceneObject("A").AddComponent<Level>();
        var second = new SceneObject("B").AddComponent<Level>();
        Assert.Same(first, Level.RegisteredInstance);
        Assert.False(second.SceneObject.IsAlive());
    }

    [Fact]
    public void A_slot_whose_scene_went_counts_as_empty()
    {
        Engine.NewEmptyScene();
        new SceneObject("A").AddComponent<Race>();
        Engine.NewEmptyScene("Next");
        Assert.Null(Race.RegisteredInstance);
        var fresh = new SceneObject("B").AddComponent<Race>();
        Assert.Same(fresh, Race.RegisteredInstance);
    }

    [Fact]
    public void Instance_makes_an_object_named_after_the_type_when_none_exists()
    {
        Engine.NewEmptyScene();
        var made = Level.Instance;
        Assert.Equal("Level", made.SceneObject.Name);
        Assert.Same(made, Level.RegisteredInstance);
    }

    [Fact]
    public void Instance_inside_a_build_batch_registers_the_object_it_makes_and_keeps_it()
    {
        Engine.NewEmptyScene();
        Level made;
        using (Engine.BeginBatch())
        {
            made = Level.Instance;
        }
        Engine.RunFrames(1);
        Assert.True(made.SceneObject.IsAlive());
        Assert.Same(made, Level.RegisteredInstance);
        Assert.Same(made, Level.Instance);
    }

    [Fact]
    public void Instance_inside_a_build_batch_finds_a_level_of_that_batch_and_keeps_it()
    {
        Engine.NewEmptyScene();
        Level built;
        using (Engine.BeginBatch())
        {
            built = new SceneObject("Built").AddComponent<Level>();
            Assert.Same(built, Level.Instance);
        }
        Assert.True(built.SceneObject.IsAlive());
        Assert.Same(built, Level.RegisteredInstance);
    }
}

using CarMissions.Engine;
using CarMissions.Vehicles;

namespace CarMissions.Game.Tests.Garage;

public sealed class CarLineupTests : IDisposable
{
    private readonly GameEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void The_line_up_is_ten_cars_that_drive_better_down_the_catalogue()
    {
        var cars = CarLineup.BuiltIn;
        Assert.Equal(10, cars.Count);
        Assert.Equal(Enumerable.Range(0, 10), cars.Select(c => c.Id));
        for (var i = 1; i < cars.Count; i++)
        {
            Assert.True(cars[i].Tuning.TopSpeedKmh > cars[i - 1].Tuning.TopSpeedKmh, $"car {i} top speed");
            Assert.True(cars[i].Tuning.EnginePower > cars[i - 1].Tuning.EnginePower, $"car {i} power");
        }
        Assert.Equal(cars.Count, cars.Select(c => c.Name).Distinct().Count());
    }

    [Fact]
    public void The_shipped_file_and_the_built_in_copy_agree()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content", "cars.json");
        Assert.Equal(CarLineup.BuiltIn, CarLineup.Parse(File.ReadAllText(file), "cars.json"));
    }

    [Fact]
    public void A_template_spawns_a_car_with_its_tuning_and_is_registered_by_path()
    {
        _engine.NewEmptyScene();
        var templates = CarLineup.Templates(_engine);
        Assert.Equal(10, templates.Count);
        var car = templates[7].Spawn(_engine);
        Assert.Equal("Car7", car.Name);
        Assert.Equal(CarLineup.BuiltIn[7].Tuning, car.GetComponent<CarController>()!.Tuning);
        Assert.Same(templates[3], _engine.Templates.Load("Cars/Car3"));
        Assert.NotEmpty(car.GetComponentsInChildren<MeshRenderer>());
    }

    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("{\"cars\": 3}", "cars: must be an array")]
    [InlineData("{\"cars\": []}", "must hold 10 cars, not 0")]
    [InlineData("{\"cars\": [{\"cashPrice\": 1, \"coinsPrice\": 0}]}", "cars[0].name: missing")]
    [InlineData("{\"cars\": [{\"name\": \"A\", \"cashPrice\": 1, \"coinsPrice\": 2}]}", "cars[0]: exactly one of cashPrice and coinsPrice")]
    [InlineData("{\"cars\": [{\"name\": \"A\", \"cashPrice\": 1, \"coinsPrice\": 0, \"look\": {\"style\": \"Tank\"}, \"tuning\": {}}]}", "cars[0].look.style: 'Tank' is not one of")]
    public void A_broken_file_is_reported_with_the_file_and_the_field(string json, string message)
    {
        var ex = Assert.Throws<ContentException>(() => CarLineup.Parse(json, "mods/cars.json"));
        Assert.StartsWith("mods/cars.json", ex.Message, StringComparison.Ordinal);
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_broken_file_in_the_content_folder_falls_back_to_the_built_in_line_up()
    {
        var dir = Directory.CreateTempSubdirectory("cars");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "cars.json"), "{\"cars\": []}");
            using var engine = new GameEngine(new EngineOptions { ContentDirectory = dir.FullName });
            Assert.Same(CarLineup.BuiltIn, CarLineup.Cars(engine));
            Assert.Contains(engine.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("cars.json", StringComparison.Ordinal));
        }
        finally
        {
            dir.Delete(true);
        }
    }
}

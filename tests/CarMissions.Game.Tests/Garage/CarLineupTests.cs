/*
 * Guards the car catalogue: the built-in list, the JSON file that must match it, the templates
 * made from it and the errors for bad input. Parse throws a ContentException that names the file
 * and the field, while Cars, which works for an engine, logs the error and returns the built-in
 * list. Some tests edit one value of the real file, so they rely on its exact text and on the
 * order of its cars.
 */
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
        // Ids equal list positions, which is what lets other tests index the catalogue by car id.
        Assert.Equal(Enumerable.Range(0, 10), cars.Select(c => c.Id));
        // Each car is compared with the one before it, and a tie in speed or power fails as well.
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
        // Five steps up lead from the build output (bin, configuration, framework) through the
        // test project and the tests folder to the repository root.
        var file = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content", "cars.json");
        // The parsed cars are compared by value, so a change to the file needs the same change in
        // the built-in list.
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
        // Templates also registers what it returns: loading by path must give the very same
        // template object, not an equal one.
        Assert.Same(templates[3], _engine.Templates.Load("Cars/Car3"));
        Assert.NotEmpty(car.GetComponentsInChildren<MeshRenderer>());
    }

    /// <summary>
    /// The cases fail at growing depth: syntax, root type, list type, car count, then single
    /// fields. The last three hold one car instead of ten, yet the message must still name the
    /// faulty field.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("{\"cars\": 3}", "cars: must be an array")]
    [InlineData("[]", "must be an object")]
    [InlineData("42", "must be an object")]
    [InlineData("{\"cars\": []}", "must hold 10 cars, not 0")]
    [InlineData("{\"cars\": [{\"cashPrice\": 1, \"coinsPrice\": 0}]}", "cars[0].name: missing")]
    [InlineData("{\"cars\": [{\"name\": \"A\", \"cashPrice\": 1, \"coinsPrice\": 2}]}", "cars[0]: exactly one of cashPrice and coinsPrice")]
    [InlineData("{\"cars\": [{\"name\": \"A\", \"cashPrice\": 100, \"coinsPrice\": 0, \"look\": {\"style\": \"Tank\"}, \"tuning\": {}}]}", "cars[0].look.style: 'Tank' is not one of")]
    public void A_broken_file_is_reported_with_the_file_and_the_field(string json, string message)
    {
        var ex = Assert.Throws<ContentException>(() => CarLineup.Parse(json, "mods/cars.json"));
        Assert.StartsWith("mods/cars.json", ex.Message, StringComparison.Ordinal);
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each fragment must belong to the car named in the message, because Replace changes every
    /// occurrence in the file.
    /// </summary>
    [Theory]
    [InlineData("\"mass\": 1150", "\"mass\": 1e30", "cars[1].tuning.mass: 1E+30 is outside 300 to 10000")]
    [InlineData("\"length\": 3.8", "\"length\": 400", "cars[0].look.length: 400 is outside 2 to 8")]
    [InlineData("\"cashPrice\": 600", "\"cashPrice\": 2147483647", "cars[1]: prices must be at most 10000000")]
    public void A_finite_but_absurd_number_is_refused_naming_the_car_and_the_field(string from, string to, string message)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content", "cars.json");
        var text = File.ReadAllText(file);
        // If the fragment were gone from the file, Replace would change nothing and the failure
        // below would not tell why.
        Assert.Contains(from, text, StringComparison.Ordinal);
        var ex = Assert.Throws<ContentException>(() => CarLineup.Parse(text.Replace(from, to), "cars.json"));
        Assert.Equal("cars.json: " + message, ex.Message);
    }

    [Theory]
    [InlineData(4, "coinsPrice", 45, 40, "cars[4].coinsPrice: is 40, but Dust Runner costs 45")]
    [InlineData(9, "cashPrice", 25000, 2500, "cars[9].cashPrice: is 2500, but Apex Zero costs 25000")]
    public void A_price_that_differs_from_the_catalogue_is_an_error_naming_the_file_the_car_and_the_field(
        int car, string field, int price, int changed, string message)
    {
        var file = Path.Combine(Content.ContentFolder.Path, "cars.json");
        var doc = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!;
        // Confirms the starting price first, so an outdated test row fails here and not on the
        // message.
        Assert.Equal(price, (int)doc["cars"]![car]![field]!);
        doc["cars"]![car]![field] = changed;
        var ex = Assert.Throws<ContentException>(() => CarLineup.Parse(doc.ToJsonString(), "content/cars.json"));
        Assert.Equal("content/cars.json: " + message, ex.Message);
    }

    [Fact]
    public void The_line_up_sells_each_car_at_the_catalogue_price()
    {
        var cars = CarLineup.BuiltIn;
        // Positions are car ids. A zero means the car is not sold in that currency: cars 4 and 6
        // cost 45 and 25 coins and have no cash price.
        Assert.Equal([100, 600, 2800, 4800, 0, 7000, 0, 11000, 15000, 25000], cars.Select(c => c.CashPrice));
        Assert.Equal([0, 0, 0, 0, 45, 0, 25, 0, 0, 0], cars.Select(c => c.CoinsPrice));
    }

    [Fact]
    public void A_broken_file_in_the_content_folder_falls_back_to_the_built_in_line_up()
    {
        var dir = Directory.CreateTempSubdirectory("cars");
        try
        {
            // Valid JSON that breaks the rule of ten cars, so the failure comes from the content
            // check and not from the parser.
            File.WriteAllText(Path.Combine(dir.FullName, "cars.json"), "{\"cars\": []}");
            using var engine = new GameEngine(new EngineOptions { ContentDirectory = dir.FullName });
            // The same instance must come back, which shows that nothing from the broken file was
            // mixed in.
            Assert.Same(CarLineup.BuiltIn, CarLineup.Cars(engine));
            Assert.Contains(engine.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("cars.json", StringComparison.Ordinal));
        }
        finally
        {
            // The engine is declared inside the try block, so it is disposed before its content
            // folder is deleted.
            dir.Delete(true);
        }
    }
}

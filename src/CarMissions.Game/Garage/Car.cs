namespace CarMissions.Game;

/// <summary>A catalogue entry: the car's id (its place in the line-up) and its cash price (0: not sold for cash).</summary>
public sealed class Car : IComparable<Car>
{
    public Car(int _id, int _price)
    {
        id = _id;
        price = _price;
    }

    public int id { get; set; }
    public int price { get; set; }

    /// <summary>Orders by price as a plain difference; a missing car sorts first.</summary>
    public int CompareTo(Car? other) => other is null ? 1 : price - other.price;
}

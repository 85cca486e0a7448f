namespace CarMissions.Vehicles;

using CarMissions.Engine;

/// <summary>Body shapes the car builder knows.</summary>
public enum BodyStyle
{
    Hatchback,
    Sedan,
    Coupe,
    Pickup,
    Van,
    Suv,
    Muscle,
    Sports,
    Rally,
    Super,
}

/// <summary>How a car looks: shape, colours and size. Loaded with the line-up.</summary>
public sealed record CarLook(
    BodyStyle Style,
    Color BodyColor,
    Color AccentColor,
    float Length = 4.2f,
    float Width = 1.8f,
    float Height = 1.4f,
    float WheelRadius = 0.34f)
{
    public static readonly CarLook Default = new(BodyStyle.Sedan, new Color(200, 40, 40), new Color(235, 235, 235));
}

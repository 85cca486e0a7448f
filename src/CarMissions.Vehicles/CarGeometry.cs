using System.Numerics;

namespace CarMissions.Vehicles;

/// <summary>
/// Where a car's wheels, springs and collision boxes sit, worked out from its look. The car's origin is on
/// the ground between the wheels with the springs at rest; +Z is forward, +X right.
/// </summary>
public sealed class CarGeometry
{
    /// <summary>Spring length from its top mount to the wheel centre at full droop.</summary>
    public const float SpringLength = 0.4f;

    /// <summary>How far the springs sink under the car's own weight.</summary>
    public const float StaticSag = 0.1f;

    public CarGeometry(CarLook look)
    {
        Length = Math.Clamp(look.Length, 2.5f, 8f);
        Width = Math.Clamp(look.Width, 1.2f, 3f);
        Height = Math.Clamp(look.Height, 0.9f, 3f);
        WheelRadius = Math.Clamp(look.WheelRadius, 0.2f, 0.6f);
        WheelWidth = WheelRadius * 0.7f;
        Clearance = WheelRadius * 0.75f + 0.06f;
        var halfTrack = Width * 0.5f - WheelWidth * 0.55f;
        var halfBase = Length * 0.5f - WheelRadius * 1.55f;
        // Spring tops sit so that, sagged under the car's weight, the wheel centres are one radius up.
        var mountY = WheelRadius + SpringLength - StaticSag;
        Wheels =
        [
            new WheelSpot("Wheel FL", new Vector3(-halfTrack, mountY, halfBase), Front: true, Left: true),
            new WheelSpot("Wheel FR", new Vector3(halfTrack, mountY, halfBase), Front: true, Left: false),
            new WheelSpot("Wheel RL", new Vector3(-halfTrack, mountY, -halfBase), Front: false, Left: true),
            new WheelSpot("Wheel RR", new Vector3(halfTrack, mountY, -halfBase), Front: false, Left: false),
        ];
        BodyHeight = (Height - Clearance) * 0.5f;
        CabinHeight = Height - Clearance - BodyHeight;
        // Low, near the axles: a car that corners hard leans but does not roll over.
        CenterOfMass = new Vector3(0, WheelRadius * 0.55f, 0);
    }

    public float Length { get; }
    public float Width { get; }
    public float Height { get; }
    public float WheelRadius { get; }
    public float WheelWidth { get; }

    /// <summary>Ground to the underside of the body at rest; well above a 15 cm kerb.</summary>
    public float Clearance { get; }

    public float BodyHeight { get; }
    public float CabinHeight { get; }
    public Vector3 CenterOfMass { get; }
    public IReadOnlyList<WheelSpot> Wheels { get; }

    /// <summary>The solid lower body: the collision box the car crashes with.</summary>
    public (Vector3 Center, Vector3 Size) BodyBox => (new Vector3(0, Clearance + BodyHeight * 0.5f, 0), new Vector3(Width, BodyHeight, Length));

    /// <summary>The cabin on top of the body, a little narrower and shorter.</summary>
    public (Vector3 Center, Vector3 Size) CabinBox => (new Vector3(0, Clearance + BodyHeight + CabinHeight * 0.5f, -Length * 0.05f), new Vector3(Width * 0.86f, CabinHeight, Length * 0.5f));
}

/// <summary>One wheel: its name in the car's children and the top mount of its spring in the car's frame.</summary>
public sealed record WheelSpot(string Name, Vector3 Mount, bool Front, bool Left);

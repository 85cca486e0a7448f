/*
 * Assembles a car on a given scene object, taking its measurements from a CarGeometry made from
 * the look. Build, BuildParked and BuildShell differ in the physics they add to the root, and all
 * three draw the car through AddVisuals. That method splits the height between body and cabin by
 * style, then hands over to AddStyleDetails and AddWheels. Colliders sit on the root while visible
 * parts are child objects with only a renderer, so editing the proportions in AddVisuals does not
 * move the collision boxes. No state is kept between calls, and building twice on one root adds
 * everything twice.
 */
namespace CarMissions.Vehicles;

using System.Numerics;
using CarMissions.Engine;

/// <summary>
/// Builds cars from primitives: the driven car (rigid body, collision boxes, controller, body, cabin, glass,
/// bumpers, lights and four wheels) and the parked car the missions crash into (the same look, no controller).
/// The root is the car's origin: on the ground between the wheels, facing +Z.
/// </summary>
public static class CarBuilder
{
    private static readonly Color Glass = new(38, 52, 70);
    private static readonly Color Trim = new(34, 34, 38);
    private static readonly Color Tyre = new(28, 28, 30);
    private static readonly Color HeadLamp = new(255, 246, 214);
    private static readonly Color TailLamp = new(220, 28, 36);

    /// <summary>A car the player drives.</summary>
    public static CarController Build(SceneObject root, CarLook look, CarTuning tuning)
    {
        var g = new CarGeometry(look);
        root.AddComponent(new Rigidbody { Mass = tuning.Mass, CenterOfMass = g.CenterOfMass, ContinuousCollision = true });
        AddColliders(root, g);
        AddVisuals(root, look, g);
        // Attached last, so the rigid body, colliders and wheel objects already exist on the root
        // when the controller arrives.
        return root.AddComponent(new CarController { Look = look, Tuning = tuning });
    }

    /// <summary>A parked car: a solid, heavy body that slides and spins when hit, with no controller.</summary>
    public static Rigidbody BuildParked(SceneObject root, CarLook look, float mass = 900f)
    {
        var g = new CarGeometry(look);
        var rb = root.AddComponent(new Rigidbody { Mass = mass, CenterOfMass = g.CenterOfMass, Friction = 0.8f });
        // With no controller to hold the car up, the lower box reaches down to the root's ground
        // level. With clearance 0.2 and body height 0.6, low is 0.8, the centre is at 0.4 and the
        // box spans 0 to 0.8.
        var low = g.Clearance + g.BodyHeight;
        root.AddComponent(new BoxCollider { Center = new Vector3(0, low * 0.5f, 0), Size = new Vector3(g.Width, low, g.Length) });
        var (cc, cs) = g.CabinBox;
        root.AddComponent(new BoxCollider { Center = cc, Size = cs });
        AddVisuals(root, look, g);
        return rb;
    }

    /// <summary>The look alone: no body, no colliders, no controller (a ghost that collides with nothing).</summary>
    public static void BuildShell(SceneObject root, CarLook look) => AddVisuals(root, look, new CarGeometry(look));

    /// <summary>The two collision boxes of a driven car: the body above the springs and the cabin.</summary>
    public static void AddColliders(SceneObject root, CarGeometry g)
    {
        var (bc, bs) = g.BodyBox;
        root.AddComponent(new BoxCollider { Center = bc, Size = bs });
        var (cc, cs) = g.CabinBox;
        root.AddComponent(new BoxCollider { Center = cc, Size = cs });
    }

    // ---- looks ---------------------------------------------------------------------------------

    private readonly record struct Shape(float CabinLength, float CabinShift, float CabinWidth, float BodyShare);

    /// <summary>
    /// CabinLength and CabinShift are fractions of the car's length, CabinWidth of its width, and
    /// BodyShare of its height above the clearance. A negative shift moves the cabin to the rear.
    /// Half the cabin length plus the size of the shift must stay below 0.5, or the cabin overhangs
    /// the body; the van comes closest at 0.39 + 0.08 = 0.47. An unlisted style gets the sedan's
    /// numbers.
    /// </summary>
    private static Shape ShapeOf(BodyStyle style) => style switch
    {
        BodyStyle.Hatchback => new(0.52f, -0.12f, 0.88f, 0.5f),
        BodyStyle.Sedan => new(0.46f, -0.04f, 0.86f, 0.52f),
        BodyStyle.Coupe => new(0.38f, -0.06f, 0.84f, 0.56f),
        BodyStyle.Pickup => new(0.3f, 0.12f, 0.9f, 0.5f),
        BodyStyle.Van => new(0.78f, -0.08f, 0.94f, 0.42f),
        BodyStyle.Suv => new(0.6f, -0.1f, 0.9f, 0.5f),
        BodyStyle.Muscle => new(0.36f, -0.1f, 0.84f, 0.58f),
        BodyStyle.Sports => new(0.34f, -0.04f, 0.8f, 0.6f),
        BodyStyle.Rally => new(0.44f, -0.06f, 0.86f, 0.54f),
        BodyStyle.Super => new(0.3f, 0.02f, 0.76f, 0.64f),
        _ => new(0.46f, -0.04f, 0.86f, 0.52f),
    };

    private static void AddVisuals(SceneObject root, CarLook look, CarGeometry g)
    {
        var s = ShapeOf(look.Style);
        var w = g.Width;
        var l = g.Length;
        // Body and cabin share this height, so the roof ends at g.Height whatever the style. For
        // height 1.5, clearance 0.2 and the sedan's 0.52, above is 1.3, bodyH 0.676 and cabH
        // 0.624, which add up to 1.5 again with the clearance.
        var above = g.Height - g.Clearance;
        var bodyH = above * s.BodyShare;
        var cabH = above - bodyH;
        var bodyY = g.Clearance + bodyH * 0.5f;
        var cabLen = l * s.CabinLength;
        var cabZ = l * s.CabinShift;
        var cabY = g.Clearance + bodyH + cabH * 0.5f;
        var cabW = w * s.CabinWidth;

        Part(root, "Body", Meshes.RoundedBox, look.BodyColor, new Vector3(0, bodyY, 0), new Vector3(w, bodyH, l));
        Part(root, "Cabin", Meshes.RoundedBox, look.BodyColor, new Vector3(0, cabY, cabZ), new Vector3(cabW, cabH, cabLen));

        // Glass: windscreen and rear window a hair proud of the cabin, side windows along it.
        var glassH = cabH * 0.68f;
        // Raised slightly above the cabin's middle. The windscreen then runs from 0.29 of cabH
        // below the centre to 0.39 above it, leaving a painted strip at both edges.
        var glassY = cabY + cabH * 0.05f;
        // The pane is 0.03 thick and centred 0.01 outside the cabin's end, so it sinks in by 0.005
        // and stands out by 0.025. Faces lying in the same plane would flicker.
        Part(root, "Windscreen", Meshes.Cube, Glass, new Vector3(0, glassY, cabZ + cabLen * 0.5f + 0.01f), new Vector3(cabW * 0.9f, glassH, 0.03f));
        Part(root, "Rear Window", Meshes.Cube, Glass, new Vector3(0, glassY, cabZ - cabLen * 0.5f - 0.01f), new Vector3(cabW * 0.86f, glassH * 0.9f, 0.03f));
        foreach (var side in new[] { -1f, 1f })
        {
            Part(root, side < 0 ? "Window L" : "Window R", Meshes.Cube, Glass, new Vector3(side * (cabW * 0.5f + 0.01f), glassY, cabZ), new Vector3(0.03f, glassH, cabLen * 0.82f));
        }

        // Bumpers and lamps.
        var bumperY = g.Clearance + Math.Min(0.12f, bodyH * 0.3f);
        Part(root, "Front Bumper", Meshes.RoundedBox, Trim, new Vector3(0, bumperY, l * 0.5f + 0.04f), new Vector3(w * 0.98f, 0.18f, 0.14f));
        Part(root, "Rear Bumper", Meshes.RoundedBox, Trim, new Vector3(0, bumperY, -l * 0.5f - 0.04f), new Vector3(w * 0.98f, 0.18f, 0.14f));
        var lampY = g.Clearance + bodyH * 0.7f;
        // Negative X is the left side. The headlights' outer edge is at 0.32 + 0.1 = 0.42 of the
        // width and the taillights' at 0.43, both inside the body's 0.5.
        foreach (var side in new[] { -1f, 1f })
        {
            var tag = side < 0 ? "L" : "R";
            Part(root, "Headlight " + tag, Meshes.Cube, HeadLamp, new Vector3(side * w * 0.32f, lampY, l * 0.5f + 0.01f), new Vector3(w * 0.2f, 0.11f, 0.04f), emissive: true);
            Part(root, "Taillight " + tag, Meshes.Cube, TailLamp, new Vector3(side * w * 0.34f, lampY, -l * 0.5f - 0.01f), new Vector3(w * 0.18f, 0.1f, 0.04f), emissive: true);
        }

        // Passes the top faces of body and cabin, not their centres, so details can be placed by
        // their height above a surface.
        AddStyleDetails(root, look, g, bodyY + bodyH * 0.5f, cabY + cabH * 0.5f, cabZ, cabLen, cabW);
        AddWheels(root, g);
    }

    private static void AddStyleDetails(SceneObject root, CarLook look, CarGeometry g, float deckY, float roofY, float cabZ, float cabLen, float cabW)
    {
        var w = g.Width;
        var l = g.Length;
        // Stripes have their own switch because only one section of a switch runs, and sports,
        // rally and super cars need both stripes and a spoiler. Muscle cars get stripes alone.
        switch (look.Style)
        {
            case BodyStyle.Sports or BodyStyle.Muscle or BodyStyle.Rally or BodyStyle.Super:
                // Twin stripes over bonnet, roof and boot.
                foreach (var side in new[] { -1f, 1f })
                {
                    // Each stripe covers 0.055 to 0.145 of the width from the centre line, which
                    // leaves a gap of 0.11 between the two. It is sunk 0.001 into the deck and
                    // rises 0.011 above it.
                    Part(root, "Stripe", Meshes.Cube, look.AccentColor, new Vector3(side * w * 0.1f, deckY + 0.005f, 0), new Vector3(w * 0.09f, 0.012f, l * 0.99f));
                    Part(root, "Roof Stripe", Meshes.Cube, look.AccentColor, new Vector3(side * w * 0.1f, roofY + 0.005f, cabZ), new Vector3(w * 0.09f, 0.012f, cabLen * 0.9f));
                }
                break;
        }
        switch (look.Style)
        {
            case BodyStyle.Sports or BodyStyle.Rally or BodyStyle.Super:
                var wingY = deckY + 0.22f;
                Part(root, "Spoiler", Meshes.Cube, look.Style == BodyStyle.Rally ? look.AccentColor : Trim, new Vector3(0, wingY, -l * 0.45f), new Vector3(w * 0.9f, 0.05f, 0.3f));
                foreach (var side in new[] { -1f, 1f })
                {
                    // Centred halfway between deck and wing and as tall as the distance between
                    // them, so the posts still meet both if wingY changes.
                    Part(root, "Spoiler Post", Meshes.Cube, Trim, new Vector3(side * w * 0.3f, (deckY + wingY) * 0.5f, -l * 0.45f), new Vector3(0.05f, wingY - deckY, 0.1f));
                }
                break;
            case BodyStyle.Suv:
                Part(root, "Roof Rack", Meshes.Cube, look.AccentColor, new Vector3(0, roofY + 0.06f, cabZ), new Vector3(cabW * 0.8f, 0.05f, cabLen * 0.7f));
                break;
            case BodyStyle.Pickup:
                // The open bed behind the cab: two side walls and a tailgate.
                var bedLen = l * 0.4f;
                // For a length of 5 the bed is 2 long and centred at -1.45, spanning -2.45 to
                // -0.45. The cab's rear face is at -0.15, so the two do not overlap.
                var bedZ = -l * 0.5f + bedLen * 0.5f + 0.05f;
                foreach (var side in new[] { -1f, 1f })
                {
                    // Pulled in by half its 0.08 thickness so the outer face is flush with the
                    // body side. Half the 0.3 height puts its foot on the deck.
                    Part(root, "Bed Wall", Meshes.Cube, look.BodyColor, new Vector3(side * (w * 0.5f - 0.04f), deckY + 0.15f, bedZ), new Vector3(0.08f, 0.3f, bedLen));
                }
                Part(root, "Tailgate", Meshes.Cube, look.BodyColor, new Vector3(0, deckY + 0.15f, -l * 0.5f + 0.05f), new Vector3(w - 0.08f, 0.3f, 0.08f));
                // Narrower by the two 0.08 walls, so the floor fits exactly between them.
                Part(root, "Bed Floor", Meshes.Cube, look.AccentColor, new Vector3(0, deckY + 0.01f, bedZ), new Vector3(w - 0.16f, 0.02f, bedLen - 0.1f));
                break;
            case BodyStyle.Van:
                // One box serves both sides: it is 0.02 wider than the body and shows 0.01 on
                // each, with the rest hidden inside.
                Part(root, "Side Stripe", Meshes.Cube, look.AccentColor, new Vector3(0, deckY - 0.05f, 0), new Vector3(w + 0.02f, 0.1f, l * 0.9f));
                break;
            case BodyStyle.Hatchback or BodyStyle.Sedan or BodyStyle.Coupe:
                Part(root, "Grille", Meshes.Cube, look.AccentColor, new Vector3(0, deckY - 0.12f, l * 0.5f + 0.015f), new Vector3(w * 0.32f, 0.1f, 0.03f));
                break;
        }
    }

    private static void AddWheels(SceneObject root, CarGeometry g)
    {
        foreach (var spot in g.Wheels)
        {
            // Lowers the wheel from its mount by the spring length less the static sag, which is
            // the rest position on a loaded spring. Parked cars and shells get no controller here,
            // so they depend on this height looking right.
            var wheel = root.CreateChild(spot.Name, spot.Mount - new Vector3(0, CarGeometry.SpringLength - CarGeometry.StaticSag, 0));
            var tyre = wheel.CreateChild("Tyre");
            // The scale goes on the tyre child, so the wheel object itself stays unscaled and can
            // be moved or turned without distortion. Width lies along X, and the radius is doubled
            // because a scale covers the full diameter.
            tyre.Transform.LocalScale = new Vector3(g.WheelWidth, g.WheelRadius * 2f, g.WheelRadius * 2f);
            tyre.AddComponent(new MeshRenderer { Mesh = Meshes.Wheel, Color = Tyre });
        }
    }

    private static void Part(SceneObject root, string name, string mesh, Color color, Vector3 position, Vector3 size, bool emissive = false)
    {
        var o = root.CreateChild(name, position);
        // The size is used directly as scale, so the dimensions given by callers hold for meshes
        // one unit across. Positions are part centres, which is why callers add half heights.
        o.Transform.LocalScale = size;
        // Lamps pass emissive as true and so cast no shadow; other parts do.
        o.AddComponent(new MeshRenderer { Mesh = mesh, Color = color, Emissive = emissive, CastShadows = !emissive });
    }
}

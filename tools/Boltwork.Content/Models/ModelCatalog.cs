/*
 * Builds the fixed set of models that the level builder puts screws on and looks them up by name.
 * Each private method writes its parts through ModelDesign, whose Build recentres them on their
 * pivots, and All runs these methods once, when the class is first initialised. Parts keep the
 * order they are written in, and ModelLevelBuilder breaks ties by part index, so reordering them
 * can change a seeded layout. ModelLevelBuilder.MirrorOf compares the corners of all primitives,
 * so one primitive without a counterpart costs the model that mirror and the paired screws it
 * gives.
 */
using System.Numerics;
using Boltwork.Game;

namespace Boltwork.Content.Models;

/// <summary>
/// The models of the starter set, written from primitives in the model's frame (y up, the
/// front towards −z, the camera). Units are the model file's; the level places them at a
/// scale of 1.5 root units each (<see cref="ModelLevelRecipe"/>). Every part is symmetric
/// in x or has a mirrored twin, and has one tint; no tint is pure black or white.
/// </summary>
public static class ModelCatalog
{
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>Euler angles that turn the up axis onto <paramref name="n"/> (X first, then Y).</summary>
    public static Vector3 UpTo(Vector3 n)
    {
        // The direction may have any length but zero, which would normalise to NaN and spoil both
        // angles.
        n = Vector3.Normalize(n);
        // The tilt away from up. Rounding can leave n.Y a hair beyond 1, where Acos returns NaN,
        // hence the clamp.
        float x = MathF.Acos(Math.Clamp(n.Y, -1f, 1f)) * 180f / MathF.PI;
        // The X turn tips up towards +z, so the heading is measured from +z. For (0, 0, -1) the
        // tilt is 90 and the heading 180, which brings the axis round to the camera side.
        float y = MathF.Atan2(n.X, n.Z) * 180f / MathF.PI;
        return new Vector3(x, y, 0);
    }

    /// <summary>
    /// The initialiser calls the methods below, so an exception in one, such as the one
    /// ModelDesign.Part throws for a tint it cannot parse, surfaces as a type initialisation
    /// failure and blocks every model, not just the faulty one.
    /// </summary>
    public static IReadOnlyList<ModelAsset> All { get; } = new[]
    {
        Robot(), Car(), House(), Tree(), Rocket(), Lighthouse(), Sailboat(), Windmill(), Train(), Castle(), Mushroom(), Airplane(),
    };

    /// <summary>
    /// The match is exact and case-sensitive, and First throws InvalidOperationException for an
    /// unknown name.
    /// </summary>
    public static ModelAsset Get(string name) => All.First(m => m.Name == name);

    private static ModelAsset Robot()
    {
        var m = new ModelDesign("Robot");
        m.Part("Torso", "#8FB3D9").Box(V(0, 0.3f, 0), V(2.0f, 2.0f, 1.3f), 0.1f).Cylinder(V(0, 1.38f, 0), 0.5f, 0.16f);
        // The plate's back is at z -0.70 and the torso's front at -0.65, so it floats 0.05 clear.
        // The corner of 0.15 is capped by ModelDesign at 0.45 of the thinnest side: 0.16 * 0.45 =
        // 0.072.
        m.Part("Chest", "#F2C14E").Plate(V(0, 0.4f, -0.78f), V(1.4f, 1.2f, 0.16f), 0.15f);
        m.Part("Backpack", "#E8A85C").Plate(V(0, 0.4f, 0.78f), V(1.4f, 1.2f, 0.16f), 0.15f);
        m.Part("Head", "#B8C7DA").Box(V(0, 2.0f, 0), V(1.3f, 1.1f, 1.1f), 0.12f);
        m.Part("Visor", "#4FC3C8").Plate(V(0, 2.05f, -0.62f), V(1.0f, 0.4f, 0.1f), 0.08f);
        m.Part("Antenna", "#E57373").Cylinder(V(0, 2.8f, 0), 0.16f, 0.5f).Cylinder(V(0, 3.1f, 0), 0.46f, 0.16f);
        var arm = m.Part("ArmLeft", "#7C9CBF").Box(V(-1.33f, 0.45f, 0), V(0.55f, 1.6f, 0.65f), 0.1f);
        // Mirror copies the primitives the source has at this moment, so a shape chained onto the
        // arm afterwards would be missing on the right.
        m.Mirror(arm, "ArmRight");
        var hand = m.Part("HandLeft", "#F2C14E").Cylinder(V(-1.33f, -0.58f, 0), 0.62f, 0.42f);
        m.Mirror(hand, "HandRight");
        m.Part("Belt", "#5C7A99").Box(V(0, -0.86f, 0), V(2.1f, 0.32f, 1.4f), 0.06f);
        var leg = m.Part("LegLeft", "#7C9CBF").Box(V(-0.5f, -1.68f, 0), V(0.72f, 1.3f, 0.8f), 0.1f);
        m.Mirror(leg, "LegRight");
        var knee = m.Part("KneeLeft", "#B8C7DA").Plate(V(-0.5f, -1.6f, -0.48f), V(0.6f, 0.55f, 0.1f), 0.08f);
        m.Mirror(knee, "KneeRight");
        var foot = m.Part("FootLeft", "#5C7A99").Box(V(-0.52f, -2.5f, -0.15f), V(0.92f, 0.34f, 1.2f), 0.08f);
        m.Mirror(foot, "FootRight");
        return m.Build();
    }

    /// <summary>
    /// The car lies lengthwise in x, with its cabin off centre at 0.25, so its symmetry is across
    /// z. ModelDesign.Mirror only flips x, which is why the near and far twins are written out by
    /// hand and must be edited together.
    /// </summary>
    private static ModelAsset Car()
    {
        var m = new ModelDesign("Car");
        m.Part("Chassis", "#E57373").Box(V(0, -0.4f, 0), V(4.2f, 0.7f, 2.0f), 0.12f);
        m.Part("Cabin", "#F4A6A6").Box(V(0.25f, 0.45f, 0), V(2.2f, 1.0f, 1.8f), 0.14f);
        m.Part("WindowFront", "#9ED8EB").Plate(V(0.25f, 0.48f, -0.97f), V(1.7f, 0.56f, 0.08f), 0.08f);
        m.Part("WindowBack", "#9ED8EB").Plate(V(0.25f, 0.48f, 0.97f), V(1.7f, 0.56f, 0.08f), 0.08f);
        m.Part("DoorFront", "#C75C5C").Plate(V(0.1f, -0.42f, -1.05f), V(1.0f, 0.5f, 0.08f), 0.08f);
        m.Part("DoorBack", "#C75C5C").Plate(V(0.1f, -0.42f, 1.05f), V(1.0f, 0.5f, 0.08f), 0.08f);
        m.Part("Roof", "#C75C5C").Plate(V(0.25f, 1.08f, 0), V(2.0f, 0.16f, 1.6f), 0.2f);
        // Turning 90 about x lays the cylinder's axis along z, so the wheel's flat sides face the
        // camera and the back. In these names Front means the camera side (-z), while BumperFront
        // below is at the -x end.
        foreach (var (x, z, name) in new[] { (-1.35f, -1.12f, "WheelFrontLeft"), (1.35f, -1.12f, "WheelFrontRight"), (-1.35f, 1.12f, "WheelBackLeft"), (1.35f, 1.12f, "WheelBackRight") })
            m.Part(name, "#5A5F6B").Cylinder(V(x, -0.75f, z), 1.0f, 0.34f, V(90, 0, 0));
        m.Part("BumperFront", "#B0B7C3").Box(V(-2.2f, -0.45f, 0), V(0.26f, 0.4f, 2.1f), 0.06f);
        m.Part("BumperBack", "#B0B7C3").Box(V(2.2f, -0.45f, 0), V(0.26f, 0.4f, 2.1f), 0.06f);
        // Both lamps are one part, so they share its tint and its screws. Their undersides at y
        // -0.05 rest on the chassis top.
        m.Part("Lights", "#FFE08A").Cylinder(V(-1.75f, 0.0f, -0.6f), 0.42f, 0.1f).Cylinder(V(-1.75f, 0.0f, 0.6f), 0.42f, 0.1f);
        return m.Build();
    }

    private static ModelAsset House()
    {
        var m = new ModelDesign("House");
        m.Part("Lawn", "#A5D6A7").Plate(V(0, -1.85f, -0.3f), V(3.8f, 0.2f, 3.4f), 0.3f);
        // The box ends at y 0.45, where the two wedges start. Turned a quarter about y, each
        // wedge's 1.5 of depth runs along x from the middle to a side wall, and together they fill
        // the gable.
        m.Part("Walls", "#F3E2C7").Box(V(0, -0.65f, 0), V(3.0f, 2.2f, 2.4f), 0.06f)
            .Wedge(V(-0.75f, 0.95f, 0), V(2.4f, 1.0f, 1.5f), V(0, 90, 0))
            .Wedge(V(0.75f, 0.95f, 0), V(2.4f, 1.0f, 1.5f), V(0, -90, 0));
        // The pitch follows from the gable: 1.0 up over 1.5 across is atan(0.667), about 33.7
        // degrees. A new wedge height or depth needs a new angle and centre here; Mirror negates
        // the angle for the right side.
        var roof = m.Part("RoofLeft", "#C97B63").Plate(V(-0.893f, 1.1f, 0), V(2.0f, 0.2f, 2.8f), 0.08f, V(0, 0, 33.7f));
        m.Mirror(roof, "RoofRight");
        m.Part("Door", "#8D6E63").Plate(V(0, -1.2f, -1.27f), V(0.72f, 1.1f, 0.08f), 0.1f);
        var window = m.Part("WindowLeft", "#9ED8EB").Plate(V(-0.95f, -0.35f, -1.27f), V(0.7f, 0.7f, 0.08f), 0.08f);
        m.Mirror(window, "WindowRight");
        var back = m.Part("BackWindowLeft", "#9ED8EB").Plate(V(-0.8f, -0.45f, 1.27f), V(0.8f, 0.8f, 0.08f), 0.08f);
        m.Mirror(back, "BackWindowRight");
        m.Part("Chimney", "#B0716A").Box(V(0.85f, 1.55f, 0.55f), V(0.4f, 1.0f, 0.4f), 0.05f);
        return m.Build();
    }

    private static ModelAsset Tree()
    {
        var m = new ModelDesign("Tree");
        m.Part("Pot", "#D7A86E").Cylinder(V(0, -2.35f, 0), 1.3f, 0.6f, default, 1.2f);
        m.Part("Trunk", "#A1887F").Cylinder(V(0, -1.35f, 0), 0.6f, 1.4f);
        m.Part("Lower", "#66BB6A").Cylinder(V(0, -0.15f, 0), 3.0f, 1.3f, default, 0.4f);
        m.Part("Middle", "#81C784").Cylinder(V(0, 0.95f, 0), 2.4f, 1.2f, default, 0.35f);
        m.Part("Top", "#A5D6A7").Cylinder(V(0, 2.0f, 0), 1.7f, 1.3f, default, 0f);
        // Turned 45 degrees about z, the square stands on a corner.
        m.Part("Star", "#FFD54F").Box(V(0, 2.85f, 0), V(0.42f, 0.42f, 0.16f), 0.03f, V(0, 0, 45));
        // baubles hung a little off the lowest tier, round the front, the sides and the back
        float r0 = 1.5f, r1 = 1.5f * 0.4f, h = 1.3f;
        // The side runs inwards by 0.9 over a height of 1.3. The normal below swaps the two, 1.3
        // outwards and 0.9 up, which is at right angles to it. The radii, the height and the -0.15
        // used for the position repeat the "Lower" part's figures and must change with it.
        var slope = new Vector2(r0 - r1, h);
        // The three arrays are read by the same index. Left and right share a tint because they
        // are mirror twins.
        var tints = new[] { "#E57373", "#64B5F6", "#64B5F6", "#FFD54F" };
        var names = new[] { "BaubleFront", "BaubleLeft", "BaubleRight", "BaubleBack" };
        // Degrees round the y axis from +x towards +z, so -90 is the camera side and 90 the back.
        var angles = new[] { -90f, 180f, 0f, 90f };
        for (int k = 0; k < 4; k++)
        {
            float phi = angles[k] * MathF.PI / 180f;
            // A fraction of the way up the tier: at 0.4 the radius is 1.5 - 0.9 * 0.4 = 1.14.
            float t = 0.4f, r = r0 + (r1 - r0) * t;
            var radial = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            var normal = Vector3.Normalize(radial * slope.Y + Vector3.UnitY * slope.X);
            // Height at 0.4 is -0.15 - 0.65 + 0.52 = -0.28. The disc is 0.08 thick, so moving its
            // centre 0.07 along the normal leaves its back 0.03 off the cone.
            var at = new Vector3(0, -0.15f - h / 2 + h * t, 0) + radial * r + normal * 0.07f;
            m.Part(names[k], tints[k]).Cylinder(at, 0.92f, 0.08f, UpTo(normal));
        }
        return m.Build();
    }

    private static ModelAsset Rocket()
    {
        var m = new ModelDesign("Rocket");
        m.Part("Body", "#E6E9F0").Cylinder(V(0, 0, 0), 1.6f, 3.0f);
        m.Part("Nose", "#E57373").Cylinder(V(0, 2.1f, 0), 1.6f, 1.2f, default, 0f);
        m.Part("Window", "#4FC3F7").Cylinder(V(0, 0.65f, -0.84f), 0.72f, 0.1f, V(90, 0, 0));
        var panel = m.Part("PanelLeft", "#B0BEC5").Plate(V(-0.86f, 0.2f, 0), V(0.08f, 1.1f, 0.7f), 0.06f);
        m.Mirror(panel, "PanelRight");
        m.Part("Band", "#64B5F6").Cylinder(V(0, -0.55f, 0), 1.7f, 0.34f);
        // The wedge is 0.9 deep about x -1.2, so its inner edge at -0.75 sinks 0.05 into the body,
        // whose radius is 0.8.
        var fin = m.Part("FinLeft", "#E57373").Wedge(V(-1.2f, -1.15f, 0), V(0.16f, 1.3f, 0.9f), V(0, 90, 0));
        m.Mirror(fin, "FinRight");
        // Mirror cannot produce the front and back pair, as it only flips x; the second is the
        // first turned by 180 about y.
        m.Part("FinFront", "#E57373").Wedge(V(0, -1.15f, -1.2f), V(0.16f, 1.3f, 0.9f), V(0, 0, 0));
        m.Part("FinBack", "#E57373").Wedge(V(0, -1.15f, 1.2f), V(0.16f, 1.3f, 0.9f), V(0, 180, 0));
        m.Part("Engine", "#90A4AE").Cylinder(V(0, -1.75f, 0), 1.1f, 0.5f, default, 1.25f);
        return m.Build();
    }

    private static ModelAsset Lighthouse()
    {
        var m = new ModelDesign("Lighthouse");
        m.Part("Rock", "#B0BEC5").Cylinder(V(0, -2.3f, 0), 2.6f, 0.5f, default, 0.85f);
        m.Part("Tower1", "#EF9A9A").Cylinder(V(0, -1.3f, 0), 1.9f, 1.5f, default, 0.85f);
        // Each tower section starts at the diameter the one below ends with: 1.9 * 0.85 = 1.615,
        // then 1.615 * 0.82 = 1.324. Changing a taper or diameter means recomputing the sections
        // above, or a step appears.
        m.Part("Tower2", "#F5F0E6").Cylinder(V(0, 0.2f, 0), 1.615f, 1.5f, default, 0.82f);
        m.Part("Tower3", "#EF9A9A").Cylinder(V(0, 1.4f, 0), 1.324f, 0.9f, default, 0.9f);
        m.Part("Gallery", "#78909C").Cylinder(V(0, 1.95f, 0), 1.9f, 0.2f);
        m.Part("Lamp", "#FFE08A").Cylinder(V(0, 2.4f, 0), 0.95f, 0.7f);
        m.Part("Roof", "#E57373").Cylinder(V(0, 3.05f, 0), 1.3f, 0.6f, default, 0f);
        m.Part("Door", "#8D6E63").Plate(V(0, -1.45f, -0.9f), V(0.6f, 0.9f, 0.12f), 0.1f, V(-4.6f, 0, 0));
        m.Part("WindowFront", "#9ED8EB").Plate(V(0, 0.2f, -0.8f), V(0.8f, 0.95f, 0.08f), 0.1f, V(-5.5f, 0, 0));
        m.Part("WindowBack", "#9ED8EB").Plate(V(0, 0.2f, 0.8f), V(0.8f, 0.95f, 0.08f), 0.1f, V(5.5f, 0, 0));
        return m.Build();
    }

    private static ModelAsset Sailboat()
    {
        var m = new ModelDesign("Sailboat");
        m.Part("Sea", "#81D4FA").Plate(V(0.2f, -2.2f, 0), V(5.4f, 0.2f, 2.6f), 0.4f);
        // The box ends at x 1.2, exactly where the turned wedge begins, so the bow points to +x,
        // unlike the noses of the train and the airplane.
        m.Part("Hull", "#A1887F").Box(V(-0.3f, -1.65f, 0), V(3.0f, 0.9f, 1.5f), 0.1f)
            .Wedge(V(1.65f, -1.65f, 0), V(1.5f, 0.9f, 0.9f), V(0, -90, 0));
        m.Part("Deck", "#D7CCC8").Plate(V(-0.3f, -1.1f, 0), V(2.8f, 0.2f, 1.3f), 0.15f);
        m.Part("Mast", "#8D6E63").Cylinder(V(0, 0.6f, 0), 0.34f, 3.2f).Cylinder(V(0, 2.26f, 0), 0.44f, 0.12f);
        m.Part("Mainsail", "#FFF3D6").Wedge(V(-0.9f, 0.6f, 0), V(0.12f, 2.7f, 1.6f), V(0, 90, 0));
        m.Part("Jib", "#FFCC80").Wedge(V(0.75f, 0.4f, 0), V(0.12f, 2.3f, 1.3f), V(0, -90, 0));
        m.Part("Flag", "#E57373").Plate(V(0.4f, 2.05f, 0), V(0.6f, 0.36f, 0.08f), 0.05f);
        // The sides are twins across z, so they are written as a pair here. Each side's two discs
        // form one part and come off together.
        foreach (var (z, side) in new[] { (-0.8f, "Port"), (0.8f, "Starboard") })
            m.Part(side + "holes", "#FFE08A").Cylinder(V(-0.9f, -1.62f, z), 0.78f, 0.06f, V(90, 0, 0)).Cylinder(V(0.4f, -1.62f, z), 0.78f, 0.06f, V(90, 0, 0));
        return m.Build();
    }

    private static ModelAsset Windmill()
    {
        var m = new ModelDesign("Windmill");
        m.Part("Ground", "#A5D6A7").Plate(V(0, -2.3f, 0), V(3.2f, 0.2f, 3.2f), 0.4f);
        m.Part("Tower", "#F3E2C7").Cylinder(V(0, -0.8f, 0), 2.2f, 2.8f, default, 0.65f);
        m.Part("Cap", "#C97B63").Cylinder(V(0, 1.1f, 0), 1.7f, 1.0f, default, 0f);
        m.Part("Door", "#8D6E63").Plate(V(0, -1.75f, -1.0f), V(0.6f, 0.9f, 0.12f), 0.1f, V(-11.3f, 0, 0));
        m.Part("Hub", "#8D6E63").Cylinder(V(0, 0.75f, -0.92f), 0.55f, 0.34f, V(90, 0, 0));
        // The blades' centre plane lies within the hub's depth, z -1.09 to -0.75.
        var hub = new Vector3(0, 0.75f, -1.0f);
        for (int k = 0; k < 4; k++)
        {
            // Starting at 45 gives a diagonal cross that is symmetric in x: blade 1 pairs with
            // blade 4, and 2 with 3.
            float a = 45 + 90 * k;
            var dir = Vector3.Transform(Vector3.UnitY, Matrix4x4.CreateRotationZ(a * MathF.PI / 180f));
            // The same angle sets the direction and the plate's turn, so its long side points
            // outwards. It spans 1.25 ± 0.95 from the centre, and its inner end at 0.30 just
            // clears the hub's radius of 0.275. Colliders() gives the blades convex hulls on a
            // level with physics.
            m.Part($"Blade{k + 1}", "#D7CCC8").Plate(hub + dir * 1.25f, V(0.55f, 1.9f, 0.1f), 0.1f, V(0, 0, a)).Colliders();
        }
        return m.Build();
    }

    private static ModelAsset Train()
    {
        var m = new ModelDesign("Train");
        m.Part("Frame", "#78909C").Box(V(0, -0.95f, 0), V(4.2f, 0.4f, 1.5f), 0.06f);
        // A turn of 90 about z lays the boiler along x, from -1.9 to 0.8, where the cab begins.
        m.Part("Boiler", "#64B5F6").Cylinder(V(-0.55f, 0, 0), 1.4f, 2.7f, V(0, 0, 90));
        m.Part("Cab", "#E57373").Box(V(1.45f, 0.3f, 0), V(1.3f, 2.1f, 1.6f), 0.08f);
        m.Part("CabRoof", "#5C6BC0").Plate(V(1.45f, 1.45f, 0), V(1.6f, 0.2f, 1.9f), 0.12f);
        m.Part("CabWindowFront", "#9ED8EB").Plate(V(1.45f, 0.75f, -0.845f), V(0.8f, 0.5f, 0.08f), 0.06f);
        m.Part("CabWindowBack", "#9ED8EB").Plate(V(1.45f, 0.75f, 0.845f), V(0.8f, 0.5f, 0.08f), 0.06f);
        m.Part("Chimney", "#6D7480").Cylinder(V(-1.35f, 1.1f, 0), 0.45f, 0.8f, default, 1.5f);
        m.Part("Dome", "#FFB74D").Cylinder(V(-0.3f, 0.85f, 0), 0.6f, 0.3f);
        // Here Front means the -x end and Left the camera side, which differs from the car's wheel
        // names.
        foreach (var (x, z, name) in new[] { (-1.25f, -0.85f, "WheelFrontLeft"), (0.9f, -0.85f, "WheelBackLeft"), (-1.25f, 0.85f, "WheelFrontRight"), (0.9f, 0.85f, "WheelBackRight") })
            m.Part(name, "#5A5F6B").Cylinder(V(x, -1.25f, z), 1.0f, 0.2f, V(90, 0, 0));
        m.Part("Cowcatcher", "#FFB74D").Wedge(V(-2.35f, -0.95f, 0), V(1.4f, 0.6f, 0.5f), V(0, 90, 0));
        m.Part("Lamp", "#FFE08A").Cylinder(V(-1.97f, 0.2f, 0), 0.44f, 0.16f, V(0, 0, 90));
        return m.Build();
    }

    private static ModelAsset Castle()
    {
        var m = new ModelDesign("Castle");
        m.Part("Keep", "#CFD8DC").Box(V(0, -0.7f, 0), V(2.4f, 2.4f, 2.0f), 0.06f);
        // The plate and the three battlements along the front edge are one part, so they share a
        // pivot and fall as a piece.
        m.Part("Wall", "#B0BEC5").Plate(V(0, 0.65f, 0), V(2.5f, 0.3f, 2.1f), 0.05f)
            .Box(V(-0.85f, 1.0f, -0.85f), V(0.5f, 0.4f, 0.4f), 0.04f).Box(V(0, 1.0f, -0.85f), V(0.5f, 0.4f, 0.4f), 0.04f).Box(V(0.85f, 1.0f, -0.85f), V(0.5f, 0.4f, 0.4f), 0.04f);
        var tower = m.Part("TowerLeft", "#B8C4CC").Cylinder(V(-1.6f, -0.45f, 0), 1.2f, 2.9f);
        m.Mirror(tower, "TowerRight");
        var roof = m.Part("RoofLeft", "#7986CB").Cylinder(V(-1.6f, 1.5f, 0), 1.5f, 1.0f, default, 0f);
        m.Mirror(roof, "RoofRight");
        m.Part("Gate", "#8D6E63").Plate(V(0, -1.35f, -1.05f), V(0.9f, 1.1f, 0.08f), 0.2f);
        m.Part("Shield", "#E57373").Plate(V(0, 0.05f, -1.05f), V(0.7f, 0.7f, 0.08f), 0.2f);
        var slit = m.Part("SlitLeft", "#7986CB").Plate(V(-1.6f, 0.3f, -0.65f), V(0.36f, 0.55f, 0.06f), 0.06f);
        m.Mirror(slit, "SlitRight");
        m.Part("Flag", "#E57373").Cylinder(V(0, 1.5f, 0.3f), 0.12f, 1.3f).Plate(V(0.32f, 1.95f, 0.3f), V(0.55f, 0.36f, 0.06f), 0.04f);
        return m.Build();
    }

    private static ModelAsset Mushroom()
    {
        var m = new ModelDesign("Mushroom");
        m.Part("Grass", "#A5D6A7").Plate(V(0, -2.25f, 0), V(3.4f, 0.2f, 3.4f), 0.5f);
        m.Part("Stem", "#F3E2C7").Cylinder(V(0, -1.2f, 0), 1.5f, 1.9f, default, 0.85f);
        m.Part("Cap", "#E57373").Cylinder(V(0, 0.4f, 0), 3.6f, 1.3f, default, 0.25f);
        m.Part("Door", "#8D6E63").Plate(V(0, -1.55f, -0.72f), V(0.55f, 0.8f, 0.1f), 0.1f, V(-4.5f, 0, 0));
        // These repeat the cap's figures (diameter 3.6, taper 0.25, height 1.3) and have to follow
        // any change to it, or the spots leave its surface.
        float rBottom = 1.8f, rTop = 0.45f, h = 1.3f;
        var slope = new Vector2(rBottom - rTop, h);
        for (int k = 0; k < 5; k++)
        {
            // Five spots 72 degrees apart, the first facing the camera. Starting at -90 keeps them
            // symmetric in x: -18 pairs with 198, and 54 with 126.
            float phi = (-90 + 72 * k) * MathF.PI / 180f;
            float t = 0.45f;
            float r = rBottom + (rTop - rBottom) * t;
            var radial = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            var normal = Vector3.Normalize(radial * slope.Y + Vector3.UnitY * slope.X);
            var at = new Vector3(0, 0.4f - h / 2 + h * t, 0) + radial * r + normal * 0.07f;
            m.Part($"Spot{k + 1}", "#FFF1E0").Cylinder(at, 0.9f, 0.1f, UpTo(normal));
        }
        return m.Build();
    }

    private static ModelAsset Airplane()
    {
        var m = new ModelDesign("Airplane");
        m.Part("Fuselage", "#90CAF9").Cylinder(V(0, 0, 0), 1.2f, 4.0f, V(0, 0, 90));
        // The turn about z takes the cylinder's top to -x, so the tapered end points forwards and
        // the full 1.2 end meets the fuselage at x -2.
        m.Part("Nose", "#E57373").Cylinder(V(-2.35f, 0, 0), 1.2f, 0.7f, V(0, 0, 90), 0.45f);
        m.Part("Propeller", "#8D6E63").Plate(V(-2.76f, 0, 0), V(0.1f, 2.0f, 0.3f), 0.1f);
        // The wings are twins across z, written out because Mirror flips x. Their inner edges at
        // 0.6 touch the fuselage's radius.
        m.Part("WingLeft", "#64B5F6").Plate(V(-0.2f, -0.2f, -1.75f), V(1.3f, 0.16f, 2.3f), 0.3f);
        m.Part("WingRight", "#64B5F6").Plate(V(-0.2f, -0.2f, 1.75f), V(1.3f, 0.16f, 2.3f), 0.3f);
        m.Part("WindowsFront", "#9ED8EB").Plate(V(0.3f, 0.15f, -0.63f), V(1.2f, 0.34f, 0.06f), 0.06f);
        m.Part("WindowsBack", "#9ED8EB").Plate(V(0.3f, 0.15f, 0.63f), V(1.2f, 0.34f, 0.06f), 0.06f);
        m.Part("Cockpit", "#9ED8EB").Wedge(V(-0.9f, 0.78f, 0), V(0.8f, 0.4f, 1.0f), V(0, 90, 0));
        m.Part("Tail", "#E57373").Wedge(V(1.65f, 1.0f, 0), V(0.14f, 1.0f, 1.0f), V(0, 90, 0));
        m.Part("Stabilizer", "#64B5F6").Plate(V(1.75f, 0.3f, 0), V(0.7f, 0.12f, 2.0f), 0.2f);
        // The box is an axle reaching from one wheel's centre to the other's, up into the
        // fuselage, which makes the undercarriage a single connected part.
        m.Part("Wheels", "#5A5F6B").Cylinder(V(-0.6f, -0.95f, -0.5f), 0.5f, 0.2f, V(90, 0, 0)).Cylinder(V(-0.6f, -0.95f, 0.5f), 0.5f, 0.2f, V(90, 0, 0))
            .Box(V(-0.6f, -0.72f, 0), V(0.14f, 0.3f, 1.0f), 0.03f);
        return m.Build();
    }
}

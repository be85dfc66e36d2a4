/*
 * Holds three hand-written courses as data, each a list of stops in running order plus a scenery
 * theme. A stop describes the stretch that leaves it, so a jump is set on the take-off stop and
 * lands at the next position; the last stop has no stretch. Stops, control points and look points
 * share one coordinate frame, so moving a stop doesn't carry its other points along. A window
 * counts the path remaining: (0.6, 0.2) spans from 40% to 80% of the way. RouteBuilder turns the
 * stops into objects.
 */
using System.Numerics;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Route;

namespace Foamstrike.Content.Levels;

/// <summary>
/// The route levels' layouts. Together they use every path shape, look option and rotation window;
/// each runs well over 20 seconds at cruising speed, with jumps of 1.5 m and more between platforms.
/// </summary>
public static class RouteLayouts
{
    /// <summary>The boardwalk: a corner, up onto a pier and down again, a last curve to the finish.</summary>
    public static readonly RouteLayout Boardwalk = new("Boardwalk", new RouteStop[]
    {
        new(new Vector3(0, 0, 0)),
        new(new Vector3(0, 0, 22))
        {
            Trajectory = TrajectoryType.BezierCurve,
            ControlPoints = new Vector3[] { new(0, 0, 30), new(5, 0, 34) },
            WindowLook = ExtraLookOption.NextOfNextPoint, Window = (0.6f, 0.2f),
        },
        new(new Vector3(14, 0, 34)) { Look = BaseLookOption.NextPoint },
        new(new Vector3(30, 0, 34)) { Trajectory = TrajectoryType.JumpCurve, JumpAngle = 55f },
        new(new Vector3(37, 2, 34)),
        new(new Vector3(52, 2, 34)) { Trajectory = TrajectoryType.JumpCurve, JumpAngle = 40f },
        new(new Vector3(59, 0, 34))
        {
            Trajectory = TrajectoryType.BezierCurve,
            ControlPoints = new Vector3[] { new(68, 0, 34), new(72, 0, 41) },
            WindowLook = ExtraLookOption.SpecialPoint, SpecialLookPoint = new Vector3(82, 6, 60), Window = (0.5f, 0.1f),
        },
        new(new Vector3(72, 0, 50)) { Look = BaseLookOption.NextPoint, Confetti = true },
        new(new Vector3(72, 0, 72)),
    })
    {
        // The water at -1.2 lies below the lowest stops, at 0, and 3.2 m under the pier stops at
        // 2. This object is separate from SceneryThemes.Boardwalk, which has the same values
        // except a Planter in place of the Barrel, so an edit to one doesn't reach the other.
        Theme = new SceneryTheme
        {
            BaseHeight = -1.2f, Base = Palette.Water, BaseFleck = Palette.WaterLight, Plinths = true,
            WalkA = Palette.Wood, WalkB = Palette.WoodLight, Kerb = Palette.Cream, Support = Rgba.FromBytes(176, 124, 92),
            Buildings = new[] { Palette.Mint, Palette.SkyBlue, Palette.Peach, Palette.Lilac, Rgba.FromBytes(255, 226, 140) },
            Props = new[] { ScenePropKind.Umbrella, ScenePropKind.LifeRing, ScenePropKind.Lamp, ScenePropKind.Bench, ScenePropKind.Barrel },
            BuildingHeight = (4f, 9f), Seed = 11,
        },
    };

    /// <summary>The rooftops: two hops up, a curve along the roofline, two drops, home along the street.</summary>
    public static readonly RouteLayout Rooftops = new("Rooftops", new RouteStop[]
    {
        new(new Vector3(0, 0, 0)) { SpecialLookPoint = new Vector3(0, 1.5f, 10) },
        new(new Vector3(0, 0, 18)) { Trajectory = TrajectoryType.JumpCurve, JumpAngle = 50f },
        new(new Vector3(0, 2, 25)) { Look = BaseLookOption.None },
        new(new Vector3(0, 2, 40)) { Trajectory = TrajectoryType.JumpCurve, JumpAngle = 55f },
        new(new Vector3(0, 4, 47))
        {
            Trajectory = TrajectoryType.BezierCurve,
            ControlPoints = new Vector3[] { new(0, 4, 58), new(-5, 4, 62) },
            WindowLook = ExtraLookOption.NextOfNextPoint, Window = (0.4f, 0f),
        },
        new(new Vector3(-14, 4, 62)) { Trajectory = TrajectoryType.JumpCurve, JumpAngle = 35f },
        new(new Vector3(-21, 2, 62)) { Trajectory = TrajectoryType.JumpCurve, JumpAngle = 35f },
        new(new Vector3(-28, 0, 62))
        {
            Trajectory = TrajectoryType.BezierCurve,
            ControlPoints = new Vector3[] { new(-39, 0, 62), new(-44, 0, 69) },
        },
        new(new Vector3(-44, 0, 80))
        {
            Confetti = true, WindowLook = ExtraLookOption.SpecialPoint, SpecialLookPoint = new Vector3(-40, 5, 104),
            Window = (0.9f, 0.4f),
        },
        new(new Vector3(-44, 0, 100)),
    })
    {
        // The base sits at 0, level with the street stops at both ends of the route, so just the
        // stops at 2 and 4 are raised above it. SceneryThemes.Rooftops is a separate object that
        // differs in its props, with a Planter where this has a Barrel.
        Theme = new SceneryTheme
        {
            BaseHeight = 0f, Base = Palette.Street, BaseFleck = Rgba.FromBytes(196, 198, 214),
            WalkA = Palette.StoneLight, WalkB = Palette.Stone, Kerb = Palette.Sunflower, Support = Palette.Peach,
            Buildings = new[] { Palette.Peach, Palette.Mint, Palette.SkyBlue, Palette.Lilac, Palette.Cream },
            Props = new[] { ScenePropKind.Crates, ScenePropKind.Barrel, ScenePropKind.Lamp, ScenePropKind.Tree },
            BuildingHeight = (7f, 16f), Seed = 23,
        },
    };

    /// <summary>The canal: a curve to the quay, down to the towpath, up a lock, round the basin.</summary>
    public static readonly RouteLayout Canal = new("Canal", new RouteStop[]
    {
        new(new Vector3(0, 0, 0))
        {
            // The curve leaves along the line to its first control point, straight down +Z, and
            // arrives along the line from the last, (8, 0, 13), to the next stop, (12, 0, 20).
            // Moving either point therefore changes the heading at that end as well as the shape
            // between.
            Trajectory = TrajectoryType.BezierCurve, Look = BaseLookOption.NextPoint,
            ControlPoints = new Vector3[] { new(0, 0, 12), new(8, 0, 13) },
        },
        new(new Vector3(12, 0, 20))
        {
            WindowLook = ExtraLookOption.SpecialPoint, SpecialLookPoint = new Vector3(3, 3, 44), Window = (0.8f, 0.3f),
        },
        new(new Vector3(12, 0, 36)) { Trajectory = TrajectoryType.JumpCurve, JumpAngle = 30f },
        new(new Vector3(12, -1.5f, 43)),
        new(new Vector3(12, -1.5f, 58)) { Trajectory = TrajectoryType.JumpCurve, JumpAngle = 55f },
        new(new Vector3(12, 0.5f, 64))
        {
            Trajectory = TrajectoryType.BezierCurve,
            ControlPoints = new Vector3[] { new(12, 0.5f, 76), new(5, 0.5f, 80) },
            WindowLook = ExtraLookOption.NextOfNextPoint, Window = (0.7f, 0f),
        },
        new(new Vector3(-6, 0.5f, 80)),
        new(new Vector3(-22, 0.5f, 80)) { Look = BaseLookOption.NextPoint, Confetti = true },
        new(new Vector3(-22, 0.5f, 100)),
    })
    {
        // The base is set under the lowest stops: the towpath at -1.5 stands 1.1 m above the water
        // at -2.6, and the basin's edge at 0.5 stands 3.1 m above it. SceneryThemes.Canal repeats
        // these values in an object of its own.
        Theme = new SceneryTheme
        {
            BaseHeight = -2.6f, Base = Palette.Water, BaseFleck = Palette.WaterLight, Plinths = true,
            WalkA = Palette.Sand, WalkB = Palette.StoneLight, Kerb = Palette.Teal, Support = Palette.Stone,
            Buildings = new[] { Palette.Peach, Palette.Mint, Palette.Lilac, Palette.SkyBlue, Palette.Cream },
            Props = new[] { ScenePropKind.Tree, ScenePropKind.Lamp, ScenePropKind.Bench, ScenePropKind.LifeRing },
            BuildingHeight = (6f, 13f), Seed = 37,
        },
    };

    /// <summary>
    /// Static initialisers run in textual order, so this must stay below the three layouts; above
    /// them it would capture nulls. RouteBuilder.Register walks this list, so a new layout gets its
    /// prefab there only once it is added here.
    /// </summary>
    public static IReadOnlyList<RouteLayout> All { get; } = new[] { Boardwalk, Rooftops, Canal };
}

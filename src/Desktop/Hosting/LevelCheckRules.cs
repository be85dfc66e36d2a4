using System.Globalization;
using System.Numerics;
using Foamstrike.Buildables;
using Foamstrike.Content.Levels;
using Foamstrike.Content.Traps;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Storage;
using Foamstrike.Enemies;
using Foamstrike.Route;

namespace Foamstrike.Desktop.Hosting;

/// <summary>
/// What a designer wants to hear about a loaded level before playing it: the route, the stretches
/// the hero must cover, the fights and the enemies' paths. Reads the live scene; changes nothing.
/// </summary>
public static class LevelCheckRules
{
    /// <summary>How far a pursuit path may end from where the hero stops for its fight, metres.</summary>
    public const float PathReachTolerance = 1.5f;

    public const string NoRunnerText = "the level has no WaypointsHandler, so nobody runs a route";
    public const string LoopText = "the route comes back to '{0}' after '{1}', so it never reaches a last waypoint";
    public const string NoStretchText = "the route has only its start waypoint: there is no stretch to run";
    public const string NoSpeedText = "the hero's {0} is 0, so he cannot cover the stretch from '{1}'";
    public const string NoTargetText = "the fight here lists {0} target(s) but no enemy the hero can fight, so he stops and waits for ever";
    public const string NoPathEndText = "this enemy's pursuit path has no end (EnemyPathHandler._target is not set)";
    public const string PathMissesText = "this enemy's path ends {0} m from where the hero stops for the fight at '{1}' (more than {2} m)";
    public const string NotInFightText = "this enemy is in no fight on the route: no waypoint lists it in '_enemies'";
    public const string GapNoBridgeText = "the gap from {0} to {1} m along the stretch from '{2}' has no bridge over it: place a Bridge whose deck spans it and list it in '{2}._enemies'";

    // Metres a bridge's deck may sit off the route's line over a gap and still span it.
    private const float _bridgeOffLine = 1f;

    /// <summary>Every finding about the scene, in route order.</summary>
    public static List<LevelCheckFinding> Check(GameHost host, string file)
    {
        var findings = new List<LevelCheckFinding>();
        List<WaypointsHandler> runners = host.FindComponents<WaypointsHandler>(includeInactive: true);
        if (runners.Count == 0)
        {
            findings.Add(new(file, "scene", LogLevel.Error, NoRunnerText));
            return findings;
        }
        WaypointsHandler runner = runners[0];
        List<Waypoint> route = Route(runner, file, findings);
        CheckSpeeds(runner, route, file, findings);
        CheckFights(host, route, file, findings);
        CheckGaps(host, route, file, findings);
        return findings;
    }

    // The start waypoint is the runner's own set-up error when it is missing; it logs that itself.
    private static List<Waypoint> Route(WaypointsHandler runner, string file, List<LevelCheckFinding> findings)
    {
        var route = new List<Waypoint>();
        var seen = new HashSet<Waypoint>();
        for (Waypoint? w = DesignerFields.Get(runner, "_startWaypoint") as Waypoint; w is not null; w = w.NextWaypoint)
        {
            if (!seen.Add(w))
            {
                findings.Add(new(file, Place(route[^1]), LogLevel.Error, Format(LoopText, w.SceneObject.Name, route[^1].SceneObject.Name)));
                return route;
            }
            route.Add(w);
        }
        if (route.Count == 1)
        {
            findings.Add(new(file, Place(route[0]), LogLevel.Error, NoStretchText));
        }
        return route;
    }

    private static void CheckSpeeds(WaypointsHandler runner, List<Waypoint> route, string file, List<LevelCheckFinding> findings)
    {
        PlayerMovementController? movement = runner.SceneObject.GetComponent<PlayerMovementController>();
        if (movement is null || route.Count < 2)
        {
            return;
        }
        foreach (string field in new[] { "_defaultSpeed", "_acceleration" })
        {
            if (DesignerFields.Get(movement, field) is float value && value <= 0f)
            {
                // A jump flies at its own pace, so the first stretch he must run is the one he sticks on.
                Waypoint stuck = route.FirstOrDefault(w => w.NextWaypoint is not null && w.Trajectory != TrajectoryType.JumpCurve) ?? route[0];
                findings.Add(new(file, Place(movement), LogLevel.Error, Format(NoSpeedText, field, stuck.SceneObject.Name)));
            }
        }
    }

    private static void CheckFights(GameHost host, List<Waypoint> route, string file, List<LevelCheckFinding> findings)
    {
        var fighting = new HashSet<Target>();
        foreach (Waypoint w in route)
        {
            if (w.Enemies.Count == 0 || w.NextWaypoint is null)
            {
                continue;
            }
            bool anyEnemy = false;
            foreach (Target target in w.Enemies)
            {
                if (target is null)
                {
                    continue;
                }
                fighting.Add(target);
                anyEnemy |= target is Enemy && target.SceneObject.ActiveInHierarchy;
            }
            if (!anyEnemy)
            {
                findings.Add(new(file, Place(w), LogLevel.Error, Format(NoTargetText, w.Enemies.Count)));
            }
            Vector3 stop = HeroStop(w);
            foreach (Target target in w.Enemies)
            {
                if (target?.SceneObject.GetComponent<EnemyPathHandler>() is not EnemyPathHandler path)
                {
                    continue;
                }
                if (DesignerFields.Get(path, "_target") is not Node end)
                {
                    findings.Add(new(file, Place(path), LogLevel.Error, NoPathEndText));
                    continue;
                }
                float miss = Vector3.Distance(Flat(end.Position), Flat(stop));
                if (miss > PathReachTolerance)
                {
                    findings.Add(new(file, Place(path), LogLevel.Warning, Format(PathMissesText, miss.ToString("0.0", CultureInfo.InvariantCulture), w.SceneObject.Name, PathReachTolerance)));
                }
            }
        }
        foreach (Enemy enemy in host.FindComponents<Enemy>(includeInactive: false))
        {
            if (!fighting.Contains(enemy) && !IsPooled(enemy))
            {
                findings.Add(new(file, Place(enemy), LogLevel.Warning, NotInFightText));
            }
        }
        // A trap with no platform under it needs no rule here: the anvil logs its own warning
        // ("Ловушка ... расположена не над платформой...") as it loads, and the check reports every
        // logged line (fixture anvil-no-platform.json).
    }

    // A gap the scenery leaves open must have a bridge of that stretch's fight over it, or he runs over nothing.
    private static void CheckGaps(GameHost host, List<Waypoint> route, string file, List<LevelCheckFinding> findings)
    {
        foreach (RouteScenery scenery in host.FindComponents<RouteScenery>(includeInactive: true))
        {
            if (scenery.Gaps.Count == 0)
            {
                continue;
            }
            RoutePath path = RoutePath.Of(route, scenery.Gaps);
            foreach (RouteGap gap in scenery.Gaps)
            {
                int index = gap.Waypoint is null ? -1 : route.IndexOf(gap.Waypoint);
                if (index < 0 || index >= path.Stretches.Count)
                {
                    continue;
                }
                RoutePath.Stretch stretch = path.Stretches[index];
                Vector3 from = stretch.At(gap.Start).Point, to = stretch.At(gap.Start + gap.Length).Point;
                bool spanned = false;
                foreach (Target target in gap.Waypoint!.Enemies)
                {
                    spanned |= target is Bridge bridge && Spans(bridge, from) && Spans(bridge, to);
                }
                if (!spanned)
                {
                    findings.Add(new(file, Place(scenery), LogLevel.Warning, Format(GapNoBridgeText,
                        gap.Start.ToString("0.##", CultureInfo.InvariantCulture), (gap.Start + gap.Length).ToString("0.##", CultureInfo.InvariantCulture),
                        gap.Waypoint.SceneObject.Name)));
                }
            }
        }
    }

    private static bool Spans(Bridge bridge, Vector3 point)
    {
        Vector3 local = Vector3.Transform(point - bridge.Node.Position, Quaternion.Inverse(bridge.Node.Rotation));
        return MathF.Abs(local.Z) <= TrapsBuilder.BridgeDeckLength * 0.5f && MathF.Abs(local.X) <= _bridgeOffLine && MathF.Abs(local.Y) <= _bridgeOffLine;
    }

    /// <summary>Where the hero comes to a stop on a fight's stretch: its remaining share of the path is the stop threshold.</summary>
    public static Vector3 HeroStop(Waypoint w)
    {
        IReadOnlyList<Subpoint> path = w.PathToNext;
        if (path.Count < 2)
        {
            return w.Position;
        }
        float length = 0f;
        for (int i = 1; i < path.Count; i++)
        {
            length += Vector3.Distance(path[i - 1].Position, path[i].Position);
        }
        float wanted = length * (1f - w.StopMovementThreshold);
        for (int i = 1; i < path.Count; i++)
        {
            float step = Vector3.Distance(path[i - 1].Position, path[i].Position);
            if (step >= wanted && step > 0f)
            {
                return Vector3.Lerp(path[i - 1].Position, path[i].Position, wanted / step);
            }
            wanted -= step;
        }
        return path[^1].Position;
    }

    // Pool templates and statues are enemies that are not placed by the designer.
    private static bool IsPooled(Enemy enemy) => enemy.SceneObject.GetComponentInParent<Foamstrike.Core.PoolManager>(includeInactive: true) is not null;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    // Prefab instances keep their prefab's name, so the position tells two enemies apart.
    private static string Place(Component component)
    {
        Vector3 p = component.SceneObject.Node.Position;
        return string.Create(CultureInfo.InvariantCulture, $"{component.SceneObject.Path} at ({p.X:0.#}, {p.Y:0.#}, {p.Z:0.#})");
    }

    private static string Format(string text, params object[] args) => string.Format(CultureInfo.InvariantCulture, text, args);
}

using System.Globalization;
using System.Numerics;
using System.Text;
using Foamstrike.Content.Levels;
using Foamstrike.Core;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Physics;
using Foamstrike.Engine.Rendering;
using Foamstrike.Route;

namespace Foamstrike.Content;

/// <summary>
/// The scenery of a route level, made from its waypoints and a theme while the level loads: the
/// ground or water under everything, a banded walkway with kerbs along every running stretch (raised
/// on supports where the route runs high), platforms at the waypoints, houses on both sides, props
/// along the walkway and an arch over the last stretch, short of the finish. Every piece but the base carries an <see cref="Occludee"/> that switches its renderer,
/// so what falls far behind the character stops being drawn.
/// </summary>
/// <remarks>
/// A piece is an object holding the occludee, with a child "Mesh" carrying one merged, vertex-coloured
/// mesh and the piece's colliders. Pieces go under the given root in world placement. A gap of the
/// route gets no walkway, kerbs or props: its ends stop open, over the base. The scatter is
/// seeded by the theme, so a level looks the same every time its file is unchanged.
/// </remarks>
public static class SceneryBuilder
{
    /// <summary>Metres across the walkway.</summary>
    public const float WalkWidth = 5f;

    public const string BaseName = "Base";
    public const string MeshName = "Mesh";

    private const float _chunkLength = 6f;
    private const float _bandLength = 2.5f;
    private const float _tileDepth = 0.2f;
    private const float _kerbWidth = 0.35f;
    private const float _kerbRise = 0.12f;
    private const float _finishWidth = 7.5f;
    private const float _finishLength = 5f;
    private const float _platformSize = WalkWidth + 0.6f;

    /// <summary>Metres from a waypoint to the edge of its platform, along the stretch leaving it.</summary>
    public const float PlatformHalf = _platformSize * 0.5f;

    // Props keep this far from a gap's ends, so none stands on its lip.
    private const float _gapPropClearance = 1.5f;
    // The arch stands this far before the finish, so once he has won it is behind the camera.
    private const float _archBeforeFinish = 9.5f;
    private const float _gateLength = 2.4f;
    // The walkway's body and kerb slices overlap this much on a straight stretch (more round a curve,
    // to close the wedges between them), so their ends never leave a gap.
    private const float _straightOverlap = 0.04f;
    private const float _curveOverlap = 0.12f;
    // The walkway's body sits this far under its band strip.
    private const float _bodyDrop = 0.01f;
    // A platform's floor sits this far over the walkway it joins.
    private const float _floorRise = 0.004f;
    private const float _baseMargin = 90f;
    private const float _houseClearance = 4.5f;
    private const float _houseSetBack = 1f;
    // Props stand this far off the walk's edge, or over water this far inside its kerbs, hugging them
    // so they take little of the walk.
    private const float _propGap = 0.3f;
    private const float _kerbGap = 0.05f;
    private const float _finishClearance = 7f;
    private const float _gateClearance = 4f;

    /// <summary>
    /// Lays the scenery of a route, given in running order, under the root. It is built once per
    /// route and theme in a game and copied after that, so a restart costs a copy, not a rebuild; a
    /// route changed in its file is another route.
    /// </summary>
    public static void Build(GameHost host, SceneObject root, SceneryTheme theme, IReadOnlyList<Waypoint> route,
        IReadOnlyList<RouteGap>? gaps = null)
    {
        RoutePath path = RoutePath.Of(route, gaps);
        string key = Key(path);
        if (host.Assets.Get<BuiltScenery>(key) is not { } built || !ReferenceEquals(built.Theme, theme))
        {
            var template = new SceneObject(host, "Route");
            new Context(host, template, theme, path).Build();
            built = new BuiltScenery(theme, template);
            host.Assets.Add(key, built);
        }
        host.Instantiate(built.Template, Vector3.Zero, Quaternion.Identity, root.Node);
    }

    // Everything of a route the scenery depends on: the stops, the stretches' points and which are jumps.
    private static string Key(RoutePath path)
    {
        var key = new StringBuilder("scenery:");
        foreach (Vector3 stop in path.Stops)
        {
            Append(key, stop);
        }
        foreach (RoutePath.Stretch stretch in path.Stretches)
        {
            key.Append(stretch.IsJump ? "|j" : "|w");
            foreach (Vector3 point in stretch.Points)
            {
                Append(key, point);
            }
            foreach ((float from, float to) in stretch.Gaps)
            {
                key.Append(CultureInfo.InvariantCulture, $" gap {from:R}-{to:R}");
            }
        }
        return key.ToString();
    }

    private static void Append(StringBuilder key, Vector3 v) =>
        key.Append(CultureInfo.InvariantCulture, $" {v.X:R},{v.Y:R},{v.Z:R}");

    /// <summary>A route's scenery as built once, for copying; kept by the game's asset library under the route's key.</summary>
    private sealed record BuiltScenery(SceneryTheme Theme, SceneObject Template);

    private sealed class Context
    {
        private readonly GameHost _host;
        private readonly SceneObject _root;
        private readonly SceneryTheme _theme;
        private readonly RoutePath _path;
        private readonly Random _random;
        private readonly Material _paint;
        private readonly Mesh _cube = MeshBuilder.Box(Vector3.One);
        private readonly Mesh _cylinder = MeshBuilder.Cylinder(0.5f, 1f, 14);
        private readonly Mesh _sphere = MeshBuilder.Sphere(0.5f, 6, 12);
        private readonly Mesh _cone = MeshBuilder.Cone(0.5f, 1f, 14);
        private readonly Mesh _plane = MeshBuilder.Plane(1f, 1f);
        private readonly List<(Vector2 Center, float Radius)> _footprints = new();
        private readonly (Vector3 Position, float Yaw) _gate;
        private int _pieces;

        public Context(GameHost host, SceneObject root, SceneryTheme theme, RoutePath path)
        {
            _host = host;
            _root = root;
            _theme = theme;
            _path = path;
            _gate = Gate();
            _random = new Random(_theme.Seed);
            _paint = host.Assets.Get<Material>(ContentMaterials.PaintName) ?? new Material(ContentMaterials.PaintName, Rgba.White);
        }

        public void Build()
        {
            AddBase();
            foreach (RoutePath.Stretch stretch in _path.Stretches)
            {
                if (stretch.IsJump)
                {
                    continue;
                }
                foreach ((float from, float to) in stretch.Solid())
                {
                    AddWalkway(stretch, stretch.Gaps.Length == 0 ? stretch.Points : stretch.Slice(from, to), from);
                }
            }
            for (int i = 0; i < _path.Stops.Count; i++)
            {
                AddPlatform(i);
            }
            AddSlab("FinishGate", _gate.Position, _gate.Yaw, _finishWidth, _gateLength, checker: false);
            AddFinishArch();
            AddHouses();
            AddProps();
        }

        // The ground or water: one piece, always drawn, with flecks so motion over it reads.
        private void AddBase()
        {
            (Vector2 min, Vector2 max) = Bounds();
            Vector2 size = max - min + new Vector2(_baseMargin * 2f);
            Vector2 middle = (min + max) * 0.5f;
            float y = _theme.BaseHeight;
            var parts = new List<MeshPart> { Part(_cube, new Vector3(0, -0.5f, 0), new Vector3(size.X, 1f, size.Y), 0f, _theme.Base) };
            for (int i = 0; i < 260; i++)
            {
                var at = new Vector2(Range(min.X - 30f, max.X + 30f), Range(min.Y - 30f, max.Y + 30f));
                float length = Range(0.8f, 2.2f);
                parts.Add(Part(_cube, new Vector3(at.X - middle.X, 0.01f, at.Y - middle.Y), new Vector3(length, 0.02f, length * 0.22f),
                    Range(-20f, 20f), _theme.BaseFleck));
            }
            var baseObject = new SceneObject(_host, BaseName);
            baseObject.Node.SetParent(_root.Node, false);
            // A hair below the base height, so a walkway laid on the ground never fights it for the pixels.
            baseObject.Node.Position = new Vector3(middle.X, y - 0.03f, middle.Y);
            MeshRenderer renderer = AddMesh(baseObject, BaseName, parts, shadow: false);
            AddCollider(renderer.SceneObject, new Vector3(0, -0.5f, 0), new Vector3(size.X, 1f, size.Y), 0f, GameLayers.Ground);
        }

        private (Vector2 Min, Vector2 Max) Bounds()
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (RoutePath.Stretch stretch in _path.Stretches)
            {
                foreach (Vector3 p in stretch.Points)
                {
                    min = Vector2.Min(min, RoutePath.Flat(p));
                    max = Vector2.Max(max, RoutePath.Flat(p));
                }
            }
            return (min, max);
        }

        // Bands across the walk, kerbs along its edges, a support down to the base where it runs high;
        // grouped into chunks of about six metres, each its own occludee. The bands are one strip of
        // quads whose edges are shared from cut to cut (mitred at the bends), over a body a hair lower:
        // no step and no crack between bands, so no hairline shows across the walk.
        // The walk along one solid span of a stretch (the whole stretch when it has no gap); along is
        // where the span starts on the stretch, so the bands keep their rhythm across a gap.
        private void AddWalkway(RoutePath.Stretch stretch, Vector3[] points, float along)
        {
            var parts = new List<MeshPart>();
            var blocks = new List<(Vector3 Center, Vector3 Size, float Yaw)>();
            Vector3 chunkStart = points[0];
            float chunkLength = 0f;
            float overlap = stretch.Points.Length > 2 ? _curveOverlap : _straightOverlap;
            // The kerbs stop at the platforms at both ends (and at the finish gate), which have their own.
            var platforms = new List<(Vector2 Center, Vector2 Right, Vector2 Forward, Vector2 Half)>
            {
                PlatformBox(stretch.Index), PlatformBox(stretch.Index + 1),
            };
            if (stretch.Index == _path.Stretches.Count - 1)
            {
                platforms.Add(Box(_gate.Position, _gate.Yaw, new Vector2(_finishWidth, _gateLength) * 0.5f));
            }
            (Vector3 Left, Vector3 Right)? edge = null;
            for (int i = 0; i + 1 < points.Length; i++)
            {
                Vector3 a = points[i], b = points[i + 1];
                float length = Vector3.Distance(a, b);
                if (length < 1e-4f)
                {
                    continue;
                }
                float yaw = Yaw(b - a);
                Vector3 across = Across(b - a);
                float done = 0f;
                while (done < length - 1e-4f)
                {
                    // Cut at the next band boundary so the bands keep their length round curves.
                    float toBoundary = _bandLength - along % _bandLength;
                    if (toBoundary < 1e-3f)
                    {
                        toBoundary += _bandLength;
                    }
                    float piece = MathF.Min(toBoundary, length - done);
                    Vector3 p0 = Vector3.Lerp(a, b, done / length);
                    Vector3 p1 = Vector3.Lerp(a, b, (done + piece) / length);
                    bool light = ((int)((along + piece * 0.5f) / _bandLength) & 1) == 1;
                    Vector3 middle = (p0 + p1) * 0.5f;
                    parts.AddRange(Body(middle - new Vector3(0, _bodyDrop, 0), piece + overlap, yaw, WalkWidth));
                    bool atBend = done + piece >= length - 1e-4f && i + 2 < points.Length;
                    (Vector3 Left, Vector3 Right) start = edge ?? Edge(p0, across);
                    (Vector3 Left, Vector3 Right) end = Edge(p1, atBend ? Mitre(across, Across(points[i + 2] - b)) : across);
                    parts.Add(new MeshPart(Quad(start, end), Matrix4x4.Identity, light ? _theme.WalkB : _theme.WalkA));
                    edge = end;
                    AddKerbs(parts, middle, piece, overlap, yaw, platforms);
                    blocks.Add(((p0 + p1) * 0.5f, new Vector3(WalkWidth, 0f, piece), yaw));
                    done += piece;
                    along += piece;
                    chunkLength += piece;
                    if (chunkLength >= _chunkLength - 1e-3f)
                    {
                        AddWalkPiece(parts, blocks, (chunkStart + p1) * 0.5f);
                        parts.Clear();
                        blocks.Clear();
                        chunkStart = p1;
                        chunkLength = 0f;
                    }
                }
            }
            if (parts.Count > 0)
            {
                AddWalkPiece(parts, blocks, (chunkStart + points[^1]) * 0.5f);
            }
        }

        // Across the walk to the right of a direction on the ground.
        private static Vector3 Across(Vector3 direction)
        {
            var flat = new Vector3(direction.X, 0f, direction.Z);
            flat = flat.LengthSquared() > 1e-12f ? Vector3.Normalize(flat) : Vector3.UnitZ;
            return new Vector3(flat.Z, 0f, -flat.X);
        }

        // Across a bend, long enough that the walk keeps its width on both sides of it.
        private static Vector3 Mitre(Vector3 acrossIn, Vector3 acrossOut)
        {
            Vector3 sum = acrossIn + acrossOut;
            if (sum.LengthSquared() < 1e-6f)
            {
                return acrossIn;
            }
            Vector3 mitre = Vector3.Normalize(sum);
            return mitre / MathF.Max(0.5f, Vector3.Dot(mitre, acrossIn));
        }

        // The band strip's two edges at a cut, a little under the kerbs.
        private static (Vector3 Left, Vector3 Right) Edge(Vector3 at, Vector3 across)
        {
            Vector3 half = across * (WalkWidth * 0.5f - _kerbWidth + 0.05f);
            return (at - half, at + half);
        }

        // One band of the strip between two cuts, facing up.
        private Mesh Quad((Vector3 Left, Vector3 Right) from, (Vector3 Left, Vector3 Right) to) =>
            new("Band", new[] { from.Left, from.Right, to.Left, to.Right }, _plane.Normals, _plane.Uvs, _plane.Indices);

        private void AddWalkPiece(List<MeshPart> worldParts, List<(Vector3 Center, Vector3 Size, float Yaw)> blocks, Vector3 center)
        {
            SceneObject piece = NewPiece("Walk", center, 0f);
            var parts = new List<MeshPart>(worldParts.Count);
            foreach (MeshPart part in worldParts)
            {
                parts.Add(part with { Transform = part.Transform * Matrix4x4.CreateTranslation(-center) });
            }
            MeshRenderer renderer = AddMesh(piece, "Walkway", parts, shadow: false);
            foreach ((Vector3 middle, Vector3 size, float yaw) in blocks)
            {
                float height = Support(middle.Y);
                AddCollider(renderer.SceneObject, middle - center - new Vector3(0, height * 0.5f, 0),
                    new Vector3(size.X, height, size.Z), yaw, GameLayers.Ground);
            }
            Finish(piece, renderer);
        }

        // The body of one slice of walkway with its top at the middle: the tiles' depth and the support.
        private IEnumerable<MeshPart> Body(Vector3 middle, float length, float yaw, float width)
        {
            yield return Part(_cube, middle - new Vector3(0, _tileDepth * 0.5f, 0), new Vector3(width - 2f * _kerbWidth, _tileDepth, length), yaw,
                _theme.WalkA);
            float support = Support(middle.Y) - _tileDepth;
            if (support > 0.05f)
            {
                yield return Part(_cube, middle - new Vector3(0, _tileDepth + support * 0.5f, 0), new Vector3(width, support, length), yaw,
                    _theme.Support);
            }
        }

        private MeshPart Kerb(Vector3 middle, float length, float yaw) =>
            Part(_cube, middle + new Vector3(0, (_kerbRise - _tileDepth) * 0.5f, 0), new Vector3(_kerbWidth, _tileDepth + _kerbRise, length), yaw,
                _theme.Kerb);

        // The two kerbs of one walkway slice, each cut where it runs inside a platform: where a curve
        // meets a platform at an angle, its kerbs would otherwise cross the platform's floor.
        private void AddKerbs(List<MeshPart> parts, Vector3 middle, float length, float overlap, float yaw,
            List<(Vector2 Center, Vector2 Right, Vector2 Forward, Vector2 Half)> platforms)
        {
            Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
            Vector3 along = Vector3.Transform(Vector3.UnitZ, turn);
            Vector3 right = Vector3.Transform(Vector3.UnitX, turn);
            foreach (float side in new[] { -1f, 1f })
            {
                Vector3 line = middle + right * (side * (WalkWidth - _kerbWidth) * 0.5f);
                Vector3 a = line - along * (length * 0.5f);
                Vector3 b = line + along * (length * 0.5f);
                foreach ((float from, float to) in Outside(RoutePath.Flat(a), RoutePath.Flat(b), platforms))
                {
                    // Uncut ends overlap the next slice's kerb like the tiles do; cut ends stop at the platform's edge.
                    float start = from * length - (from <= 0f ? overlap * 0.5f : 0f);
                    float end = to * length + (to >= 1f ? overlap * 0.5f : 0f);
                    if (end - start > 0.01f)
                    {
                        parts.Add(Kerb(a + along * ((start + end) * 0.5f), end - start, yaw));
                    }
                }
            }
        }

        // A waypoint's platform as a box on the ground: centre, its axes and half its size.
        private (Vector2 Center, Vector2 Right, Vector2 Forward, Vector2 Half) PlatformBox(int stop)
        {
            bool finish = stop == _path.Stops.Count - 1;
            Vector2 half = finish ? new Vector2(_finishWidth, _finishLength) * 0.5f : new Vector2(_platformSize * 0.5f);
            return Box(_path.Stops[stop], StopYaw(stop), half);
        }

        private static (Vector2 Center, Vector2 Right, Vector2 Forward, Vector2 Half) Box(Vector3 at, float yaw, Vector2 half)
        {
            float radians = yaw * MathUtil.Deg2Rad;
            return (RoutePath.Flat(at), new Vector2(MathF.Cos(radians), -MathF.Sin(radians)), new Vector2(MathF.Sin(radians), MathF.Cos(radians)), half);
        }

        /// <summary>The parts of the segment a→b (as fractions 0..1) outside every box.</summary>
        private static List<(float From, float To)> Outside(Vector2 a, Vector2 b,
            List<(Vector2 Center, Vector2 Right, Vector2 Forward, Vector2 Half)> boxes)
        {
            var pieces = new List<(float From, float To)> { (0f, 1f) };
            foreach ((Vector2 center, Vector2 right, Vector2 forward, Vector2 half) in boxes)
            {
                if (!InsideSpan(a - center, b - a, right, forward, half, out float enter, out float leave))
                {
                    continue;
                }
                var kept = new List<(float From, float To)>();
                foreach ((float from, float to) in pieces)
                {
                    if (enter > from)
                    {
                        kept.Add((from, MathF.Min(to, enter)));
                    }
                    if (leave < to)
                    {
                        kept.Add((MathF.Max(from, leave), to));
                    }
                }
                pieces = kept.FindAll(p => p.To > p.From);
            }
            return pieces;
        }

        // Where the segment from + t·d (t in 0..1), relative to a box's centre, runs inside the box.
        private static bool InsideSpan(Vector2 from, Vector2 d, Vector2 right, Vector2 forward, Vector2 half, out float enter, out float leave)
        {
            enter = 0f;
            leave = 1f;
            Span<(float Start, float Step, float Half)> axes = stackalloc (float, float, float)[]
            {
                (Vector2.Dot(from, right), Vector2.Dot(d, right), half.X),
                (Vector2.Dot(from, forward), Vector2.Dot(d, forward), half.Y),
            };
            foreach ((float start, float step, float h) in axes)
            {
                if (MathF.Abs(step) < 1e-7f)
                {
                    if (MathF.Abs(start) > h)
                    {
                        return false;
                    }
                    continue;
                }
                float t0 = (-h - start) / step, t1 = (h - start) / step;
                enter = MathF.Max(enter, MathF.Min(t0, t1));
                leave = MathF.Min(leave, MathF.Max(t0, t1));
            }
            return enter < leave;
        }

        private float Support(float top) => MathF.Max(_tileDepth, top - _theme.BaseHeight + 0.05f);

        // A square platform at every waypoint, turned like the stretch that leaves it; the finish is wider.
        private void AddPlatform(int stop)
        {
            bool finish = stop == _path.Stops.Count - 1;
            AddSlab(finish ? "Finish" : "Platform", _path.Stops[stop], StopYaw(stop), finish ? _finishWidth : _platformSize,
                finish ? _finishLength : _platformSize, checker: finish);
        }

        // The arch's place: on the last stretch, short of the finish by enough that the camera trailing
        // him has passed under it when he stops; on a jump, at the finish itself.
        private (Vector3 Position, float Yaw) Gate()
        {
            RoutePath.Stretch last = _path.Stretches[^1];
            if (last.IsJump)
            {
                return (_path.Stops[^1], StopYaw(_path.Stops.Count - 1));
            }
            float length = last.Length;
            (Vector3 point, Vector3 direction) = last.At(Math.Clamp(length - _archBeforeFinish, MathF.Min(4f, length), length));
            return (point, Yaw(direction));
        }

        private void AddSlab(string name, Vector3 at, float yaw, float width, float length, bool checker)
        {
            SceneObject piece = NewPiece(name, at, yaw);
            // The body with its kerbs, and on top a flat floor a hair above the walkway it joins: the
            // two never fight for the pixels, and no sliver of an edge shows where they meet.
            var parts = new List<MeshPart>(Body(new Vector3(0, -_bodyDrop, 0), length, 0f, width));
            AddSlabKerbs(parts, piece.Node, width, length);
            float inner = width * 0.5f - _kerbWidth + 0.05f;
            parts.Add(new MeshPart(Quad((new Vector3(-inner, _floorRise, -length * 0.5f), new Vector3(inner, _floorRise, -length * 0.5f)),
                (new Vector3(-inner, _floorRise, length * 0.5f), new Vector3(inner, _floorRise, length * 0.5f))), Matrix4x4.Identity, _theme.WalkA));
            if (checker)
            {
                // A chequered finish line across the platform.
                const int squares = 10;
                float square = (width - 2f * _kerbWidth) / squares;
                for (int i = 0; i < squares; i++)
                {
                    for (int row = 0; row < 2; row++)
                    {
                        bool dark = ((i + row) & 1) == 0;
                        // Flat squares just over the floor: a painted line, with no edges to flicker.
                        float x0 = -width * 0.5f + _kerbWidth + square * i, z0 = (row - 1) * square;
                        const float y = _floorRise * 2f;
                        parts.Add(new MeshPart(Quad((new Vector3(x0, y, z0), new Vector3(x0 + square, y, z0)),
                            (new Vector3(x0, y, z0 + square), new Vector3(x0 + square, y, z0 + square))), Matrix4x4.Identity,
                            dark ? Palette.Outline : Palette.Cream));
                    }
                }
            }
            MeshRenderer renderer = AddMesh(piece, "Platform", parts, shadow: false);
            float height = Support(at.Y);
            AddCollider(renderer.SceneObject, new Vector3(0, -height * 0.5f, 0), new Vector3(width, height, length), 0f, GameLayers.Ground);
            Finish(piece, renderer);
        }

        // A slab's kerbs along its two sides, open where a walkway comes in across them (a curve
        // arriving at an angle), so no kerb stands across the way he runs.
        private void AddSlabKerbs(List<MeshPart> parts, Node slab, float width, float length)
        {
            const float step = 0.2f;
            int steps = Math.Max(1, (int)MathF.Ceiling(length / step));
            float pitch = length / steps;
            Matrix4x4 toWorld = Matrix4x4.CreateFromQuaternion(slab.Rotation) * Matrix4x4.CreateTranslation(slab.Position);
            foreach (float side in new[] { -1f, 1f })
            {
                float x = side * (width - _kerbWidth) * 0.5f;
                int runStart = -1;
                for (int i = 0; i <= steps; i++)
                {
                    bool open = i == steps
                        || _path.WalkDistance(Vector3.Transform(new Vector3(x, 0f, -length * 0.5f + pitch * (i + 0.5f)), toWorld)) < WalkWidth * 0.5f;
                    if (!open && runStart < 0)
                    {
                        runStart = i;
                    }
                    else if (open && runStart >= 0)
                    {
                        float from = -length * 0.5f + pitch * runStart, to = -length * 0.5f + pitch * i;
                        parts.Add(Kerb(new Vector3(x, -_bodyDrop, (from + to) * 0.5f), to - from, 0f));
                        runStart = -1;
                    }
                }
            }
        }

        private float StopYaw(int stop)
        {
            IReadOnlyList<RoutePath.Stretch> stretches = _path.Stretches;
            if (stop < stretches.Count)
            {
                Vector3[] points = stretches[stop].Points;
                return Yaw(points[1] - points[0]);
            }
            Vector3[] last = stretches[^1].Points;
            return Yaw(last[^1] - last[^2]);
        }

        // Two striped pillars and a chequered banner over the last waypoint.
        private void AddFinishArch()
        {
            Vector3 at = _gate.Position;
            SceneObject piece = NewPiece("FinishArch", at, _gate.Yaw);
            var parts = new List<MeshPart>();
            const float height = 4.6f, half = _finishWidth * 0.5f - 0.3f;
            foreach (float side in new[] { -1f, 1f })
            {
                for (int band = 0; band < 6; band++)
                {
                    float bandHeight = height / 6f;
                    parts.Add(Part(_cylinder, new Vector3(side * half, bandHeight * (band + 0.5f), 0), new Vector3(0.55f, bandHeight, 0.55f), 0f,
                        (band & 1) == 0 ? Palette.Tomato : Palette.Cream));
                }
                parts.Add(Part(_sphere, new Vector3(side * half, height + 0.95f, 0), new Vector3(0.7f), 0f, Palette.Sunflower));
            }
            parts.Add(Part(_cube, new Vector3(0, height + 0.3f, 0), new Vector3(half * 2f + 0.6f, 1.1f, 0.3f), 0f, Palette.ConfettiBlue));
            const int squares = 12;
            float square = (half * 2f - 0.4f) / squares;
            for (int i = 0; i < squares; i++)
            {
                for (int row = 0; row < 2; row++)
                {
                    bool dark = ((i + row) & 1) == 0;
                    var center = new Vector3(-half + 0.2f + square * (i + 0.5f), height + 0.3f + (row - 0.5f) * square, 0f);
                    foreach (float face in new[] { -1f, 1f })
                    {
                        parts.Add(Part(_cube, center + new Vector3(0, 0, face * 0.16f), new Vector3(square, square, 0.02f), 0f,
                            dark ? Palette.Outline : Palette.Cream));
                    }
                }
            }
            MeshRenderer renderer = AddMesh(piece, "FinishArch", parts, shadow: false);
            foreach (float side in new[] { -1f, 1f })
            {
                AddCollider(renderer.SceneObject, new Vector3(side * half, height * 0.5f, 0), new Vector3(0.55f, height, 0.55f), 0f,
                    GameLayers.Obstacle);
            }
            Finish(piece, renderer);
            _footprints.Add((RoutePath.Flat(at), half + 0.6f));
        }

        // Two rows of houses on both sides of every stretch, and a row closing the view past the finish.
        private void AddHouses()
        {
            foreach (RoutePath.Stretch stretch in _path.Stretches)
            {
                float length = stretch.Length;
                for (float s = Range(1f, 4f); s < length; s += Range(7f, 10f))
                {
                    (Vector3 point, Vector3 direction) = stretch.At(s);
                    foreach (float side in new[] { -1f, 1f })
                    {
                        float lateral = WalkWidth * 0.5f + _houseClearance;
                        for (int row = 0; row < 2; row++)
                        {
                            float depth = Range(5f, 8f);
                            lateral += depth * 0.5f + (row == 0 ? Range(0f, 1.5f) : Range(2f, 4f));
                            TryAddHouse(point, direction, side, lateral, depth, row);
                            lateral += depth * 0.5f;
                        }
                    }
                }
            }
            RoutePath.Stretch last = _path.Stretches[^1];
            Vector3 end = last.Points[^1];
            Vector3 forward = last.At(last.Length).Direction;
            Vector3 across = Vector3.Cross(Vector3.UnitY, forward);
            for (float offset = -24f; offset <= 24f; offset += Range(7f, 9f))
            {
                // Turned to face back down the route, fronts toward the finish.
                TryAddHouse(end + forward * 14f + across * offset, across, -1f, 0f, Range(6f, 8f), 1);
            }
        }

        private void TryAddHouse(Vector3 point, Vector3 direction, float side, float lateral, float depth, int row)
        {
            Vector3 right = Vector3.Cross(Vector3.UnitY, direction);
            float width = Range(5f, 8f);
            Vector3 center = new Vector3(point.X, _theme.BaseHeight, point.Z) + right * (side * lateral);
            float radius = 0.5f * MathF.Sqrt(width * width + depth * depth);
            Vector2 flat = RoutePath.Flat(center);
            // Its corners stay a few metres off every walkway, the other stretches' too.
            if (_path.GroundDistance(center) - radius < WalkWidth * 0.5f + _houseSetBack || Overlaps(flat, radius))
            {
                return;
            }
            _footprints.Add((flat, radius));
            (float low, float high) = _theme.BuildingHeight;
            float height = Range(low, high) + row * Range(2f, 5f);
            Rgba wall = _theme.Buildings[_random.Next(_theme.Buildings.Length)];
            Rgba accent = Accent();
            SceneObject piece = NewPiece("House", center, Yaw(direction));
            List<MeshPart> parts = House(depth, width, height, wall, accent, -side);
            MeshRenderer renderer = AddMesh(piece, "House", parts, shadow: true);
            float floor = _theme.Plinths ? 1f : 0f;
            AddCollider(renderer.SceneObject, new Vector3(0, floor + height * 0.5f, 0), new Vector3(depth, height, width), 0f, GameLayers.Obstacle);
            Finish(piece, renderer);
        }

        private bool Overlaps(Vector2 center, float radius)
        {
            foreach ((Vector2 other, float otherRadius) in _footprints)
            {
                if (Vector2.Distance(center, other) < radius + otherRadius + 0.4f)
                {
                    return true;
                }
            }
            return false;
        }

        // A house in its own frame: x across the route (its front faces the route at x = front × depth/2), z along it.
        private List<MeshPart> House(float depth, float width, float height, Rgba wall, Rgba accent, float front)
        {
            var parts = new List<MeshPart>();
            float floor = 0f;
            if (_theme.Plinths)
            {
                parts.Add(Part(_cube, new Vector3(0, 0.4f, 0), new Vector3(depth + 0.8f, 1.2f, width + 0.8f), 0f, Palette.Stone));
                floor = 1f;
            }
            parts.Add(Part(_cube, new Vector3(0, floor + height * 0.5f, 0), new Vector3(depth, height, width), 0f, wall));
            // The roof: a white cap and a small box on top.
            parts.Add(Part(_cube, new Vector3(0, floor + height + 0.15f, 0), new Vector3(depth + 0.35f, 0.3f, width + 0.35f), 0f, Palette.Cream));
            parts.Add(Part(_cube, new Vector3(Range(-depth, depth) * 0.2f, floor + height + 0.7f, Range(-width, width) * 0.2f),
                new Vector3(Range(1.2f, 2f), 0.9f, Range(1.2f, 2f)), 0f, accent));
            // Windows on every face, a door and an awning facing the route.
            Rgba glass = Palette.Window;
            for (float y = floor + 2.2f; y < floor + height - 1.2f; y += 2.6f)
            {
                bool ground = y < floor + 3f;
                AddWindowRow(parts, new Vector3(1, 0, 0), depth, width, y, glass, skipMiddle: ground && front > 0f);
                AddWindowRow(parts, new Vector3(-1, 0, 0), depth, width, y, glass, skipMiddle: ground && front < 0f);
                AddWindowRow(parts, new Vector3(0, 0, 1), width, depth, y, glass, skipMiddle: false);
                AddWindowRow(parts, new Vector3(0, 0, -1), width, depth, y, glass, skipMiddle: false);
            }
            float face = front * depth * 0.5f;
            parts.Add(Part(_cube, new Vector3(face + front * 0.04f, floor + 1.05f, 0), new Vector3(0.1f, 2.1f, 1.3f), 0f, accent));
            for (int stripe = 0; stripe < 5; stripe++)
            {
                parts.Add(Part(_cube, new Vector3(face + front * 0.45f, floor + 2.45f, (stripe - 2) * 0.4f), new Vector3(0.9f, 0.12f, 0.4f), 0f,
                    (stripe & 1) == 0 ? accent : Palette.Cream));
            }
            return parts;
        }

        // Windows along one face: normal points out of the face, span is the face's width, depth the house's extent along the normal.
        private void AddWindowRow(List<MeshPart> parts, Vector3 normal, float span, float depth, float y, Rgba glass, bool skipMiddle)
        {
            int count = Math.Max(1, (int)((span - 1f) / 1.9f));
            float step = span / count;
            Vector3 along = new(MathF.Abs(normal.Z), 0, MathF.Abs(normal.X));
            for (int i = 0; i < count; i++)
            {
                float offset = -span * 0.5f + step * (i + 0.5f);
                if (skipMiddle && MathF.Abs(offset) < 1f)
                {
                    continue;
                }
                Vector3 center = normal * (depth * 0.5f + 0.03f) + along * offset + new Vector3(0, y, 0);
                Vector3 size = along * 1f + MathUtil.SafeNormalize(Vector3.Abs(normal)) * 0.06f + new Vector3(0, 1.25f, 0);
                parts.Add(Part(_cube, center, size, 0f, glass));
                Vector3 sill = along * 1.25f + Vector3.Abs(normal) * 0.16f + new Vector3(0, 0.12f, 0);
                parts.Add(Part(_cube, center + new Vector3(0, -0.68f, 0) + normal * 0.05f, sill, 0f, Palette.Cream));
            }
        }

        // Props beside the walkway, on the ground, where there is ground; over water they stand on the
        // walk, inside its kerbs. Either way they keep clear of the kerbs, the other stretches, the
        // waypoints and the houses.
        private void AddProps()
        {
            int kind = 0;
            bool beside = !_theme.Plinths;
            foreach (RoutePath.Stretch stretch in _path.Stretches)
            {
                if (stretch.IsJump)
                {
                    continue;
                }
                float length = stretch.Length;
                float side = (stretch.Index & 1) == 0 ? 1f : -1f;
                for (float s = Range(3f, 5f); s < length - 2f; s += Range(4.5f, 7f))
                {
                    (Vector3 point, Vector3 direction) = stretch.At(s);
                    Vector3 right = Vector3.Cross(Vector3.UnitY, direction);
                    ScenePropKind prop = _theme.Props[kind % _theme.Props.Length];
                    List<MeshPart> parts = PropParts(prop, out Vector3 size);
                    float half = size.X * 0.5f;
                    float lateral = beside ? WalkWidth * 0.5f + _propGap + half : WalkWidth * 0.5f - _kerbWidth - _kerbGap - half;
                    Vector3 at = point + right * (side * lateral);
                    if (beside)
                    {
                        at.Y = _theme.BaseHeight;
                    }
                    side = -side;
                    bool atFinish = Vector2.Distance(RoutePath.Flat(_path.Stops[^1]), RoutePath.Flat(at)) < _finishClearance
                        || Vector2.Distance(RoutePath.Flat(_gate.Position), RoutePath.Flat(at)) < _gateClearance;
                    // No other stretch's walk may come nearer than this one's.
                    float clearance = lateral - 0.01f;
                    float radius = 0.5f * MathF.Sqrt(size.X * size.X + size.Z * size.Z);
                    if (_path.GroundDistance(at) < clearance || NearStop(at, 3.2f) || atFinish || stretch.InGap(s, _gapPropClearance)
                        || Overlaps(RoutePath.Flat(at), radius))
                    {
                        continue;
                    }
                    kind++;
                    AddProp(prop, parts, size, at, Yaw(direction));
                }
            }
        }

        private bool NearStop(Vector3 at, float distance)
        {
            foreach (Vector3 stop in _path.Stops)
            {
                if (Vector2.Distance(RoutePath.Flat(stop), RoutePath.Flat(at)) < distance)
                {
                    return true;
                }
            }
            return false;
        }

        // A prop in its own frame: x across the route, z along it; size is its collider's.
        private List<MeshPart> PropParts(ScenePropKind kind, out Vector3 size)
        {
            var parts = new List<MeshPart>();
            switch (kind)
            {
                case ScenePropKind.Lamp:
                    parts.Add(Part(_cylinder, new Vector3(0, 0.15f, 0), new Vector3(0.4f, 0.3f, 0.4f), 0f, Palette.Outline));
                    parts.Add(Part(_cylinder, new Vector3(0, 1.7f, 0), new Vector3(0.16f, 3.2f, 0.16f), 0f, Palette.Teal));
                    parts.Add(Part(_sphere, new Vector3(0, 3.45f, 0), new Vector3(0.6f), 0f, Palette.Sunflower));
                    parts.Add(Part(_cone, new Vector3(0, 3.8f, 0), new Vector3(0.7f, 0.35f, 0.7f), 0f, Palette.Teal));
                    size = new Vector3(0.4f, 3.9f, 0.4f);
                    break;
                case ScenePropKind.Tree:
                    parts.Add(Part(_cube, new Vector3(0, 0.3f, 0), new Vector3(1f, 0.6f, 1f), 0f, Palette.Tomato));
                    parts.Add(Part(_cylinder, new Vector3(0, 1.1f, 0), new Vector3(0.24f, 1.4f, 0.24f), 0f, Palette.Trunk));
                    parts.Add(Part(_sphere, new Vector3(0, 2.3f, 0), new Vector3(1.7f), 0f, Palette.Leaf));
                    parts.Add(Part(_sphere, new Vector3(0.35f, 2.9f, 0.2f), new Vector3(1.1f), 0f, Palette.ConfettiGreen));
                    size = new Vector3(1.2f, 3.4f, 1.2f);
                    break;
                case ScenePropKind.Bench:
                    parts.Add(Part(_cube, new Vector3(0, 0.45f, 0), new Vector3(0.55f, 0.1f, 1.7f), 0f, Palette.Tomato));
                    parts.Add(Part(_cube, new Vector3(0.25f, 0.75f, 0), new Vector3(0.08f, 0.45f, 1.7f), 0f, Palette.Tomato));
                    foreach (float end in new[] { -0.7f, 0.7f })
                    {
                        parts.Add(Part(_cube, new Vector3(0, 0.2f, end), new Vector3(0.5f, 0.4f, 0.1f), 0f, Palette.Outline));
                    }
                    size = new Vector3(0.6f, 1f, 1.7f);
                    break;
                case ScenePropKind.Crates:
                    parts.Add(Part(_cube, new Vector3(0, 0.4f, 0), new Vector3(0.8f), 0f, Palette.Sunflower));
                    parts.Add(Part(_cube, new Vector3(0.05f, 0.4f, 0.85f), new Vector3(0.8f), 0f, Palette.Wood));
                    parts.Add(Part(_cube, new Vector3(0, 1.15f, 0.35f), new Vector3(0.7f), 12f, Palette.Sunflower));
                    size = new Vector3(0.9f, 1.5f, 1.7f);
                    break;
                case ScenePropKind.Barrel:
                    // A blue water drum with a white lid and ribs, nothing like the red barrel trap.
                    parts.Add(Part(_cylinder, new Vector3(0, 0.45f, 0), new Vector3(0.7f, 0.9f, 0.7f), 0f, Palette.ConfettiBlue));
                    parts.Add(Part(_cylinder, new Vector3(0, 0.93f, 0), new Vector3(0.6f, 0.08f, 0.6f), 0f, Palette.Cream));
                    parts.Add(Part(_cylinder, new Vector3(0, 0.3f, 0), new Vector3(0.73f, 0.06f, 0.73f), 0f, Palette.SkyBlue));
                    parts.Add(Part(_cylinder, new Vector3(0, 0.62f, 0), new Vector3(0.73f, 0.06f, 0.73f), 0f, Palette.SkyBlue));
                    size = new Vector3(0.73f, 0.97f, 0.73f);
                    break;
                case ScenePropKind.TrafficCones:
                    foreach (float z in new[] { -0.4f, 0.4f })
                    {
                        parts.Add(Part(_cube, new Vector3(0, 0.04f, z), new Vector3(0.55f, 0.08f, 0.55f), 0f, Palette.Outline));
                        parts.Add(Part(_cone, new Vector3(0, 0.5f, z), new Vector3(0.42f, 0.85f, 0.42f), 0f, Rgba.FromBytes(255, 150, 40)));
                        parts.Add(Part(_cylinder, new Vector3(0, 0.5f, z), new Vector3(0.24f, 0.12f, 0.24f), 0f, Palette.Cream));
                    }
                    size = new Vector3(0.55f, 0.95f, 1.35f);
                    break;
                case ScenePropKind.Planter:
                    parts.Add(Part(_cube, new Vector3(0, 0.3f, 0), new Vector3(0.8f, 0.6f, 1.6f), 0f, Palette.Wood));
                    parts.Add(Part(_cube, new Vector3(0, 0.62f, 0), new Vector3(0.9f, 0.06f, 1.7f), 0f, Palette.WoodLight));
                    foreach (float z in new[] { -0.4f, 0.4f })
                    {
                        parts.Add(Part(_sphere, new Vector3(0, 0.85f, z), new Vector3(0.75f, 0.6f, 0.75f), 0f, Palette.Leaf));
                    }
                    parts.Add(Part(_sphere, new Vector3(0.05f, 1f, 0), new Vector3(0.5f), 0f, Palette.ConfettiGreen));
                    size = new Vector3(0.9f, 1.2f, 1.7f);
                    break;
                case ScenePropKind.Umbrella:
                    parts.Add(Part(_cylinder, new Vector3(0, 1.2f, 0), new Vector3(0.1f, 2.4f, 0.1f), 0f, Palette.Cream));
                    parts.Add(Part(_cone, new Vector3(0, 2.5f, 0), new Vector3(2.6f, 0.65f, 2.6f), 0f, Palette.Tomato));
                    parts.Add(Part(_cylinder, new Vector3(0, 0.7f, 0), new Vector3(0.9f, 0.06f, 0.9f), 0f, Palette.Cream));
                    parts.Add(Part(_cylinder, new Vector3(0, 0.35f, 0), new Vector3(0.12f, 0.7f, 0.12f), 0f, Palette.Cream));
                    size = new Vector3(0.9f, 2.8f, 0.9f);
                    break;
                default:
                    // A life ring on a post: eight segments in red and white.
                    parts.Add(Part(_cube, new Vector3(0, 0.75f, 0), new Vector3(0.12f, 1.5f, 0.12f), 0f, Palette.Trunk));
                    for (int i = 0; i < 8; i++)
                    {
                        float a = i * MathF.PI / 4f;
                        var center = new Vector3(0.1f, 1.1f + MathF.Sin(a) * 0.32f, MathF.Cos(a) * 0.32f);
                        parts.Add(new MeshPart(_cube,
                            Matrix4x4.CreateScale(0.1f, 0.26f, 0.12f) * Matrix4x4.CreateRotationX(-a) * Matrix4x4.CreateTranslation(center),
                            (i & 1) == 0 ? Palette.Tomato : Palette.Cream));
                    }
                    size = new Vector3(0.3f, 1.5f, 0.8f);
                    break;
            }
            return parts;
        }

        private void AddProp(ScenePropKind kind, List<MeshPart> parts, Vector3 size, Vector3 at, float yaw)
        {
            SceneObject piece = NewPiece(kind.ToString(), at, yaw);
            MeshRenderer renderer = AddMesh(piece, kind.ToString(), parts, shadow: true);
            AddCollider(renderer.SceneObject, new Vector3(0, size.Y * 0.5f, 0), size, 0f, GameLayers.Obstacle);
            Finish(piece, renderer);
        }

        private Rgba Accent()
        {
            Rgba[] accents = { Palette.Tomato, Palette.Sunflower, Palette.Teal, Palette.ConfettiBlue };
            return accents[_random.Next(accents.Length)];
        }

        private SceneObject NewPiece(string name, Vector3 position, float yaw)
        {
            var piece = new SceneObject(_host, name + _pieces++);
            piece.Node.SetParent(_root.Node, false);
            piece.Node.Position = position;
            piece.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
            return piece;
        }

        private MeshRenderer AddMesh(SceneObject owner, string meshName, List<MeshPart> parts, bool shadow)
        {
            var child = new SceneObject(_host, MeshName);
            child.Node.SetParent(owner.Node, false);
            var renderer = child.AddComponent<MeshRenderer>();
            renderer.Mesh = MeshBuilder.Merge(meshName, parts.ToArray());
            renderer.SetMaterials(_paint);
            renderer.CastsBlobShadow = shadow;
            // What stands up from the ground (houses, props) may fade out of the camera's way; floors never do.
            renderer.MayFade = shadow;
            return renderer;
        }

        private void AddCollider(SceneObject owner, Vector3 center, Vector3 size, float yaw, int layer)
        {
            var block = new SceneObject(_host, "Block") { Layer = layer };
            block.Node.SetParent(owner.Node, false);
            block.Node.LocalPosition = center;
            block.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
            block.AddComponent<BoxCollider>().Size = size;
        }

        // The piece's occludee switches its one renderer; colliders stay, so the ground stays solid.
        private static void Finish(SceneObject piece, Renderer renderer) =>
            piece.AddComponent<Occludee>().Set("_renderers", new[] { renderer });

        private static MeshPart Part(Mesh mesh, Vector3 position, Vector3 scale, float yaw, Rgba color) =>
            MeshPart.At(mesh, position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad), scale, color);

        private static float Yaw(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * MathUtil.Rad2Deg;

        private float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);
    }
}

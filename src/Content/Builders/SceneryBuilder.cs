using System.Numerics;
using Foamstrike.Content.Levels;
using Foamstrike.Core;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Physics;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Content;

/// <summary>
/// The scenery of a route level, made from its layout: the ground or water under everything, a
/// banded walkway with kerbs along every running stretch (raised on supports where the route runs
/// high), platforms at the waypoints, houses on both sides, props along the walkway and an arch at
/// the finish. Every piece but the base carries an <see cref="Occludee"/> that switches its renderer,
/// so what falls far behind the character stops being drawn.
/// </summary>
/// <remarks>
/// A piece is an object holding the occludee, with a child "Mesh" carrying one merged, vertex-coloured
/// mesh and the piece's colliders. The scatter is seeded by the layout's theme, so it never changes.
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
    private const float _baseMargin = 90f;
    private const float _houseClearance = 4.5f;
    private const float _houseSetBack = 1f;
    private const float _propClearance = 1.6f;
    private const float _finishClearance = 7f;

    public static string PrefabName(RouteLayout layout) => "Scenery" + layout.Name;

    public static void Register(PrefabLibrary library)
    {
        foreach (RouteLayout layout in RouteLayouts.All)
        {
            library.Register(PrefabName(layout), host => Build(host, layout));
        }
    }

    public static SceneObject Build(GameHost host, RouteLayout layout) => new Context(host, layout).Build();

    private sealed class Context
    {
        private readonly GameHost _host;
        private readonly RouteLayout _layout;
        private readonly SceneryTheme _theme;
        private readonly RoutePath _path;
        private readonly Random _random;
        private readonly Material _paint;
        private readonly Mesh _cube = MeshBuilder.Box(Vector3.One);
        private readonly Mesh _cylinder = MeshBuilder.Cylinder(0.5f, 1f, 14);
        private readonly Mesh _sphere = MeshBuilder.Sphere(0.5f, 6, 12);
        private readonly Mesh _cone = MeshBuilder.Cone(0.5f, 1f, 14);
        private readonly List<(Vector2 Center, float Radius)> _footprints = new();
        private SceneObject _root = null!;
        private int _pieces;

        public Context(GameHost host, RouteLayout layout)
        {
            _host = host;
            _layout = layout;
            _theme = layout.Theme;
            _path = RoutePath.Of(layout);
            _random = new Random(_theme.Seed);
            _paint = host.Assets.Get<Material>(ContentMaterials.PaintName) ?? new Material(ContentMaterials.PaintName, Rgba.White);
        }

        public SceneObject Build()
        {
            _root = new SceneObject(_host, PrefabName(_layout));
            AddBase();
            foreach (RoutePath.Stretch stretch in _path.Stretches)
            {
                if (!stretch.IsJump)
                {
                    AddWalkway(stretch);
                }
            }
            for (int i = 0; i < _layout.Stops.Count; i++)
            {
                AddPlatform(i);
            }
            AddFinishArch();
            AddHouses();
            AddProps();
            return _root;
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
            baseObject.Node.LocalPosition = new Vector3(middle.X, y - 0.03f, middle.Y);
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
        // grouped into chunks of about six metres, each its own occludee.
        private void AddWalkway(RoutePath.Stretch stretch)
        {
            var parts = new List<MeshPart>();
            var blocks = new List<(Vector3 Center, Vector3 Size, float Yaw)>();
            Vector3 chunkStart = stretch.Points[0];
            float chunkLength = 0f;
            float along = 0f;
            // Slices round a curve overlap a little to close the wedges between them.
            float overlap = stretch.Points.Length > 2 ? 0.12f : 0f;
            for (int i = 0; i + 1 < stretch.Points.Length; i++)
            {
                Vector3 a = stretch.Points[i], b = stretch.Points[i + 1];
                float length = Vector3.Distance(a, b);
                if (length < 1e-4f)
                {
                    continue;
                }
                float yaw = Yaw(b - a);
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
                    // Light bands sit a hair higher, so where slices overlap round a curve one wins cleanly.
                    Vector3 middle = (p0 + p1) * 0.5f + new Vector3(0, light ? 0.005f : 0f, 0);
                    parts.AddRange(WalkSlice(middle, piece + overlap, yaw, light ? _theme.WalkB : _theme.WalkA, WalkWidth));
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
                AddWalkPiece(parts, blocks, (chunkStart + stretch.Points[^1]) * 0.5f);
            }
        }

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

        // One slice of walkway centred on the route at its top: tiles, two kerbs and the support.
        private IEnumerable<MeshPart> WalkSlice(Vector3 middle, float length, float yaw, Rgba band, float width)
        {
            Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
            Vector3 right = Vector3.Transform(Vector3.UnitX, turn);
            yield return Part(_cube, middle - new Vector3(0, _tileDepth * 0.5f, 0), new Vector3(width - 2f * _kerbWidth, _tileDepth, length), yaw, band);
            foreach (float side in new[] { -1f, 1f })
            {
                Vector3 kerb = middle + right * (side * (width - _kerbWidth) * 0.5f) + new Vector3(0, (_kerbRise - _tileDepth) * 0.5f, 0);
                yield return Part(_cube, kerb, new Vector3(_kerbWidth, _tileDepth + _kerbRise, length), yaw, _theme.Kerb);
            }
            float support = Support(middle.Y) - _tileDepth;
            if (support > 0.05f)
            {
                yield return Part(_cube, middle - new Vector3(0, _tileDepth + support * 0.5f, 0), new Vector3(width, support, length), yaw,
                    _theme.Support);
            }
        }

        private float Support(float top) => MathF.Max(_tileDepth, top - _theme.BaseHeight + 0.05f);

        // A square platform at every waypoint, turned like the stretch that leaves it; the finish is wider.
        private void AddPlatform(int stop)
        {
            Vector3 at = _layout.Stops[stop].Position;
            bool finish = stop == _layout.Stops.Count - 1;
            float yaw = StopYaw(stop);
            float width = finish ? _finishWidth : WalkWidth + 0.6f;
            float length = finish ? _finishLength : WalkWidth + 0.6f;
            SceneObject piece = NewPiece(finish ? "Finish" : "Platform", at, yaw);
            // A little above the walkway it joins, so the two surfaces never fight for the pixels.
            var parts = new List<MeshPart>(WalkSlice(new Vector3(0, 0.015f, 0), length, 0f, _theme.WalkA, width));
            if (finish)
            {
                // A chequered finish line across the platform.
                const int squares = 10;
                float square = (width - 2f * _kerbWidth) / squares;
                for (int i = 0; i < squares; i++)
                {
                    for (int row = 0; row < 2; row++)
                    {
                        bool dark = ((i + row) & 1) == 0;
                        parts.Add(Part(_cube, new Vector3(-width * 0.5f + _kerbWidth + square * (i + 0.5f), 0.025f, (row - 0.5f) * square),
                            new Vector3(square, 0.02f, square), 0f, dark ? Palette.Outline : Palette.Cream));
                    }
                }
            }
            MeshRenderer renderer = AddMesh(piece, "Platform", parts, shadow: false);
            float height = Support(at.Y);
            AddCollider(renderer.SceneObject, new Vector3(0, -height * 0.5f, 0), new Vector3(width, height, length), 0f, GameLayers.Ground);
            Finish(piece, renderer);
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
            Vector3 at = _layout.Stops[^1].Position;
            SceneObject piece = NewPiece("FinishArch", at, StopYaw(_layout.Stops.Count - 1));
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

        // Props on the walkway's edges, clear of the other stretches and of the waypoints.
        private void AddProps()
        {
            int kind = 0;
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
                    Vector3 at = point + right * (side * (WalkWidth * 0.5f - 0.6f));
                    side = -side;
                    bool atFinish = Vector2.Distance(RoutePath.Flat(_layout.Stops[^1].Position), RoutePath.Flat(at)) < _finishClearance;
                    if (_path.GroundDistance(at) < _propClearance || NearStop(at, 3.2f) || atFinish)
                    {
                        continue;
                    }
                    ScenePropKind prop = _theme.Props[kind++ % _theme.Props.Length];
                    AddProp(prop, at, Yaw(direction));
                }
            }
        }

        private bool NearStop(Vector3 at, float distance)
        {
            foreach (RouteStop stop in _layout.Stops)
            {
                if (Vector2.Distance(RoutePath.Flat(stop.Position), RoutePath.Flat(at)) < distance)
                {
                    return true;
                }
            }
            return false;
        }

        private void AddProp(ScenePropKind kind, Vector3 at, float yaw)
        {
            var parts = new List<MeshPart>();
            Vector3 size;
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
                    parts.Add(Part(_cylinder, new Vector3(0, 0.5f, 0), new Vector3(0.75f, 1f, 0.75f), 0f, Palette.Tomato));
                    parts.Add(Part(_cylinder, new Vector3(0, 0.25f, 0), new Vector3(0.79f, 0.08f, 0.79f), 0f, Palette.Outline));
                    parts.Add(Part(_cylinder, new Vector3(0, 0.75f, 0), new Vector3(0.79f, 0.08f, 0.79f), 0f, Palette.Outline));
                    size = new Vector3(0.75f, 1f, 0.75f);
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
            piece.Node.LocalPosition = position;
            piece.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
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

using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;

namespace Foamstrike.Engine.Particles;

/// <summary>
/// The shape module of an emitter: where particles are born and their starting direction, both in the
/// emitter's own frame (forward is +Z).
/// </summary>
/// <param name="Kind">point, sphere or cone</param>
/// <param name="Angle">cone half-angle in degrees, 0..90</param>
/// <param name="Radius">sphere radius or cone base radius, world units</param>
public readonly record struct ParticleShape(ParticleShapeKind Kind, float Angle = 25f, float Radius = 0f)
{
    public static ParticleShape Point => new(ParticleShapeKind.Point, 0f, 0f);

    public static ParticleShape Sphere(float radius) => new(ParticleShapeKind.Sphere, 0f, radius);

    public static ParticleShape Cone(float angle, float radius = 0f) => new(ParticleShapeKind.Cone, angle, radius);

    /// <summary>Draws a birth place and a unit direction. Allocates nothing.</summary>
    public void Sample(GameRandom random, out Vector3 position, out Vector3 direction)
    {
        float radius = MathF.Max(0f, Radius);
        switch (Kind)
        {
            case ParticleShapeKind.Sphere:
            {
                direction = random.OnUnitSphere();
                // Cube root spreads births evenly through the ball rather than crowding the centre.
                position = direction * (radius * MathF.Cbrt(random.Value));
                return;
            }
            case ParticleShapeKind.Cone:
            {
                float angle = Math.Clamp(Angle, 0f, 90f) * MathUtil.Deg2Rad;
                Vector2 disc = InsideUnitDisc(random);
                // On a wide base a particle leans out as far as its birth point lies from the axis,
                // so the spray opens like a cone; on a zero base the lean is drawn on its own.
                Vector2 lean = radius > 0f ? disc : InsideUnitDisc(random);
                position = new Vector3(disc.X * radius, disc.Y * radius, 0f);
                float leanLength = lean.Length();
                float tilt = angle * leanLength;
                Vector2 towards = leanLength > 1e-6f ? lean / leanLength : Vector2.Zero;
                float sin = MathF.Sin(tilt);
                direction = new Vector3(towards.X * sin, towards.Y * sin, MathF.Cos(tilt));
                return;
            }
            default:
                position = Vector3.Zero;
                direction = Vector3.UnitZ;
                return;
        }
    }

    private static Vector2 InsideUnitDisc(GameRandom random)
    {
        float r = MathF.Sqrt(random.Value);
        float a = random.Value * MathF.Tau;
        return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
    }
}

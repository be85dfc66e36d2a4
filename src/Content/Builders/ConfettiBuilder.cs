using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Particles;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Content;

/// <summary>
/// A confetti cannon for the finish: a squat barrel on the ground and, on the child "Nozzle", an
/// emitter that waits to be fired (a waypoint fires it) and then showers spinning paper squares for
/// a few seconds. The nozzle points up and a little forward; turn the cannon to aim it.
/// </summary>
public static class ConfettiBuilder
{
    public const string PrefabName = "Confetti";

    /// <summary>The finish's pair of cannons, children "Left" and "Right".</summary>
    public const string FinishPrefabName = "FinishConfetti";
    public const string NozzleName = "Nozzle";

    /// <summary>Degrees the nozzle leans forward from straight up.</summary>
    public const float NozzleLean = 18f;

    /// <summary>Seconds it keeps firing once started: about the length of the run-in to the finish.</summary>
    public const float FiringTime = 4f;

    private static readonly Rgba[] _paper =
    {
        Palette.Tomato, Palette.Sunflower, Palette.Teal, Palette.ConfettiPink, Palette.ConfettiBlue, Palette.ConfettiGreen, Rgba.White,
    };

    /// <summary>
    /// Two cannons either side of the finish and a step past it, turned in a little to shower the
    /// runner as he arrives: place it on the finish waypoint, facing along the last stretch.
    /// </summary>
    public static SceneObject BuildFinishPair(GameHost host)
    {
        var root = new SceneObject(host, FinishPrefabName);
        foreach ((string name, float side) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            SceneObject cannon = Build(host);
            cannon.Name = name;
            cannon.Node.SetParent(root.Node, false);
            cannon.Node.LocalPosition = new Vector3(side * 2.5f, 0f, 1f);
            cannon.Node.LocalRotation = MathUtil.Euler(0f, 180f + side * 15f, 0f);
        }
        return root;
    }

    public static SceneObject Build(GameHost host)
    {
        var root = new SceneObject(host, PrefabName);
        var body = new SceneObject(host, "Barrel");
        body.Node.SetParent(root.Node, false);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Merge("ConfettiCannon",
            MeshPart.At(MeshBuilder.Cylinder(0.38f, 0.25f, 14), new Vector3(0, 0.125f, 0), Palette.Outline),
            MeshPart.At(MeshBuilder.Cylinder(0.26f, 0.75f, 14), new Vector3(0, 0.6f, 0), Quaternion.Identity, Vector3.One, Palette.Sunflower),
            MeshPart.At(MeshBuilder.Cylinder(0.3f, 0.12f, 14), new Vector3(0, 0.98f, 0), Palette.Tomato),
            MeshPart.At(MeshBuilder.Cylinder(0.3f, 0.12f, 14), new Vector3(0, 0.5f, 0), Palette.Tomato));
        renderer.SetMaterials(host.Assets.Get<Material>(ContentMaterials.PaintName)!);
        renderer.CastsBlobShadow = true;

        var nozzle = new SceneObject(host, NozzleName);
        nozzle.Node.SetParent(root.Node, false);
        nozzle.Node.LocalPosition = new Vector3(0, 1.05f, 0);
        // Forward (+Z) turned up, then leaning forward again by the lean.
        nozzle.Node.LocalRotation = MathUtil.Euler(-(90f - NozzleLean), 0f, 0f);
        var emitter = nozzle.AddComponent<ParticleEmitter>();
        emitter.PlayOnAwake = false;
        emitter.Looping = false;
        emitter.Duration = FiringTime;
        emitter.MaxParticles = 420;
        emitter.StartLifetimeRange = new FloatRange(2.6f, 3.6f);
        emitter.StartSpeedRange = new FloatRange(6.5f, 10f);
        emitter.StartSizeRange = new FloatRange(0.14f, 0.24f);
        emitter.StartColors = (Rgba[])_paper.Clone();
        emitter.RandomRotation = true;
        emitter.SpinSpeedRange = new FloatRange(180f, 720f);
        emitter.GravityModifier = 0.45f;
        emitter.RateOverTime = 30f;
        emitter.Bursts = new[] { new ParticleBurst(0f, 110), new ParticleBurst(0.7f, 60), new ParticleBurst(1.5f, 45) };
        emitter.Shape = ParticleShape.Cone(22f, 0.15f);
        emitter.ColorOverLifetime = new ColorGradient(
            new GradientKey(0f, Rgba.White), new GradientKey(0.8f, Rgba.White), new GradientKey(1f, Rgba.White.WithAlpha(0f)));
        emitter.RenderMode = ParticleRenderMode.Quad;
        return root;
    }
}

using System.Numerics;
using Foamstrike.Buildables;
using Foamstrike.Content.Ui;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Physics;
using Foamstrike.Engine.Rendering;
using Foamstrike.UI;

namespace Foamstrike.Content.Traps;

/// <summary>
/// The buildable every trap and the bridge share: on the root the structure and a contact collider on
/// the buildable layer; under it the visual node (scaled in when the trap shows, shaken at each hit)
/// with the glowing contour and the parts, the finished body in one piece, the progress bar and the
/// point the build hint's hand aims at.
/// </summary>
public static class StructureBuilder
{
    public const string VisualName = "Visual";
    public const string ContourName = "Contour";
    public const string ShatteredName = "Shattered";
    public const string FullName = "Full";
    public const string HintName = "Hint";

    /// <summary>How far the contour stands proud of the finished shape, so it reads as an outline.</summary>
    private const float _contourGrowth = 1.08f;

    /// <param name="barHeight">world units above the root at which the bar follows the structure</param>
    public static Buildable Build(SceneObject root, IReadOnlyList<StructurePiece> pieces, PartsOrderingAxis axis,
        Vector3 contactCentre, Vector3 contactSize, float barHeight)
    {
        GameHost host = root.Host;
        root.Layer = GameLayers.Buildable;
        var contact = root.AddComponent<BoxCollider>();
        contact.Center = contactCentre;
        contact.Size = contactSize;

        SceneObject visual = Child(root, VisualName);
        SceneObject contour = Child(visual, ContourName);
        SceneObject shattered = Child(visual, ShatteredName);
        SceneObject full = Child(root, FullName);

        var whole = new MeshPart[pieces.Count];
        for (int i = 0; i < pieces.Count; i++)
        {
            StructurePiece piece = pieces[i];
            whole[i] = MeshPart.At(piece.Mesh, piece.Position, piece.Colour);
            SceneObject part = Child(shattered, piece.Name);
            // Loose parts bounce on the ground and each other, not on people or the structure's own box.
            part.Layer = GameLayers.Ragdoll;
            part.Node.LocalPosition = piece.Position;
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.Mesh = piece.Mesh;
            renderer.SetMaterials(new Material(piece.Name, piece.Colour) { Shininess = 0.3f });
            renderer.CastsBlobShadow = false;
            renderer.Enabled = false;
            part.AddComponent<BoxCollider>().Size = piece.Size;
            var body = part.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.Mass = piece.Mass;
            body.AngularDrag = 0.4f;
            body.Interpolation = RigidbodyInterpolation.Interpolate;
            part.AddComponent<BuildablePart>()
                .Set("_appearCurve", Curve.Overshoot(0.12f))
                .Set("_placingCurve", Curve.EaseInOut())
                .Set("_disappearCurve", Curve.EaseInOut())
                .Set("_appearDuration", 0.35f)
                .Set("_placingDuration", 0.35f)
                .Set("_disappearDuration", 0.8f);
        }
        Mesh merged = MeshBuilder.Merge(root.Name + "Whole", whole);

        var fullRenderer = full.AddComponent<MeshRenderer>();
        fullRenderer.Mesh = merged;
        fullRenderer.SetMaterials(host.Assets.Get<Material>(ContentMaterials.PaintName)!);
        fullRenderer.CastsBlobShadow = true;
        full.SetActive(false);

        contour.Node.LocalScale = new Vector3(_contourGrowth);
        contour.AddComponent<MeshRenderer>().Mesh = merged;
        contour.AddComponent<ContourGlow>();

        SceneObject bar = ProgressBarBuilder.Build(host);
        bar.Node.SetParent(root.Node, keepWorldPlacement: false);
        bar.GetComponentInChildren<ScreenPointFollower>(includeInactive: true)!.Set("_worldOffset", new Vector3(0f, barHeight, 0f));

        SceneObject hint = Child(root, HintName);
        hint.Node.LocalPosition = contactCentre;
        hint.AddComponent<TutorialCaller>();

        Buildable buildable = root.AddComponent<Buildable>()
            .Set("_shakingParent", visual.Node)
            .Set("_contour", contour)
            .Set("_full", full)
            .Set("_shattered", shattered)
            .Set("_partsOrderingAxis", axis)
            .Set("_bar", bar.GetComponentInChildren<HitPointsBar>(includeInactive: true))
            .Set("_shakeDepth", new Vector3(0.06f, 0f, 0f))
            .Set("_shakeCurve", ShakeCurve);
        root.AddComponent<BuildableContactHandler>().Set("_buildable", buildable);
        return buildable;
    }

    /// <summary>A quick side-to-side shudder that dies down and ends at 1, so each run finishes.</summary>
    public static Curve ShakeCurve { get; } = new(
        new CurveKey(0f, 0f), new CurveKey(0.15f, 1.6f), new CurveKey(0.35f, -1.2f), new CurveKey(0.55f, 0.8f),
        new CurveKey(0.75f, -0.4f), new CurveKey(0.99f, 0.2f), new CurveKey(1f, 1f));

    /// <summary>Wires a trap to its structure: the structure's finish fires it, the visual node scales in when it shows.</summary>
    public static T Wire<T>(T trap, Buildable buildable) where T : Trap
    {
        SceneObject root = trap.SceneObject;
        trap.Set("_buildable", buildable)
            .Set("_tutorialCaller", root.Node.Find(HintName)!.SceneObject.GetComponent<TutorialCaller>())
            .Set("_appearingObjects", new[] { root.Node.Find(VisualName)! })
            .Set("_appearingDuration", 0.6f);
        buildable.FinishBuildingActions.Add(trap, nameof(Trap.EnableTrap));
        return trap;
    }

    public static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(parent.Host, name);
        child.Node.SetParent(parent.Node, keepWorldPlacement: false);
        return child;
    }
}

/*
 * Builds a complete structure for the buildable tests and gives them handles to its pieces. Build
 * creates the objects from the root down, adds the components, then wires the Buildable and its
 * contact handler to them, all while dormant; the caller must wake the root before hitting it. Hit
 * passes impacts to the handler directly, so no physics contact is needed. PartObjects keeps the
 * sibling order, while Order follows the Buildable's own list, which is sorted along its axis.
 */
using System.Numerics;
using Foamstrike.Buildables;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Physics;
using Foamstrike.Engine.Rendering;
using Foamstrike.Engine.UI;
using Foamstrike.Game.Tests.Combat;
using Foamstrike.UI;

namespace Foamstrike.Game.Tests.Buildables;

/// <summary>
/// A structure built in code as a designer lays one out: a shaking node holding the contour and the
/// parts (kinematic bodies, renderers off), the finished body switched off, a bar, and a contact
/// collider on the buildable layer. Dormant until woken with the world.
/// </summary>
internal sealed class StructureRig
{
    public const int BuildableLayer = 11;

    public required SceneObject Root { get; init; }
    public required Buildable Buildable { get; init; }
    public required SceneObject Contour { get; init; }
    public required SceneObject Full { get; init; }
    public required SceneObject Shattered { get; init; }
    public required Node Shaking { get; init; }
    public required HitPointsBar Bar { get; init; }
    public required UiImage Fill { get; init; }
    public required BuildableContactHandler Handler { get; init; }
    public required List<SceneObject> PartObjects { get; init; }

    /// <param name="partPositions">the parts' local places, in sibling order (named P0, P1, ...)</param>
    public static StructureRig Build(CombatWorld world, Vector3 position, Vector3[] partPositions,
        PartsOrderingAxis axis = PartsOrderingAxis.PositiveZ, SceneObject? root = null, float duration = 1f)
    {
        // A root that is passed in keeps its own name and place; the position argument is used
        // only when the root is made here.
        root ??= world.Dormant("Structure", position);
        // The contour and the parts hang under this node and move with its shake, while the
        // finished body and the bar hang under the root and stay still.
        SceneObject shaking = Child(world, "Shaking", root);
        SceneObject contour = Child(world, "Contour", shaking);
        SceneObject shattered = Child(world, "Shattered", shaking);
        var parts = new List<SceneObject>();
        for (int i = 0; i < partPositions.Length; i++)
        {
            SceneObject part = Child(world, "P" + i, shattered);
            part.Node.LocalPosition = partPositions[i];
            var body = part.AddComponent<Rigidbody>();
            // Kinematic bodies stay where the building animation puts them; shattering turns this
            // off so that physics can take over.
            body.IsKinematic = true;
            part.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
            part.AddComponent<MeshRenderer>().Enabled = false;
            // The one duration is used for growing and again for sliding, so a part needs twice
            // that time to settle. Linear curves let the tests work out values at a given time by
            // simple proportion.
            part.AddComponent<BuildablePart>().Set("_appearDuration", duration).Set("_placingDuration", duration)
                .Set("_appearCurve", Curve.Linear()).Set("_placingCurve", Curve.Linear()).Set("_disappearCurve", Curve.Linear());
            parts.Add(part);
        }
        SceneObject full = Child(world, "Full", root);
        full.SetActive(false);

        // The contact sits under the contour and is switched off with it when the structure is
        // whole. Hit still gets through, because it calls the handler itself.
        SceneObject contact = Child(world, "Contact", contour);
        contact.Layer = BuildableLayer;
        contact.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 2f);

        SceneObject barObject = Child(world, "Bar", root);
        barObject.AddComponent<UiRect>();
        UiImage fill = barObject.AddComponent<UiImage>();
        // A filling speed this high brings the bar to its target almost at once, so the tests can
        // compare exact shares without waiting.
        HitPointsBar bar = barObject.AddComponent<HitPointsBar>().Set("_barValue", fill).Set("_fillingSpeed", 1000f);

        // Wired last, as it needs the objects made above, and before waking, so the Buildable has
        // its references and axis when it starts.
        Buildable buildable = root.AddComponent<Buildable>().Set("_shakingParent", shaking.Node).Set("_contour", contour)
            .Set("_full", full).Set("_shattered", shattered).Set("_partsOrderingAxis", axis).Set("_bar", bar)
            .Set("_shakeCurve", Curve.Linear());
        BuildableContactHandler handler = contact.AddComponent<BuildableContactHandler>().Set("_buildable", buildable);
        return new StructureRig
        {
            Root = root, Buildable = buildable, Contour = contour, Full = full, Shattered = shattered, Shaking = shaking.Node,
            Bar = bar, Fill = fill, Handler = handler, PartObjects = parts,
        };
    }

    /// <summary>A dormant child at its parent's place.</summary>
    public static SceneObject Child(CombatWorld world, string name, SceneObject parent)
    {
        SceneObject child = world.Dormant(name, parent: parent.Node);
        // Puts the child on its parent even when the root stands elsewhere, like the bridge's at z
        // = 10.
        child.Node.LocalPosition = Vector3.Zero;
        return child;
    }

    /// <summary>Four parts in a row along z, the worked example's structure.</summary>
    public static Vector3[] Row(int count) => Enumerable.Range(0, count).Select(i => new Vector3(0, 0, i * 0.5f)).ToArray();

    /// <summary>
    /// Part names in build order, meant to be read after waking: P1 before P0 means the second
    /// sibling is built first.
    /// </summary>
    public IEnumerable<string> Order => Buildable.Parts.Select(p => p.Name);

    /// <summary>
    /// Takes the sibling index, not the build order, and throws if there is no such part.
    /// </summary>
    public BuildablePart Part(int sibling) => PartObjects[sibling].GetComponent<BuildablePart>()!;

    /// <summary>
    /// The hits land one after another with no frame between them. At the default impact of 0.5,
    /// twenty of them make the 10 points of a full structure; zero times does nothing.
    /// </summary>
    public void Hit(int times, float impact = 0.5f)
    {
        for (int i = 0; i < times; i++)
        {
            Handler.RegisterHit(impact);
        }
    }
}

/*
 * Assembles small object trees from primitive meshes and returns their root, leaving the caller to
 * place it. Materials come from the host's assets by name, so they have to be registered before
 * either builder runs.
 */
using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Content;

/// <summary>Builders for the simple pieces every level has: the ground and a stand-in character.</summary>
public static class LevelProps
{
    /// <summary>A tiled sand ground, 1 m thick, its top at y = 0.</summary>
    public static SceneObject Ground(GameHost host)
    {
        var ground = new SceneObject(host, "Ground");
        Material sand = host.Assets.Get<Material>("Sand")!;
        Material sandDark = host.Assets.Get<Material>("SandDark")!;
        var slab = new SceneObject(host, "Slab");
        slab.Node.SetParent(ground.Node, false);
        // Half the slab's thickness down, which brings its top to y = 0.
        slab.Node.LocalPosition = new Vector3(0, -0.5f, 0);
        var renderer = slab.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Box(new Vector3(60, 1, 200));
        renderer.SetMaterials(sand);
        // A checker of darker tiles keeps the motion readable while running.
        Mesh tile = MeshBuilder.Box(new Vector3(4, 0.02f, 4));
        // Tiles are 4 wide, so columns -7 to 7 span x from -30 to 30, the slab's full width; the
        // rows reach z = ±98, leaving 1 bare at each end.
        for (int x = -7; x <= 7; x++)
        {
            for (int z = -24; z <= 24; z++)
            {
                // Keeps the even sums: (-7, -24) gives -31 and is skipped, (-7, -23) gives -30 and
                // gets a tile.
                if (((x + z) & 1) != 0)
                {
                    continue;
                }
                var patch = new SceneObject(host, "Tile");
                patch.Node.SetParent(ground.Node, false);
                // Half the tile's 0.02 thickness, so it rests on the slab and its top stands clear
                // of the slab's surface.
                patch.Node.LocalPosition = new Vector3(x * 4, 0.01f, z * 4);
                var tileRenderer = patch.AddComponent<MeshRenderer>();
                tileRenderer.Mesh = tile;
                tileRenderer.SetMaterials(sandDark);
            }
        }
        return ground;
    }

    /// <summary>A chunky stand-in for the character: trousers, shirt and a big head.</summary>
    public static SceneObject StandIn(GameHost host)
    {
        var root = new SceneObject(host, "StandIn");
        // The parts are stacked to overlap by about 0.01: legs reach 0.8, the body spans 0.79 to
        // 1.41 and the head starts at 1.40.
        AddPart(root, "Legs", MeshBuilder.RoundedBox(new Vector3(0.5f, 0.8f, 0.32f), 0.08f), host.Assets.Get<Material>("PlayerTrousers")!, new Vector3(0, 0.4f, 0));
        AddPart(root, "Body", MeshBuilder.RoundedBox(new Vector3(0.6f, 0.62f, 0.36f), 0.12f), host.Assets.Get<Material>("PlayerShirt")!, new Vector3(0, 1.1f, 0), shadow: true);
        AddPart(root, "Head", MeshBuilder.Sphere(0.22f, 8, 14), host.Assets.Get<Material>("Skin")!, new Vector3(0, 1.62f, 0));
        return root;
    }

    /// <summary>
    /// Hangs one mesh under the root at a position local to it. Only the body asks for a shadow, so
    /// the figure casts a single blob.
    /// </summary>
    private static void AddPart(SceneObject root, string name, Mesh mesh, Material material, Vector3 position, bool shadow = false)
    {
        var part = new SceneObject(root.Host, name);
        part.Node.SetParent(root.Node, false);
        part.Node.LocalPosition = position;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SetMaterials(material);
        renderer.CastsBlobShadow = shadow;
    }
}

using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Content;

/// <summary>The plain tiled ground that test and showcase scenes stand on.</summary>
public static class GroundBuilder
{
    public const string PrefabName = "Ground";

    /// <summary>A tiled sand ground, 1 m thick, its top at y = 0.</summary>
    public static SceneObject Build(GameHost host)
    {
        var ground = new SceneObject(host, "Ground");
        Material sand = host.Assets.Get<Material>("Sand")!;
        Material sandDark = host.Assets.Get<Material>("SandDark")!;
        var slab = new SceneObject(host, "Slab");
        slab.Node.SetParent(ground.Node, false);
        slab.Node.LocalPosition = new Vector3(0, -0.5f, 0);
        var renderer = slab.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Box(new Vector3(60, 1, 200));
        renderer.SetMaterials(sand);
        // A checker of darker tiles keeps the motion readable while running.
        Mesh tile = MeshBuilder.Box(new Vector3(4, 0.02f, 4));
        for (int x = -7; x <= 7; x++)
        {
            for (int z = -24; z <= 24; z++)
            {
                if (((x + z) & 1) != 0)
                {
                    continue;
                }
                var patch = new SceneObject(host, "Tile");
                patch.Node.SetParent(ground.Node, false);
                patch.Node.LocalPosition = new Vector3(x * 4, 0.01f, z * 4);
                var tileRenderer = patch.AddComponent<MeshRenderer>();
                tileRenderer.Mesh = tile;
                tileRenderer.SetMaterials(sandDark);
            }
        }
        return ground;
    }
}

/*
 * Fills the host's asset store with content made in code: materials and the camera controller, two
 * UI sprites, then whatever the scenery themes and the level UI add through the host they are
 * given.
 */
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Content;

/// <summary>Meshes, materials, sprites and animator controllers made in code, registered by name.</summary>
public static class ContentAssets
{
    public static void Register(GameHost host)
    {
        var materials = new ContentMaterials();
        foreach (Material material in materials.All)
        {
            host.Assets.Add(material);
        }
        host.Assets.Add(CameraRigController.Name, CameraRigController.Build());
        host.Assets.Add(UiSprites.RoundedButton());
        host.Assets.Add(UiSprites.RestartIcon());
        Levels.SceneryThemes.Register(host);
        Ui.LevelUiBuilder.RegisterAssets(host);
    }
}

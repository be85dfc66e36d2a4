using Foamstrike.Engine.Core;

namespace Foamstrike.Content;

/// <summary>Meshes, materials, sprites and animator controllers made in code, registered by name.</summary>
public static class ContentAssets
{
    public static void Register(GameHost host)
    {
        host.Assets.Add(CameraRigController.Name, CameraRigController.Build());
    }
}

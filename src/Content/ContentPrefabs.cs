using Foamstrike.Content.Cameras;
using Foamstrike.Content.Characters;
using Foamstrike.Content.Levels;
using Foamstrike.Engine.Core;

namespace Foamstrike.Content;

/// <summary>Registers the prefabs built in code, so scene files can place them by name.</summary>
public static class ContentPrefabs
{
    public static void RegisterRoutePrefabs(PrefabLibrary library)
    {
        CharacterBuilder.Register(library);
        CameraRigBuilder.Register(library);
        RouteBuilder.Register(library);
    }
}

using Foamstrike.Content.Characters;
using Foamstrike.Content.Levels;
using Foamstrike.Engine.Core;

namespace Foamstrike.Content;

/// <summary>The prefabs scene files place by name, each built in code on first use.</summary>
public static class Prefabs
{
    public const string Ground = "Ground";
    public const string StandIn = "StandIn";
    public const string CameraRig = "CameraRig";
    public const string Player = CharacterBuilder.PrefabName;

    public static void Register(GameHost host)
    {
        host.Prefabs.Register(Ground, LevelProps.Ground);
        host.Prefabs.Register(StandIn, LevelProps.StandIn);
        host.Prefabs.Register(CameraRig, CameraRigBuilder.Build);
        CharacterBuilder.Register(host.Prefabs);
        RouteBuilder.Register(host.Prefabs);
    }
}

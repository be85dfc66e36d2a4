using Foamstrike.Content.Characters;
using Foamstrike.Core;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Flow;
using Foamstrike.Route;

namespace Foamstrike.Content.Levels;

/// <summary>
/// A whole route level built in code: the events hub, the tap area, the occlusion manager, the
/// character at the start, the camera rig on him and the route. Stands in for the level's scene
/// file until those are laid out; a file places the same prefabs and sets the same references.
/// The game's assets must be installed first (<see cref="GameContent.Install"/>).
/// </summary>
public sealed class RouteLevelScene : ISceneSource
{
    public RouteLevelScene(RouteLayout layout) => Layout = layout;

    public RouteLayout Layout { get; }

    public string Name => PrefabNamePrefix + Layout.Name;

    private const string PrefabNamePrefix = "Level";

    public bool TryBuild(GameHost host, Scene scene, out string? error)
    {
        scene.Add(Named(host, "EventsManager", o => o.AddComponent<EventsManager>()));
        SceneObject route = RouteBuilder.Build(host, Layout);
        scene.Add(route);

        SceneObject player = CharacterBuilder.Build(host);
        player.GetComponent<WaypointsHandler>()!.Set("_startWaypoint", RouteBuilder.Start(route));
        scene.Add(player);

        SceneObject rig = CameraRigBuilder.Build(host);
        rig.GetComponent<FollowCamera>()!.Set("_target", player.Node);
        scene.Add(rig);

        scene.Add(Named(host, "Occlusion", o => o.AddComponent<OccludeeManager>().Set("_player", player.Node)));
        scene.Add(Named(host, "TapArea", o => o.AddComponent<TapHandler>()));
        error = null;
        return true;
    }

    private static SceneObject Named(GameHost host, string name, Action<SceneObject> add)
    {
        var obj = new SceneObject(host, name);
        add(obj);
        return obj;
    }
}

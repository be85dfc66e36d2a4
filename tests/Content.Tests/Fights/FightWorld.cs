/*
 * Builds a small fight scene on top of ContentWorld and gives tests short calls to drive it. The
 * constructor loads the scene, runs one frame and looks up the hero and his combat controller.
 * Tests then place enemies, call Start, queue pointer input and run frames. Place collects the
 * enemies in one shared group, which Start hands to the combat, so enemies belong before Start.
 */
using System.Numerics;
using Foamstrike.Combat;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Input;
using Foamstrike.Engine.Physics;
using Foamstrike.Enemies;
using Foamstrike.Flow;

namespace Foamstrike.Content.Tests.Fights;

/// <summary>
/// A fight on flat ground from the real prefabs: the hub, the shared pools, the hero with his guns,
/// and enemies placed facing him; the fight starts as the route runner would start it.
/// </summary>
internal sealed class FightWorld : IDisposable
{
    /// <summary>
    /// The screen point where tests press; drags are given as offsets from it.
    /// </summary>
    public static readonly Vector2 Centre = new(360, 640);

    private readonly ContentWorld _world;

    public FightWorld(int seed = 1, string weapon = Foamstrike.Content.Weapons.WeaponsBuilder.HoldGunName)
    {
        _world = new ContentWorld(seed);
        Host.LoadSceneNow(new CodeScene("Fight", (host, scene) =>
        {
            scene.CreateObject("Events").AddComponent<EventsManager>();
            SceneObject ground = scene.CreateObject("Ground");
            ground.Layer = GameLayers.Ground;
            ground.Node.Position = new Vector3(0, -0.5f, 10);
            // The box is 1 high and centred at -0.5, so its top lies at height 0, where the
            // characters are placed. It reaches from -20 to 40 along Z.
            ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 60);
            host.Instantiate(host.Prefabs.GetTemplate(host, Prefabs.CombatPools)!);
            SceneObject hero = host.Instantiate(host.Prefabs.GetTemplate(host, Prefabs.Player)!);
            foreach (Node child in hero.Node.Find("Model/" + Foamstrike.Content.Characters.CharacterBuilder.WeaponSocketPath)!.Children)
            {
                // Exactly the children with the given name stay active; a name that matches none
                // would leave the hero without a gun.
                child.SceneObject.SetActive(child.SceneObject.Name == weapon);
            }
        }));
        RunFrames(1);
        Hero = Host.FindComponent<Player>()!;
        Combat = Host.FindComponent<PlayerCombatController>()!;
    }

    public GameHost Host => _world.Host;

    public ContentWorld Content => _world;

    public Player Hero { get; }

    public PlayerCombatController Combat { get; }

    /// <summary>
    /// Read afresh from the static instance at each use, so it is valid only once the scene has
    /// created the hub.
    /// </summary>
    public EventsManager Events => EventsManager.Instance!;

    public List<Target> Group { get; } = new();

    public Enemy Place(string prefab, Vector3 position)
    {
        // The half turn about Y makes the enemy face back along Z, towards the hero.
        SceneObject obj = Host.Instantiate(Host.Prefabs.GetTemplate(Host, prefab)!, position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        var enemy = obj.GetComponent<Enemy>()!;
        Group.Add(enemy);
        // Each enemy is given the same list object, the one that Start passes on, and not a list
        // of his own.
        enemy.SetGroupList(Group);
        return enemy;
    }

    /// <summary>The game starts and the fight begins: enemies learn of the hero and rush.</summary>
    public void Start()
    {
        RunFrames(1);
        // The game has to be running before the targets are set; a test that calls only StartGame
        // gets enemies that stand where they are.
        Events.StartGame();
        Combat.SetTargets(Group);
    }

    /// <summary>
    /// Input is only queued here and takes effect when frames are run, so a press needs a frame
    /// after it.
    /// </summary>
    public void Press(Vector2 at) => Host.Pointer.Enqueue(PointerEventKind.Down, at);

    public void Drag(Vector2 to) => Host.Pointer.Enqueue(PointerEventKind.Move, to);

    public void Release() => Host.Pointer.Enqueue(PointerEventKind.Up, Host.Pointer.Position);

    public void RunFrames(int count) => _world.RunFrames(count);

    public void RunSeconds(float seconds) => _world.RunSeconds(seconds);

    public void RunUntil(Func<bool> condition, float maxSeconds, string what)
    {
        // Tests the condition before each frame, so one that already holds costs no game time. A
        // limit of 2 s allows about 120 frames.
        for (float t = 0; t < maxSeconds; t += ContentWorld.FrameTime)
        {
            if (condition())
            {
                return;
            }
            RunFrames(1);
        }
        Assert.Fail($"gave up waiting {maxSeconds} s for {what}");
    }

    public void Dispose() => _world.Dispose();
}

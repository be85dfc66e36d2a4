/*
 * Sets up a small scene in code, with ground, camera, hero, one barrel structure and one enemy
 * that only stands there, then gives the bot four seconds and checks whether it filled the
 * barrel's outline. The rows vary the gun and the enemy's place: 3 metres beyond the barrel must
 * lead to a finished build, 14 metres to none. The bot is stepped only after the outline is shown,
 * the game started and the enemy set as target.
 */
using System.Numerics;
using Foamstrike.Buildables;
using Foamstrike.Content;
using Foamstrike.Content.Characters;
using Foamstrike.Content.Weapons;
using Foamstrike.Desktop.Hosting;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Physics;
using Foamstrike.Engine.Rendering;
using Foamstrike.Engine.Storage;
using Foamstrike.Combat;
using Foamstrike.Enemies;
using Foamstrike.Flow;

namespace Foamstrike.Desktop.Tests;

public sealed class BuildStructureRuleTests
{
    // Columns: the gun in his hand; where the enemy stands (metres across from the hero and ahead of
    // the barrel: off to the side, so the shots at him do not cross its outline); whether the bot builds it.
    [Theory]
    [InlineData(WeaponsBuilder.TapGunName, 4f, 3f, true)]
    [InlineData(WeaponsBuilder.TapGunName, 4f, 14f, false)]
    [InlineData(WeaponsBuilder.HoldGunName, -3.5f, 3f, true)]
    [InlineData(WeaponsBuilder.HoldGunName, -3.5f, 14f, false)]
    [InlineData(WeaponsBuilder.PistolsName, -3.5f, 3f, true)]
    [InlineData(WeaponsBuilder.BubblegunName, -3.5f, 3f, true)]
    public void TheBotFoamsTheBarrelsOutline_TappingOrDragging_OnlyOnceEnemiesComeNearIt(string gunName, float enemyAcross, float enemyAhead, bool builds)
    {
        using var host = new GameHost(new GameHostOptions { Preferences = new MemoryPreferences(), Seed = 1 });
        Assert.True(GameContent.TryInstall(host, GameContent.CreateLoader(), out string? error), error);
        host.LoadSceneNow(new CodeScene("Build", (h, scene) =>
        {
            scene.CreateObject("Events").AddComponent<EventsManager>();
            SceneObject ground = scene.CreateObject("Ground");
            ground.Layer = GameLayers.Ground;
            ground.Node.Position = new Vector3(0, -0.5f, 10);
            // Centred at y -0.5 and 1 high, the box has its top at y 0, where everything stands.
            // It runs from z -20 to 40, so the far enemy at z 20 is still on it.
            ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 60);
            SceneObject eye = scene.CreateObject("Camera");
            eye.Node.Position = new Vector3(0, 4, -6);
            eye.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20f * MathF.PI / 180f);
            eye.AddComponent<Camera>();
            h.Instantiate(h.Prefabs.GetTemplate(h, Prefabs.CombatPools)!);
            SceneObject hero = h.Instantiate(h.Prefabs.GetTemplate(h, Prefabs.Player)!);
            foreach (Node gun in hero.Node.Find("Model/" + CharacterBuilder.WeaponSocketPath)!.Children)
            {
                // Just the gun named by the row stays active under the hand socket; the others are
                // switched off.
                gun.SceneObject.SetActive(gun.SceneObject.Name == gunName);
            }
            h.Instantiate(h.Prefabs.GetTemplate(h, Prefabs.Barrel)!, new Vector3(0.5f, 0, 6), Quaternion.Identity);
        }));
        var bot = new AutoplayBot(host, idle: false);
        // These frames run without the bot, so it cannot touch anything before the scene is
        // complete.
        host.RunFrames(2, 1f / 60f);
        BarrelTrap barrel = host.FindComponent<BarrelTrap>(includeInactive: true)!;
        barrel.AppearCoutour();
        // The barrel is at z 6, so the rows put the enemy at z 9 or z 20. The half turn about Y
        // makes him face back towards the hero.
        SceneObject foe = host.Instantiate(host.Prefabs.GetTemplate(host, Prefabs.Enemy)!, new Vector3(enemyAcross, 0, 6 + enemyAhead),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        // One list object serves both as the enemy's own group and as the target list handed to
        // the hero's combat controller below.
        var group = new List<Target> { foe.GetComponent<Enemy>()! };
        group[0].SetGroupList(group);
        host.RunFrames(1, 1f / 60f);
        EventsManager.Instance!.StartGame();
        host.FindComponent<PlayerCombatController>()!.SetTargets(group);
        // The enemy only stands there: the test is about when the bot builds, not the fight.
        foe.GetComponent<Enemy>()!.AttackController!.CompletelyStop();

        for (int frame = 0; frame < 240; frame++)
        {
            bot.BeforeFrame();
            host.RunFrame(1f / 60f);
        }

        Assert.Equal(builds, barrel.Buildable!.Progress >= 1f);
        if (!builds)
        {
            // Stricter than unfinished: not one hit may have landed on the outline. This is why
            // the enemy stands to the side, as a shot at him crossing the barrel would count here.
            Assert.Equal(0f, barrel.Buildable.CurrentHitPoints);
        }
    }
}

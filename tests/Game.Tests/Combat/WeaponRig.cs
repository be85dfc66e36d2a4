/*
 * Builds weapons and an armed player for the combat tests and feeds pointer input to the game.
 * Weapon creates a dormant weapon under a given node and Player collects the weapons, wakes the
 * whole tree and runs one frame. Press, Move and Release merely queue events, so a test has to run
 * a frame before it can see their effect.
 */
using System.Numerics;
using Foamstrike.Combat;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Input;
using Foamstrike.Engine.Particles;
using Foamstrike.Flow;

namespace Foamstrike.Game.Tests.Combat;

/// <summary>Weapons built in code under a holder: a handle to turn, an emitter that does not play on its own.</summary>
internal static class WeaponRig
{
    public static T Weapon<T>(CombatWorld world, Node parent, string name = "Weapon", bool active = true) where T : Weapon, new()
    {
        SceneObject obj = world.Dormant(name, parent: parent);
        SceneObject handle = world.Dormant("Handle", parent: obj.Node);
        // The emitter hangs under the handle, so it turns with the aim.
        var emitter = world.Dormant("Muzzle", parent: handle.Node).AddComponent<ParticleEmitter>();
        emitter.PlayOnAwake = false;
        var weapon = obj.AddComponent<T>();
        weapon.Set("_handle", handle.Node).Set("_animator", obj.AddComponent<Animator>()).Set("_shootParticles", emitter);
        // Each kind of weapon takes its own type of settings under the same field name. The type
        // test also covers classes derived from the two kinds.
        if (weapon is HoldWeapon)
        {
            weapon.Set("_settings", new HoldAimSettings());
        }
        if (weapon is TapWeapon)
        {
            weapon.Set("_settings", new TapAimSettings());
        }
        // Set while the weapon is still dormant, so an inactive one is already off when the player
        // wakes.
        obj.SetActive(active);
        return weapon;
    }

    /// <summary>The character with a combat controller and the given weapons, woken and past his first frame.</summary>
    public static PlayerCombatController Player(CombatWorld world, Action<Node> addWeapons, out Player player)
    {
        SceneObject root = world.Dormant("Player");
        player = root.AddComponent<Player>();
        var combat = root.AddComponent<PlayerCombatController>().Set("_player", player);
        addWeapons(root.Node);
        // Inactive weapons are included because choosing among them is the controller's task. The
        // array's order decides which active one it picks.
        combat.Set("_weapons", root.GetComponentsInChildren<Weapon>(includeInactive: true).ToArray());
        world.Wake(root);
        world.RunFrames(1);
        return combat;
    }

    public static void Press(CombatWorld world, Vector2 at) => world.Host.Pointer.Enqueue(PointerEventKind.Down, at);

    public static void Move(CombatWorld world, Vector2 to) => world.Host.Pointer.Enqueue(PointerEventKind.Move, to);

    public static void Release(CombatWorld world, Vector2 at) => world.Host.Pointer.Enqueue(PointerEventKind.Up, at);
}

/*
 * Builds the hero's guns as trees of scene objects and wires them to his combat controller, with
 * Arm as the entry point. Arm works out one mounting rotation, then calls a builder per gun. Each
 * builder starts with Mount, which makes a root and a "Handle" under the hand socket, adds
 * coloured meshes through Child and Dress, places a muzzle emitter, and passes the results to a
 * weapon component by field name. Hold guns get animators that loop on a flag, while tap guns and
 * pistols get ones that kick on a trigger. Clip paths such as "Handle/Tank" refer to child names,
 * so the two must change together.
 */
using System.Numerics;
using Foamstrike.Combat;
using Foamstrike.Content.Characters;
using Foamstrike.Content.Foam;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Particles;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Content.Weapons;

/// <summary>
/// The hero's five foam guns, made in code and carried in his right hand: the plain hold gun, the
/// bubblegun with its spinning barrel and bubbles, the two pistols that fire in turn, the plain tap gun
/// and the shotgun. All five hang under his hand; a level picks its weapon by which one is active.
/// </summary>
public static class WeaponsBuilder
{
    /// <summary>
    /// These names do more than label: each becomes the weapon root's scene object name, and the
    /// shared unlock table uses the same constants to say which weapon a row is for.
    /// </summary>
    public const string HoldGunName = "HoldGun";
    public const string BubblegunName = "Bubblegun";
    public const string PistolsName = "Pistols";
    public const string TapGunName = "TapGun";
    /// <summary>
    /// TapGun also compares against this name to choose the shotgun's shape, colours and component,
    /// so it selects behaviour as well as naming the object.
    /// </summary>
    public const string ShotgunName = "Shotgun";

    /// <summary>The weapons in the order the combat controller lists them; the first is active by default.</summary>
    public static readonly string[] Names = { HoldGunName, BubblegunName, PistolsName, TapGunName, ShotgunName };

    /// <summary>
    /// The colours are named after one use but shared across guns: Tank also paints the bubblegun's
    /// body, Barrel the pistols' bodies, and Grip the shotgun's body. Changing one recolours each
    /// of those.
    /// </summary>
    private static readonly Rgba Body = Rgba.FromBytes(40, 170, 170);
    private static readonly Rgba Tank = Rgba.FromBytes(255, 200, 60);
    private static readonly Rgba Grip = Rgba.FromBytes(52, 58, 84);
    private static readonly Rgba Barrel = Rgba.FromBytes(240, 90, 70);
    private static readonly Rgba Bubble = new(0.9f, 0.96f, 1f, 0.7f);

    /// <summary>Puts the five weapons under the hero's weapon socket and hands them to his combat controller.</summary>
    /// <param name="model">the hero's model, in its rest pose</param>
    public static Weapon[] Arm(GameHost host, SceneObject model, PlayerCombatController combat)
    {
        // The model must already contain this socket path, since the null-forgiving operator adds
        // no check at run time.
        Node socket = model.Node.Find(CharacterBuilder.WeaponSocketPath)!;
        // Point every weapon along the hero's facing in his idle pose, whatever the hand's angle.
        Quaternion hand = IdleSocketRotation();
        // The inverse cancels the hand's idle rotation: hand * inverse(hand) is identity, so a
        // weapon's +Z lines up with the model's forward axis in that pose. The angles in
        // IdleSocketRotation repeat those of the idle clip, so a change to the clip's arm pose
        // must be made there too, or the guns will point off line.
        Quaternion mount = Quaternion.Inverse(hand);
        // One settings object serves the three hold guns and another the two tap guns, so tuning
        // is set per firing style and not per weapon.
        var hold = new HoldAimSettings { Name = "HoldAim" };
        var tap = new TapAimSettings { Name = "TapAim" };
        // The order here must match Names, because the position in this array is what ties a
        // weapon to its entry there.
        var weapons = new Weapon[]
        {
            HoldGun(host, socket, mount, hold),
            Bubblegun(host, socket, mount, hold),
            Pistols(host, socket, mount, hold),
            TapGun(host, socket, mount, tap, TapGunName, burst: 14, spread: 5f),
            TapGun(host, socket, mount, tap, ShotgunName, burst: 30, spread: 13f),
        };
        // Starts at 1 so that the weapon at index 0, the hold gun, stays active as the default.
        for (int i = 1; i < weapons.Length; i++)
        {
            weapons[i].SceneObject.SetActive(false);
        }
        combat.Set("_weapons", weapons);
        return weapons;
    }

    /// <summary>
    /// Offsets are in handle space with +Z forward. The barrel cylinder is turned a quarter turn
    /// about X so its length runs along Z; centred at 0.38 and 0.16 long, it ends at 0.46, and the
    /// muzzle sits just past that at 0.47.
    /// </summary>
    private static Weapon HoldGun(GameHost host, Node socket, Quaternion mount, HoldAimSettings settings)
    {
        SceneObject root = Mount(host, socket, mount, HoldGunName, out Node handle);
        Dress(handle.SceneObject, "HoldGunBody", Body,
            MeshPart.At(MeshBuilder.RoundedBox(new Vector3(0.12f, 0.14f, 0.42f), 0.04f), new Vector3(0, 0.02f, 0.12f)),
            MeshPart.At(MeshBuilder.Cylinder(0.045f, 0.16f, 10), new Vector3(0, 0.02f, 0.38f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), Vector3.One));
        // The tank is its own child for two reasons: Dress gives one colour per object, and the
        // firing clip needs a separate node to shake.
        Dress(Child(host, handle, "Tank"), "HoldGunTank", Tank,
            MeshPart.At(MeshBuilder.Capsule(0.07f, 0.26f, 2, 10), new Vector3(0, 0.14f, 0.06f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), Vector3.One));
        AddGrip(host, handle);
        ParticleEmitter jet = FoamBuilder.Muzzle(host, handle, "Muzzle");
        jet.Node.LocalPosition = new Vector3(0, 0.02f, 0.47f);
        var weapon = root.AddComponent<HoldWeapon>();
        weapon.Set("_handle", handle).Set("_animator", Animated(root, "HoldGun", "Handle/Tank")).Set("_shootParticles", jet).Set("_settings", settings);
        return weapon;
    }

    private static Weapon Bubblegun(GameHost host, Node socket, Quaternion mount, HoldAimSettings settings)
    {
        SceneObject root = Mount(host, socket, mount, BubblegunName, out Node handle);
        Dress(handle.SceneObject, "BubblegunBody", Tank,
            MeshPart.At(MeshBuilder.RoundedBox(new Vector3(0.16f, 0.16f, 0.3f), 0.06f), new Vector3(0, 0.03f, 0.08f)));
        AddGrip(host, handle);
        SceneObject barrel = Child(host, handle, "Barrel");
        // The node is placed on the barrel cluster's axis, and the four tubes are offset around it
        // by 0.04 or 0.05. Spinning the node about Z therefore swings the tubes round a common
        // centre instead of round the handle.
        barrel.Node.LocalPosition = new Vector3(0, 0.03f, 0.3f);
        Quaternion along = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        Dress(barrel, "BubblegunBarrel", Barrel,
            MeshPart.At(MeshBuilder.Cylinder(0.03f, 0.22f, 8), new Vector3(0.04f, 0, 0.08f), along, Vector3.One),
            MeshPart.At(MeshBuilder.Cylinder(0.03f, 0.22f, 8), new Vector3(-0.04f, 0, 0.08f), along, Vector3.One),
            MeshPart.At(MeshBuilder.Cylinder(0.03f, 0.22f, 8), new Vector3(0, 0.05f, 0.08f), along, Vector3.One),
            MeshPart.At(MeshBuilder.Cylinder(0.03f, 0.22f, 8), new Vector3(0, -0.05f, 0.08f), along, Vector3.One));
        // The barrel has an animator of its own besides the one on the root. This one turns the
        // barrel, while the root's clip drives the same node's position, so the two work on
        // different channels.
        var barrelAnimator = barrel.AddComponent<Animator>();
        barrelAnimator.Controller = Spin();
        ParticleEmitter jet = FoamBuilder.Muzzle(host, handle, "Muzzle", spread: 6f);
        jet.Node.LocalPosition = new Vector3(0, 0.03f, 0.5f);
        var bubbles = new[] { Bubbles(host, handle, new Vector3(0.09f, 0.1f, 0.1f)), Bubbles(host, handle, new Vector3(-0.09f, 0.1f, 0.1f)) };
        var weapon = root.AddComponent<Bubblegun>();
        weapon.Set("_handle", handle).Set("_animator", Animated(root, "Bubblegun", "Handle/Barrel")).Set("_shootParticles", jet).Set("_settings", settings)
            .Set("_barrelAnimator", barrelAnimator).Set("_bubbles", bubbles);
        return weapon;
    }

    /// <summary>
    /// Both pistols hang under a single handle and belong to one weapon component. The local
    /// function builds each with its own jet and animator, so that one can fire and kick without
    /// the other.
    /// </summary>
    private static Weapon Pistols(GameHost host, Node socket, Quaternion mount, HoldAimSettings settings)
    {
        SceneObject root = Mount(host, socket, mount, PistolsName, out Node handle);
        (ParticleEmitter Jet, Animator Animator) Pistol(string name, float x)
        {
            SceneObject pistol = Child(host, handle, name);
            pistol.Node.LocalPosition = new Vector3(x, 0, 0);
            Dress(pistol, name + "Body", Barrel,
                MeshPart.At(MeshBuilder.RoundedBox(new Vector3(0.08f, 0.1f, 0.24f), 0.03f), new Vector3(0, 0.02f, 0.08f)));
            AddGrip(host, pistol.Node);
            ParticleEmitter jet = FoamBuilder.Muzzle(host, pistol.Node, "Muzzle", burst: 10, spread: 4f);
            jet.Node.LocalPosition = new Vector3(0, 0.02f, 0.22f);
            var animator = pistol.AddComponent<Animator>();
            // With no path given, the kick turns the pistol node itself, so its grip and muzzle
            // tip along with the body.
            animator.Controller = Recoil(name);
            return (jet, animator);
        }
        // The left pistol rides a hand's width inward; the right one is in the hand itself.
        var left = Pistol("PistolL", -0.3f);
        var right = Pistol("PistolR", 0f);
        var weapon = root.AddComponent<Pistols>();
        // The left pistol fills the ordinary weapon slots and the right one the "second" slots.
        // Swapping them would swap which pistol plays which role.
        weapon.Set("_handle", handle).Set("_animator", left.Animator).Set("_shootParticles", left.Jet).Set("_settings", settings)
            .Set("_secondShootParticles", right.Jet).Set("_secondAnimator", right.Animator).Set("_delayBetweenShots", 0.18f);
        return weapon;
    }

    /// <summary>
    /// Builds both the tap gun and the shotgun, with burst and spread passed on to the muzzle
    /// emitter. Length and muzzle move together: the shotgun body is centred at 0.16 and 0.5 long,
    /// so it ends at 0.41 with the muzzle at 0.42; the tap gun's ends at 0.27 with the muzzle at
    /// 0.28.
    /// </summary>
    private static Weapon TapGun(GameHost host, Node socket, Quaternion mount, TapAimSettings settings, string name, int burst, float spread)
    {
        SceneObject root = Mount(host, socket, mount, name, out Node handle);
        bool shotgun = name == ShotgunName;
        Dress(handle.SceneObject, name + "Body", shotgun ? Grip : Body,
            MeshPart.At(MeshBuilder.RoundedBox(new Vector3(0.1f, 0.12f, shotgun ? 0.5f : 0.34f), 0.035f), new Vector3(0, 0.02f, shotgun ? 0.16f : 0.1f)));
        Dress(Child(host, handle, "Pump"), name + "Pump", shotgun ? Wood() : Tank,
            MeshPart.At(MeshBuilder.RoundedBox(new Vector3(0.12f, 0.08f, 0.14f), 0.03f), new Vector3(0, -0.03f, shotgun ? 0.26f : 0.16f)));
        AddGrip(host, handle);
        ParticleEmitter blast = FoamBuilder.Muzzle(host, handle, "Muzzle", burst, spread);
        blast.StartSpeedRange = new FloatRange(16f, 21f);
        blast.Node.LocalPosition = new Vector3(0, 0.02f, shotgun ? 0.42f : 0.28f);
        // Shotgun is a kind of TapWeapon, so both branches fit one variable and share the wiring
        // below.
        TapWeapon weapon = shotgun ? root.AddComponent<Shotgun>() : root.AddComponent<TapWeapon>();
        weapon.Set("_handle", handle).Set("_animator", RecoilOn(root, name)).Set("_shootParticles", blast).Set("_settings", settings);
        return weapon;
    }

    private static Rgba Wood() => Palette.Wood;

    /// <summary>
    /// The mount rotation stays on the root while the handle starts unrotated beneath it, so the
    /// builders can place parts along the hero's facing without allowing for the hand's angle.
    /// </summary>
    private static SceneObject Mount(GameHost host, Node socket, Quaternion mount, string name, out Node handle)
    {
        var root = new SceneObject(host, name);
        // Keeping the local placement puts the root right at the socket; keeping the world
        // placement would leave it where it was created.
        root.Node.SetParent(socket, keepWorldPlacement: false);
        root.Node.LocalRotation = mount;
        handle = Child(host, root.Node, "Handle").Node;
        return root;
    }

    private static void AddGrip(GameHost host, Node handle) =>
        Dress(Child(host, handle, "Grip"), "Grip", Grip,
            MeshPart.At(MeshBuilder.RoundedBox(new Vector3(0.06f, 0.14f, 0.07f), 0.02f), new Vector3(0, -0.07f, 0f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.25f), Vector3.One));

    private static ParticleEmitter Bubbles(GameHost host, Node handle, Vector3 at)
    {
        SceneObject obj = Child(host, handle, "Bubbles");
        obj.Node.LocalPosition = at;
        // Turns the emitter's +Z to the handle's +Y, so the cone opens upward rather than along
        // the barrel.
        obj.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var bubbles = obj.AddComponent<ParticleEmitter>();
        bubbles.PlayOnAwake = false;
        bubbles.Shape = ParticleShape.Cone(35f, 0.03f);
        bubbles.RateOverTime = 14f;
        bubbles.StartSpeedRange = new FloatRange(0.4f, 1.1f);
        bubbles.StartLifetimeRange = new FloatRange(0.6f, 1.2f);
        bubbles.StartSizeRange = new FloatRange(0.04f, 0.09f);
        bubbles.StartColor = Bubble;
        bubbles.SelfLight = FoamBuilder.ParticleSelfLight;
        // A negative modifier reverses gravity, so the bubbles drift gently up.
        bubbles.GravityModifier = -0.05f;
        // Leaves headroom: 14 bubbles a second living at most 1.2 seconds gives about 17 alive at
        // once.
        bubbles.MaxParticles = 40;
        return bubbles;
    }

    // A hold gun's "Firing" flag shakes the handle a little while it fires.
    private static Animator Animated(SceneObject root, string name, string shakenPath)
    {
        // The path is resolved from the weapon root, where this animator sits, and names the part
        // that moves: the tank or the bubblegun barrel, not the whole handle. The clip ends on its
        // starting value, so the loop has no jump.
        var animator = root.AddComponent<Animator>();
        var controller = new AnimatorController(name);
        controller.AddBool(Weapon.FiringParameter);
        AnimatorState rest = controller.AddState("Rest");
        AnimatorState firing = controller.AddState("Firing", new AnimationClipBuilder(name + "Firing", 0.12f).Loop()
            .Position(shakenPath, (0f, Vector3.Zero), (0.06f, new Vector3(0, 0, -0.012f)), (0.12f, Vector3.Zero)).Build());
        controller.DefaultState = rest;
        rest.AddTransition(firing).IfTrue(Weapon.FiringParameter).Blend(0.05f);
        firing.AddTransition(rest).IfFalse(Weapon.FiringParameter).Blend(0.1f);
        animator.Controller = controller;
        return animator;
    }

    // The bubblegun's barrel spins while its "Firing" flag is on.
    private static AnimatorController Spin()
    {
        var controller = new AnimatorController("BubblegunBarrel");
        controller.AddBool(Weapon.FiringParameter);
        AnimatorState rest = controller.AddState("Rest");
        // One turn takes 0.3 seconds. The keys at 120 and 240 degrees fix the direction of spin,
        // as 0 and 360 are the same orientation, which also makes the loop seamless.
        AnimatorState spin = controller.AddState("Spin", new AnimationClipBuilder("BarrelSpin", 0.3f).Loop()
            .RotationEuler("", (0f, Vector3.Zero), (0.1f, new Vector3(0, 0, 120)), (0.2f, new Vector3(0, 0, 240)), (0.3f, new Vector3(0, 0, 360))).Build());
        controller.DefaultState = rest;
        rest.AddTransition(spin).IfTrue(Weapon.FiringParameter).Blend(0.05f);
        spin.AddTransition(rest).IfFalse(Weapon.FiringParameter).Blend(0.2f);
        return controller;
    }

    // A tap gun or pistol kicks back on its "Fire" trigger.
    private static AnimatorController Recoil(string name, string path = "")
    {
        var controller = new AnimatorController(name);
        controller.AddTrigger(Weapon.FireTrigger);
        AnimatorState rest = controller.AddState("Rest");
        // The kick reaches 14 degrees in 0.05 seconds and takes the other 0.15 to settle, giving a
        // sharp jolt and a softer return.
        AnimatorState kick = controller.AddState("Kick", new AnimationClipBuilder(name + "Kick", 0.2f)
            .RotationEuler(path, (0f, Vector3.Zero), (0.05f, new Vector3(-14, 0, 0)), (0.2f, Vector3.Zero)).Build());
        controller.DefaultState = rest;
        rest.AddTransition(kick).OnTrigger(Weapon.FireTrigger).Blend(0.02f);
        // Lets a shot that lands during the 0.2 second kick restart it; otherwise quick taps would
        // show no fresh recoil until the state had returned to rest.
        kick.AddTransition(kick).OnTrigger(Weapon.FireTrigger).AllowTransitionToSelf().Blend(0.02f);
        kick.AddTransition(rest).AtExitTime(1f).Blend(0.05f);
        return controller;
    }

    private static Animator RecoilOn(SceneObject root, string name)
    {
        var animator = root.AddComponent<Animator>();
        // Only the pump kicks here, unlike the pistols, because the path leads from the weapon
        // root to that child.
        animator.Controller = Recoil(name, "Handle/Pump");
        return animator;
    }

    /// <summary>
    /// The name matters where a clip path looks the child up, as with "Tank", "Barrel" and "Pump".
    /// </summary>
    private static SceneObject Child(GameHost host, Node parent, string name)
    {
        var child = new SceneObject(host, name);
        child.Node.SetParent(parent, keepWorldPlacement: false);
        return child;
    }

    /// <summary>
    /// Merges the parts into one mesh with one material, so a part that needs another colour or its
    /// own motion must go on a separate child. Each call adds a renderer, so call it once per
    /// object.
    /// </summary>
    private static void Dress(SceneObject owner, string meshName, Rgba colour, params ReadOnlySpan<MeshPart> parts)
    {
        var renderer = owner.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Merge(meshName, parts);
        renderer.SetMaterials(new Material(meshName, colour));
    }

    // The hand's world rotation in the idle pose's first frame: shoulder then elbow, as the idle clip holds them.
    private static Quaternion IdleSocketRotation() =>
        MathUtil.Euler(-35f, 0f, 6f) * MathUtil.Euler(-60f, 0f, 0f);
}

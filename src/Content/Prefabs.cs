/*
 * Ties prefab names to the methods that build them, through the host's prefab library. Register
 * hands some build methods over directly and lets the other builders add their own names to the
 * same library. Most constants alias a builder's own name, so callers and registrations share one
 * string.
 */
using Foamstrike.Content.Characters;
using Foamstrike.Content.Enemies;
using Foamstrike.Content.Foam;
using Foamstrike.Content.Showcase;
using Foamstrike.Content.Traps;
using Foamstrike.Engine.Core;

namespace Foamstrike.Content;

/// <summary>The prefabs scene files place by name, each built in code on first use.</summary>
public static class Prefabs
{
    public const string Confetti = ConfettiBuilder.PrefabName;
    /// <summary>
    /// Spelled out here, not taken from its builder; a rename reaches the registration below but
    /// not names written in scene files.
    /// </summary>
    public const string CameraRig = "CameraRig";
    public const string Player = CharacterBuilder.PrefabName;
    public const string Enemy = EnemyBuilder.PrefabName;
    public const string SmallEnemy = EnemyBuilder.SmallPrefabName;
    public const string CombatPools = CombatPoolsBuilder.PrefabName;
    public const string Anvil = TrapsBuilder.AnvilName;
    public const string Barrel = TrapsBuilder.BarrelName;
    public const string Pipe = TrapsBuilder.PipeName;
    public const string Bridge = TrapsBuilder.BridgeName;

    public static void Register(GameHost host)
    {
        host.Prefabs.Register(GroundBuilder.PrefabName, GroundBuilder.Build);
        host.Prefabs.Register(Confetti, ConfettiBuilder.Build);
        host.Prefabs.Register(ConfettiBuilder.FinishPrefabName, ConfettiBuilder.BuildFinishPair);
        host.Prefabs.Register(CameraRig, CameraRigBuilder.Build);
        CharacterBuilder.Register(host.Prefabs);
        // Adds five names, Crate to Blast. Their materials are looked up when a prefab is built,
        // not here, and a missing one is replaced by a plain Gypsum material.
        ShowcaseProps.Register(host.Prefabs);
        RagdollBuilder.Register(host.Prefabs);
        EnemyBuilder.Register(host.Prefabs);
        StatueBuilder.Register(host.Prefabs);
        CombatPoolsBuilder.Register(host.Prefabs);
        Ui.LevelUiBuilder.RegisterPrefabs(host.Prefabs);
        TrapsBuilder.Register(host.Prefabs);
    }
}

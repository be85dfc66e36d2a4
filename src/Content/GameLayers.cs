using Foamstrike.Engine.Data;
using Foamstrike.Engine.Physics;

namespace Foamstrike.Content;

/// <summary>The physics layers this game's scenes use, by name.</summary>
public static class GameLayers
{
    public const int Ground = 0;
    public const int Player = 8;
    public const int Enemy = 9;
    public const int BodyPart = 10;
    public const int Buildable = 11;
    public const int Foam = 12;
    public const int Obstacle = 13;
    public const int Ragdoll = 14;

    public static void Define(SceneLoader loader)
    {
        loader.DefineLayer("Ground", Ground);
        loader.DefineLayer("Player", Player);
        loader.DefineLayer("Enemy", Enemy);
        loader.DefineLayer("BodyPart", BodyPart);
        loader.DefineLayer("Buildable", Buildable);
        loader.DefineLayer("Foam", Foam);
        loader.DefineLayer("Obstacle", Obstacle);
        loader.DefineLayer("Ragdoll", Ragdoll);
    }

    /// <summary>Which layers never touch: an enemy's own capsule and its bones, foam and what carries it, statue chunks and the living.</summary>
    public static void SetCollisions(PhysicsWorld physics)
    {
        // The carrying capsule glides through its own bones and through foam lying about.
        physics.IgnoreLayerCollision(Enemy, BodyPart);
        physics.IgnoreLayerCollision(Enemy, Foam);
        physics.IgnoreLayerCollision(Enemy, Enemy);
        // A blob is caught by legs only; it never fights the floor or the wall it lies on.
        physics.IgnoreLayerCollision(Foam, Foam);
        physics.IgnoreLayerCollision(Foam, Ground);
        physics.IgnoreLayerCollision(Foam, Obstacle);
        physics.IgnoreLayerCollision(Foam, Buildable);
        physics.IgnoreLayerCollision(Foam, Ragdoll);
        // Statue chunks bounce on the ground and each other, not on the people.
        physics.IgnoreLayerCollision(Ragdoll, Enemy);
        physics.IgnoreLayerCollision(Ragdoll, BodyPart);
        physics.IgnoreLayerCollision(Ragdoll, Player);
        // Structures stand aside of the fight: enemies run through them, a falling anvil passes their
        // carrying capsules to strike the bones, and loose parts fly out of their structure's box.
        physics.IgnoreLayerCollision(Buildable, Enemy);
        physics.IgnoreLayerCollision(Buildable, Ragdoll);
    }
}

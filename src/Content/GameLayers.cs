using Foamstrike.Engine.Data;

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
}

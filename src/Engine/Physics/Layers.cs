namespace Foamstrike.Engine.Physics;

/// <summary>Physics layers by index (0..31) and masks over them.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFx = 1;

    /// <summary>Objects on this layer are skipped by ray casts unless a mask names it.</summary>
    public const int IgnoreRaycast = 2;

    public const int Water = 4;
    public const int UI = 5;

    public const int AllLayers = ~0;

    /// <summary>Every layer but the one excluded from ray casts.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    public static int Mask(params int[] layers)
    {
        int mask = 0;
        foreach (int layer in layers)
        {
            mask |= 1 << layer;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}

using Foamstrike.Engine.Core;

namespace Foamstrike.Content;

/// <summary>The prefabs scene files place by name, each built in code on first use.</summary>
public static class Prefabs
{
    public static void Register(GameHost host)
    {
    }
}

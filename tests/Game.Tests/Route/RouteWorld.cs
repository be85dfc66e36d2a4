using System.Numerics;
using System.Reflection;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Storage;

namespace Foamstrike.Game.Tests.Route;

/// <summary>A running game with one empty live scene, stepped at a fixed 1/60 s frame, and helpers to lay out routes.</summary>
internal sealed class RouteWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public RouteWorld(int seed = 1)
    {
        Log = new Log();
        Log.MessageLogged += (level, message) => Messages.Add((level, message));
        Host = new GameHost(new GameHostOptions { Log = Log, Seed = seed });
        Host.LoadSceneNow(new CodeScene("Route test", (_, _) => { }));
    }

    public GameHost Host { get; }

    public Log Log { get; }

    public List<(LogLevel Level, string Text)> Messages { get; } = new();

    public Scene Scene => Host.Scenes.ActiveScene!;

    public void RunFrames(int count) => Host.RunFrames(count, FrameTime);

    /// <summary>A dormant object (not yet in the scene), so fields can be set before it wakes.</summary>
    public SceneObject Dormant(string name, Vector3 position = default)
    {
        var obj = new SceneObject(Host, name);
        obj.Node.Position = position;
        return obj;
    }

    /// <summary>Wakes dormant objects in order: their creation hooks run now.</summary>
    public void Wake(params SceneObject[] objects)
    {
        foreach (SceneObject obj in objects)
        {
            Scene.Add(obj);
        }
    }

    /// <summary>Runs frames until the condition holds; fails, naming it, when it has not within this many seconds.</summary>
    public void RunUntil(Func<bool> condition, float seconds, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string? what = null)
    {
        if (!Host.RunUntil(condition, seconds, FrameTime))
        {
            Assert.Fail($"waited {seconds} s of game time for {what}, and it did not happen");
        }
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Sets designer fields the way the scene loader does.</summary>
internal static class Designer
{
    public static T Set<T>(this T component, string field, object? value) where T : Component
    {
        FieldInfo? info = null;
        for (Type? t = component.GetType(); t is not null && info is null; t = t.BaseType)
        {
            info = t.GetField(field, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
        }
        if (info is null || info.GetCustomAttribute<DesignerAttribute>() is null)
        {
            throw new ArgumentException($"{component.GetType().Name} has no designer field '{field}'.");
        }
        info.SetValue(component, value);
        return component;
    }
}

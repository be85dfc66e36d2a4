using System.Text.Json;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;

namespace Foamstrike.Content;

/// <summary>
/// Sets a game up with this game's content: component types the scene files may name, the physics
/// layers, the assets and prefabs made in code, and the scene list.
/// </summary>
public static class GameContent
{
    public const string SceneListFile = "scenes.json";

    /// <summary>The content folder shipped beside the executable.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "Content");

    private static readonly JsonSerializerOptions _controllerJson = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>A loader for scene files under the content folder.</summary>
    public static SceneLoader CreateLoader(string? contentRoot = null)
    {
        var types = new ComponentTypeRegistry();
        types.RegisterAssembly(typeof(Flow.LevelManager).Assembly);
        types.RegisterAssembly(typeof(GameContent).Assembly);
        var loader = new SceneLoader(contentRoot ?? DefaultRoot, types);
        GameLayers.Define(loader);
        loader.Converters.Add<AnimatorController>(ReadController);
        return loader;
    }

    /// <summary>Registers what scene files reference by name: assets and prefabs.</summary>
    public static void Install(GameHost host)
    {
        ContentAssets.Register(host);
        Prefabs.Register(host);
        GameLayers.SetCollisions(host.Physics);
    }

    /// <summary>Installs everything and sets the scene list; false with a message when the list is broken.</summary>
    public static bool TryInstall(GameHost host, SceneLoader loader, out string? error)
    {
        Install(host);
        if (!SceneList.TryLoad(loader, SceneListFile, out SceneList? list, out error))
        {
            return false;
        }
        host.Scenes.SetSceneList(list!.Scenes);
        return true;
    }

    // A controller field takes a controller asset by name, or one written out in place.
    private static bool ReadController(JsonElement value, ValueContext context, out object? result)
    {
        result = null;
        if (value.ValueKind == JsonValueKind.String)
        {
            string name = value.GetString()!;
            if (context.Host.Assets.TryGet(typeof(AnimatorController), name, out object? asset))
            {
                result = asset;
                return true;
            }
            context.Fail($"there is no animator controller named '{name}'");
            return false;
        }
        if (value.ValueKind != JsonValueKind.Object)
        {
            context.Fail("an animator controller is a name or an object");
            return false;
        }
        AnimatorControllerData? data;
        try
        {
            data = value.Deserialize<AnimatorControllerData>(_controllerJson);
        }
        catch (JsonException e)
        {
            context.Fail($"the animator controller does not read: {e.Message}");
            return false;
        }
        if (data is null)
        {
            context.Fail("the animator controller is empty");
            return false;
        }
        AnimatorController? controller = AnimatorController.FromData(data, out string? error);
        if (controller is null)
        {
            context.Fail(error ?? "the animator controller is broken");
            return false;
        }
        result = controller;
        return true;
    }
}

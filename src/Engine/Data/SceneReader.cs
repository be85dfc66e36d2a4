/*
 * Drives the building of a scene: Build opens the file, BuildFrom walks its JSON and makes the
 * objects, and work that may depend on later parts of the file waits in the _pending lists until
 * the walk is done. The lists hold JsonElements, so the sources in _sources must stay open until
 * BuildFrom has returned; Build and ReadPrefabFile dispose them after that. Faults travel through
 * Fail and Count to the outermost reader, whose count decides the outcome. A reader serves one
 * scene or one prefab copy, as its ids and lists aren't cleared between uses.
 */
using System.Reflection;
using System.Text.Json;
using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Data;

/// <summary>
/// Builds one scene from its file in passes: declare the settings assets and objects (with their
/// prefab copies, children and components), link objects to parents named by id, set every field
/// (so references may point forwards in the file), apply prefab overrides, and last run the build
/// steps, which add what they make from the data around them (a level's scenery from its route).
/// </summary>
/// <remarks>
/// Faults are collected, not thrown; the build fails when there is any. Objects made so far stay
/// dormant in the scene, which the scene manager discards. A prefab written as a data file is read
/// by a reader of its own (its ids are its own), whose faults count with this one's.
/// </remarks>
internal sealed partial class SceneReader
{
    /// <summary>
    /// Limits the messages kept, not the faults counted; Build states how many were left out.
    /// </summary>
    private const int MaxFaults = 50;

    private const string ObjectsKey = "objects";
    private const string AssetsKey = "assets";
    private const string ImportsKey = "imports";
    private const string IdKey = "id";
    private const string TypeKey = "type";
    private const string EnabledKey = "enabled";
    private const string PrefabKey = "prefab";
    private const string SetKey = "set";
    private const string ParentKey = "parent";
    private const string ChildrenKey = "children";
    private const string ComponentsKey = "components";
    private const string NameKey = "name";
    private const string TagKey = "tag";
    private const string LayerKey = "layer";
    private const string ActiveKey = "active";
    private const string PositionKey = "position";
    private const string RotationKey = "rotation";
    private const string ScaleKey = "scale";
    /// <summary>
    /// The word after the colon in an override path such as "Lid:active"; it is separate from the
    /// object key, although the text is the same.
    /// </summary>
    private const string ActiveOverride = "active";

    /// <summary>
    /// These lists serve CheckKeys twice: as the keys allowed at that spot and as the candidates
    /// for its suggestions.
    /// </summary>
    private static readonly string[] SceneKeys = [ObjectsKey, AssetsKey, ImportsKey];
    /// <summary>
    /// An assets file may not hold "objects" or "imports", so imports don't nest.
    /// </summary>
    private static readonly string[] AssetFileKeys = [AssetsKey];
    private static readonly string[] ObjectKeys =
        [IdKey, NameKey, TagKey, LayerKey, ActiveKey, PositionKey, RotationKey, ScaleKey, ParentKey, ChildrenKey, ComponentsKey, PrefabKey, SetKey];

    private readonly SceneLoader _loader;
    private readonly Scene _scene;
    /// <summary>
    /// Filled in the outermost reader only; a prefab's reader passes its messages outwards and
    /// leaves this empty.
    /// </summary>
    private readonly List<string> _faults = new();
    /// <summary>
    /// Holds settings assets and scene objects together, so an id must be unique across both. Case
    /// counts: "Door" and "door" are two ids.
    /// </summary>
    private readonly Dictionary<string, object> _ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Assets are queued before the components of objects, and the fields are set in that order.
    /// </summary>
    private readonly List<PendingMembers> _pendingMembers = new();
    private readonly List<PendingOverride> _pendingOverrides = new();
    private readonly List<PendingParent> _pendingParents = new();
    /// <summary>
    /// The files this reader has opened and must dispose. The queued JsonElements read from them,
    /// so disposing early would break the later passes.
    /// </summary>
    private readonly List<JsonSource> _sources = new();
    /// <summary>
    /// Components that asked to build more, in the order they were added.
    /// </summary>
    private readonly List<PendingBuildStep> _buildSteps = new();
    /// <summary>
    /// Null in the scene's own reader; otherwise the reader whose file contains the prefab now
    /// being read.
    /// </summary>
    private readonly SceneReader? _outer;
    /// <summary>
    /// When set, objects at the top of the file become children of this node instead of roots of
    /// the scene.
    /// </summary>
    private readonly Node? _prefabRoot;
    /// <summary>
    /// The chain of prefab files from the outermost to the one being read, used to detect a prefab
    /// that includes itself.
    /// </summary>
    private readonly string[] _prefabsBeingRead;
    /// <summary>
    /// Counts faults beyond the stored messages too, and grows in the outermost reader only.
    /// </summary>
    private int _faultCount;

    public SceneReader(SceneLoader loader, GameHost host, Scene scene)
    {
        _loader = loader;
        Host = host;
        _scene = scene;
        _prefabsBeingRead = [];
    }

    // Reads a prefab file: its root objects go under the instance's root instead of into the scene.
    private SceneReader(SceneReader outer, Node prefabRoot, string prefabName)
        : this(outer._loader, outer.Host, outer._scene)
    {
        _outer = outer;
        _prefabRoot = prefabRoot;
        // A new array is made, so the outer chain stays as it was and the same prefab may be used
        // twice side by side without looking like a cycle.
        _prefabsBeingRead = [.. outer._prefabsBeingRead, prefabName];
    }

    public GameHost Host { get; }

    /// <summary>
    /// The entry point for a scene. It answers false with one error text when the main file can't
    /// be read or when a fault was counted; on false, the scene may already hold some of the
    /// objects.
    /// </summary>
    public bool Build(string fullPath, string displayPath, out string? error)
    {
        try
        {
            JsonSource? main = ReadSource(fullPath, displayPath, out error);
            if (main is null)
            {
                return false;
            }
            BuildFrom(main);
        }
        finally
        {
            // This runs after the passes are over, even when one of them throws, so no queued
            // element is read from a disposed source.
            foreach (JsonSource source in _sources)
            {
                source.Dispose();
            }
        }
        if (_faultCount > 0)
        {
            // With 53 faults, the text has 50 messages followed by "... and 3 more faults".
            if (_faultCount > MaxFaults)
            {
                _faults.Add($"... and {_faultCount - MaxFaults} more faults");
            }
            error = string.Join('\n', _faults);
            return false;
        }
        error = null;
        return true;
    }

    /// <summary>
    /// Runs the passes over one file. Scene files and prefab files both come through here, so a
    /// prefab file may have the same top-level keys as a scene.
    /// </summary>
    private void BuildFrom(JsonSource main)
    {
        var root = new Place(main, "");
        JsonElement json = main.Root;
        if (json.ValueKind != JsonValueKind.Object)
        {
            Fail(root, $"a scene file is a JSON object with an \"{ObjectsKey}\" list, not {Describe(json)}");
            return;
        }
        CheckKeys(json, root, SceneKeys, "a scene file");
        // Imports are declared before the file's own assets, so when both use an id, the fault is
        // reported at the file's own entry.
        if (json.TryGetProperty(ImportsKey, out JsonElement imports))
        {
            ReadImports(imports, root.Child(ImportsKey));
        }
        if (json.TryGetProperty(AssetsKey, out JsonElement assets))
        {
            DeclareAssets(assets, root.Child(AssetsKey));
        }
        if (json.TryGetProperty(ObjectsKey, out JsonElement objects))
        {
            Place place = root.Child(ObjectsKey);
            if (ExpectKind(objects, JsonValueKind.Array, place, "a list of objects"))
            {
                int index = 0;
                foreach (JsonElement item in objects.EnumerateArray())
                {
                    // Null marks an object at the top of the file, where a "parent" key is
                    // allowed.
                    CreateObject(item, place.Item(index++), parent: null);
                }
            }
        }
        LinkParents();
        // The list is walked directly, so setting a field must not queue further members: adding
        // to a List during foreach throws.
        foreach (PendingMembers pending in _pendingMembers)
        {
            AssignMembers(pending);
        }
        // Overrides follow the plain fields, so for a component listed beside "prefab" on the same
        // object the override wins.
        foreach (PendingOverride pending in _pendingOverrides)
        {
            ApplyOverride(pending);
        }
        // Build steps come last, when the fields and overrides they may depend on are in place.
        RunBuildSteps();
    }

    // Build steps work from finished data, so a file with faults builds nothing more. What a step
    // makes wakes first (its object goes to the front of the scene), so it stands, solid, before
    // any other object's creation hook looks for it.
    private void RunBuildSteps()
    {
        // The count is that of the outermost reader, so a prefab's steps are also skipped when the
        // scene around it already has faults.
        if (_buildSteps.Count == 0 || TotalFaults > 0)
        {
            return;
        }
        // The next free position at the front of the scene: the first step's root goes to 0 and
        // the next different root to 1, which keeps them in file order.
        int front = 0;
        foreach (PendingBuildStep pending in _buildSteps)
        {
            string? fault;
            bool built;
            // Steps run code of the component, so an exception is turned into a fault like a
            // refusal.
            try
            {
                built = pending.Step.TryBuildScene(Host, out fault);
            }
            catch (Exception e)
            {
                built = false;
                fault = $"the build step failed: {e.Message}";
            }
            if (!built)
            {
                // A failed step is reported at its component, and the remaining steps still run.
                Fail(pending.Place, fault ?? "the build step failed");
                continue;
            }
            SceneObject root = pending.Component.SceneObject;
            // The position is set for a root object, so climb from the component's object to the
            // top of its hierarchy.
            while (root.Node.Parent is { } parent)
            {
                root = parent.SceneObject;
            }
            // For a prefab file, the steps run while the instance isn't yet placed in the scene,
            // so there is no root position to change.
            if (_prefabRoot is null && root.Scene == _scene)
            {
                _scene.SetRootIndex(root, front++);
            }
        }
    }

    /// <summary>
    /// Opens and parses one file and hands ownership to _sources. On null, the error has not been
    /// counted: the caller must report it, as Build does by returning it and the others do through
    /// Count.
    /// </summary>
    private JsonSource? ReadSource(string fullPath, string displayPath, out string? error)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"{displayPath}: the file can't be read: {e.Message}";
            return null;
        }
        JsonSource? source = JsonSource.TryParse(displayPath, bytes, out error);
        if (source is not null)
        {
            _sources.Add(source);
            // A duplicate key counts as a fault, but the source is still returned, so the rest of
            // the file is checked in the same run.
            foreach (string duplicate in source.DuplicateKeys)
            {
                Count($"{source.WhereDuplicate(duplicate)}: {duplicate}: this key appears twice in the same object");
            }
        }
        return source;
    }

    /// <summary>
    /// Declares the assets of the listed files into this reader's id table, so their ids must not
    /// clash with those of the scene. A bad entry is reported and skipped, and the rest are still
    /// read.
    /// </summary>
    private void ReadImports(JsonElement imports, Place place)
    {
        if (!ExpectKind(imports, JsonValueKind.Array, place, "a list of assets files"))
        {
            return;
        }
        int index = 0;
        foreach (JsonElement item in imports.EnumerateArray())
        {
            Place itemPlace = place.Item(index++);
            if (!ExpectKind(item, JsonValueKind.String, itemPlace, "the path of an assets file"))
            {
                continue;
            }
            string relative = item.GetString()!;
            // The path is resolved by the content folder's own rules, and its reason for refusing
            // is what gets reported.
            if (!_loader.Content.TryResolve(relative, out string fullPath, out string? fault))
            {
                Fail(itemPlace, fault!);
                continue;
            }
            if (!File.Exists(fullPath))
            {
                Fail(itemPlace, $"no assets file '{relative}' in the content folder");
                continue;
            }
            JsonSource? source = ReadSource(fullPath, relative, out string? error);
            if (source is null)
            {
                // Count is used instead of Fail because the error text already names the file it
                // is about.
                Count(error!);
                continue;
            }
            var root = new Place(source, "");
            if (source.Root.ValueKind != JsonValueKind.Object)
            {
                Fail(root, $"an assets file is a JSON object with an \"{AssetsKey}\" list");
                continue;
            }
            CheckKeys(source.Root, root, AssetFileKeys, "an assets file");
            if (source.Root.TryGetProperty(AssetsKey, out JsonElement assets))
            {
                DeclareAssets(assets, root.Child(AssetsKey));
            }
        }
    }

    /// <summary>
    /// Creates the assets and declares their ids; their fields wait until objects exist, since an
    /// asset's field may refer to one.
    /// </summary>
    private void DeclareAssets(JsonElement assets, Place place)
    {
        if (!ExpectKind(assets, JsonValueKind.Array, place, "a list of settings assets"))
        {
            return;
        }
        int index = 0;
        foreach (JsonElement item in assets.EnumerateArray())
        {
            Place itemPlace = place.Item(index++);
            if (!ExpectKind(item, JsonValueKind.Object, itemPlace, "a settings asset object with \"id\" and \"type\""))
            {
                continue;
            }
            // A missing or bad id doesn't stop the entry: the asset is still made and its fields
            // are checked, so their faults show up in the same run.
            string? id = ReadId(item, itemPlace, required: true);
            if (!TryReadTypeName(item, itemPlace, "a settings asset", out string? typeName, out Place typePlace))
            {
                continue;
            }
            if (!_loader.Types.TryGetSettingsType(typeName!, out Type type))
            {
                Fail(typePlace, $"unknown settings asset type '{typeName}'{Suggest(typeName!, _loader.Types.SettingsNames)}");
                continue;
            }
            if (!TryCreate(type, typePlace, out object? instance))
            {
                continue;
            }
            var asset = (SettingsAsset)instance!;
            // The id doubles as the asset's name, or an empty name stands when the id was bad.
            asset.Name = id ?? "";
            if (id is not null)
            {
                Declare(id, asset, itemPlace.Child(IdKey));
            }
            _pendingMembers.Add(new PendingMembers(asset, type, item, itemPlace));
        }
    }

    /// <summary>
    /// Makes one object and, by calling itself, its children. What can be settled at once is done
    /// here: name, layer, placement and the list of components. Parents named by id, field values
    /// and overrides are queued.
    /// </summary>
    private void CreateObject(JsonElement json, Place place, Node? parent)
    {
        if (!ExpectKind(json, JsonValueKind.Object, place, "an object"))
        {
            return;
        }
        CheckKeys(json, place, ObjectKeys, "an object");
        // The id is optional here; without one, the object can't be the start of a reference.
        string? id = ReadId(json, place, required: false);
        SceneObject obj;
        string? prefabName = null;
        // Tells whether the prefab's content is really there. Overrides are queued only then, so a
        // missing prefab doesn't bring a second fault for each override.
        bool copied = false;
        if (json.TryGetProperty(PrefabKey, out JsonElement prefab) && ExpectKind(prefab, JsonValueKind.String, place.Child(PrefabKey), "the name of a prefab"))
        {
            prefabName = prefab.GetString()!;
            Place prefabPlace = place.Child(PrefabKey);
            // A prefab registered with the host takes precedence over a file of the same name.
            if (!Host.Prefabs.Contains(prefabName) && _loader.TryFindPrefabFile(prefabName, out string? prefabFile))
            {
                // The empty object becomes the instance's root, and the objects of the prefab file
                // are put under it. If the file can't be read, it stays empty.
                obj = new SceneObject(Host, prefabName);
                copied = ReadPrefabFile(prefabName, prefabFile!, obj, prefabPlace);
            }
            else if (GetTemplate(prefabName, prefabPlace) is { } template)
            {
                // The template is shared by the instances, so the scene gets a copy to change.
                obj = ObjectCopier.Copy(template, Host);
                copied = true;
            }
            else
            {
                // Stands in for the missing prefab so that references to it report nothing further.
                obj = new SceneObject(Host, prefabName);
            }
        }
        else
        {
            obj = new SceneObject(Host, id ?? "Object");
        }
        // TryGetProperty has to stand first in this condition: it fills set even when there is a
        // prefab, and the override step below reads it. A missing key leaves set Undefined, which
        // is what that step tests.
        if (json.TryGetProperty(SetKey, out JsonElement set) && prefabName is null)
        {
            Fail(place.Child(SetKey), "\"set\" overrides apply to prefab instances only; give the object a \"prefab\" or list its components");
        }

        // Applied after the prefab was copied, so that the values in this file replace the
        // prefab's.
        ReadObjectProperties(json, place, obj);
        // A child goes under the parent it is listed in, a top-level object of a prefab file under
        // the instance's root, and the rest into the scene.
        if ((parent ?? _prefabRoot) is { } under)
        {
            obj.Node.SetParent(under, keepWorldPlacement: false);
        }
        else
        {
            _scene.Add(obj);
        }
        // Placement is written as local values, relative to the parent chosen above.
        ReadPlacement(json, place, obj.Node);
        if (id is not null)
        {
            Declare(id, obj, place.Child(IdKey));
        }
        // An object may get its parent in one way only: by being listed under "children" or by
        // this key. A null here means no parent and is accepted.
        if (json.TryGetProperty(ParentKey, out JsonElement parentRef))
        {
            Place parentPlace = place.Child(ParentKey);
            if (parent is not null)
            {
                Fail(parentPlace, "this object is listed under \"children\", which already gives its parent; remove \"parent\"");
            }
            else if (parentRef.ValueKind != JsonValueKind.Null && ExpectKind(parentRef, JsonValueKind.String, parentPlace, "a reference '@id' to the parent object"))
            {
                // The parent may be declared further down in the file, so the text is kept and
                // resolved by LinkParents.
                _pendingParents.Add(new PendingParent(obj, parentRef.GetString()!, parentPlace));
            }
        }
        // For a prefab instance, these come in addition to the components the prefab already has.
        if (json.TryGetProperty(ComponentsKey, out JsonElement components))
        {
            Place componentsPlace = place.Child(ComponentsKey);
            if (ExpectKind(components, JsonValueKind.Array, componentsPlace, "a list of components"))
            {
                int index = 0;
                foreach (JsonElement component in components.EnumerateArray())
                {
                    AddComponent(obj, component, componentsPlace.Item(index++));
                }
            }
        }
        if (copied && set.ValueKind != JsonValueKind.Undefined)
        {
            Place setPlace = place.Child(SetKey);
            if (ExpectKind(set, JsonValueKind.Object, setPlace, "an object of overrides \"Component._field\": value"))
            {
                foreach (JsonProperty property in set.EnumerateObject())
                {
                    // The key is stored unparsed; ApplyOverride takes it apart once components and
                    // children exist.
                    _pendingOverrides.Add(new PendingOverride(obj, prefabName!, property.Name, property.Value, setPlace.Child(property.Name)));
                }
            }
        }
        if (json.TryGetProperty(ChildrenKey, out JsonElement children))
        {
            Place childrenPlace = place.Child(ChildrenKey);
            if (ExpectKind(children, JsonValueKind.Array, childrenPlace, "a list of child objects"))
            {
                int index = 0;
                foreach (JsonElement child in children.EnumerateArray())
                {
                    // Passing this object's node places the child under it and makes a "parent"
                    // key in the child a fault.
                    CreateObject(child, childrenPlace.Item(index++), obj.Node);
                }
            }
        }
    }

    /// <summary>
    /// Fills the instance's root from a prefab file: each copy is read afresh, so the file's own
    /// references stay inside the copy. False when the file can't be read at all.
    /// </summary>
    private bool ReadPrefabFile(string name, string fullPath, SceneObject instance, Place place)
    {
        // Without this, a prefab that contains itself would recurse without end. While "b" is read
        // inside "a", meeting "a" again gives the message "a > b > a".
        if (Array.IndexOf(_prefabsBeingRead, name) >= 0)
        {
            Fail(place, $"the prefab '{name}' includes itself ({string.Join(" > ", _prefabsBeingRead)} > {name})");
            return false;
        }
        // The new reader has its own ids and queues but the same scene, host and fault count, so
        // two copies of a prefab can use the same ids without clashing.
        var reader = new SceneReader(this, instance.Node, name);
        try
        {
            JsonSource? source = reader.ReadSource(fullPath, SceneLoader.PrefabPath(name), out string? error);
            if (source is null)
            {
                Count(error!);
                return false;
            }
            // This runs all passes for the prefab file, so its fields are set before the outer
            // reader applies overrides to the instance.
            reader.BuildFrom(source);
            // The answer is true even when the content had faults: they are already counted, and
            // the overrides can still be checked.
            return true;
        }
        finally
        {
            foreach (JsonSource source in reader._sources)
            {
                source.Dispose();
            }
        }
    }

    /// <summary>
    /// Fetches the template of a registered prefab, or reports why there is none. The suggestion
    /// also considers prefab files, as either source could be meant.
    /// </summary>
    private SceneObject? GetTemplate(string name, Place place)
    {
        if (!Host.Prefabs.Contains(name))
        {
            Fail(place, $"unknown prefab '{name}'{Suggest(name, Host.Prefabs.Names.Concat(_loader.PrefabFileNames()))}");
            return null;
        }
        // Building a template can throw, and that is reported at the instance that asked for it.
        try
        {
            return Host.Prefabs.GetTemplate(Host, name);
        }
        catch (Exception e)
        {
            Fail(place, $"the prefab '{name}' could not be built: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// A key left out changes nothing, so an instance keeps the prefab's value and a plain object
    /// keeps its default.
    /// </summary>
    private void ReadObjectProperties(JsonElement json, Place place, SceneObject obj)
    {
        if (json.TryGetProperty(NameKey, out JsonElement name) && ExpectKind(name, JsonValueKind.String, place.Child(NameKey), "a name"))
        {
            obj.Name = name.GetString()!;
        }
        if (json.TryGetProperty(TagKey, out JsonElement tag) && ExpectKind(tag, JsonValueKind.String, place.Child(TagKey), "a tag"))
        {
            obj.Tag = tag.GetString()!;
        }
        if (json.TryGetProperty(LayerKey, out JsonElement layer))
        {
            ReadLayer(layer, place.Child(LayerKey), obj);
        }
        if (json.TryGetProperty(ActiveKey, out JsonElement active) && TryRead(active, typeof(bool), null, place.Child(ActiveKey), out object? value))
        {
            obj.SetActive((bool)value!);
        }
    }

    /// <summary>
    /// A layer is given by a known name or by an index from 0 to 31.
    /// </summary>
    private void ReadLayer(JsonElement layer, Place place, SceneObject obj)
    {
        if (layer.ValueKind == JsonValueKind.String)
        {
            string name = layer.GetString()!;
            if (_loader.TryGetLayer(name, out int index))
            {
                obj.Layer = index;
            }
            else
            {
                Fail(place, $"unknown layer '{name}'{Suggest(name, _loader.LayerNames)}");
            }
            return;
        }
        // TryGetInt32 refuses fractions, so 3.5 ends in the fault below along with 32 and -1.
        if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out int number) && number is >= 0 and <= 31)
        {
            obj.Layer = number;
            return;
        }
        Fail(place, $"expected a layer name or a number from 0 to 31, found {Describe(layer)}");
    }

    /// <summary>
    /// Sets the parts that are given and leaves the others as they were, which for a prefab
    /// instance are the prefab's values.
    /// </summary>
    private void ReadPlacement(JsonElement json, Place place, Node node)
    {
        if (json.TryGetProperty(PositionKey, out JsonElement position) && TryRead(position, typeof(System.Numerics.Vector3), null, place.Child(PositionKey), out object? p))
        {
            node.LocalPosition = (System.Numerics.Vector3)p!;
        }
        if (json.TryGetProperty(RotationKey, out JsonElement rotation) && TryRead(rotation, typeof(System.Numerics.Quaternion), null, place.Child(RotationKey), out object? r))
        {
            node.LocalRotation = (System.Numerics.Quaternion)r!;
        }
        if (json.TryGetProperty(ScaleKey, out JsonElement scale))
        {
            Place scalePlace = place.Child(ScaleKey);
            // One number scales the three axes alike: 2 gives (2, 2, 2). Everything that isn't a
            // number goes to the vector reader, so its message asks for a list of 3 numbers.
            if (scale.ValueKind == JsonValueKind.Number && TryRead(scale, typeof(float), null, scalePlace, out object? uniform))
            {
                node.LocalScale = new System.Numerics.Vector3((float)uniform!);
            }
            else if (scale.ValueKind != JsonValueKind.Number && TryRead(scale, typeof(System.Numerics.Vector3), null, scalePlace, out object? s))
            {
                node.LocalScale = (System.Numerics.Vector3)s!;
            }
        }
    }

    /// <summary>
    /// Attaches the component at once but queues its fields, so that a reference elsewhere in the
    /// file can find it before its own fields are set.
    /// </summary>
    private void AddComponent(SceneObject obj, JsonElement json, Place place)
    {
        if (!ExpectKind(json, JsonValueKind.Object, place, "a component object with a \"type\""))
        {
            return;
        }
        if (!TryReadTypeName(json, place, "a component", out string? typeName, out Place typePlace))
        {
            return;
        }
        if (!_loader.Types.TryGetComponentType(typeName!, out Type type))
        {
            Fail(typePlace, $"unknown component type '{typeName}'{Suggest(typeName!, _loader.Types.ComponentNames)}");
            return;
        }
        if (!TryCreate(type, typePlace, out object? instance))
        {
            return;
        }
        var component = (Component)instance!;
        obj.AddComponent(component);
        // The build step is the component itself; it is noted here and runs when the passes are
        // over.
        if (component is ISceneBuildStep step)
        {
            _buildSteps.Add(new PendingBuildStep(component, step, place));
        }
        if (json.TryGetProperty(EnabledKey, out JsonElement enabled))
        {
            Place enabledPlace = place.Child(EnabledKey);
            // Only a Behaviour has an on/off state, so the key is handled here and AssignMembers
            // skips it later.
            if (component is not Behaviour behaviour)
            {
                Fail(enabledPlace, $"'{type.Name}' can't be switched off, so it takes no \"enabled\"");
            }
            else if (TryRead(enabled, typeof(bool), null, enabledPlace, out object? value))
            {
                behaviour.Enabled = (bool)value!;
            }
        }
        _pendingMembers.Add(new PendingMembers(component, type, json, place));
    }

    /// <summary>
    /// Makes an instance through a parameterless constructor, which may be private. A type without
    /// one, or a constructor that throws, gives a fault.
    /// </summary>
    private bool TryCreate(Type type, Place place, out object? instance)
    {
        try
        {
            instance = Activator.CreateInstance(type, nonPublic: true);
            return true;
        }
        catch (Exception e)
        {
            // Reflection wraps what a constructor throws, so the inner exception is the one with
            // the useful message.
            Exception cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
            Fail(place, $"a new '{type.Name}' could not be made: {cause.Message}");
            instance = null;
            return false;
        }
    }

    /// <summary>
    /// Moves objects under the parents they name. It runs when the objects of the file exist, so
    /// the order in the file doesn't matter.
    /// </summary>
    private void LinkParents()
    {
        foreach (PendingParent pending in _pendingParents)
        {
            if (!TryResolveReference(pending.Reference, typeof(Node), pending.Place, out object? found))
            {
                continue;
            }
            var parent = (Node)found!;
            // This is tested against the links made so far, so a loop is caught at the link that
            // would close it: once A is under B, putting B under A is refused.
            if (parent.IsChildOf(pending.Child.Node))
            {
                Fail(pending.Place, $"'{pending.Reference}' is this object or one of its own children, so it can't be the parent");
                continue;
            }
            // The position was read as a local one, so it must keep its numbers and not be
            // recalculated for the new parent.
            pending.Child.Node.SetParent(parent, keepWorldPlacement: false);
        }
    }

    /// <summary>
    /// Sets the fields of one asset or component from its JSON. Plain public fields don't count
    /// here: members must be designer-set.
    /// </summary>
    private void AssignMembers(PendingMembers pending)
    {
        TypeMembers members = _loader.MembersOf(pending.Type, publicFieldsToo: false);
        foreach (JsonProperty property in pending.Json.EnumerateObject())
        {
            bool isComponent = pending.Target is Component;
            // These keys were handled when the target was created. On an asset, "enabled" has no
            // special meaning and goes on as a normal field.
            if (property.Name == TypeKey || (property.Name == EnabledKey && isComponent) || (property.Name == IdKey && !isComponent))
            {
                continue;
            }
            // Just a component gets here, as the id of an asset was skipped above.
            if (property.Name == IdKey)
            {
                Fail(pending.Place.Child(IdKey), "a component has no id; give the id to its object");
                continue;
            }
            SetMember(pending.Target, pending.Type, members, property.Name, property.Value, pending.Place.Child(property.Name));
        }
    }

    /// <summary>
    /// The common path for setting a member of a component, asset or record: find it, read the
    /// value for its type, store it. On failure the member keeps its old value and a fault has been
    /// recorded.
    /// </summary>
    private bool SetMember(object target, Type type, TypeMembers members, string name, JsonElement value, Place place)
    {
        DataMember? member = members.Find(name);
        if (member is null)
        {
            // A member that exists but may not be set gets its own message, so the writer doesn't
            // go looking for a spelling mistake.
            if (members.HasUnsettable(name))
            {
                Fail(place, $"'{name}' of '{type.Name}' is not designer-set, so data may not set it");
            }
            else
            {
                string kind = members.IncludesPublicFields ? "field" : "designer-set field";
                Fail(place, $"unknown field '{name}': '{type.Name}' has no {kind} of that name{Suggest(name, members.Names)}");
            }
            return false;
        }
        if (!TryRead(value, member.Type, member.Designer, place, out object? result))
        {
            return false;
        }
        try
        {
            // For a struct, the target is its box, so the change stays in the value the caller
            // goes on to store.
            member.SetValue(target, result);
            return true;
        }
        catch (Exception e)
        {
            // The reason that a setter throws is inside the wrapper that reflection adds.
            Exception cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
            Fail(place, $"'{type.Name}' refused the value of '{name}': {cause.Message}");
            return false;
        }
    }

    /// <summary>
    /// Takes the key apart and sets one field or the active flag on the instance.
    /// "Lid/Hinge:Door._speed" gives the child path "Lid/Hinge", the component "Door" and the field
    /// "_speed"; without a colon, the component is on the instance's root.
    /// </summary>
    private void ApplyOverride(PendingOverride pending)
    {
        string key = pending.Key;
        // The last colon is the divider, so a child's name may itself contain one. When there is
        // none, the index is -1 and the rest starts at 0, the whole key.
        int colon = key.LastIndexOf(':');
        string childPath = colon >= 0 ? key[..colon] : "";
        string rest = key[(colon + 1)..];
        int dot = rest.IndexOf('.');
        // The active form needs a child path: "active" alone has no dot either, so it ends as a
        // bad path. The root's own flag is set by the object's "active" key.
        bool active = colon > 0 && rest == ActiveOverride;
        // A dot at the start would leave no component name, and one at the end no field name.
        if (!active && (dot <= 0 || dot == rest.Length - 1))
        {
            Fail(pending.Place, $"bad override path '{key}': write \"Component._field\", \"Child/Path:Component._field\" or \"Child/Path:active\"");
            return;
        }
        Node node = pending.Instance.Node;
        if (childPath.Length > 0 && !TryFindChild(node, childPath, out node, out string? missing))
        {
            Fail(pending.Place, $"bad override path '{key}': the prefab '{pending.PrefabName}' has no child '{missing}'");
            return;
        }
        if (active)
        {
            // A child's own active flag, so a level picks which of a prefab's parts are switched on.
            if (TryRead(pending.Value, typeof(bool), null, pending.Place, out object? on))
            {
                node.SceneObject.SetActive((bool)on!);
            }
            return;
        }
        string componentName = rest[..dot];
        string fieldName = rest[(dot + 1)..];
        if (!_loader.Types.TryGetComponentType(componentName, out Type type))
        {
            Fail(pending.Place, $"bad override path '{key}': unknown component type '{componentName}'{Suggest(componentName, _loader.Types.ComponentNames)}");
            return;
        }
        Component? component = node.SceneObject.GetComponent(type);
        if (component is null)
        {
            string where = childPath.Length > 0 ? $"'{childPath}' of the prefab '{pending.PrefabName}'" : $"the prefab '{pending.PrefabName}'";
            Fail(pending.Place, $"bad override path '{key}': {where} has no {componentName}");
            return;
        }
        // The component found may be of a class derived from the one named, so the members are
        // taken from its real type.
        Type actual = component.GetType();
        SetMember(component, actual, _loader.MembersOf(actual, publicFieldsToo: false), fieldName, pending.Value, pending.Place);
    }

    /// <summary>
    /// Null means there is no usable id; where that is a fault, it has been recorded already.
    /// </summary>
    private string? ReadId(JsonElement json, Place place, bool required)
    {
        if (!json.TryGetProperty(IdKey, out JsonElement idValue))
        {
            if (required)
            {
                Fail(place, "this needs an \"id\" so that fields can reference it");
            }
            return null;
        }
        Place idPlace = place.Child(IdKey);
        if (!ExpectKind(idValue, JsonValueKind.String, idPlace, "an id (text)"))
        {
            return null;
        }
        string id = idValue.GetString()!;
        // A '/' would be taken as the start of a child path in a reference, and '@' marks the
        // reference itself, so neither may make an id ambiguous.
        if (id.Length == 0 || id.Contains('/') || id.StartsWith('@'))
        {
            Fail(idPlace, $"'{id}' is not a usable id: it must be non-empty, without '/', and not start with '@'");
            return null;
        }
        return id;
    }

    /// <summary>
    /// The first holder keeps the id, so references go on resolving to it while the duplicate is
    /// reported.
    /// </summary>
    private void Declare(string id, object target, Place place)
    {
        if (!_ids.TryAdd(id, target))
        {
            Fail(place, $"duplicate id '{id}': another object or asset in this scene already has it");
        }
    }

    /// <summary>
    /// typePlace is set even when the answer is false; on success the caller uses it to report a
    /// type name that it doesn't know.
    /// </summary>
    private bool TryReadTypeName(JsonElement json, Place place, string what, out string? typeName, out Place typePlace)
    {
        typePlace = place.Child(TypeKey);
        typeName = null;
        if (!json.TryGetProperty(TypeKey, out JsonElement type))
        {
            Fail(place, $"{what} needs a \"type\"");
            return false;
        }
        if (!ExpectKind(type, JsonValueKind.String, typePlace, "a type name"))
        {
            return false;
        }
        typeName = type.GetString();
        return true;
    }

    /// <summary>
    /// Reports unknown keys without stopping, so a misspelt optional key isn't silently ignored.
    /// Names are compared in their exact case.
    /// </summary>
    private void CheckKeys(JsonElement json, Place place, string[] allowed, string what)
    {
        foreach (JsonProperty property in json.EnumerateObject())
        {
            if (Array.IndexOf(allowed, property.Name) < 0)
            {
                Fail(place.Child(property.Name), $"unknown key '{property.Name}' in {what}{Suggest(property.Name, allowed)}");
            }
        }
    }

    /// <summary>
    /// Checks for one JSON kind. Booleans have two kinds, True and False, so they are read through
    /// TryRead instead.
    /// </summary>
    private bool ExpectKind(JsonElement value, JsonValueKind kind, Place place, string expected)
    {
        if (value.ValueKind == kind)
        {
            return true;
        }
        Fail(place, $"expected {expected}, found {Describe(value)}");
        return false;
    }

    /// <summary>Records a fault as "file:line:column: path: fault".</summary>
    public void Fail(Place place, string fault) => Count($"{Describe(place)}: {fault}");

    /// <summary>
    /// Gives the position in the file and then the JSON path; at the root the path is empty and is
    /// left out.
    /// </summary>
    public string Describe(Place place)
    {
        string where = place.Source.Where(place.Path);
        return place.Path.Length == 0 ? where : $"{where}: {place.Path}";
    }

    /// <summary>
    /// Passes the message to the outermost reader, so nested prefab faults share one count and one
    /// limit. Past the limit, the count still grows and the text is dropped.
    /// </summary>
    private void Count(string message)
    {
        if (_outer is not null)
        {
            _outer.Count(message);
            return;
        }
        _faultCount++;
        if (_faults.Count < MaxFaults)
        {
            _faults.Add(message);
        }
    }

    /// <summary>
    /// Asks outwards to the reader that really counts, since the count of an inner reader stays 0.
    /// </summary>
    private int TotalFaults => _outer?.TotalFaults ?? _faultCount;

    /// <summary>
    /// Follows child names down from a node, one level for each part. Empty parts are dropped, so
    /// "Lid//Hinge" equals "Lid/Hinge". When a name is missing, it is handed back and found is left
    /// at the last node that matched.
    /// </summary>
    private static bool TryFindChild(Node from, string path, out Node found, out string? missing)
    {
        found = from;
        foreach (string part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            foreach (Node child in found.Children)
            {
                if (child.SceneObject.Name == part)
                {
                    next = child;
                    // Where siblings share a name, the first one is taken.
                    break;
                }
            }
            if (next is null)
            {
                missing = part;
                return false;
            }
            found = next;
        }
        missing = null;
        return true;
    }

    /// <summary>" (did you mean 'x'?)" for a near miss among the known names, else nothing.</summary>
    private static string Suggest(string name, IEnumerable<string> known)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (string candidate in known)
        {
            int distance = Distance(name, candidate);
            // A strict comparison, so among equally near names the first one is kept.
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = candidate;
            }
        }
        // The tolerance grows with the length: up to 2 edits for names of fewer than 9 letters, 4
        // for a name of 12. Beyond it, the guess would mislead more than help.
        return best is not null && bestDistance <= Math.Max(2, name.Length / 3) ? $" (did you mean '{best}'?)" : "";
    }

    /// <summary>
    /// The Levenshtein distance without regard to case: how many letters must be added, removed or
    /// replaced. "Dor" to "Door" is 1. Two rows are enough, as a row depends on the one before it
    /// only.
    /// </summary>
    private static int Distance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++)
        {
            // The first row is the cost of building the start of b from nothing: j insertions for
            // j letters.
            previous[j] = j;
        }
        for (int i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1;
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + cost);
            }
            (previous, current) = (current, previous);
        }
        // The rows were swapped after the last pass, so the finished row is in previous; for an
        // empty a it is still the first row, which gives b's length.
        return previous[b.Length];
    }

    /// <summary>
    /// Words what was found, for the second half of a message. The last arm covers an element with
    /// no value at all.
    /// </summary>
    internal static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{value.GetString()}\"",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        JsonValueKind.Array => value.GetArrayLength() == 1 ? "a list of 1 item" : $"a list of {value.GetArrayLength()} items",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>A place in a data file: the file and the JSON path in it.</summary>
    internal readonly record struct Place(JsonSource Source, string Path)
    {
        /// <summary>
        /// Extends the path without looking into the JSON, so a place can be made for a key before
        /// it is known to be there.
        /// </summary>
        public Place Child(string name) => new(Source, DataPath.Property(Path, name));

        public Place Item(int index) => new(Source, DataPath.Index(Path, index));
    }

    /// <summary>
    /// The element belongs to an open source, so this must be used up before that source is
    /// disposed.
    /// </summary>
    private sealed record PendingMembers(object Target, Type Type, JsonElement Json, Place Place);

    private sealed record PendingOverride(SceneObject Instance, string PrefabName, string Key, JsonElement Value, Place Place);

    /// <summary>
    /// The reference stays as text until the ids of the file are complete.
    /// </summary>
    private sealed record PendingParent(SceneObject Child, string Reference, Place Place);

    /// <summary>
    /// Component and Step are the same object: one gives the way to its scene object, the other the
    /// call that builds.
    /// </summary>
    private sealed record PendingBuildStep(Component Component, ISceneBuildStep Step, Place Place);
}

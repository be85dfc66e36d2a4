/*
 * Turns one JSON value into a .NET value of the type a field asks for. TryRead is the hub: it asks
 * the loader's converters first, then handles null, then tries the built-in kinds in a fixed
 * order, and lists, records, curves and action arguments come back into it for their parts. A
 * method here answers true with the value, or records a fault at the Place it was given and
 * answers false, so callers pass the false on without a message of their own. References are
 * looked up in _ids, so the scene's objects and assets must be declared before fields that name
 * them are read.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;

namespace Foamstrike.Engine.Data;

// Field values: numbers, flags, text, enumerations by name, vectors, colours, curves, lists,
// value records, references by id, named engine assets and action lists.
internal sealed partial class SceneReader
{
    private const string TargetKey = "target";
    private const string ComponentKey = "component";
    private const string OperationKey = "operation";
    private const string ArgumentKey = "argument";
    private const string KeysKey = "keys";
    private const string ClampKey = "clamp";

    /// <summary>
    /// The keys CheckKeys accepts in an action; a key outside this list is reported with a
    /// suggestion of the nearest one.
    /// </summary>
    private static readonly string[] ActionKeys = [TargetKey, ComponentKey, OperationKey, ArgumentKey];
    private static readonly string[] CurveKeys = [KeysKey, ClampKey];
    /// <summary>
    /// The order matters: TryReadCurveKey uses the position here as the index of the number it
    /// fills, and treats the first two as required.
    /// </summary>
    private static readonly string[] CurveKeyKeys = ["time", "value", "inTangent", "outTangent"];

    /// <summary>Reads a value for a field of the type, checking the designer range; reports its own faults.</summary>
    public bool TryRead(JsonElement value, Type type, DesignerAttribute? designer, Place place, out object? result)
    {
        result = null;
        // A converter is asked before null is handled and before a nullable type is unwrapped, so
        // it takes precedence over the built-in readers below and has to deal with JSON null
        // itself.
        if (_loader.Converters.TryFind(type, out ValueConverter converter))
        {
            var context = new ValueContext(this, place, type);
            bool ok;
            // An exception from a converter becomes a fault at this place, so one bad value
            // doesn't end the whole build.
            try
            {
                ok = converter(value, context, out result);
            }
            catch (Exception e)
            {
                context.Fail($"the {type.Name} could not be read: {e.Message}");
                return false;
            }
            // A converter may answer false without having said why; the general message is added
            // just in that case, so a fault it did report isn't doubled.
            if (!ok && !context.Failed)
            {
                context.Fail($"the value can't be read as {Expect(type)}");
            }
            return ok;
        }
        Type? underlying = Nullable.GetUnderlyingType(type);
        // Null is a real value for classes, interfaces and nullable structs: the read succeeds and
        // the field is set to null, which differs from leaving the key out. A plain int or Vector3
        // refuses it.
        if (value.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType || underlying is not null)
            {
                return true;
            }
            Fail(place, $"null can't stand for {Expect(type)}; write a value or leave the key out");
            return false;
        }
        // Below this line an int? is read as an int; the boxed int is what reflection takes for a
        // nullable field too.
        type = underlying ?? type;

        if (type == typeof(bool))
        {
            if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                result = value.GetBoolean();
                return true;
            }
            return WrongKind(value, type, place);
        }
        if (type == typeof(string))
        {
            if (value.ValueKind == JsonValueKind.String)
            {
                result = value.GetString();
                return true;
            }
            return WrongKind(value, type, place);
        }
        if (type.IsEnum)
        {
            return TryReadEnum(value, type, place, out result);
        }
        if (IsNumber(type))
        {
            return TryReadNumber(value, type, designer, place, out result);
        }
        // These types are written as fixed-length lists of numbers, so they are caught here before
        // the general record rule could claim one of them.
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Rgba) || type == typeof(Rect))
        {
            return TryReadVector(value, type, place, out result);
        }
        if (type == typeof(Curve))
        {
            return TryReadCurve(value, place, out result);
        }
        if (type == typeof(ActionList))
        {
            return TryReadActionList(value, place, out result);
        }
        // The element type is read through TryRead again, so nested lists work: int[][] reads a
        // list whose elements are int[], and those read int.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return TryReadList(value, type.GetElementType()!, designer, place, asArray: true, out result);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return TryReadList(value, type.GetGenericArguments()[0], designer, place, asArray: false, out result);
        }
        if (value.ValueKind == JsonValueKind.String)
        {
            string text = value.GetString()!;
            if (text.StartsWith('@'))
            {
                if (!IsReferenceType(type))
                {
                    Fail(place, $"a reference like '{text}' can't fill {Expect(type)}");
                    return false;
                }
                return TryResolveReference(text, type, place, out result);
            }
            // Without this check, a forgotten '@' on a component field would end in an asset
            // lookup and a misleading message about a missing asset.
            if (IsSceneReferenceOnly(type))
            {
                Fail(place, $"expected a reference '@id' to an object, found the text \"{text}\"; write '@{text}'");
                return false;
            }
            if (type.IsClass || type.IsInterface)
            {
                return TryFindAsset(text, type, place, out result);
            }
        }
        // An object is read field by field when its type qualifies as a record; for other types it
        // falls through to the faults below.
        if (value.ValueKind == JsonValueKind.Object && IsRecordType(type))
        {
            return TryReadRecord(value, type, place, out result);
        }
        // This is for types that no JSON form can fill, such as DateTime: a System struct, so
        // neither a reference, a record nor a class. Other types get the message that names the
        // form they expect.
        if (!IsReferenceType(type) && !IsRecordType(type) && !type.IsClass)
        {
            Fail(place, $"fields of type '{type.Name}' can't be set from data");
            return false;
        }
        return WrongKind(value, type, place);
    }

    /// <summary>'@id' or '@id/Child/Path' as the object, node, component or settings asset <paramref name="wanted"/> asks for.</summary>
    public bool TryResolveReference(string text, Type wanted, Place place, out object? result)
    {
        result = null;
        // The length test turns away a bare "@". Text like "@/Lid" gets past it with an empty id,
        // which ReadId refuses to declare, so it ends as a dangling reference.
        if (!text.StartsWith('@') || text.Length < 2)
        {
            Fail(place, $"expected a reference '@id', found \"{text}\"");
            return false;
        }
        int slash = text.IndexOf('/');
        string id = slash < 0 ? text[1..] : text[1..slash];
        string path = slash < 0 ? "" : text[(slash + 1)..];
        // A prefab file is read with an _ids table of its own, so a reference inside it finds what
        // that file declares and not the objects of the scene around it.
        if (!_ids.TryGetValue(id, out object? declared))
        {
            Fail(place, $"dangling reference '{text}': nothing in this scene has the id '{id}'{Suggest(id, _ids.Keys)}");
            return false;
        }
        // Assets and objects share one id table, so the kind of the target is known only after the
        // lookup. An asset must fit the wanted type as it is.
        if (declared is SettingsAsset asset)
        {
            if (path.Length > 0)
            {
                Fail(place, $"'{text}': '{id}' is a settings asset, which has no children");
                return false;
            }
            if (!wanted.IsInstanceOfType(asset))
            {
                Fail(place, $"'{text}' is a {asset.GetType().Name}, but this field takes {Expect(wanted)}");
                return false;
            }
            result = asset;
            return true;
        }
        // The cast holds because Declare is called with settings assets and scene objects only; a
        // new kind of target needs a branch of its own before this line.
        var obj = (SceneObject)declared;
        Node node = obj.Node;
        if (path.Length > 0 && !TryFindChild(obj.Node, path, out node, out string? missing))
        {
            Fail(place, $"'{text}': the object '{id}' has no child '{missing}' on that path");
            return false;
        }
        if (wanted == typeof(SceneObject) || wanted == typeof(object))
        {
            result = node.SceneObject;
            return true;
        }
        if (wanted == typeof(Node))
        {
            result = node;
            return true;
        }
        if (typeof(SettingsAsset).IsAssignableFrom(wanted))
        {
            Fail(place, $"'{text}' names an object, but this field takes a settings asset ({wanted.Name})");
            return false;
        }
        // The field receives the component itself and not the object that the text names. For an
        // interface, GetComponent is asked with the interface type.
        if (typeof(Component).IsAssignableFrom(wanted) || wanted.IsInterface)
        {
            Component? component = node.SceneObject.GetComponent(wanted);
            if (component is null)
            {
                Fail(place, $"'{text}' has no {wanted.Name}; this field takes that component of the object it names");
                return false;
            }
            result = component;
            return true;
        }
        // TryRead lets through just the types handled above, so this answers callers that pass
        // some other type.
        Fail(place, $"a reference can't fill {Expect(wanted)}");
        return false;
    }

    /// <summary>
    /// Reads the number as a double, checks it against the designer range, then converts it to the
    /// exact field type. The range comes before the conversion, so a value outside both is reported
    /// against the designer limit.
    /// </summary>
    private bool TryReadNumber(JsonElement value, Type type, DesignerAttribute? designer, Place place, out object? result)
    {
        result = null;
        if (value.ValueKind != JsonValueKind.Number)
        {
            return WrongKind(value, type, place);
        }
        double number;
        // Whole-number types go through TryGetInt64 so that 1.5 is refused instead of being
        // rounded by the conversion below.
        if (IsWholeNumber(type))
        {
            if (!value.TryGetInt64(out long whole))
            {
                Fail(place, $"expected {Expect(type)}, found {value.GetRawText()}");
                return false;
            }
            number = whole;
        }
        else if (!value.TryGetDouble(out number) || !double.IsFinite(number))
        {
            Fail(place, $"{value.GetRawText()} does not fit {Expect(type)}");
            return false;
        }
        // No attribute, or a NaN bound, means no limit on that side. The bounds are inclusive:
        // with Min 0, the value 0 passes and -1 fails.
        if (!double.IsNaN(designer?.Min ?? double.NaN) && number < designer!.Min)
        {
            Fail(place, $"{value.GetRawText()} is out of range: the smallest value this field takes is {designer.Min}");
            return false;
        }
        if (!double.IsNaN(designer?.Max ?? double.NaN) && number > designer!.Max)
        {
            Fail(place, $"{value.GetRawText()} is out of range: the largest value this field takes is {designer.Max}");
            return false;
        }
        // The narrowing to small integer types happens here: 300 for a byte throws
        // OverflowException, which is turned into a fault.
        try
        {
            result = Convert.ChangeType(number, type, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            Fail(place, $"{value.GetRawText()} does not fit {Expect(type)}");
            return false;
        }
        // Converting a double to float doesn't throw when it overflows: 1e300 becomes infinity, so
        // it has to be caught after the conversion.
        if (type == typeof(float) && float.IsInfinity((float)result))
        {
            Fail(place, $"{value.GetRawText()} does not fit {Expect(type)}");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Accepts exactly one declared name, in its exact case.
    /// </summary>
    private bool TryReadEnum(JsonElement value, Type type, Place place, out object? result)
    {
        result = null;
        if (value.ValueKind != JsonValueKind.String)
        {
            Fail(place, $"expected the name of a {type.Name} ({string.Join(", ", Enum.GetNames(type))}), found {Describe(value)}");
            return false;
        }
        string name = value.GetString()!;
        // The names are compared by hand because Enum.Parse would also take numbers such as "1"
        // and comma-separated lists of names.
        foreach (string known in Enum.GetNames(type))
        {
            if (known == name)
            {
                result = Enum.Parse(type, name);
                return true;
            }
        }
        Fail(place, $"unknown {type.Name} '{name}'; one of: {string.Join(", ", Enum.GetNames(type))}");
        return false;
    }

    private bool TryReadVector(JsonElement value, Type type, Place place, out object? result)
    {
        result = null;
        // A rotation is written as three angles, so a Quaternion takes 3 numbers although it holds
        // 4. Vector4, Rgba and Rect are what remains for 4.
        int count = type == typeof(Vector2) ? 2 : type == typeof(Vector3) || type == typeof(Quaternion) ? 3 : 4;
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
        {
            return WrongKind(value, type, place);
        }
        // Four slots cover the longest form; the shorter types leave the tail unread.
        Span<float> n = stackalloc float[4];
        int i = 0;
        foreach (JsonElement item in value.EnumerateArray())
        {
            // The value is tested again as a float, since 1e300 is a finite double but infinite
            // once narrowed. The fault is placed on the item, so the message points at the bad
            // number and not at the list.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetDouble(out double d) || !double.IsFinite(d) || !float.IsFinite((float)d))
            {
                Fail(place.Item(i), $"expected a number in {Expect(type)}, found {Describe(item)}");
                return false;
            }
            // Both ends are allowed, so 0 and 1 pass and 1.01 is refused.
            if (type == typeof(Rgba) && d is < 0 or > 1)
            {
                Fail(place.Item(i), $"{item.GetRawText()} is out of range: colour parts go from 0 to 1");
                return false;
            }
            n[i++] = (float)d;
        }
        // The arms have no common type, so each one is boxed as object, which is what the caller
        // stores. The angles go through MathUtil.Euler to become a quaternion.
        result = type == typeof(Vector2) ? new Vector2(n[0], n[1])
            : type == typeof(Vector3) ? new Vector3(n[0], n[1], n[2])
            : type == typeof(Quaternion) ? MathUtil.Euler(n[0], n[1], n[2])
            : type == typeof(Vector4) ? new Vector4(n[0], n[1], n[2], n[3])
            : type == typeof(Rgba) ? new Rgba(n[0], n[1], n[2], n[3])
            : new Rect(n[0], n[1], n[2], n[3]);
        return true;
    }

    /// <summary>
    /// A curve has two forms: a bare list of keys, or an object with "keys" and an optional
    /// "clamp". Both end in the same loop; the bare form leaves clamp false.
    /// </summary>
    private bool TryReadCurve(JsonElement value, Place place, out object? result)
    {
        result = null;
        JsonElement keys = value;
        Place keysPlace = place;
        bool clamp = false;
        if (value.ValueKind == JsonValueKind.Object)
        {
            // CheckKeys records unknown keys but doesn't stop the read. The build still fails,
            // because it goes by the fault count and not by this method's answer.
            CheckKeys(value, place, CurveKeys, "a curve");
            if (!value.TryGetProperty(KeysKey, out keys))
            {
                Fail(place, "a curve needs its \"keys\"");
                return false;
            }
            // From here, faults about keys must name the "keys" member, so the place moves along
            // with the element.
            keysPlace = place.Child(KeysKey);
            if (value.TryGetProperty(ClampKey, out JsonElement clampValue))
            {
                if (!TryRead(clampValue, typeof(bool), null, place.Child(ClampKey), out object? c))
                {
                    return false;
                }
                clamp = (bool)c!;
            }
        }
        // An empty list is refused here, so a Curve built below has at least one key.
        if (keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0)
        {
            Fail(keysPlace, $"expected {Expect(typeof(Curve))}, found {Describe(keys)}");
            return false;
        }
        var list = new CurveKey[keys.GetArrayLength()];
        int index = 0;
        // Reading goes on after a bad key so that one run reports the faults of the others too.
        // The default value left in a bad slot doesn't get out, as the array is used only when
        // every key was good.
        bool ok = true;
        foreach (JsonElement key in keys.EnumerateArray())
        {
            Place keyPlace = keysPlace.Item(index);
            if (!TryReadCurveKey(key, keyPlace, out CurveKey curveKey))
            {
                ok = false;
            }
            list[index++] = curveKey;
        }
        if (ok)
        {
            result = new Curve(list) { ClampOutput = clamp };
        }
        return ok;
    }

    /// <summary>
    /// Fills four numbers in the order time, value, inTangent, outTangent. Tangents may be left out
    /// and are then 0: [0.5, 2] gives (0.5, 2, 0, 0).
    /// </summary>
    private bool TryReadCurveKey(JsonElement key, Place place, out CurveKey result)
    {
        result = default;
        Span<float> n = stackalloc float[4];
        // The optional tangents may not be written below, so the buffer is cleared rather than
        // relying on what stackalloc leaves in it.
        n.Clear();
        // Three items are refused by falling to the last branch, since one tangent alone would be
        // ambiguous to a reader of the file.
        if (key.ValueKind == JsonValueKind.Array && key.GetArrayLength() is 2 or 4)
        {
            int i = 0;
            foreach (JsonElement item in key.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetDouble(out double d) || !float.IsFinite((float)d))
                {
                    Fail(place.Item(i), $"expected a number, found {Describe(item)}");
                    return false;
                }
                n[i++] = (float)d;
            }
        }
        else if (key.ValueKind == JsonValueKind.Object)
        {
            CheckKeys(key, place, CurveKeyKeys, "a curve key");
            for (int i = 0; i < CurveKeyKeys.Length; i++)
            {
                if (key.TryGetProperty(CurveKeyKeys[i], out JsonElement part))
                {
                    if (!TryRead(part, typeof(float), null, place.Child(CurveKeyKeys[i]), out object? v))
                    {
                        return false;
                    }
                    n[i] = (float)v!;
                }
                else if (i < 2)
                {
                    Fail(place, $"a curve key needs its \"{CurveKeyKeys[i]}\"");
                    return false;
                }
            }
        }
        else
        {
            Fail(place, $"expected a curve key: {{\"time\": t, \"value\": v}} or [t, v] or [t, v, inTangent, outTangent], found {Describe(key)}");
            return false;
        }
        result = new CurveKey(n[0], n[1], n[2], n[3]);
        return true;
    }

    /// <summary>
    /// Reads both arrays and List&lt;T&gt;. The designer attribute is handed on to the elements, so
    /// a Min or Max on a list field limits the single numbers in it.
    /// </summary>
    private bool TryReadList(JsonElement value, Type elementType, DesignerAttribute? designer, Place place, bool asArray, out object? result)
    {
        result = null;
        if (value.ValueKind != JsonValueKind.Array)
        {
            Fail(place, $"expected a list of {Expect(elementType)}, found {Describe(value)}");
            return false;
        }
        int count = value.GetArrayLength();
        // An array gets its full length now and is filled by index, while a List<T> gets just the
        // capacity and is filled by adding. Both are reached through IList, as the element type is
        // known only at run time.
        IList list = asArray ? Array.CreateInstance(elementType, count) : (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType), count)!;
        bool ok = true;
        int index = 0;
        foreach (JsonElement item in value.EnumerateArray())
        {
            if (!TryRead(item, elementType, designer, place.Item(index), out object? element))
            {
                ok = false;
            }
            if (asArray)
            {
                list[index] = element;
            }
            else
            {
                list.Add(element);
            }
            index++;
        }
        result = list;
        return ok;
    }

    /// <summary>
    /// Makes an empty record and sets the members that the JSON names; a member left out keeps what
    /// the parameterless construction gave it. The members include plain public fields, unlike
    /// those of components and assets.
    /// </summary>
    private bool TryReadRecord(JsonElement value, Type type, Place place, out object? result)
    {
        if (!TryCreate(type, place, out result))
        {
            return false;
        }
        // Structs are filled in their box, which becomes the field's value.
        TypeMembers members = _loader.MembersOf(type, publicFieldsToo: true);
        bool ok = true;
        foreach (JsonProperty property in value.EnumerateObject())
        {
            // The &= calls SetMember even after an earlier failure, so the faults of the later
            // properties are reported as well.
            ok &= SetMember(result!, type, members, property.Name, property.Value, place.Child(property.Name));
        }
        return ok;
    }

    /// <summary>
    /// Looks up an engine asset by the field's type and name; the suggestion is drawn from names of
    /// that same type.
    /// </summary>
    private bool TryFindAsset(string name, Type type, Place place, out object? result)
    {
        if (Host.Assets.TryGet(type, name, out result))
        {
            return true;
        }
        Fail(place, $"the game has no {type.Name} named '{name}'{Suggest(name, Host.Assets.NamesOf(type))}");
        return false;
    }

    /// <summary>
    /// Reads the entries in file order into one ActionList. A bad entry isn't added, but the rest
    /// are still read for their faults; the list is handed out even on false, and SetMember doesn't
    /// store it then.
    /// </summary>
    private bool TryReadActionList(JsonElement value, Place place, out object? result)
    {
        result = null;
        if (value.ValueKind != JsonValueKind.Array)
        {
            Fail(place, $"expected {Expect(typeof(ActionList))}, found {Describe(value)}");
            return false;
        }
        var list = new ActionList();
        bool ok = true;
        int index = 0;
        foreach (JsonElement entry in value.EnumerateArray())
        {
            ok &= TryReadAction(entry, place.Item(index++), list);
        }
        result = list;
        return ok;
    }

    /// <summary>
    /// Works from the names to the call: the three texts, the component type, its operation, the
    /// target object, then the argument. Each step needs the one before, so apart from unknown keys
    /// the first fault ends the entry.
    /// </summary>
    private bool TryReadAction(JsonElement entry, Place place, ActionList list)
    {
        if (!ExpectKind(entry, JsonValueKind.Object, place, "an action {\"target\": \"@id\", \"component\": \"Type\", \"operation\": \"Name\", \"argument\": value}"))
        {
            return false;
        }
        CheckKeys(entry, place, ActionKeys, "an action");
        if (!TryReadActionText(entry, TargetKey, place, out string target, out Place targetPlace)
            || !TryReadActionText(entry, ComponentKey, place, out string componentName, out Place componentPlace)
            || !TryReadActionText(entry, OperationKey, place, out string operation, out Place operationPlace))
        {
            return false;
        }
        if (!_loader.Types.TryGetComponentType(componentName, out Type type))
        {
            Fail(componentPlace, $"unknown component type '{componentName}'{Suggest(componentName, _loader.Types.ComponentNames)}");
            return false;
        }
        // The operation is looked up on the type that the entry names, before the target is
        // resolved, so a misspelt operation is reported even when the reference is bad as well.
        MethodInfo? method = CallableOperations.Find(type, operation);
        if (method is null)
        {
            Fail(operationPlace, $"'{componentName}' has no operation '{operation}' that data may call (it must exist and be marked [Callable])");
            return false;
        }
        // The component type is passed as the wanted type, so what comes back is that component of
        // the target and the cast to Component further down holds.
        if (!TryResolveReference(target, type, targetPlace, out object? found))
        {
            return false;
        }
        ParameterInfo[] parameters = method.GetParameters();
        // An explicit null counts as no argument: it is accepted for an operation without
        // parameters and reported as missing for one that takes a value.
        bool hasArgument = entry.TryGetProperty(ArgumentKey, out JsonElement argumentValue) && argumentValue.ValueKind != JsonValueKind.Null;
        object? argument = null;
        Place argumentPlace = place.Child(ArgumentKey);
        if (parameters.Length == 0 && hasArgument)
        {
            Fail(argumentPlace, $"'{componentName}.{operation}' takes no argument");
            return false;
        }
        if (parameters.Length == 1)
        {
            Type parameterType = parameters[0].ParameterType;
            // The type is checked before the argument, because no value in the file could satisfy
            // an operation with an unsupported parameter; the fault therefore points at the
            // operation.
            if (!CallableOperations.IsSimpleArgumentType(parameterType))
            {
                Fail(operationPlace, $"'{componentName}.{operation}' takes a {parameterType.Name}, which data cannot pass");
                return false;
            }
            if (!hasArgument)
            {
                Fail(place, $"'{componentName}.{operation}' needs an \"argument\": {Expect(parameterType)}");
                return false;
            }
            // There is no designer attribute for a parameter, so no range is checked here.
            if (!TryRead(argumentValue, parameterType, null, argumentPlace, out argument))
            {
                return false;
            }
        }
        // The list has the last word on whether the action is acceptable, and its error is
        // recorded against the whole entry.
        if (!list.TryAdd((Component)found!, operation, argument, out string? error))
        {
            Fail(place, error!);
            return false;
        }
        return true;
    }

    /// <summary>
    /// Reads one required text of an action. A missing key is reported at the action, since it has
    /// no position in the file; a value of the wrong kind is reported at the key. The key's place
    /// is handed back so that later checks can point at it.
    /// </summary>
    private bool TryReadActionText(JsonElement entry, string key, Place place, out string text, out Place keyPlace)
    {
        text = "";
        keyPlace = place.Child(key);
        if (!entry.TryGetProperty(key, out JsonElement value))
        {
            Fail(place, $"an action needs its \"{key}\"");
            return false;
        }
        if (!ExpectKind(value, JsonValueKind.String, keyPlace, key == TargetKey ? "a reference '@id'" : "a name"))
        {
            return false;
        }
        text = value.GetString()!;
        return true;
    }

    /// <summary>
    /// Answers false so that a caller can report and return in one statement; the caller must have
    /// assigned its out result before.
    /// </summary>
    private bool WrongKind(JsonElement value, Type type, Place place)
    {
        Fail(place, $"expected {Expect(type)}, found {Describe(value)}");
        return false;
    }

    /// <summary>
    /// The types are compared exactly, so enumerations and nullable numbers don't count; TryRead
    /// deals with both before it asks.
    /// </summary>
    private static bool IsNumber(Type type) =>
        IsWholeNumber(type) || type == typeof(float) || type == typeof(double) || type == typeof(decimal);

    /// <summary>
    /// The types that TryReadNumber parses as a 64-bit integer first, so fractions are refused for
    /// them.
    /// </summary>
    private static bool IsWholeNumber(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)
        || type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) || type == typeof(sbyte);

    /// <summary>Types a '@id' reference can fill.</summary>
    private static bool IsReferenceType(Type type) =>
        type == typeof(SceneObject) || type == typeof(Node) || typeof(Component).IsAssignableFrom(type)
        || typeof(SettingsAsset).IsAssignableFrom(type) || type.IsInterface;

    /// <summary>Types only a reference into the scene can fill (no engine asset has them).</summary>
    private static bool IsSceneReferenceOnly(Type type) =>
        type == typeof(SceneObject) || type == typeof(Node) || typeof(Component).IsAssignableFrom(type);

    /// <summary>Plain value records made field by field from a JSON object.</summary>
    private static bool IsRecordType(Type type) =>
        !type.IsAbstract && !type.IsInterface && !type.IsPrimitive && !type.IsEnum && !IsReferenceType(type)
        && !typeof(Delegate).IsAssignableFrom(type) && type != typeof(string) && !type.IsArray
        && (type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
        && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;

    /// <summary>
    /// Call it just for types that IsNumber accepts: whatever isn't matched by name comes out as
    /// "decimal".
    /// </summary>
    private static string NumberName(Type type) =>
        type == typeof(int) ? "int" : type == typeof(long) ? "long" : type == typeof(short) ? "short" : type == typeof(byte) ? "byte"
        : type == typeof(uint) ? "uint" : type == typeof(ulong) ? "ulong" : type == typeof(ushort) ? "ushort" : type == typeof(sbyte) ? "sbyte"
        : type == typeof(float) ? "float" : type == typeof(double) ? "double" : "decimal";

    /// <summary>
    /// Words the expected form of a type so that it fits after "expected" in a message. It calls
    /// itself for elements: List&lt;int[]&gt; becomes "a list of a list of a whole number (int)".
    /// Keep it in step with TryRead, or the messages will describe a form that isn't accepted.
    /// </summary>
    private static string Expect(Type type)
    {
        Type? underlying = Nullable.GetUnderlyingType(type);
        type = underlying ?? type;
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(string)) return "text";
        if (type.IsEnum) return $"the name of a {type.Name}";
        // This must come before the IsNumber line, because IsNumber accepts whole-number types
        // too.
        if (IsWholeNumber(type)) return $"a whole number ({NumberName(type)})";
        if (IsNumber(type)) return $"a number ({NumberName(type)})";
        if (type == typeof(Vector2)) return "a list of 2 numbers [x, y]";
        if (type == typeof(Vector3)) return "a list of 3 numbers [x, y, z]";
        if (type == typeof(Vector4)) return "a list of 4 numbers [x, y, z, w]";
        if (type == typeof(Quaternion)) return "a rotation as 3 angles in degrees [x, y, z]";
        if (type == typeof(Rgba)) return "a colour as 4 numbers [r, g, b, a] from 0 to 1";
        if (type == typeof(Rect)) return "a rectangle as 4 numbers [x, y, width, height]";
        if (type == typeof(Curve)) return "a curve: a list of keys";
        if (type == typeof(ActionList)) return "an action list: a list of {\"target\", \"component\", \"operation\", \"argument\"}";
        if (type.IsArray) return $"a list of {Expect(type.GetElementType()!)}";
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return $"a list of {Expect(type.GetGenericArguments()[0])}";
        if (type == typeof(SceneObject) || type == typeof(Node)) return "a reference '@id' to an object";
        if (typeof(Component).IsAssignableFrom(type) || type.IsInterface) return $"a reference '@id' to an object with a {type.Name}";
        if (typeof(SettingsAsset).IsAssignableFrom(type)) return $"a reference '@id' to a {type.Name}";
        // Reference types are answered above; what is neither a reference nor a record is taken to
        // be an engine asset, which is given by name.
        if (IsRecordType(type)) return $"an object with the fields of {type.Name}";
        return $"the name of a {type.Name}";
    }
}

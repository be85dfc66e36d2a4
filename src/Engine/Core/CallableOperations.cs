using System.Collections.Concurrent;
using System.Reflection;

namespace Foamstrike.Engine.Core;

/// <summary>
/// Calls component operations by name from data, reaching only those marked <see cref="CallableAttribute"/>,
/// with no argument or one of a simple type (number, flag, text, enumeration).
/// </summary>
public static class CallableOperations
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> _cache = new();

    /// <summary>The marked operation of that name on the type, or none.</summary>
    public static MethodInfo? Find(Type componentType, string operation) =>
        _cache.GetOrAdd((componentType, operation), key =>
        {
            for (Type? t = key.Item1; t is not null && t != typeof(object); t = t.BaseType)
            {
                // Declared-only per level, so private operations of base classes are found too.
                foreach (MethodInfo m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name == key.Item2 && m.GetCustomAttribute<CallableAttribute>() is not null && m.GetParameters().Length <= 1)
                    {
                        return m;
                    }
                }
            }
            return null;
        });

    /// <summary>Whether data can pass a value of this type: a number, flag, text or enumeration.</summary>
    public static bool IsSimpleArgumentType(Type type) =>
        type == typeof(int) || type == typeof(float) || type == typeof(bool) || type == typeof(string) || type.IsEnum;

    /// <summary>Whether data may call this operation with this kind of argument; the reason when not.</summary>
    public static bool Validate(Type componentType, string operation, object? argument, out string? error) =>
        TryPrepareArgument(componentType, operation, argument, out _, out error);

    /// <summary>
    /// Checks the operation and converts the argument to its parameter type (an enumeration from its
    /// name); the reason when the operation is not callable or the argument does not fit.
    /// </summary>
    public static bool TryPrepareArgument(Type componentType, string operation, object? argument, out object? converted, out string? error)
    {
        converted = null;
        MethodInfo? method = Find(componentType, operation);
        if (method is null)
        {
            error = $"'{componentType.Name}' has no operation '{operation}' that data may call";
            return false;
        }
        ParameterInfo[] parameters = method.GetParameters();
        if (parameters.Length == 0)
        {
            if (argument is not null)
            {
                error = $"'{componentType.Name}.{operation}' takes no argument";
                return false;
            }
            error = null;
            return true;
        }
        Type p = parameters[0].ParameterType;
        if (!IsSimpleArgumentType(p))
        {
            error = $"'{componentType.Name}.{operation}' takes a {p.Name}, which data cannot pass";
            return false;
        }
        try
        {
            converted = ConvertArgument(argument, p);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            error = $"'{componentType.Name}.{operation}' takes a {p.Name}; '{argument}' is not a {p.Name}";
            return false;
        }
        error = null;
        return true;
    }

    /// <summary>
    /// The one binder of calls wired in data (action lists and animation events): checks that the
    /// component has a marked operation of that name taking this argument, converts the argument
    /// and binds the call; the reason when not.
    /// </summary>
    /// <remarks>Runs at load (reflection); the bound call then runs without any look-up.</remarks>
    public static bool TryBind(Component target, string operation, object? argument, out BoundCall? call, out string? error)
    {
        call = null;
        if (!TryPrepareArgument(target.GetType(), operation, argument, out object? converted, out error))
        {
            return false;
        }
        call = BoundCall.Bound(target, operation, Find(target.GetType(), operation)!, converted);
        return true;
    }

    /// <summary>Calls the operation once, binding it on the spot; failures are logged on the component's game.</summary>
    public static void Invoke(Component target, string operation, object? argument) => BindOrFault(target, operation, argument).Invoke();

    /// <summary>
    /// A bound call, or one that logs why it cannot be made when it runs (for calls added by code,
    /// whose faults are reported when they run rather than at load).
    /// </summary>
    internal static BoundCall BindOrFault(Component target, string operation, object? argument)
    {
        if (TryBind(target, operation, argument, out BoundCall? call, out _))
        {
            return call!;
        }
        string fault = Find(target.GetType(), operation) is null
            ? $"'{target.GetType().Name}' has no callable operation '{operation}'."
            : $"'{target.GetType().Name}.{operation}' cannot take '{argument}'.";
        return BoundCall.Unbound(target, operation, argument, fault);
    }

    public static object? ConvertArgument(object? argument, Type type)
    {
        if (argument is null)
        {
            return type.IsValueType ? Activator.CreateInstance(type) : null;
        }
        if (type.IsInstanceOfType(argument))
        {
            return argument;
        }
        if (type.IsEnum)
        {
            object parsed = argument is string s ? Enum.Parse(type, s) : Enum.ToObject(type, argument);
            // Parse and ToObject also take numbers and lists of names; data may only name a value.
            bool named = argument is string text ? Array.IndexOf(Enum.GetNames(type), text) >= 0 : Enum.IsDefined(type, parsed);
            if (!named && !type.IsDefined(typeof(FlagsAttribute), false))
            {
                throw new ArgumentException($"'{argument}' is not a {type.Name}.", nameof(argument));
            }
            return parsed;
        }
        return Convert.ChangeType(argument, type, System.Globalization.CultureInfo.InvariantCulture);
    }
}

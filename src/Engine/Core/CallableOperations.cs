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

    /// <summary>Calls the operation; failures are logged on the component's game and go no further.</summary>
    public static void Invoke(Component target, string operation, object? argument)
    {
        if (target.IsDestroyed)
        {
            if (target.IsAttached)
            {
                target.Host.Log.Warning($"'{target.GetType().Name}.{operation}' was called on a destroyed component.");
            }
            return;
        }
        MethodInfo? method = Find(target.GetType(), operation);
        if (method is null)
        {
            if (target.IsAttached)
            {
                target.Host.Log.Error($"'{target.GetType().Name}' has no callable operation '{operation}'.");
            }
            return;
        }
        ParameterInfo[] parameters = method.GetParameters();
        object? value = null;
        if (parameters.Length == 1)
        {
            try
            {
                value = ConvertArgument(argument, parameters[0].ParameterType);
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
            {
                if (target.IsAttached)
                {
                    target.Host.Log.Error($"'{target.GetType().Name}.{operation}' cannot take '{argument}'.");
                }
                return;
            }
        }
        try
        {
            method.Invoke(target, parameters.Length == 0 ? null : new[] { value });
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            target.Host.ReportFailure(target, e.InnerException);
        }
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

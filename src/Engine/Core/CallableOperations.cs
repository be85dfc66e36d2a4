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
            foreach (MethodInfo m in key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (m.Name == key.Item2 && m.GetCustomAttribute<CallableAttribute>() is not null && m.GetParameters().Length <= 1)
                {
                    return m;
                }
            }
            return null;
        });

    /// <summary>Whether data may call this operation with this kind of argument; the reason when not.</summary>
    public static bool Validate(Type componentType, string operation, object? argument, out string? error)
    {
        MethodInfo? method = Find(componentType, operation);
        if (method is null)
        {
            error = $"'{componentType.Name}' has no operation '{operation}' that data may call";
            return false;
        }
        ParameterInfo[] parameters = method.GetParameters();
        if (parameters.Length == 0)
        {
            error = null;
            return true;
        }
        Type p = parameters[0].ParameterType;
        bool simple = p == typeof(int) || p == typeof(float) || p == typeof(bool) || p == typeof(string) || p.IsEnum;
        if (!simple)
        {
            error = $"'{componentType.Name}.{operation}' takes a {p.Name}, which data cannot pass";
            return false;
        }
        error = null;
        return true;
    }

    /// <summary>Calls the operation; failures are logged on the component's game and go no further.</summary>
    public static void Invoke(Component target, string operation, object? argument)
    {
        MethodInfo? method = Find(target.GetType(), operation);
        if (method is null || target.IsDestroyed)
        {
            if (target.IsAttached)
            {
                target.Host.Log.Error($"'{target.GetType().Name}' has no callable operation '{operation}'.");
            }
            return;
        }
        try
        {
            ParameterInfo[] parameters = method.GetParameters();
            if (parameters.Length == 0)
            {
                method.Invoke(target, null);
            }
            else
            {
                method.Invoke(target, new[] { ConvertArgument(argument, parameters[0].ParameterType) });
            }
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
        if (type.IsEnum)
        {
            return argument is string s ? Enum.Parse(type, s) : Enum.ToObject(type, argument);
        }
        return Convert.ChangeType(argument, type, System.Globalization.CultureInfo.InvariantCulture);
    }
}

using System.Reflection;

namespace Foamstrike.Engine.Core;

/// <summary>
/// One call wired in data (an action list entry, an animation event), bound once when the data
/// loads: the component, its marked operation and the argument already converted.
/// </summary>
/// <remarks>
/// Made by <see cref="CallableOperations.TryBind"/>. <see cref="Invoke"/> looks nothing up and, for
/// an operation that returns nothing, allocates nothing.
/// </remarks>
public sealed class BoundCall
{
    private readonly Action? _call;
    private readonly string? _fault;

    private BoundCall(Component target, string operation, object? argument, Action? call, string? fault)
    {
        Target = target;
        Operation = operation;
        Argument = argument;
        _call = call;
        _fault = fault;
    }

    public Component Target { get; }

    public string Operation { get; }

    /// <summary>The argument as the operation takes it (an enumeration value, not its name).</summary>
    public object? Argument { get; }

    /// <summary>Whether the call reaches an operation (an unbound one only logs its fault when run).</summary>
    public bool IsBound => _call is not null;

    /// <summary>Calls the operation; a destroyed target is warned about, a failure is reported on the target's game.</summary>
    public void Invoke()
    {
        if (Target.IsDestroyed)
        {
            if (Target.IsAttached)
            {
                Target.Host.Log.Warning($"'{Target.GetType().Name}.{Operation}' was called on a destroyed component.");
            }
            return;
        }
        if (_call is null)
        {
            if (Target.IsAttached)
            {
                Target.Host.Log.Error(_fault!);
            }
            return;
        }
        try
        {
            _call();
        }
        catch (Exception e)
        {
            Target.Host.ReportFailure(Target, e);
        }
    }

    /// <summary>The same call on another component of the same type (a copy's).</summary>
    internal BoundCall Rebind(Component target)
    {
        if (ReferenceEquals(target, Target))
        {
            return this;
        }
        if (_call is null)
        {
            return new BoundCall(target, Operation, Argument, null, _fault);
        }
        MethodInfo method = CallableOperations.Find(target.GetType(), Operation)!;
        return new BoundCall(target, Operation, Argument, MakeCall(method, target, Argument), null);
    }

    internal static BoundCall Bound(Component target, string operation, MethodInfo method, object? argument) =>
        new(target, operation, argument, MakeCall(method, target, argument), null);

    internal static BoundCall Unbound(Component target, string operation, object? argument, string fault) =>
        new(target, operation, argument, null, fault);

    private static Action MakeCall(MethodInfo method, Component target, object? argument)
    {
        ParameterInfo[] parameters = method.GetParameters();
        if (method.ReturnType != typeof(void))
        {
            // Rare: an operation that returns something is called through reflection, its result dropped.
            object?[]? args = parameters.Length == 0 ? null : new[] { argument };
            return () =>
            {
                try
                {
                    method.Invoke(target, args);
                }
                catch (TargetInvocationException e) when (e.InnerException is not null)
                {
                    System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
                }
            };
        }
        if (parameters.Length == 0)
        {
            return method.CreateDelegate<Action>(target);
        }
        MethodInfo make = typeof(BoundCall).GetMethod(nameof(MakeCallWith), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(parameters[0].ParameterType);
        return (Action)make.Invoke(null, new object?[] { method, target, argument })!;
    }

    private static Action MakeCallWith<T>(MethodInfo method, Component target, object? argument)
    {
        Action<T> call = method.CreateDelegate<Action<T>>(target);
        T value = (T)argument!;
        return () => call(value);
    }
}

/*
 * Turns a component and method into a delegate, then raises it through Invoke, which takes a
 * closed delegate, one fed the event's argument, or reflection when neither fits. The constructor
 * binds at once; setting Target only marks the binding stale, and the next Invoke rebinds before
 * calling. An exception from the called method is logged, not passed on to the caller.
 */
using System.Reflection;

namespace Zonefall.Engine;

/// <summary>A call bound in a scene file: a method of a component, with an optional fixed argument.</summary>
public sealed class PersistentCall
{
    public PersistentCall(Component target, MethodInfo method, object? argument, bool hasArgument)
    {
        Target = target;
        Method = method;
        Argument = argument;
        HasArgument = hasArgument;
        // bound now, while the scene loads, rather than at the first call in play
        Bind();
    }

    public Component Target
    {
        get => _target;
        internal set
        {
            _target = value;
            // The delegates hold the old target, so they must be rebuilt before the next call.
            _bound = false;
        }
    }

    private Component _target = null!;
    public MethodInfo Method { get; }
    public object? Argument { get; }
    public bool HasArgument { get; }

    /// <summary>
    /// Only Target goes through remap; Argument is carried over as it is.
    /// </summary>
    internal PersistentCall Remapped(Func<EngineObject, EngineObject> remap) => new((Component)remap(Target), Method, Argument, HasArgument);

    // Bound once, so an event raised every frame calls straight through without boxing or arrays.
    private Action? _fixed;
    private Delegate? _typed;
    private bool _bound;

    private static readonly MethodInfo MakeFixedMethod = typeof(PersistentCall).GetMethod(nameof(MakeFixed), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static Action MakeFixed<TArg>(Component target, MethodInfo method, TArg argument)
    {
        var call = method.CreateDelegate<Action<TArg>>(target);
        return () => call(argument);
    }

    private void Bind()
    {
        // Set before the attempt, so a binding that fails is not tried again on each call.
        _bound = true;
        var parameters = Method.GetParameters();
        try
        {
            if (parameters.Length == 0) _fixed = Method.CreateDelegate<Action>(Target);
            else if (parameters.Length == 1 && HasArgument)
                _fixed = (Action)MakeFixedMethod.MakeGenericMethod(parameters[0].ParameterType).Invoke(null, [Target, Method, Argument])!;
            else if (parameters.Length == 1)
                _typed = Method.CreateDelegate(typeof(Action<>).MakeGenericType(parameters[0].ParameterType), Target);
        }
        catch (Exception e) when (e is ArgumentException or TargetInvocationException or InvalidCastException)
        {
            _fixed = null; _typed = null; // fall back to reflective calls
        }
    }

    internal void Invoke<T>(T dynamicArgument, bool hasDynamic, EngineLog? log)
    {
        if (Target == null) return; // destroyed target: the binding is skipped
        if (!_bound) Bind();
        try
        {
            if (_fixed is not null) { _fixed(); return; }
            // Matches only if the method's parameter accepts T without conversion; an int event
            // bound to a float parameter goes on to reflection.
            if (_typed is Action<T> typed) { typed(hasDynamic ? dynamicArgument : default!); return; }
            int n = Method.GetParameters().Length;
            // The fixed argument wins over the event's: with 5 fixed and 9 raised, the method gets
            // 5.
            object?[]? args = n == 0 ? null : [HasArgument ? Argument : hasDynamic ? dynamicArgument : null];
            Method.Invoke(Target, args);
        }
        catch (Exception e)
        {
            // Reflection wraps the method's exception and delegates do not; unwrapping makes both
            // log alike.
            var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
            log?.Error($"{Target.GetType().Name}.{Method.Name} on {Target.GameObject.Path} failed: {inner.GetType().Name}: {inner.Message}");
        }
    }
}

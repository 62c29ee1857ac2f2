using System.Collections.Concurrent;
using System.Reflection;

namespace Zonefall.Engine.Animation;

/// <summary>Calls an animation event's method on the components of an object; methods are found once per type.</summary>
internal static class AnimationEventDispatch
{
    private enum ParamKind { None, Int, Float, String, Bool }

    // a typed open delegate over the method: unlike a reflection invoker it allocates nothing on its first call or after
    private sealed class Target(Action<Component, AnimationEvent> call)
    {
        public readonly Action<Component, AnimationEvent> Call = call;
    }

    private static readonly ConcurrentDictionary<(Type, string, AnimationEventArgument), Target?> Cache = new();

    /// <summary>Calls the event on every component of the object that has the method; false when none has it.</summary>
    public static bool Fire(GameObject go, AnimationEvent e, EngineLog log)
    {
        bool reached = false;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            var target = Find(c.GetType(), e.FunctionName, e.Argument);
            if (target is null) continue;
            reached = true;
            try { target.Call(c, e); }
            catch (Exception ex)
            {
                var inner = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
                log.Error($"Animation event {c.GetType().Name}.{e.FunctionName} on {go.Path} failed: {inner.GetType().Name}: {inner.Message}\n{inner.StackTrace}");
            }
        }
        return reached;
    }

    /// <summary>Finds the receivers of every event the controller's clips can fire on the object's components now, at
    /// load: the first reload or death in a fight then looks nothing up by reflection.</summary>
    public static void Prepare(GameObject go, AnimatorController controller)
    {
        var list = go.ComponentList;
        var layers = controller.Layers;
        for (int l = 0; l < layers.Length; l++)
        {
            var states = layers[l].States;
            for (int s = 0; s < states.Length; s++)
            {
                var motions = states[s].Motions;
                for (int m = 0; m < motions.Length; m++)
                {
                    var events = motions[m].Clip.Events;
                    for (int e = 0; e < events.Length; e++)
                        for (int i = 0; i < list.Count; i++)
                            if (!list[i].IsDestroyed) Find(list[i].GetType(), events[e].FunctionName, events[e].Argument);
                }
            }
        }
    }

    private static Target? Find(Type type, string name, AnimationEventArgument arg)
    {
        if (Cache.TryGetValue((type, name, arg), out var hit)) return hit;
        return Cache.GetOrAdd((type, name, arg), static key => Resolve(key.Item1, key.Item2, key.Item3));
    }

    /// <summary>Picks the overload that fits the event's argument best: same kind, then any supported one, then none.</summary>
    private static Target? Resolve(Type type, string name, AnimationEventArgument arg)
    {
        if (type == typeof(Transform)) return null;
        ParamKind wanted = arg switch
        {
            AnimationEventArgument.Int => ParamKind.Int,
            AnimationEventArgument.Float => ParamKind.Float,
            AnimationEventArgument.String => ParamKind.String,
            _ => ParamKind.None,
        };
        MethodInfo? best = null;
        ParamKind bestKind = ParamKind.None;
        int bestScore = -1;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                ParamKind kind;
                if (ps.Length == 0) kind = ParamKind.None;
                else if (ps.Length == 1 && KindOf(ps[0].ParameterType) is { } k) kind = k;
                else continue;
                int score = kind == wanted ? 3 : kind == ParamKind.None ? 1 : 2;
                if (score > bestScore) { best = m; bestKind = kind; bestScore = score; }
            }
            if (best is not null) break;   // a derived class's method hides the base one
        }
        if (best is null) return null;
        if (best.ReturnType != typeof(void)) return Invoked(best, bestKind);
        var bind = typeof(AnimationEventDispatch).GetMethod(nameof(Bind), BindingFlags.NonPublic | BindingFlags.Static)!;
        var call = (Action<Component, AnimationEvent>)bind.MakeGenericMethod(best.DeclaringType!).Invoke(null, [best, bestKind])!;
        return new Target(call);
    }

    // a method that returns something is rare for an event: called through a reflection invoker, its value dropped
    private static Target Invoked(MethodInfo m, ParamKind kind)
    {
        var invoker = MethodInvoker.Create(m);
        if (kind == ParamKind.None) return new Target((c, _) => invoker.Invoke(c));
        return new Target((c, e) => invoker.Invoke(c, kind switch
        {
            ParamKind.Int => e.IntParameter,
            ParamKind.Float => e.FloatParameter,
            ParamKind.String => e.StringParameter ?? "",
            _ => e.IntParameter != 0,
        }));
    }

    // the argument is read from the event as the method's parameter wants it
    private static Action<Component, AnimationEvent> Bind<T>(MethodInfo m, ParamKind kind) where T : Component
    {
        switch (kind)
        {
            case ParamKind.Int: { var f = m.CreateDelegate<Action<T, int>>(); return (c, e) => f((T)c, e.IntParameter); }
            case ParamKind.Float: { var f = m.CreateDelegate<Action<T, float>>(); return (c, e) => f((T)c, e.FloatParameter); }
            case ParamKind.String: { var f = m.CreateDelegate<Action<T, string>>(); return (c, e) => f((T)c, e.StringParameter ?? ""); }
            case ParamKind.Bool: { var f = m.CreateDelegate<Action<T, bool>>(); return (c, e) => f((T)c, e.IntParameter != 0); }
            default: { var f = m.CreateDelegate<Action<T>>(); return (c, _) => f((T)c); }
        }
    }

    private static ParamKind? KindOf(Type p) =>
        p == typeof(int) ? ParamKind.Int :
        p == typeof(float) ? ParamKind.Float :
        p == typeof(string) ? ParamKind.String :
        p == typeof(bool) ? ParamKind.Bool : null;
}

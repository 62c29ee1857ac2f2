using System.Collections.Concurrent;
using System.Reflection;

namespace Zonefall.Engine.Animation;

/// <summary>Calls an animation event's method on the components of an object; methods are found once per type.</summary>
internal static class AnimationEventDispatch
{
    private enum ParamKind { None, Int, Float, String, Bool }

    private sealed class Target(MethodInvoker invoker, ParamKind kind)
    {
        public readonly MethodInvoker Invoker = invoker;
        public readonly ParamKind Kind = kind;
    }

    private static readonly ConcurrentDictionary<(Type, string, AnimationEventArgument), Target?> Cache = new();
    private static readonly object BoxedTrue = true, BoxedFalse = false;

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
            try
            {
                if (target.Kind == ParamKind.None) target.Invoker.Invoke(c);
                else target.Invoker.Invoke(c, Argument(target.Kind, e));
            }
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

    private static object? Argument(ParamKind kind, AnimationEvent e) => kind switch
    {
        ParamKind.Int => e.BoxedInt ?? BoxedZeroInt,
        ParamKind.Float => e.BoxedFloat ?? BoxedZeroFloat,
        ParamKind.String => e.StringParameter ?? "",
        ParamKind.Bool => e.IntParameter != 0 ? BoxedTrue : BoxedFalse,
        _ => null,
    };

    private static readonly object BoxedZeroInt = 0, BoxedZeroFloat = 0f;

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
        return best is null ? null : new Target(MethodInvoker.Create(best), bestKind);
    }

    private static ParamKind? KindOf(Type p) =>
        p == typeof(int) ? ParamKind.Int :
        p == typeof(float) ? ParamKind.Float :
        p == typeof(string) ? ParamKind.String :
        p == typeof(bool) ? ParamKind.Bool : null;
}

/*
 * Fills an event's persistent calls from the file's bindings, finding each target by path; a
 * binding that fails is left out while the others still bind.
 */
using System.Collections;
using System.Reflection;

namespace Zonefall.Engine.Scenes;

/// <summary>Event bindings; they replace any bindings the event already had.</summary>
internal sealed class EventNode(Type eventType, BindingSpec[] bindings) : ValueNode
{
    public override object? Make(BuildContext ctx, object? existing)
    {
        // Reusing the existing event lets a member without a setter be bound, since
        // SceneBuilder.Apply accepts the same reference back.
        object ev = existing ?? Activator.CreateInstance(eventType)!;
        var calls = (List<PersistentCall>)eventType.GetProperty(nameof(GameEvent.PersistentCalls))!.GetValue(ev)!;
        calls.Clear();
        foreach (var b in bindings)
        {
            var go = ctx.Resolve(b.TargetPath);
            if (go is null) { ctx.Errors.Add(b.JsonPath, $"no object at path \"{b.TargetPath}\""); continue; }
            if (go.GetComponent(b.Component) is not { } target) { ctx.Errors.Add(b.JsonPath, $"object \"{b.TargetPath}\" has no {b.Component.Name}"); continue; }
            object? arg = b.Argument?.Make(ctx, null);
            // An argument that could not be made drops the whole call.
            if (ReferenceEquals(arg, Skip)) continue;
            calls.Add(new PersistentCall(target, b.Method, arg, b.Argument is not null));
        }
        return ev;
    }
}

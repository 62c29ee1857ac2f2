using System.Collections;
using System.Reflection;

namespace Zonefall.Engine.Scenes;

/// <summary>One bound call of an event: a method of a component at a path, with an optional fixed argument.</summary>
internal sealed class BindingSpec(string jsonPath, string targetPath, Type component, MethodInfo method, ValueNode? argument)
{
    public string JsonPath { get; } = jsonPath;
    public string TargetPath { get; } = targetPath;
    public Type Component { get; } = component;
    public MethodInfo Method { get; } = method;
    public ValueNode? Argument { get; } = argument;
}

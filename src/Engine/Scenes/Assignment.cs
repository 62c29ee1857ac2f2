/*
 * Pairs a settable member with the node that makes its value; the JSON path locates errors.
 */
using System.Numerics;

namespace Zonefall.Engine.Scenes;

/// <summary>One member set to one value.</summary>
internal sealed class Assignment(string jsonPath, SettableMember member, ValueNode value)
{
    public string JsonPath { get; } = jsonPath;
    public SettableMember Member { get; } = member;
    public ValueNode Value { get; } = value;
}

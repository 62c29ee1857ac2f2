/*
 * Declares one controller parameter, whose defaults seed each animator's own values.
 */
using System.Numerics;

namespace Zonefall.Engine.Animation;

/// <summary>A named value the game sets and transitions test.</summary>
public sealed class AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
{
    public string Name { get; } = name;
    public int NameHash { get; } = Animator.StringToHash(name);
    public AnimatorControllerParameterType Type { get; } = type;
    /// <summary>
    /// A JSON default of 2.6 fills all three defaults, whatever the type: 2.6, 3 and true.
    /// </summary>
    public float DefaultFloat { get; set; }
    public int DefaultInt { get; set; }
    public bool DefaultBool { get; set; }
}

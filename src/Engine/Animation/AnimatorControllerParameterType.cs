/*
 * Types parameter values; Trigger is stored like Bool, but Consume resets it.
 */
using System.Numerics;

namespace Zonefall.Engine.Animation;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

/*
 * Records which argument an event carries, so dispatch can prefer the matching overload.
 */
using System.Numerics;

namespace Zonefall.Engine.Animation;

public enum AnimationEventArgument { None, Int, Float, String }

/*
 * Selects how AnimatorParameters.Holds tests a parameter: stored bool or numeric threshold.
 */
using System.Numerics;

namespace Zonefall.Engine.Animation;

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

using System.Numerics;

namespace Zonefall.Engine.Animation;

/// <summary>Linear velocity term of a state's root motion: vector × parameter (or the vector alone).</summary>
public readonly record struct RootVelocityTerm(int Parameter, Vector3 Vector);

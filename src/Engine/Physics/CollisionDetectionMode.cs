namespace Zonefall.Engine.Physics;

/// <summary>Discrete bodies may pass through thin walls when fast; the continuous modes sweep them.</summary>
public enum CollisionDetectionMode { Discrete, Continuous, ContinuousDynamic, ContinuousSpeculative }

namespace Zonefall.Engine.Physics;

/// <summary>Whether a query hits trigger colliders; UseGlobal follows <see cref="PhysicsWorld.QueriesHitTriggers"/>.</summary>
public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }

namespace Zonefall.Engine;

/// <summary>How AddForce applies its vector: a force or acceleration over the step, or an instant impulse or velocity change.</summary>
public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

/// <summary>Whether a query hits trigger colliders; UseGlobal follows <see cref="PhysicsWorld.QueriesHitTriggers"/>.</summary>
public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }

/// <summary>Discrete bodies may pass through thin walls when fast; the continuous modes sweep them.</summary>
public enum CollisionDetectionMode { Discrete, Continuous, ContinuousDynamic, ContinuousSpeculative }

/// <summary>World axes along which a body may not move or turn.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2, FreezePositionY = 4, FreezePositionZ = 8,
    FreezeRotationX = 16, FreezeRotationY = 32, FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How the friction or bounciness of two touching materials combine; when they differ the later entry wins.</summary>
public enum PhysicMaterialCombine { Average, Minimum, Multiply, Maximum }

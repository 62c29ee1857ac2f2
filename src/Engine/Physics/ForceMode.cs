namespace Zonefall.Engine.Physics;

/// <summary>How AddForce applies its vector: a force or acceleration over the step, or an instant impulse or velocity change.</summary>
public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

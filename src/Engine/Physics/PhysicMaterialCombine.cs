namespace Zonefall.Engine.Physics;

/// <summary>How the friction or bounciness of two touching materials combine; when they differ the later entry wins.</summary>
public enum PhysicMaterialCombine { Average, Minimum, Multiply, Maximum }

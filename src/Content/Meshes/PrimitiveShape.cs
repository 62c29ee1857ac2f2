namespace Zonefall.Content.Meshes;

/// <summary>The unit-sized primitive shapes a level can be built from; the object's scale gives the real size.</summary>
public enum PrimitiveShape { Box, Cylinder, Cone, Sphere, Capsule, Pyramid, Prism, WallBand, Ring }

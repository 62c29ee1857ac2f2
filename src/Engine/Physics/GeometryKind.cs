/*
 * Tags a shape as box, sphere or capsule in one byte.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Zonefall.Engine.Physics;

internal enum GeometryKind : byte { Box, Sphere, Capsule }

/*
 * Offers a choice of two values, World (0, the default) and Self.
 */
using System.Numerics;

namespace Zonefall.Engine;

public enum Space { World, Self }

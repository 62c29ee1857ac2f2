using Zonefall.Engine;
using System.Globalization;
using System.Text.Json;

namespace Zonefall.Packages.Ads;

/// <summary>How often a load is filled: always, never, or at a rate from 0 to 1.</summary>
public enum AdFillMode { Always, Never, Rate }

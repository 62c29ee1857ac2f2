using System.Numerics;
using static Zonefall.Engine.LifecycleTable;

namespace Zonefall.Engine;

/// <summary>How a world is set up; every service a test may replace is here.</summary>
public sealed class WorldOptions
{
    /// <summary>Content folder; null finds it (see <see cref="ContentRoot"/>), "" runs without content.</summary>
    public string? ContentRoot { get; set; }
    public EngineLog? Log { get; set; }
    public int? Seed { get; set; }
    /// <summary>Folder of the preference store; null is the user's config folder.</summary>
    public string? PrefsDirectory { get; set; }
    /// <summary>Keeps the preference store in memory only (tests).</summary>
    public bool PrefsInMemory { get; set; }
    public IAudioBackend? AudioBackend { get; set; }
}

namespace Zonefall.Engine;

/// <summary>A background scene load: progress from 0 to 1 and a done flag.</summary>
public sealed class SceneLoadOperation : IProgress<float>
{
    private volatile float _parseProgress;
    internal Task<object>? Parsing;
    internal int BuildIndex;

    /// <summary>0 to 0.9 while reading, 1 once the scene is built.</summary>
    public float Progress => IsDone ? 1f : Math.Min(0.9f, _parseProgress * 0.9f);
    public bool IsDone { get; internal set; }
    public bool Failed { get; internal set; }

    /// <summary>When false the read scene waits until this is set again (for a loading screen's last frame).</summary>
    public bool AllowSceneActivation { get; set; } = true;

    void IProgress<float>.Report(float value) => _parseProgress = Math.Clamp(value, 0f, 1f);
}

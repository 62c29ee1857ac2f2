namespace Zonefall.Engine.Audio;

/// <summary>The ear of the scene, normally on the main camera; the latest one switched on is the one heard.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Runs when the listener is switched on; it becomes the world's ear.</summary>
    protected internal override void OnEnable() => World.Audio.AddListener(this);

    /// <summary>Runs when the listener is switched off; an earlier live listener takes over.</summary>
    protected internal override void OnDisable() => World.Audio.RemoveListener(this);
}

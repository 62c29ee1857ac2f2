namespace Zonefall.Engine.Scenes;

/// <summary>A scene file's objects, made but not yet in any scene and not yet woken.</summary>
internal sealed class StagedScene(SceneDocument document, List<GameObject> roots)
{
    public SceneDocument Document { get; } = document;

    /// <summary>The objects that stand at the top of the scene once placed.</summary>
    public List<GameObject> Roots { get; } = roots;
}

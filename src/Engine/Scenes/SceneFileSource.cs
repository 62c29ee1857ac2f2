namespace Zonefall.Engine;

/// <summary>Scenes from JSON files under content/scenes, listed by build position in content/build.json. (Stub.)</summary>
public sealed class SceneFileSource : ISceneSource
{
    public SceneFileSource(string contentRoot) => ContentRootPath = contentRoot;

    public string ContentRootPath { get; }
    public int Count => 0;
    public string? NameOf(int buildIndex) => null;
    public object Parse(int buildIndex, IProgress<float>? progress) => throw new NotImplementedException();
    public void Build(World world, Scene scene, object parsed) => throw new NotImplementedException();
}

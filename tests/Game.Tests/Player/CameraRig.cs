using Zonefall.Game.Player;
using Zonefall.Game.Profile;

namespace Zonefall.Game.Tests.Player;

/// <summary>A player standing at the origin with the orbit camera on a main camera and a profile in the scene.</summary>
internal sealed class CameraRig : IDisposable
{
    public const float Frame = 0.02f;

    /// <summary>The look axes as the desktop binds them: mouse motion and the right stick.</summary>
    public const string LookBindings = """
        { "axes": {
            "Mouse X": { "mouse": "X", "mouseScale": 0.1, "gamepad": "RightX", "deadZone": 0.15 },
            "Mouse Y": { "mouse": "Y", "mouseScale": 0.1, "gamepad": "RightY", "deadZone": 0.15 } } }
        """;

    public readonly World World;
    public readonly GameObject Player;
    public readonly SavePlayerData Profile;
    public readonly ThirdPersonOrbitCam Cam;

    public CameraRig(Vector3? pivotOffset = null, Vector3? camOffset = null)
    {
        World = GameWorld.Create();
        World.Input.LoadBindings(InputBindings.Parse(LookBindings, "look bindings", World.Log));
        Profile = new GameObject("PlayerData").AddComponent<SavePlayerData>();
        Player = new GameObject("Player") { Tag = "Player" };
        var camObject = World.CreateTemplate("Main Camera");
        camObject.Tag = "MainCamera";
        camObject.AddComponent<Camera>();
        Cam = camObject.AddComponent<ThirdPersonOrbitCam>();
        Cam.player = Player.Transform;
        if (pivotOffset is { } p) Cam.pivotOffset = p;
        if (camOffset is { } c) Cam.camOffset = c;
        World.Place(camObject);
    }

    public ScriptedInput Script => World.Input.Scripted;

    public void Steps(int count)
    {
        for (int i = 0; i < count; i++) World.Step(Frame);
    }

    public void Dispose() => World.Dispose();
}

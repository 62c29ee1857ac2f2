/*
 * Sets up what the animation tests share: a world with a captured log, a humanoid and, if wanted,
 * an Animator playing a controller parsed from JSON. Tests change the character or animator,
 * advance the world with Run or Step, then read bones, states or Warnings. Disposing the kit
 * disposes the world.
 */
namespace Zonefall.Engine.Tests.Animation;

/// <summary>A world with a humanoid carrying an animator, and controllers read from JSON text.</summary>
internal sealed class AnimationKit : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly World World;
    public readonly EngineLog Log;
    public readonly GameObject Character;
    public readonly Animator Animator;

    public AnimationKit(string controllerJson, bool withAnimator = true)
    {
        Log = new EngineLog { ToConsole = false }.Capture();
        World = TestWorld.Create(log: Log);
        Character = new GameObject("Hero");
        HumanoidSkeleton.Build(Character.Transform);
        // Without an animator the JSON is ignored and Bone cannot be used, as it asks the
        // Animator.
        Animator = withAnimator ? Character.AddComponent<Animator>() : null!;
        if (withAnimator) Animator.Controller = Controller(controllerJson);
    }

    public AnimatorController Controller(string json, string name = "test") =>
        AnimationAssets.ParseController(json, name, name + ".json", _ => null, Log);

    public Transform Bone(HumanBodyBones b) => Animator.GetBoneTransform(b)!;

    public void Run(float seconds)
    {
        // Rounded, not cut off, so 0.45 seconds gives 27 frames even if the division lands just
        // under.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    public IEnumerable<string> Warnings()
    {
        // Anything above or below Info counts, so errors are returned too.
        foreach (var e in Log.Captured!) if (e.Level != LogLevel.Info) yield return e.Message;
    }

    public void Dispose() => World.Dispose();
}

/*
 * Measures the animation cost per character with 100 humanoids that blend walk and run, cross-fade
 * an upper-body aim and solve IK for both hands. Run makes the clips in code, parses one
 * controller that all the characters share, and gives each character a skeleton, an Animator and a
 * Grip. The world is then stepped 300 times untimed and 2000 times timed. During those steps Grip
 * toggles the Aim parameter, sets the IK goals and receives the clips' events.
 */
using System.Diagnostics;

namespace Zonefall.Bench;

/// <summary>100 humanoids, each walking on a base layer with an aiming upper layer whose IK pass puts the right hand on a grip.</summary>
public static class AnimatorBench
{
    /// <summary>
    /// The clip names walk, run and aim must match the keys of the dictionary in Run. The Upper
    /// layer's mask lists the spine, head and arms but not the hips or legs, so those stay with the
    /// base layer while the upper body aims.
    /// </summary>
    private const string Controller = """
    {
      "parameters": [ { "name": "Speed", "type": "float" }, { "name": "H", "type": "float" }, { "name": "Aim", "type": "bool" } ],
      "layers": [
        { "name": "Base", "states": [
          { "name": "Locomotion", "tag": "Move",
            "blend": { "parameter": "Speed", "motions": [ { "clip": "walk", "threshold": 0.5 }, { "clip": "run", "threshold": 1 } ] },
            "rootVelocity": [ { "parameter": "Speed", "vector": [0, 0, 3] }, { "parameter": "H", "vector": [2, 0, 0] } ] } ] },
        { "name": "Upper", "weight": 1, "ikPass": true,
          "mask": [ "Spine", "Chest", "Neck", "Head", "LeftUpperArm", "LeftLowerArm", "LeftHand", "RightUpperArm", "RightLowerArm", "RightHand" ],
          "states": [
            { "name": "Lowered", "transitions": [ { "to": "rifle_aim", "conditions": [ ["Aim", "If"] ], "duration": 0.2 } ] },
            { "name": "rifle_aim", "clip": "aim", "transitions": [ { "to": "Lowered", "conditions": [ ["Aim", "IfNot"] ], "duration": 0.2 } ] } ] }
      ]
    }
    """;

    /// <summary>
    /// Drives one character's Animator. Target must be set before the world is stepped, since the
    /// IK callback uses it without a null check; Run does so right after adding the component.
    /// </summary>
    private sealed class Grip : Component
    {
        public Animator? Anim;
        public Transform? Target;
        private int _frame;
        /// <summary>
        /// Raised by Step, whose name has to match the event name that Cycle puts in the clips.
        /// </summary>
        public int Steps;

        // receives the clips' footstep events, so firing is part of the cost
        public void Step() => Steps++;

        protected internal override void Awake() => Anim = GetComponent<Animator>();

        /// <summary>
        /// Flips at frames 90, 180, 270 and so on. The counters all start at zero, so the
        /// characters change together: 3 flips fall in the 300 warm-up frames and 22 in the 2000
        /// timed ones.
        /// </summary>
        protected internal override void Update()
        {
            // aim on and off now and then so cross-fades run too
            if (++_frame % 90 == 0) Anim!.SetBool("Aim", !Anim.GetBool("Aim"));
        }

        /// <summary>
        /// The layer index is not tested, because Upper is the one layer of this controller with
        /// ikPass set. A second IK layer would need a test here to keep the goals from being set
        /// twice.
        /// </summary>
        protected internal override void OnAnimatorIK(int layerIndex)
        {
            Anim!.SetIKPosition(AvatarIKGoal.RightHand, Target!.Position);
            Anim.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
            Anim.SetIKRotation(AvatarIKGoal.RightHand, Target.Rotation);
            Anim.SetIKRotationWeight(AvatarIKGoal.RightHand, 1f);
            // The left hand takes hold 0.3 ahead of the right along the target's forward axis, and
            // gets a position but no rotation goal.
            Anim.SetIKPosition(AvatarIKGoal.LeftHand, Target.Position + Target.Forward * 0.3f);
            Anim.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
            Anim.SetIKHintPosition(AvatarIKHint.RightElbow, Transform.Position + new Vector3(0.5f, 1.1f, -0.2f));
            Anim.SetIKHintPositionWeight(AvatarIKHint.RightElbow, 1f);
        }
    }

    /// <summary>
    /// Builds a looping clip with three keys for each bone: start, middle and end. The first and
    /// last are equal, so the loop closes without a jump. Even-numbered bones start at +swing and
    /// odd ones at -swing: with a swing of 25, bone 0 goes 25, -25, 25 while bone 1 goes -25, 25,
    /// -25.
    /// </summary>
    private static AnimationClip Cycle(string name, float length, float swing)
    {
        var clip = new AnimationClip(name, length, loop: true);
        float[] times = [0, length / 2, length];
        for (int b = 0; b < (int)HumanBodyBones.LastBone; b++)
        {
            float a = swing * (b % 2 == 0 ? 1 : -1);
            clip.AddRotation((HumanBodyBones)b, times, [MathX.Euler(a, 0, 0), MathX.Euler(-a, 0, 0), MathX.Euler(a, 0, 0)]);
        }
        clip.AddPosition(HumanBodyBones.Hips, times, [Vector3.Zero, new Vector3(0, 0.03f, 0), Vector3.Zero]);
        clip.AddEvent(new AnimationEvent(0.5f, "Step"));
        return clip;
    }

    [BenchCase("animator-100")]
    public static void Run()
    {
        const int characters = 100, warm = 300, measured = 2000;
        var log = new EngineLog { ToConsole = false };
        using var world = new World(new WorldOptions { ContentRoot = "", PrefsInMemory = true, Log = log });
        // A single key at time 0 for each of three bones makes this a held pose rather than a
        // motion.
        var aim = new AnimationClip("aim", 1f, loop: true);
        aim.AddRotation(HumanBodyBones.RightUpperArm, [0f], [MathX.Euler(-80, 0, 0)]);
        aim.AddRotation(HumanBodyBones.LeftUpperArm, [0f], [MathX.Euler(-80, 30, 0)]);
        aim.AddRotation(HumanBodyBones.Chest, [0f], [MathX.Euler(0, 10, 0)]);
        var clips = new Dictionary<string, AnimationClip> { ["walk"] = Cycle("walk", 1f, 25f), ["run"] = Cycle("run", 0.7f, 40f), ["aim"] = aim };
        // A name missing from the dictionary comes back as null here rather than throwing.
        var controller = AnimationAssets.ParseController(Controller, "bench", "bench.json", n => clips.GetValueOrDefault(n), log);

        for (int i = 0; i < characters; i++)
        {
            var go = new GameObject("Bot " + i);
            // A grid of ten by ten, 3 apart: character 47 stands at x = 7 * 3 = 21 and z = 4 * 3 =
            // 12.
            go.Transform.Position = new Vector3(i % 10 * 3f, 0, i / 10 * 3f);
            HumanoidSkeleton.Build(go.Transform);
            var target = new GameObject("Grip").Transform;
            target.SetParent(go.Transform, false);
            target.LocalPosition = new Vector3(0.3f, 1.3f, 0.4f);
            var anim = go.AddComponent<Animator>();
            anim.Controller = controller;
            // Speeds run from 0.5 to 0.9, inside the blend range of 0.5 to 1, and H is -1, 0 or 1.
            // Character 7 gets 0.5 + 2 * 0.1 = 0.7 and 1 - 1 = 0.
            anim.SetFloat("Speed", 0.5f + i % 5 * 0.1f);
            anim.SetFloat("H", i % 3 - 1);
            // Added after the Animator, because Grip looks that component up in Awake.
            var grip = go.AddComponent<Grip>();
            grip.Target = target;
        }
        for (int i = 0; i < warm; i++) world.Step(1f / 60f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < measured; i++) world.Step(1f / 60f);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Milliseconds to microseconds, then per frame and per character: 2000 ms in all gives
        // 2000 * 1000 / 2000 / 100 = 10. The byte figure below is per frame for all characters
        // together.
        double us = sw.Elapsed.TotalMilliseconds * 1000.0 / measured / characters;
        Console.WriteLine($"animator.us_per_character {us:F2}");
        Console.WriteLine($"animator.alloc_bytes_per_frame {bytes / (double)measured:F1}");
    }
}

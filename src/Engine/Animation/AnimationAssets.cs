// Animation content lives under content/animation/ as JSON.
//
// A controller ("animation/humanoid" is content/animation/humanoid.json):
//   {
//     "parameters": [ { "name": "Speed", "type": "float", "default": 0 },        types: float int bool trigger
//                     { "name": "heal", "type": "trigger" } ],
//     "avatar": { "Hips": "Rig/Hips", "Head": "Head" },   optional; bone -> path under the animator (or a name found at
//                                                          any depth); bones left out are found by their own names
//     "clips": { "wave": { ...a clip, inline... } },       optional; otherwise "clip" names a file (see below)
//     "layers": [
//       { "name": "Base", "weight": 1, "ikPass": false,
//         "mask": [ "Spine", "Chest", "LeftUpperArm" ],   optional; the only bones this layer may write
//         "defaultState": "Idle",                          optional; else the first state
//         "states": [
//           { "name": "Idle", "tag": "Calm", "clip": "clips/idle", "speed": 1, "speedParameter": "AnimSpeed",
//             "transitions": [ { "to": "Walk", "conditions": [ ["Speed", "Greater", 0.1] ], "duration": 0.2 } ] },
//           { "name": "Walk", "tag": "Move",
//             "blend": { "parameter": "Speed", "motions": [ { "clip": "clips/walk", "threshold": 1 },
//                                                           { "clip": "clips/run", "threshold": 2 } ] },
//             "rootVelocity": [ { "parameter": "V", "vector": [0, 0, 1] },    character frame, units per second:
//                               { "parameter": "H", "vector": [1, 0, 0] } ],  the sum of vector x parameter value
//             "transitions": [ { "to": "Idle", "conditions": [ ["Speed", "Less", 0.1] ], "duration": 0.2 } ] } ],
//         "anyState": [ { "to": "Healing", "conditions": [ ["heal"] ], "duration": 0.1, "canTransitionToSelf": false } ] } ] }
//
//   A transition: "to"; "conditions" (all must hold), each [parameter, mode, threshold] or
//   { "parameter", "mode", "threshold" }; modes If IfNot Greater Less Equals NotEqual, mode If when left out;
//   "exitTime" (normalised time of the source from which it may fire; present means it must be reached);
//   "duration" (normalised to the source state's length, or seconds with "fixedDuration": true); "offset" (normalised
//   start time of the destination). A transition with neither conditions nor exit time waits for exit time 1.
//   Layer 0 always plays at full weight; the layers above override it by their weight. Only the base layer moves the
//   character, and only if one of its states has a "rootVelocity".
//
// A clip ("clips/walk" is content/animation/clips/walk.json):
//   { "length": 1.0, "loop": true,
//     "rotations": { "LeftUpperLeg": [ [0, 25, 0, 0], [0.5, -25, 0, 0], [1, 25, 0, 0] ] },
//     "positions": { "Hips": [ [0, 0, 0, 0], [0.25, 0, 0.03, 0] ] },
//     "curves": { "pos": [ [0, 0], [1, 1.05] ] },
//     "events": [ { "time": 0.5, "function": "addHealth" }, { "time": 0, "function": "climb", "int": 1 } ] }
//   Keys are [seconds, x, y, z] with Euler degrees (z, then x, then y) or [seconds, x, y, z, w] quaternions, as
//   offsets from the rig's rest pose; positions are [seconds, x, y, z] offsets from the rest position. A curve drives
//   the float parameter of its name. An event's "time" is normalised (0 start, 1 end) and it may carry one argument:
//   "int", "float" or "string".

using System.Numerics;
using System.Text.Json;

namespace Zonefall.Engine.Animation;

/// <summary>Registers the loaders of animation controllers and clips, and reads their JSON.</summary>
public static class AnimationAssets
{
    /// <summary>Teaches the world's asset library to load controllers and clips from content/animation/.</summary>
    public static void Register(World world)
    {
        world.Assets.RegisterLoader<AnimatorController>(path => LoadController(world, path));
        world.Assets.RegisterLoader<AnimationClip>(path => LoadClip(world, path));
    }

    private static string? FileFor(World world, string path)
    {
        string? full = world.Assets.FullPath(path + ".json");
        return full is not null && File.Exists(full) ? full : null;
    }

    private static AnimatorController? LoadController(World world, string path)
    {
        string? file = FileFor(world, path);
        if (file is null) return null;
        string folder = path.Contains('/') ? path[..path.LastIndexOf('/')] : "";
        return ParseController(File.ReadAllText(file), System.IO.Path.GetFileNameWithoutExtension(file), file,
            clip => world.Assets.Load<AnimationClip>(folder.Length == 0 ? clip : folder + "/" + clip), world.Log);
    }

    private static AnimationClip? LoadClip(World world, string path)
    {
        string? file = FileFor(world, path);
        if (file is null) return null;
        return ParseClip(File.ReadAllText(file), System.IO.Path.GetFileNameWithoutExtension(file), file, world.Log);
    }

    /// <summary>Reads a controller; <paramref name="loadClip"/> resolves clip names that are not inline. Throws on malformed JSON.</summary>
    public static AnimatorController ParseController(string json, string name, string source, Func<string, AnimationClip?> loadClip, EngineLog log)
    {
        using var doc = Parse(json, source);
        return new ControllerReader(name, source, loadClip, log).Read(doc.RootElement);
    }

    /// <summary>Reads a clip. Throws on malformed JSON.</summary>
    public static AnimationClip ParseClip(string json, string name, string source, EngineLog log)
    {
        using var doc = Parse(json, source);
        return ReadClip(doc.RootElement, name, source, "$", log);
    }

    private static JsonDocument Parse(string json, string source)
    {
        try { return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new FormatException($"{source}: not valid JSON ({e.Message})", e); }
    }

    internal static AnimationClip ReadClip(JsonElement e, string name, string source, string at, EngineLog log)
    {
        var r = new JsonCheck(source, log);
        if (!r.Expect(e, JsonValueKind.Object, at)) return new AnimationClip(name, 1f, false);
        r.Known(e, at, "length", "loop", "rotations", "positions", "curves", "events");
        var clip = new AnimationClip(name, r.Float(e, "length", at, 1f), r.Bool(e, "loop", at, false));
        var times = new List<float>();

        if (e.TryGetProperty("rotations", out var rots) && r.Expect(rots, JsonValueKind.Object, at + ".rotations"))
            foreach (var track in rots.EnumerateObject())
            {
                string tat = $"{at}.rotations.{track.Name}";
                if (!r.Bone(track.Name, tat, out var bone)) continue;
                var keys = new List<Quaternion>();
                times.Clear();
                foreach (var (t, v, kat) in r.Keys(track.Value, tat, 3, 4))
                {
                    times.Add(t);
                    keys.Add(v.Length == 4 ? Quaternion.Normalize(new Quaternion(v[0], v[1], v[2], v[3])) : MathX.Euler(v[0], v[1], v[2]));
                }
                if (keys.Count > 0) clip.AddRotation(bone, times.ToArray(), keys.ToArray());
            }

        if (e.TryGetProperty("positions", out var poss) && r.Expect(poss, JsonValueKind.Object, at + ".positions"))
            foreach (var track in poss.EnumerateObject())
            {
                string tat = $"{at}.positions.{track.Name}";
                if (!r.Bone(track.Name, tat, out var bone)) continue;
                var keys = new List<Vector3>();
                times.Clear();
                foreach (var (t, v, _) in r.Keys(track.Value, tat, 3, 3)) { times.Add(t); keys.Add(new Vector3(v[0], v[1], v[2])); }
                if (keys.Count > 0) clip.AddPosition(bone, times.ToArray(), keys.ToArray());
            }

        if (e.TryGetProperty("curves", out var curves) && r.Expect(curves, JsonValueKind.Object, at + ".curves"))
            foreach (var track in curves.EnumerateObject())
            {
                var keys = new List<float>();
                times.Clear();
                foreach (var (t, v, _) in r.Keys(track.Value, $"{at}.curves.{track.Name}", 1, 1)) { times.Add(t); keys.Add(v[0]); }
                if (keys.Count > 0) clip.AddCurve(track.Name, times.ToArray(), keys.ToArray());
            }

        if (e.TryGetProperty("events", out var events) && r.Expect(events, JsonValueKind.Array, at + ".events"))
        {
            int i = 0;
            foreach (var ev in events.EnumerateArray())
            {
                string eat = $"{at}.events[{i++}]";
                if (!r.Expect(ev, JsonValueKind.Object, eat)) continue;
                r.Known(ev, eat, "time", "function", "int", "float", "string");
                string? fn = r.String(ev, "function", eat, null);
                if (string.IsNullOrEmpty(fn)) { r.Problem(eat, "an event needs a \"function\""); continue; }
                float time = r.Float(ev, "time", eat, 0f);
                if (time is < 0f or > 1f) { r.Problem(eat, $"event time {time} is outside 0..1 (it is normalised); clamped"); time = MathX.Clamp01(time); }
                var a = new AnimationEvent(time, fn);
                if (ev.TryGetProperty("int", out _)) a.WithInt((int)r.Float(ev, "int", eat, 0));
                else if (ev.TryGetProperty("float", out _)) a.WithFloat(r.Float(ev, "float", eat, 0));
                else if (r.String(ev, "string", eat, null) is { } s) a.WithString(s);
                clip.AddEvent(a);
            }
        }
        return clip;
    }
}

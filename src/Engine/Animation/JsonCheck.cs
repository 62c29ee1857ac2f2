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

/// <summary>Small typed reads of JSON values; wrong kinds are logged with file and JSON path and give the fallback.</summary>
internal sealed class JsonCheck(string source, EngineLog log)
{
    public void Problem(string at, string message) => log.Warning($"{source} at {at}: {message}");

    public bool Expect(JsonElement e, JsonValueKind kind, string at)
    {
        if (e.ValueKind == kind) return true;
        Problem(at, $"expected {kind.ToString().ToLowerInvariant()}, found {e.ValueKind.ToString().ToLowerInvariant()}");
        return false;
    }

    public void Known(JsonElement e, string at, params string[] names)
    {
        if (e.ValueKind != JsonValueKind.Object) return;
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(names, p.Name) < 0) Problem(at + "." + p.Name, "unknown field; ignored");
    }

    public float Float(JsonElement e, string name, string at, float fallback)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle())) return v.GetSingle();
        Problem(at + "." + name, "expected a number");
        return fallback;
    }

    public bool Bool(JsonElement e, string name, string at, bool fallback)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Problem(at + "." + name, "expected true or false");
        return fallback;
    }

    public string? String(JsonElement e, string name, string at, string? fallback)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String) return v.GetString();
        Problem(at + "." + name, "expected text");
        return fallback;
    }

    public Vector3 Vector(JsonElement e, string name, string at)
    {
        if (e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3
            && v[0].ValueKind == JsonValueKind.Number && v[1].ValueKind == JsonValueKind.Number && v[2].ValueKind == JsonValueKind.Number)
            return new Vector3(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle());
        Problem(at + "." + name, "expected [x, y, z]");
        return Vector3.Zero;
    }

    public bool Bone(string name, string at, out HumanBodyBones bone)
    {
        if (Enum.TryParse(name, out bone) && bone != HumanBodyBones.LastBone && Enum.IsDefined(bone)) return true;
        Problem(at, $"unknown bone \"{name}\"; ignored");
        return false;
    }

    /// <summary>Keys of a track: [seconds, values...] in time order; bad keys are reported and skipped.</summary>
    public IEnumerable<(float Time, float[] Values, string At)> Keys(JsonElement track, string at, int minValues, int maxValues)
    {
        if (!Expect(track, JsonValueKind.Array, at)) yield break;
        int i = 0;
        float last = float.NegativeInfinity;
        foreach (var k in track.EnumerateArray())
        {
            string kat = $"{at}[{i++}]";
            int n = k.ValueKind == JsonValueKind.Array ? k.GetArrayLength() - 1 : -1;
            bool numbers = n >= 0;
            if (numbers) foreach (var x in k.EnumerateArray()) numbers &= x.ValueKind == JsonValueKind.Number && float.IsFinite(x.GetSingle());
            if (!numbers || n < minValues || n > maxValues)
            {
                Problem(kat, maxValues == minValues ? $"expected [seconds, {minValues} value(s)]" : $"expected [seconds, {minValues} to {maxValues} values]");
                continue;
            }
            float t = k[0].GetSingle();
            if (t < last) { Problem(kat, "keys must be in time order; key skipped"); continue; }
            last = t;
            var values = new float[n];
            for (int j = 0; j < n; j++) values[j] = k[j + 1].GetSingle();
            yield return (t, values, kat);
        }
    }
}

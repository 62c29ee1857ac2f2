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

/// <summary>Reads one controller file, logging every problem with the file and JSON path and keeping what is sound.</summary>
internal sealed class ControllerReader(string name, string source, Func<string, AnimationClip?> loadClip, EngineLog log)
{
    private readonly JsonCheck _r = new(source, log);
    private readonly Dictionary<string, AnimationClip?> _clips = new(StringComparer.Ordinal);
    private AnimatorController _c = null!;

    public AnimatorController Read(JsonElement root)
    {
        _c = new AnimatorController(name);
        if (!_r.Expect(root, JsonValueKind.Object, "$")) return _c;
        _r.Known(root, "$", "parameters", "avatar", "clips", "layers");
        ReadParameters(root);
        ReadAvatar(root);
        if (root.TryGetProperty("clips", out var inline) && _r.Expect(inline, JsonValueKind.Object, "$.clips"))
            foreach (var p in inline.EnumerateObject())
                _clips[p.Name] = AnimationAssets.ReadClip(p.Value, p.Name, source, "$.clips." + p.Name, log);

        var layers = new List<AnimatorControllerLayer>();
        if (root.TryGetProperty("layers", out var ls) && _r.Expect(ls, JsonValueKind.Array, "$.layers"))
        {
            int i = 0;
            foreach (var l in ls.EnumerateArray()) layers.Add(ReadLayer(l, $"$.layers[{i++}]", i - 1));
        }
        if (layers.Count == 0) _r.Problem("$.layers", "the controller has no layers and plays nothing");
        _c.Layers = layers.ToArray();
        _c.Seal();
        return _c;
    }

    private void ReadParameters(JsonElement root)
    {
        if (!root.TryGetProperty("parameters", out var ps) || !_r.Expect(ps, JsonValueKind.Array, "$.parameters")) return;
        int i = 0;
        foreach (var p in ps.EnumerateArray())
        {
            string at = $"$.parameters[{i++}]";
            if (!_r.Expect(p, JsonValueKind.Object, at)) continue;
            _r.Known(p, at, "name", "type", "default");
            string? n = _r.String(p, "name", at, null);
            if (string.IsNullOrEmpty(n)) { _r.Problem(at, "a parameter needs a \"name\""); continue; }
            string type = _r.String(p, "type", at, "float")!;
            AnimatorControllerParameterType t;
            switch (type)
            {
                case "float": t = AnimatorControllerParameterType.Float; break;
                case "int": t = AnimatorControllerParameterType.Int; break;
                case "bool": t = AnimatorControllerParameterType.Bool; break;
                case "trigger": t = AnimatorControllerParameterType.Trigger; break;
                default: _r.Problem(at + ".type", $"unknown parameter type \"{type}\" (float, int, bool or trigger)"); continue;
            }
            if (_c.ParameterIndex(n) >= 0) { _r.Problem(at, $"parameter \"{n}\" is declared twice; the first one stays"); continue; }
            var param = new AnimatorControllerParameter(n, t);
            if (p.TryGetProperty("default", out var d))
            {
                if (d.ValueKind is JsonValueKind.True or JsonValueKind.False) param.DefaultBool = d.GetBoolean();
                else
                {
                    float v = _r.Float(p, "default", at, 0f);
                    param.DefaultFloat = v;
                    param.DefaultInt = (int)MathF.Round(v);
                    param.DefaultBool = v != 0;
                }
            }
            _c.AddParameter(param);
        }
    }

    private void ReadAvatar(JsonElement root)
    {
        if (!root.TryGetProperty("avatar", out var a) || !_r.Expect(a, JsonValueKind.Object, "$.avatar")) return;
        var avatar = new Avatar();
        foreach (var p in a.EnumerateObject())
        {
            if (!_r.Bone(p.Name, "$.avatar." + p.Name, out var bone)) continue;
            if (p.Value.ValueKind != JsonValueKind.String) { _r.Problem("$.avatar." + p.Name, "a bone path must be text"); continue; }
            avatar.SetPath(bone, p.Value.GetString()!);
        }
        _c.Avatar = avatar;
    }

    private AnimatorControllerLayer ReadLayer(JsonElement l, string at, int index)
    {
        var layer = new AnimatorControllerLayer(index.ToString());
        if (!_r.Expect(l, JsonValueKind.Object, at)) return layer;
        _r.Known(l, at, "name", "weight", "ikPass", "mask", "defaultState", "states", "anyState");
        layer = new AnimatorControllerLayer(_r.String(l, "name", at, index == 0 ? "Base Layer" : "Layer " + index)!)
        {
            DefaultWeight = MathX.Clamp01(_r.Float(l, "weight", at, index == 0 ? 1f : 0f)),
            IKPass = _r.Bool(l, "ikPass", at, false),
        };
        if (l.TryGetProperty("mask", out var mask) && _r.Expect(mask, JsonValueKind.Array, at + ".mask"))
        {
            var m = new bool[HumanRig.BoneCount];
            int i = 0;
            foreach (var b in mask.EnumerateArray())
            {
                string bat = $"{at}.mask[{i++}]";
                if (b.ValueKind == JsonValueKind.String && _r.Bone(b.GetString()!, bat, out var bone)) m[(int)bone] = true;
                else if (b.ValueKind != JsonValueKind.String) _r.Problem(bat, "a mask entry must be a bone name");
            }
            layer.Mask = m;
        }

        // names first, so transitions can point at states declared later
        var stateElems = new List<(JsonElement, string)>();
        var states = new List<AnimatorState>();
        if (l.TryGetProperty("states", out var ss) && _r.Expect(ss, JsonValueKind.Array, at + ".states"))
        {
            int i = 0;
            foreach (var s in ss.EnumerateArray())
            {
                string sat = $"{at}.states[{i++}]";
                if (!_r.Expect(s, JsonValueKind.Object, sat)) continue;
                string? n = _r.String(s, "name", sat, null);
                if (string.IsNullOrEmpty(n)) { _r.Problem(sat, "a state needs a \"name\""); continue; }
                if (states.Exists(x => x.Name == n)) { _r.Problem(sat, $"state \"{n}\" is declared twice on layer \"{layer.Name}\"; the first one stays"); continue; }
                states.Add(new AnimatorState(n, layer.Name));
                stateElems.Add((s, sat));
            }
        }
        layer.States = states.ToArray();
        for (int i = 0; i < states.Count; i++) ReadState(states[i], stateElems[i].Item1, stateElems[i].Item2, layer);

        string? def = _r.String(l, "defaultState", at, null);
        if (def is not null)
        {
            int d = states.FindIndex(x => x.Name == def);
            if (d < 0) _r.Problem(at + ".defaultState", $"no state \"{def}\" on layer \"{layer.Name}\"; the first state is the default");
            layer.DefaultState = Math.Max(0, d);
        }
        if (states.Count == 0) _r.Problem(at + ".states", $"layer \"{layer.Name}\" has no states");
        if (l.TryGetProperty("anyState", out var any)) layer.AnyStateTransitions = ReadTransitions(any, at + ".anyState", layer, fromAny: true);
        return layer;
    }

    private void ReadState(AnimatorState s, JsonElement e, string at, AnimatorControllerLayer layer)
    {
        _r.Known(e, at, "name", "tag", "clip", "blend", "speed", "speedParameter", "rootVelocity", "transitions");
        s.Tag = _r.String(e, "tag", at, "")!;
        s.Speed = _r.Float(e, "speed", at, 1f);
        if (_r.String(e, "speedParameter", at, null) is { } sp) s.SpeedParameter = Parameter(sp, at + ".speedParameter", numeric: true);

        if (_r.String(e, "clip", at, null) is { } clipName)
        {
            if (Clip(clipName, at + ".clip") is { } clip) s.Motions = [_c.MotionFor(clip)];
        }
        else if (e.TryGetProperty("blend", out var blend) && _r.Expect(blend, JsonValueKind.Object, at + ".blend"))
        {
            _r.Known(blend, at + ".blend", "parameter", "motions");
            string? bp = _r.String(blend, "parameter", at + ".blend", null);
            s.BlendParameter = bp is null ? -1 : Parameter(bp, at + ".blend.parameter", numeric: true);
            var motions = new List<Motion>();
            if (blend.TryGetProperty("motions", out var ms) && _r.Expect(ms, JsonValueKind.Array, at + ".blend.motions"))
            {
                int i = 0;
                foreach (var m in ms.EnumerateArray())
                {
                    string mat = $"{at}.blend.motions[{i++}]";
                    if (!_r.Expect(m, JsonValueKind.Object, mat)) continue;
                    _r.Known(m, mat, "clip", "threshold");
                    string? cn = _r.String(m, "clip", mat, null);
                    if (cn is null) { _r.Problem(mat, "a blend motion needs a \"clip\""); continue; }
                    if (Clip(cn, mat + ".clip") is { } clip) motions.Add(_c.MotionFor(clip, _r.Float(m, "threshold", mat, 0f)));
                }
            }
            motions.Sort(static (a, b) => a.Threshold.CompareTo(b.Threshold));
            s.Motions = motions.ToArray();
        }

        if (e.TryGetProperty("rootVelocity", out var rv) && _r.Expect(rv, JsonValueKind.Array, at + ".rootVelocity"))
        {
            var terms = new List<RootVelocityTerm>();
            int i = 0;
            foreach (var t in rv.EnumerateArray())
            {
                string tat = $"{at}.rootVelocity[{i++}]";
                if (!_r.Expect(t, JsonValueKind.Object, tat)) continue;
                _r.Known(t, tat, "parameter", "vector");
                int p = _r.String(t, "parameter", tat, null) is { } pn ? Parameter(pn, tat + ".parameter", numeric: true) : -1;
                if (p == -2) continue;
                terms.Add(new RootVelocityTerm(p, _r.Vector(t, "vector", tat)));
            }
            s.RootVelocity = terms.ToArray();
        }
        if (e.TryGetProperty("transitions", out var ts)) s.Transitions = ReadTransitions(ts, at + ".transitions", layer, fromAny: false);
    }

    private AnimatorTransition[] ReadTransitions(JsonElement ts, string at, AnimatorControllerLayer layer, bool fromAny)
    {
        var list = new List<AnimatorTransition>();
        if (!_r.Expect(ts, JsonValueKind.Array, at)) return [];
        int i = 0;
        foreach (var t in ts.EnumerateArray())
        {
            string tat = $"{at}[{i++}]";
            if (!_r.Expect(t, JsonValueKind.Object, tat)) continue;
            _r.Known(t, tat, "to", "conditions", "exitTime", "duration", "fixedDuration", "offset", "canTransitionToSelf");
            string? to = _r.String(t, "to", tat, null);
            int dest = to is null ? -1 : Array.FindIndex(layer.States, x => x.Name == to);
            if (dest < 0) { _r.Problem(tat + ".to", to is null ? "a transition needs \"to\"" : $"no state \"{to}\" on layer \"{layer.Name}\"; transition dropped"); continue; }
            var tr = new AnimatorTransition
            {
                Destination = dest,
                HasExitTime = t.TryGetProperty("exitTime", out _),
                ExitTime = _r.Float(t, "exitTime", tat, 1f),
                Duration = MathF.Max(0f, _r.Float(t, "duration", tat, 0f)),
                FixedDuration = _r.Bool(t, "fixedDuration", tat, false),
                Offset = _r.Float(t, "offset", tat, 0f),
                CanTransitionToSelf = _r.Bool(t, "canTransitionToSelf", tat, false),
                Conditions = t.TryGetProperty("conditions", out var cs) ? ReadConditions(cs, tat + ".conditions") : [],
            };
            if (tr.Conditions.Length == 0 && !tr.HasExitTime)
            {
                // otherwise it would fire on every frame
                _r.Problem(tat, fromAny ? "a transition from any state needs conditions; dropped" : "a transition with no conditions and no exit time waits for exit time 1");
                if (fromAny) continue;
                tr.HasExitTime = true;
                tr.ExitTime = 1f;
            }
            list.Add(tr);
        }
        return list.ToArray();
    }

    private AnimatorCondition[] ReadConditions(JsonElement cs, string at)
    {
        if (!_r.Expect(cs, JsonValueKind.Array, at)) return [new AnimatorCondition(AnimatorConditionMode.If, -1, 0)];
        var list = new List<AnimatorCondition>();
        int i = 0;
        foreach (var c in cs.EnumerateArray())
        {
            string cat = $"{at}[{i++}]";
            string? param = null, mode = "If";
            float threshold = 0f;
            if (c.ValueKind == JsonValueKind.Array)
            {
                int n = c.GetArrayLength();
                if (n >= 1 && c[0].ValueKind == JsonValueKind.String) param = c[0].GetString();
                if (n >= 2 && c[1].ValueKind == JsonValueKind.String) mode = c[1].GetString();
                if (n >= 3 && c[2].ValueKind == JsonValueKind.Number) threshold = c[2].GetSingle();
                else if (n >= 3 && c[2].ValueKind is JsonValueKind.True or JsonValueKind.False) threshold = c[2].GetBoolean() ? 1 : 0;
            }
            else if (c.ValueKind == JsonValueKind.Object)
            {
                _r.Known(c, cat, "parameter", "mode", "threshold");
                param = _r.String(c, "parameter", cat, null);
                mode = _r.String(c, "mode", cat, "If");
                threshold = _r.Float(c, "threshold", cat, 0f);
            }
            if (param is null) { _r.Problem(cat, "a condition needs a parameter name; the transition can never fire"); list.Add(new(AnimatorConditionMode.If, -1, 0)); continue; }
            if (!Enum.TryParse<AnimatorConditionMode>(mode, out var m) || !Enum.IsDefined(m))
            {
                _r.Problem(cat, $"unknown condition mode \"{mode}\" (If, IfNot, Greater, Less, Equals, NotEqual); the transition can never fire");
                list.Add(new(AnimatorConditionMode.If, -1, 0));
                continue;
            }
            int p = _c.ParameterIndex(param);
            if (p < 0) _r.Problem(cat, $"no parameter \"{param}\"; the transition can never fire");
            else
            {
                var type = _c.Parameters[p].Type;
                bool boolish = type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
                if (boolish != (m is AnimatorConditionMode.If or AnimatorConditionMode.IfNot))
                {
                    _r.Problem(cat, $"mode {m} does not fit the {type} parameter \"{param}\"; the transition can never fire");
                    p = -1;
                }
            }
            list.Add(new AnimatorCondition(m, p, threshold));
        }
        return list.ToArray();
    }

    /// <summary>Index of a parameter; -2 (after a message) when it is missing or not a number.</summary>
    private int Parameter(string n, string at, bool numeric)
    {
        int p = _c.ParameterIndex(n);
        if (p < 0) { _r.Problem(at, $"no parameter \"{n}\""); return -2; }
        if (numeric && _c.Parameters[p].Type == AnimatorControllerParameterType.Trigger) { _r.Problem(at, $"parameter \"{n}\" is a trigger, not a number"); return -2; }
        return p;
    }

    private AnimationClip? Clip(string n, string at)
    {
        if (_clips.TryGetValue(n, out var hit)) return hit;
        var clip = loadClip(n);
        if (clip is null) _r.Problem(at, $"clip \"{n}\" was not found; the state holds the rest pose");
        _clips[n] = clip;
        return clip;
    }
}

/*
 * Turns parsed JSON into a tree of value nodes shaped by the types of the members they are meant
 * for; references and assets stay in the tree as paths. Read chooses a reader from the JSON kind
 * and the target type, and the object, list and event readers call back into Read for what they
 * contain, extending the path as they go, as in a.b[2].c. A problem is added to the shared
 * SceneErrors and the reader answers null, while siblings are still read, so one pass can report
 * several errors. The class holds no state of its own.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Zonefall.Engine.Scenes;

/// <summary>Turns a JSON value into a value node for a member of a given type, checking it on the way.</summary>
internal static class ValueReader
{
    /// <summary>The node, or null when the value is wrong (the error is added).</summary>
    public static ValueNode? Read(JsonElement e, Type type, string path, SceneErrors errors, ComponentTypes types)
    {
        // Handled before the branches on type, which would report a JSON null as a value of the
        // wrong kind.
        if (e.ValueKind == JsonValueKind.Null)
        {
            // A ConstantNode holding null is a valid value; a plain null return means failure. So
            // null suits a string or an int?, but not an int.
            if (!type.IsValueType || Nullable.GetUnderlyingType(type) is not null) return new ConstantNode(null);
            return Fail(errors, path, $"null is not a {Describe(type)}");
        }
        // From here int? is treated as int, so the type tests below need no nullable variants.
        if (Nullable.GetUnderlyingType(type) is { } inner) type = inner;

        // These two keys are looked for before the target type is considered, so an object with a
        // "ref" or "asset" key is taken as a reference even where the type would otherwise be read
        // member by member. With both keys "ref" wins, and "asset" is then reported as an unknown
        // key.
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("ref", out var refPath)) return ReadRef(e, refPath, type, path, errors, types);
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("asset", out var assetPath))
        {
            if (assetPath.ValueKind != JsonValueKind.String) return Fail(errors, path + ".asset", "expected a content path");
            if (!ExpectOnly(e, path, errors, "asset")) return null;
            return new AssetNode(path, assetPath.GetString()!, type);
        }
        // Tested ahead of the general object branch, so an event member takes a list of bindings
        // and not an object of fields.
        if (EventArgument(type, out var eventArg)) return ReadEvent(e, type, eventArg, path, errors, types);

        if (type == typeof(string)) return e.ValueKind == JsonValueKind.String ? new ConstantNode(e.GetString()) : Fail(errors, path, "expected a string");
        if (type == typeof(bool))
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? new ConstantNode(e.GetBoolean()) : Fail(errors, path, "expected true or false");
        if (type.IsEnum) return ReadEnum(e, type, path, errors);
        // IsPrimitive also covers char and the native integers, which ReadNumber turns down.
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(e, type, path, errors);
        // These must come before the object branch: they are value types, and would otherwise be
        // accepted there as objects of fields.
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Color))
            return ReadVector(e, type, path, errors);
        if (type == typeof(AnimationCurve)) return ReadCurve(e, path, errors);
        // Only one-dimensional arrays are lists here; an int[,] runs on to the final failure.
        if (type.IsArray && type.GetArrayRank() == 1) return ReadSequence(e, type, type.GetElementType()!, path, errors, types);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadSequence(e, type, type.GetGenericArguments()[0], path, errors, types);
        // The "ref" and "asset" forms have already returned, so whatever gets here for such a type
        // has the wrong shape.
        if (typeof(EngineObject).IsAssignableFrom(type) || type.IsInterface)
            return Fail(errors, path, $"a {Describe(type)} is set with {{\"ref\": \"path\"}} or {{\"asset\": \"path\"}}");
        // A value type needs no constructor check because it can be created from its default; a
        // class must have a public parameterless constructor.
        if (e.ValueKind == JsonValueKind.Object && !type.IsAbstract && !typeof(Delegate).IsAssignableFrom(type)
            && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null))
            return ReadObject(e, type, path, errors, types);
        return Fail(errors, path, $"a {Describe(type)} cannot be set from a scene file");
    }

    /// <summary>Reads the members of a JSON object onto a type; unknown names are errors.</summary>
    public static List<Assignment> ReadMembers(JsonElement obj, Type type, string path, SceneErrors errors, ComponentTypes types)
    {
        // The list is never null and holds just the members that passed, so a short or empty list
        // does not show whether something failed; that is known from errors alone. Assignments
        // keep the order of the JSON.
        var list = new List<Assignment>();
        if (obj.ValueKind != JsonValueKind.Object) { errors.Add(path, "expected an object of field values"); return list; }
        foreach (var prop in obj.EnumerateObject())
        {
            string p = path + "." + prop.Name;
            var member = SettableMembers.Find(type, prop.Name);
            if (member is null) { errors.Add(p, "unknown field"); continue; }
            var node = Read(prop.Value, member.Type, p, errors, types);
            if (node is null) continue;
            // An event node is accepted on a member without a setter; other nodes need one. The
            // test follows Read because the kind of node is known only then.
            if (member.Set is null && node is not EventNode) { errors.Add(p, "field is read-only"); continue; }
            list.Add(new Assignment(p, member, node));
        }
        return list;
    }

    /// <summary>
    /// Does not answer null itself: bad members are missing from the node and listed in errors, so
    /// a list holding this object still counts the item as read.
    /// </summary>
    private static ValueNode? ReadObject(JsonElement e, Type type, string path, SceneErrors errors, ComponentTypes types)
        => new ObjectNode(type, ReadMembers(e, type, path, errors, types).ToArray());

    /// <summary>
    /// Checks the form of a reference and whether its type can fit, but does not look the path up.
    /// With "component" the named type must be assignable to the member's type. Without it the
    /// member's type has to be GameObject, a Component type or an interface, so a member of type
    /// object needs the component named.
    /// </summary>
    private static ValueNode? ReadRef(JsonElement e, JsonElement refPath, Type type, string path, SceneErrors errors, ComponentTypes types)
    {
        if (refPath.ValueKind != JsonValueKind.String) return Fail(errors, path + ".ref", "expected an object path");
        if (!ExpectOnly(e, path, errors, "ref", "component")) return null;
        Type? component = null;
        if (e.TryGetProperty("component", out var c))
        {
            if (c.ValueKind != JsonValueKind.String) return Fail(errors, path + ".component", "expected a component type name");
            component = types.Find(c.GetString()!, out var why);
            if (component is null) return Fail(errors, path + ".component", why!);
            if (!type.IsAssignableFrom(component)) return Fail(errors, path + ".component", $"{component.Name} is not a {Describe(type)}");
        }
        else if (type != typeof(GameObject) && !typeof(Component).IsAssignableFrom(type) && !type.IsInterface)
            return Fail(errors, path, $"a {Describe(type)} cannot hold an object reference");
        return new RefNode(path, refPath.GetString()!, type, component);
    }

    /// <summary>
    /// A faulty binding is reported and skipped while the others are kept, so the node may hold
    /// fewer bindings than the JSON, even none. Only a value that is not an array gives null.
    /// </summary>
    private static ValueNode? ReadEvent(JsonElement e, Type type, Type? arg, string path, SceneErrors errors, ComponentTypes types)
    {
        if (e.ValueKind != JsonValueKind.Array) return Fail(errors, path, "expected a list of bindings [{\"target\", \"component\", \"method\", \"arg\"}]");
        var bindings = new List<BindingSpec>();
        int i = 0;
        foreach (var b in e.EnumerateArray())
        {
            // The index advances for skipped bindings too, so a path such as onHit[2] matches the
            // position in the JSON.
            string p = $"{path}[{i++}]";
            if (b.ValueKind != JsonValueKind.Object) { errors.Add(p, "expected a binding object"); continue; }
            if (!ExpectOnly(b, p, errors, "target", "component", "method", "arg")) continue;
            if (!b.TryGetProperty("target", out var target) || target.ValueKind != JsonValueKind.String) { errors.Add(p + ".target", "expected an object path"); continue; }
            if (!b.TryGetProperty("component", out var comp) || comp.ValueKind != JsonValueKind.String) { errors.Add(p + ".component", "expected a component type name"); continue; }
            if (!b.TryGetProperty("method", out var method) || method.ValueKind != JsonValueKind.String) { errors.Add(p + ".method", "expected a method name"); continue; }
            var ct = types.Find(comp.GetString()!, out var why);
            if (ct is null) { errors.Add(p + ".component", why!); continue; }
            // Presence is what counts: "arg": null is still an argument, and Read decides whether
            // the parameter's type takes null.
            bool hasArg = b.TryGetProperty("arg", out var argValue);
            var m = FindMethod(ct, method.GetString()!, hasArg, arg);
            if (m is null)
            {
                errors.Add(p + ".method", hasArg ? $"{ct.Name} has no public method {method.GetString()} taking one argument"
                    : arg is null ? $"{ct.Name} has no public method {method.GetString()} without arguments"
                    : $"{ct.Name} has no public method {method.GetString()} without arguments or taking a {arg.Name}");
                continue;
            }
            ValueNode? argNode = null;
            if (hasArg)
            {
                // The method is chosen first because its parameter type says how to read the
                // argument, which may itself be a reference, a list or an object.
                argNode = Read(argValue, m.GetParameters()[0].ParameterType, p + ".arg", errors, types);
                if (argNode is null) continue;
            }
            // A null argNode means no fixed argument was given; the method may still have one
            // parameter, chosen to accept the event's own argument type.
            bindings.Add(new BindingSpec(p, target.GetString()!, ct, m, argNode));
        }
        return new EventNode(type, bindings.ToArray());
    }

    /// <summary>
    /// Picks the overload for a binding. With a fixed argument it is the first one-parameter method
    /// found, and the JSON value is checked against it afterwards. Without one, a method that
    /// accepts the event's argument type beats one with no parameters: for a
    /// GameEvent&lt;float&gt;, Show(float) is taken before Show().
    /// </summary>
    private static MethodInfo? FindMethod(Type type, string name, bool hasArg, Type? eventArg)
    {
        MethodInfo? none = null, dynamicOne = null, anyOne = null;
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            // A generic method is passed over since a binding has no way to name its type
            // arguments.
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0) none ??= m;
            else if (ps.Length == 1)
            {
                anyOne ??= m;
                // Assignable is enough, so an event carrying a string can use a method that takes
                // an object.
                if (eventArg is not null && ps[0].ParameterType.IsAssignableFrom(eventArg)) dynamicOne ??= m;
            }
        }
        return hasArg ? anyOne : dynamicOne ?? none;
    }

    /// <summary>True for GameEvent (arg null) and GameEvent&lt;T&gt; (arg T), and classes derived from them.</summary>
    public static bool EventArgument(Type type, out Type? arg)
    {
        // Walks up the base types, so a class derived from GameEvent<int> yields int. A null arg
        // alone is ambiguous, as it goes with both GameEvent and a type that is no event; the
        // return value tells them apart.
        arg = null;
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            if (t == typeof(GameEvent)) return true;
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(GameEvent<>)) { arg = t.GetGenericArguments()[0]; return true; }
        }
        return false;
    }

    private static ValueNode? ReadEnum(JsonElement e, Type type, string path, SceneErrors errors)
    {
        if (e.ValueKind != JsonValueKind.String) return Fail(errors, path, $"expected a name of {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
        string s = e.GetString()!;
        // Enum.TryParse would accept "7" even when no member has that value, so text starting with
        // a digit or a sign is refused first. Names are case-sensitive, and TryParse combines a
        // comma list such as "A, B".
        bool numeric = s.Length > 0 && (char.IsDigit(s[0]) || s[0] is '-' or '+');
        if (numeric || !Enum.TryParse(type, s, false, out var value))
            return Fail(errors, path, $"unknown {type.Name} value \"{s}\" (one of {string.Join(", ", Enum.GetNames(type))})");
        return new ConstantNode(value);
    }

    private static ValueNode? ReadNumber(JsonElement e, Type type, string path, SceneErrors errors)
    {
        if (e.ValueKind != JsonValueKind.Number) return Fail(errors, path, $"expected a number ({Describe(type)})");
        // Stays null unless a branch reads the number in full. For a byte, 300 makes TryGetByte
        // fail, the remaining type tests do not match, and the error says that 300 does not fit a
        // Byte.
        object? v = null;
        if (type == typeof(float)) { if (TryFinite(e, out float f)) v = f; }
        else if (type == typeof(double)) { if (e.TryGetDouble(out double d) && double.IsFinite(d)) v = d; }
        else if (type == typeof(int) && e.TryGetInt32(out int i)) v = i;
        else if (type == typeof(long) && e.TryGetInt64(out long l)) v = l;
        else if (type == typeof(short) && e.TryGetInt16(out short sh)) v = sh;
        else if (type == typeof(byte) && e.TryGetByte(out byte by)) v = by;
        else if (type == typeof(sbyte) && e.TryGetSByte(out sbyte sb)) v = sb;
        else if (type == typeof(ushort) && e.TryGetUInt16(out ushort us)) v = us;
        else if (type == typeof(uint) && e.TryGetUInt32(out uint ui)) v = ui;
        else if (type == typeof(ulong) && e.TryGetUInt64(out ulong ul)) v = ul;
        else if (type == typeof(decimal) && e.TryGetDecimal(out decimal m)) v = m;
        else if (type == typeof(char)) return Fail(errors, path, "a char cannot be set from a scene file");
        return v is null ? Fail(errors, path, $"{e.GetRawText()} does not fit a {Describe(type)}") : new ConstantNode(v);
    }

    private static ValueNode? ReadVector(JsonElement e, Type type, string path, SceneErrors errors)
    {
        if (type == typeof(Color) && e.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(e.GetString()!, out var hex) ? new ConstantNode(hex) : Fail(errors, path, "expected \"#rrggbb\" or \"#rrggbbaa\"");
        // The allowed count runs from min to max: 2 for Vector2, 3 for Vector3, 4 for Vector4, and
        // 3 or 4 for Color and Quaternion.
        int min = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : type == typeof(Color) ? 3 : type == typeof(Quaternion) ? 3 : 4;
        int max = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
        if (!TryFloats(e, out var f) || f.Length < min || f.Length > max)
            return Fail(errors, path, FloatsProblem(e, min == max ? $"expected {min} numbers" : $"expected {min} to {max} numbers"));
        // The length check above makes these indexes valid. A Color of three numbers gets alpha 1;
        // a Quaternion of three is read as angles, while four are its components, scaled to unit
        // length.
        object v = type == typeof(Vector2) ? new Vector2(f[0], f[1])
            : type == typeof(Vector3) ? new Vector3(f[0], f[1], f[2])
            : type == typeof(Vector4) ? new Vector4(f[0], f[1], f[2], f[3])
            : type == typeof(Color) ? new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f)
            : f.Length == 3 ? MathX.Euler(f[0], f[1], f[2]) // Euler degrees
            : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
        return new ConstantNode(v);
    }

    /// <summary>Keys as [time, value] or [time, value, in, out], or objects {"time", "value", "inTangent", "outTangent"}.</summary>
    private static ValueNode? ReadCurve(JsonElement e, string path, SceneErrors errors)
    {
        // Bad keys are reported and left out, and the curve is still returned with the rest in
        // JSON order.
        if (e.ValueKind != JsonValueKind.Array) return Fail(errors, path, "expected a list of keys");
        var keys = new List<Keyframe>();
        int i = 0;
        foreach (var k in e.EnumerateArray())
        {
            string p = $"{path}[{i++}]";
            // Two numbers give flat tangents of 0, and three are refused because one tangent alone
            // would be ambiguous.
            if (TryFloats(k, out var f) && f.Length is 2 or 4) { keys.Add(new Keyframe(f[0], f[1], f.Length > 2 ? f[2] : 0, f.Length > 2 ? f[3] : 0)); continue; }
            if (k.ValueKind == JsonValueKind.Object && ExpectOnly(k, p, errors, "time", "value", "inTangent", "outTangent")
                && Num(k, "time", out float t) && Num(k, "value", out float v))
            {
                // Tangents are optional, so Num's result is not tested and a missing one stays 0.
                Num(k, "inTangent", out float tin);
                Num(k, "outTangent", out float tout);
                keys.Add(new Keyframe(t, v, tin, tout));
                continue;
            }
            errors.Add(p, FloatsProblem(k, "expected [time, value], [time, value, inTangent, outTangent] or {\"time\", \"value\"}"));
        }
        return new CurveNode(keys.ToArray());
    }

    private static bool Num(JsonElement o, string name, out float v)
    {
        // Set before the && because TryFinite is not reached when the property is missing, and
        // callers then rely on 0.
        v = 0;
        return o.TryGetProperty(name, out var n) && TryFinite(n, out v);
    }

    /// <summary>
    /// All or nothing, unlike ReadMembers: dropping one bad item would shift the later ones to
    /// other indexes. The loop still goes on after a failure so that each bad item is reported. An
    /// empty JSON array gives an empty sequence.
    /// </summary>
    private static ValueNode? ReadSequence(JsonElement e, Type collection, Type element, string path, SceneErrors errors, ComponentTypes types)
    {
        if (e.ValueKind != JsonValueKind.Array) return Fail(errors, path, "expected a list");
        var items = new List<ValueNode>();
        int i = 0;
        bool ok = true;
        foreach (var item in e.EnumerateArray())
        {
            var node = Read(item, element, $"{path}[{i++}]", errors, types);
            if (node is null) ok = false;
            else items.Add(node);
        }
        return ok ? new SequenceNode(collection, element, items.ToArray()) : null;
    }

    public static bool TryFloats(JsonElement e, out float[] values)
    {
        // The caller sees either the complete array or an empty one, since the working array is
        // handed over only at the end. An empty JSON array succeeds with length 0, so callers
        // check the length themselves. No error is added here.
        values = [];
        if (e.ValueKind != JsonValueKind.Array) return false;
        var list = new float[e.GetArrayLength()];
        int i = 0;
        foreach (var n in e.EnumerateArray())
        {
            if (!TryFinite(n, out list[i++])) return false;
        }
        values = list;
        return true;
    }

    /// <summary>A JSON number as a finite float; false for anything else (1e39 is no float, and must not become infinity).</summary>
    public static bool TryFinite(JsonElement n, out float value)
    {
        value = 0;
        // The range is compared as a double, before the cast could overflow. Writing it as a
        // negated <= also turns away NaN, for which every comparison is false.
        if (n.ValueKind != JsonValueKind.Number || !n.TryGetDouble(out double d) || !(Math.Abs(d) <= float.MaxValue)) return false;
        value = (float)d;
        return true;
    }

    /// <summary>Names the first number (in a list or an object) that no float can hold, else gives the expected form.</summary>
    public static string FloatsProblem(JsonElement e, string expected)
    {
        // Called once reading has failed, to choose the message: [1, 1e39] names 1e39, while [1,
        // "x"] falls back to the expected form.
        if (e.ValueKind is JsonValueKind.Array)
            foreach (var n in e.EnumerateArray())
                if (n.ValueKind == JsonValueKind.Number && !TryFinite(n, out _)) return $"{n.GetRawText()} is out of range for a float";
        if (e.ValueKind is JsonValueKind.Object)
            foreach (var p in e.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.Number && !TryFinite(p.Value, out _)) return $"{p.Name}: {p.Value.GetRawText()} is out of range for a float";
        if (e.ValueKind == JsonValueKind.Number && !TryFinite(e, out _)) return $"{e.GetRawText()} is out of range for a float";
        return expected;
    }

    /// <summary>False (with an error per stray key) when the object has keys other than the allowed ones.</summary>
    public static bool ExpectOnly(JsonElement obj, string path, SceneErrors errors, params string[] allowed)
    {
        // The element must be a JSON object, as EnumerateObject throws on other kinds. Names are
        // compared case-sensitively, and the loop does not stop at the first stray key.
        bool ok = true;
        foreach (var p in obj.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0) { errors.Add(path + "." + p.Name, "unknown key"); ok = false; }
        return ok;
    }

    /// <summary>
    /// Reflection names a generic type like List`1, so the name is cut at the backtick and the
    /// arguments are described in turn: List&lt;int[]&gt; becomes List&lt;Int32[]&gt;.
    /// </summary>
    private static string Describe(Type t) => t.IsGenericType ? t.Name[..t.Name.IndexOf('`')] + "<" + string.Join(", ", Array.ConvertAll(t.GetGenericArguments(), Describe)) + ">" : t.Name;

    /// <summary>
    /// Returns null typed as a node so that a reader can report and leave in one return expression.
    /// </summary>
    private static ValueNode? Fail(SceneErrors errors, string path, string message)
    {
        errors.Add(path, message);
        return null;
    }
}

/*
 * Converts a JSON value into a .NET value by recursive descent, steered by the SerializedType
 * model and not by the shape of the JSON. Read settles null and nullable types first, then
 * branches on the model's kind; collections and data objects call Read again for their elements
 * and members, extending the field path on the way, so an error deep inside is placed at something
 * like "stops[2].wait". The class keeps no state: the ReadScope handed down supplies the place for
 * errors and the reader and holder that references are resolved against. A mismatch is thrown as
 * the ContentException that scope.Fail builds, so a half-filled object is never returned.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Content;

/// <summary>Turns a JSON value into a value of a serialised type, failing with the place and what was expected.</summary>
internal static class JsonValueReader
{
    /// <summary>
    /// Callers without declared bounds still get the default limits, not unlimited numbers.
    /// </summary>
    public static object Read(JsonElement e, SerializedType model, ReadScope scope, string field) => Read(e, model, scope, field, NumberBounds.Default);

    /// <summary>Reads a value whose numbers (each of them, for a vector or a collection) must lie within <paramref name="bounds"/>.</summary>
    public static object Read(JsonElement e, SerializedType model, ReadScope scope, string field, NumberBounds bounds)
    {
        var t = model.Type;
        if (e.ValueKind == JsonValueKind.Null)
        {
            // Null is settled before the kind is looked at, so strings, arrays, lists, references
            // and assets accept it, also as an element: [null, "a"] is a valid list of strings. A
            // plain int or a struct refuses it.
            if (!t.IsValueType || model.IsNullable) return null;
            throw scope.Fail(field, $"expected {Expected(model)}, got null");
        }
        // For a nullable type, Element is the type underneath: an int? is read as an int from here
        // on. Null has already been returned above.
        if (model.IsNullable) return Read(e, model.Element, scope, field, bounds);

        switch (model.Kind)
        {
            case ValueKind.ObjectRef:
            case ValueKind.TransformRef:
            case ValueKind.ComponentRef:
                return ReadReference(e, model, scope, field);
            case ValueKind.Asset:
                // The reference form is tried before the inline form, so an object whose single
                // key is "asset" with a string value is taken as a path even if the type has
                // members of its own.
                if (IsAssetRef(e, out var assetPath))
                {
                    // The message from the asset loader is thrown again through scope.Fail, so
                    // that the error names the field that asked for the asset.
                    try { return Assets.Load(t, assetPath); }
                    catch (ContentException x) { throw scope.Fail(field, x.Message); }
                }
                // An asset type with serialised members may also be written out in place, as an
                // object of its fields.
                if (model.HasMembers && e.ValueKind == JsonValueKind.Object) return ReadData(e, model, scope, field);
                throw scope.Fail(field, $"expected {{\"asset\": path}} for a {t.Name}, got {ReadScope.Describe(e)}");
            case ValueKind.Array:
            {
                var items = ExpectArray(e, model, scope, field);
                var arr = Array.CreateInstance(model.Element.Type, items.Count);
                // The index goes into the path, so a bad third element of "stops" is reported at
                // "stops[2]". The bounds of the field apply to each element, not to the length of
                // the array.
                for (int i = 0; i < items.Count; i++) arr.SetValue(Read(items[i], model.Element, scope, $"{field}[{i}]", bounds), i);
                return arr;
            }
            case ValueKind.List:
            {
                var items = ExpectArray(e, model, scope, field);
                var list = model.CreateList();
                for (int i = 0; i < items.Count; i++) list.Add(Read(items[i], model.Element, scope, $"{field}[{i}]", bounds));
                return list;
            }
            case ValueKind.Data:
            case ValueKind.DataStruct:
                return ReadData(e, model, scope, field);
            case ValueKind.Plain:
                // A plain type is read member by member when its model has members; only the
                // others go to the fixed list of types in ReadPlain.
                return model.HasMembers ? ReadData(e, model, scope, field) : ReadPlain(e, t, scope, field, bounds);
            default:
                throw scope.Fail(field, model.UnsupportedReason ?? $"type {t.Name} can't be stored in content");
        }
    }

    static List<JsonElement> ExpectArray(JsonElement e, SerializedType model, ReadScope scope, string field)
    {
        // A single value is not wrapped into a collection: 5 for an int list is an error, [5] is
        // required.
        if (e.ValueKind != JsonValueKind.Array) throw scope.Fail(field, $"expected {Expected(model)}, got {ReadScope.Describe(e)}");
        return e.EnumerateArray().ToList();
    }

    /// <summary>
    /// True only for an object with exactly one key, "asset", holding a string. A second key, even
    /// a repeated "asset", makes the count 2 and the object is treated as inline data instead.
    /// </summary>
    static bool IsAssetRef(JsonElement e, out string path)
    {
        path = null;
        if (e.ValueKind != JsonValueKind.Object) return false;
        int count = 0;
        foreach (var p in e.EnumerateObject())
        {
            count++;
            if (p.Name == "asset" && p.Value.ValueKind == JsonValueKind.String) path = p.Value.GetString();
        }
        return count == 1 && path != null;
    }

    // ----- plain values -----

    static object ReadPlain(JsonElement e, Type t, ReadScope scope, string field, NumberBounds bounds)
    {
        if (t == typeof(string))
        {
            if (e.ValueKind != JsonValueKind.String) throw scope.Fail(field, $"expected a string, got {ReadScope.Describe(e)}");
            return e.GetString();
        }
        if (t == typeof(bool))
        {
            if (e.ValueKind == JsonValueKind.True) return true;
            if (e.ValueKind == JsonValueKind.False) return false;
            throw scope.Fail(field, $"expected true or false, got {ReadScope.Describe(e)}");
        }
        // The bounds are checked on the double, before it is narrowed to a float.
        if (t == typeof(float)) return (float)ReadNumber(e, scope, field, bounds);
        if (t == typeof(double)) return ReadNumber(e, scope, field, bounds);
        if (t == typeof(decimal))
        {
            // The value is parsed as a decimal and returned as one; the double is used only to
            // compare with the bounds, so no digits are lost.
            if (e.ValueKind == JsonValueKind.Number && e.TryGetDecimal(out var d)) return Within(d, (double)d, e, scope, field, bounds);
            throw scope.Fail(field, $"expected a number, got {ReadScope.Describe(e)}");
        }
        if (t == typeof(char))
        {
            if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: 1 } s) return s[0];
            throw scope.Fail(field, $"expected a one-character string, got {ReadScope.Describe(e)}");
        }
        if (t.IsEnum) return ReadEnum(e, t, scope, field);
        // The order matters: bool, char, float and double are primitives too and must be handled
        // above, so that only integer types arrive here.
        if (t.IsPrimitive) return ReadInteger(e, t, scope, field, bounds);
        if (t == typeof(Vector2)) { var v = ReadFloats(e, 2, 2, "[x, y]", scope, field, bounds); return new Vector2(v[0], v[1]); }
        if (t == typeof(Vector3)) { var v = ReadFloats(e, 3, 3, "[x, y, z]", scope, field, bounds); return new Vector3(v[0], v[1], v[2]); }
        if (t == typeof(Vector4)) { var v = ReadFloats(e, 4, 4, "[x, y, z, w]", scope, field, bounds); return new Vector4(v[0], v[1], v[2], v[3]); }
        // Rotations are written as three angles, so the four raw components of a quaternion are
        // refused for their length.
        if (t == typeof(Quaternion)) { var v = ReadFloats(e, 3, 3, "Euler angles [x, y, z] in degrees", scope, field, bounds); return Mathf.Euler(v[0], v[1], v[2]); }
        if (t == typeof(Color)) return ReadColor(e, scope, field, bounds);
        throw scope.Fail(field, $"type {t.Name} can't be stored in content");
    }

    static double ReadNumber(JsonElement e, ReadScope scope, string field, NumberBounds bounds)
    {
        // Depending on the runtime, a number too large for a double can parse as infinity; Within
        // turns that into an out of range error.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d)) return Within(d, d, e, scope, field, bounds);
        if (e.ValueKind == JsonValueKind.String && e.GetString() is "Infinity" or "-Infinity" or "NaN")
            throw scope.Fail(field, $"{ReadScope.Describe(e)} is not a finite number; expected {bounds.Describe()}");
        throw scope.Fail(field, $"expected a number, got {ReadScope.Describe(e)}");
    }

    // A number past its bounds would be taken as it is and can hang a build or take all memory.
    static T Within<T>(T value, double asDouble, JsonElement e, ReadScope scope, string field, NumberBounds bounds)
    {
        // The finite test comes on top of the bounds, so NaN and infinity are refused whatever the
        // bounds are.
        if (!double.IsFinite(asDouble) || !bounds.Contains(asDouble))
            throw scope.Fail(field, $"{e.GetRawText()} is out of range; expected {bounds.Describe()}");
        return value;
    }

    /// <summary>
    /// Parses through the widest integer type and then narrows to the field's type. The bounds are
    /// checked before narrowing, so a value that breaks both limits is reported with the bounds.
    /// </summary>
    static object ReadInteger(JsonElement e, Type t, ReadScope scope, string field, NumberBounds bounds)
    {
        if (e.ValueKind != JsonValueKind.Number) throw scope.Fail(field, $"expected an integer, got {ReadScope.Describe(e)}");
        // A 64-bit field is meant for large numbers (ticks, ids): only bounds it declares apply.
        if (bounds == NumberBounds.Default && (t == typeof(long) || t == typeof(ulong))) bounds = NumberBounds.Whole;
        try
        {
            if (t == typeof(ulong))
            {
                // ulong has its own path because values above 9223372036854775807 don't fit the
                // long used for the other types. A negative number fails to parse here and ends at
                // the last throw.
                if (e.TryGetUInt64(out var u)) return Within(u, u, e, scope, field, bounds);
            }
            else if (e.TryGetInt64(out var l))
            {
                // ChangeType throws OverflowException when the value doesn't fit: 300 for a byte
                // field, if its bounds allow it, becomes "300 is out of range for Byte". A
                // fraction such as 1.5 never gets here, as TryGetInt64 refuses it.
                return Convert.ChangeType(Within(l, l, e, scope, field, bounds), t, CultureInfo.InvariantCulture);
            }
        }
        catch (OverflowException)
        {
            throw scope.Fail(field, $"{e.GetRawText()} is out of range for {t.Name}");
        }
        throw scope.Fail(field, $"expected an integer, got {ReadScope.Describe(e)}");
    }

    static object ReadEnum(JsonElement e, Type t, ReadScope scope, string field)
    {
        var names = Enum.GetNames(t);
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString();
            var parts = s.Split(',', StringSplitOptions.TrimEntries);
            // Names must match exactly, including case. Checking them first also keeps out numeric
            // strings such as "3", which Enum.Parse would accept. "A, B" is allowed only for an
            // enum marked with Flags, and "A," fails because its empty second part is no name.
            if (parts.All(p => names.Contains(p, StringComparer.Ordinal)) && (parts.Length == 1 || t.IsDefined(typeof(FlagsAttribute), false)))
                return Enum.Parse(t, s);
        }
        throw scope.Fail(field, $"expected one of {string.Join(", ", names)}, got {ReadScope.Describe(e)}");
    }

    /// <summary>
    /// Reads an array of min to max numbers. A wrong length or an item that isn't a number is
    /// reported with the expected shape, while a number beyond the bounds is reported by itself
    /// together with the whole array.
    /// </summary>
    static float[] ReadFloats(JsonElement e, int min, int max, string shape, ReadScope scope, string field, NumberBounds bounds)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            int n = e.GetArrayLength();
            if (n >= min && n <= max && e.EnumerateArray().All(item => item.ValueKind == JsonValueKind.Number))
            {
                var result = new float[n];
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    // NaN stands for a failed parse, so the check below reports it as out of
                    // range.
                    if (!item.TryGetDouble(out var d)) d = double.NaN; // beyond a double
                    if (!double.IsFinite(d) || !bounds.Contains(d))
                        throw scope.Fail(field, $"{item.GetRawText()} in {ReadScope.Describe(e)} is out of range; expected {bounds.Describe()}");
                    result[i++] = (float)d;
                }
                return result;
            }
        }
        throw scope.Fail(field, $"expected {shape}, got {ReadScope.Describe(e)}");
    }

    static Color ReadColor(JsonElement e, ReadScope scope, string field, NumberBounds bounds)
    {
        // A string that doesn't parse as hex falls through to the last throw, which lists the
        // accepted forms.
        if (e.ValueKind == JsonValueKind.String && Color.TryParseHex(e.GetString(), out var c)) return c;
        if (e.ValueKind == JsonValueKind.Array)
        {
            var v = ReadFloats(e, 3, 4, "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] in 0..1", scope, field, bounds);
            // Alpha is optional in the array form: [1, 0, 0] gives an opaque red.
            return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
        }
        throw scope.Fail(field, $"expected a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] in 0..1, got {ReadScope.Describe(e)}");
    }

    // ----- data objects -----

    static object ReadData(JsonElement e, SerializedType model, ReadScope scope, string field)
    {
        if (e.ValueKind != JsonValueKind.Object) throw scope.Fail(field, $"expected an object of {model.Type.Name} fields, got {ReadScope.Describe(e)}");
        // Members the JSON doesn't mention keep what Create gave them. If a key appears twice, the
        // later value is set over the earlier one.
        var obj = model.Create();
        foreach (var p in e.EnumerateObject())
        {
            var sub = field + "." + p.Name;
            var m = model.Find(p.Name) ?? throw UnknownMember(model, p.Name, scope, sub);
            // Each member is read with its own bounds, so those of the field that holds this
            // object don't reach inside it.
            m.Set(obj, Read(p.Value, m.Model, scope, sub, m.Bounds));
        }
        return obj;
    }

    /// <summary>The error for a JSON key that names no serialised member.</summary>
    public static ContentException UnknownMember(SerializedType model, string name, ReadScope scope, string field)
    {
        // The most specific explanation wins: a member that exists but is not serialised, then a
        // likely misspelling, then the list of known fields. The exception is returned, not
        // thrown, so callers can write "?? throw".
        var skipped = model.SkippedReason(name);
        if (skipped != null) return scope.Fail(field, $"can't be set from content: {skipped}");
        var similar = model.SimilarName(name);
        if (similar != null) return scope.Fail(field, $"{model.Type.Name} has no field '{name}' (did you mean '{similar}'?)");
        var known = model.Members.Select(m => m.Name).ToList();
        var list = known.Count == 0 ? "it has no serialised fields" : "its fields: " + string.Join(", ", known);
        return scope.Fail(field, $"{model.Type.Name} has no field '{name}' ({list})");
    }

    // ----- references -----

    static object ReadReference(JsonElement e, SerializedType model, ReadScope scope, string field)
    {
        const string shape = "{\"ref\": \"Root/Child\"} or {\"template\": \"path\"}";
        if (e.ValueKind != JsonValueKind.Object) throw scope.Fail(field, $"expected {shape}, got {ReadScope.Describe(e)}");
        string refPath = null, template = null, component = null;
        foreach (var p in e.EnumerateObject())
        {
            // Checked before the key itself, so null is refused here for the optional "component"
            // as well.
            if (p.Value.ValueKind != JsonValueKind.String) throw scope.Fail(field, $"'{p.Name}' must be a string, got {ReadScope.Describe(p.Value)}");
            switch (p.Name)
            {
                case "ref": refPath = p.Value.GetString(); break;
                case "template": template = p.Value.GetString(); break;
                case "component": component = p.Value.GetString(); break;
                default: throw scope.Fail(field, $"unknown key '{p.Name}' in a reference; expected {shape} with an optional \"component\"");
            }
        }
        // Exactly one of "ref" and "template" must be given: the two tests are equal both when
        // neither is set and when both are.
        if ((refPath == null) == (template == null)) throw scope.Fail(field, $"expected {shape}, got {ReadScope.Describe(e)}");

        SceneObject target;
        string where;
        if (refPath != null)
        {
            // The path is resolved relative to the scope's holder. The callback turns a problem
            // found there into an error placed at this field.
            target = scope.Reader.ResolvePath(refPath, scope.Holder, problem => scope.Fail(field, problem));
            where = $"'{ContentReader.PathOf(target)}'";
        }
        else
        {
            // The object from Templates.Load is used as the target directly; nothing is
            // instantiated or added to a scene here.
            try { target = Templates.Load(template); }
            catch (ContentException x)
            {
                // An error that carries a file arose inside some content file, so the template's
                // name is put in front to link it to this field. Without a file the message is
                // used as it is.
                throw scope.Fail(field, x.File == null ? x.Message : $"template '{template}' couldn't be loaded: {x.Message}");
            }
            where = $"template '{template}'";
        }

        switch (model.Kind)
        {
            case ValueKind.ObjectRef:
                if (component != null) throw scope.Fail(field, "\"component\" only applies to fields of a component type");
                return target;
            case ValueKind.TransformRef:
                if (component != null) throw scope.Fail(field, "\"component\" only applies to fields of a component type");
                return target.Transform;
            default:
                // The first component in order that fits is taken, and a subclass of the field's
                // type fits too. "component" narrows the choice when several would do.
                foreach (var c in target.Components)
                {
                    if (!model.Type.IsInstanceOfType(c)) continue;
                    // Matches the exact type's short or full name. Nested types are written with a
                    // dot, so a type whose full name is "Game.Door+Hinge" answers to "Hinge" and
                    // "Game.Door.Hinge".
                    if (component != null && c.GetType().Name != component && c.GetType().FullName?.Replace('+', '.') != component) continue;
                    return c;
                }
                var wanted = component ?? model.Type.Name;
                // The ending is added only when the requested name differs from the field's type,
                // because a component of that name may exist and still be of the wrong type.
                throw scope.Fail(field, $"{where} has no component {wanted}" + (component != null && component != model.Type.Name ? $" that is a {model.Type.Name}" : ""));
        }
    }

    /// <summary>
    /// Words the expectation for null and for a value that should have been an array; the other
    /// readers word their own.
    /// </summary>
    static string Expected(SerializedType model)
    {
        var t = model.Type;
        return model.Kind switch
        {
            ValueKind.Array or ValueKind.List => $"an array of {SerializedType.DisplayName(model.Element.Type)}",
            ValueKind.ObjectRef or ValueKind.TransformRef or ValueKind.ComponentRef => $"a reference to a {t.Name}",
            ValueKind.Asset => $"{{\"asset\": path}} for a {t.Name}",
            _ => $"a {SerializedType.DisplayName(t)}",
        };
    }
}

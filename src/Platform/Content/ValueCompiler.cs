/*
 * Works in two phases: JSON is checked against a field's type now, and the resulting factories
 * supply values later, when something is built. Compile picks a case by type; CompileList and
 * CompileNested call back into it for elements and members, the latter by way of CompileFields. A
 * null factory stands for a problem already reported to the CompileContext, while a factory that
 * returns null is a valid empty value. Paths grow at each level, as in $.objects[2].size, so that
 * a problem points to its exact place. The class holds no state between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Content;

/// <summary>
/// Turns JSON values into factories for configured fields, checking every value against the field's type first.
/// Immutable values are converted once; arrays, lists and nested objects are made fresh for each build.
/// </summary>
internal static class ValueCompiler
{
    /// <summary>Compiles the members of <paramref name="obj"/> (except <paramref name="reserved"/> keys) as fields of <paramref name="type"/>.</summary>
    public static List<FieldAssignment> CompileFields(Type type, JsonElement obj, string path, CompileContext context, params string[] reserved)
    {
        // Bad members are reported and left out of the result, so one pass can find several
        // problems. The list alone does not show failure; callers have to look at the context's
        // problem count.
        var fields = ConfiguredFields.For(type).Fields;
        var result = new List<FieldAssignment>();
        foreach (var member in obj.EnumerateObject())
        {
            if (Array.IndexOf(reserved, member.Name) >= 0)
            {
                continue;
            }

            var memberPath = $"{path}.{member.Name}";
            if (!fields.TryGetValue(member.Name, out var field))
            {
                context.Report(memberPath, $"{type.Name} has no configurable field \"{member.Name}\"{NameHints.Closest(member.Name, fields.Keys)}");
                continue;
            }

            if (Compile(field.MemberType, member.Value, memberPath, context) is { } value)
            {
                result.Add(new FieldAssignment(field, value, context.File, memberPath));
            }
        }

        return result;
    }

    /// <summary>A factory for a value of <paramref name="type"/>, or null after reporting why <paramref name="value"/> does not fit.</summary>
    public static ValueFactory? Compile(Type type, JsonElement value, string path, CompileContext context)
    {
        // Comes first because a nullable field accepts null, which the check further down refuses.
        // Any other value is compiled as the inner type, so an int? is checked just like an int.
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            return value.ValueKind == JsonValueKind.Null ? Constant(null) : Compile(inner, value, path, context);
        }

        // Has to precede the null check, since references may be empty, and the list cases, since
        // interface types count as references.
        if (IsReference(type))
        {
            return References.Compile(type, value, path, context);
        }

        // Only references may be empty; a missing text, list or nested value would surface later as a crash
        // far from the file that caused it.
        if (value.ValueKind == JsonValueKind.Null)
        {
            return Fail(context, path, $"expected {Describe(type)}, found null");
        }

        if (type == typeof(string))
        {
            return value.ValueKind == JsonValueKind.String ? Constant(value.GetString()) : Fail(context, path, $"expected a string, found {Found(value)}");
        }

        // Has to precede the primitive case below: bool is a primitive too and would be read as a
        // number.
        if (type == typeof(bool))
        {
            return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? Constant(value.GetBoolean()) : Fail(context, path, $"expected true or false, found {Found(value)}");
        }

        // Enums, vectors, rotations and colours are handled before the plain object case, whose
        // test would accept them as ordinary value types and expect a JSON object.
        if (type.IsEnum)
        {
            return CompileEnum(type, value, path, context);
        }

        if (type.IsPrimitive || type == typeof(decimal))
        {
            return CompileNumber(type, value, path, context);
        }

        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4))
        {
            var n = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
            if (!TryFloats(value, n, n, path, context, out var f))
            {
                return null;
            }

            object v = n switch { 2 => new Vector2(f[0], f[1]), 3 => new Vector3(f[0], f[1], f[2]), _ => new Vector4(f[0], f[1], f[2], f[3]) };
            return Constant(v);
        }

        if (type == typeof(Quaternion))
        {
            return TryRotation(value, path, context, out var q) ? Constant(q) : null;
        }

        if (type == typeof(Color))
        {
            return TryColor(value, path, context, out var c) ? Constant(c) : null;
        }

        // Arrays of higher rank fall through to the final failure, as they have no parameterless
        // constructor to pass the plain object test.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return CompileList(type.GetElementType()!, value, path, context, isArray: true, type);
        }

        // Matches List<T> itself only. Other generic types end in the final failure, because the
        // plain object test refuses generics.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return CompileList(type.GetGenericArguments()[0], value, path, context, isArray: false, type);
        }

        if (IsPlainObject(type))
        {
            return CompileNested(type, value, path, context);
        }

        return Fail(context, path, $"fields of type {type.Name} cannot be configured");
    }

    /// <summary>
    /// Both bounds are inclusive. Stops at the first element that is not a number, and on failure
    /// the out array is empty, so callers must not index it.
    /// </summary>
    public static bool TryFloats(JsonElement value, int min, int max, string path, CompileContext context, out float[] floats)
    {
        floats = [];
        var expected = min == max ? $"an array of {min} numbers" : $"an array of {min} to {max} numbers";
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() < min || value.GetArrayLength() > max)
        {
            context.Report(path, $"expected {expected}, found {Found(value)}");
            return false;
        }

        var result = new float[value.GetArrayLength()];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
            {
                context.Report($"{path}[{i}]", $"expected a number, found {Found(item)}");
                return false;
            }

            result[i++] = item.GetSingle();
        }

        floats = result;
        return true;
    }

    /// <summary>[x, y, z] Euler degrees or [x, y, z, w] quaternion.</summary>
    public static bool TryRotation(JsonElement value, string path, CompileContext context, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        if (!TryFloats(value, 3, 4, path, context, out var f))
        {
            return false;
        }

        // The element count picks the meaning: three numbers are angles, four a quaternion. The
        // latter is scaled to unit length, so [0, 0, 0, 2] gives the same rotation as [0, 0, 0,
        // 1].
        rotation = f.Length == 3 ? EulerAngles.ToQuaternion(new Vector3(f[0], f[1], f[2])) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
        return true;
    }

    /// <summary>
    /// Words a value for the "found" part of a message. Strings go through the serializer after
    /// shortening, so quotes and line breaks in them appear escaped.
    /// </summary>
    public static string Found(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => JsonSerializer.Serialize(Shorten(value.GetString()!)),
        JsonValueKind.Number => value.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => $"an array of {value.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    /// <summary>
    /// Each build gets the same object, so this suits only values that a build cannot change;
    /// mutable ones need a factory that creates them anew.
    /// </summary>
    public static ValueFactory Constant(object? value) => _ => value;

    /// <summary>
    /// Returns null so that a caller can report and give up in a single expression.
    /// </summary>
    public static ValueFactory? Fail(CompileContext context, string path, string message)
    {
        context.Report(path, message);
        return null;
    }

    /// <summary>
    /// Keeps the first 40 characters, so a string of 41 becomes 43 with the dots.
    /// </summary>
    private static string Shorten(string s) => s.Length > 40 ? s[..40] + "..." : s;

    private static bool IsReference(Type type) =>
        typeof(Component).IsAssignableFrom(type) || type == typeof(SceneObject) || type == typeof(Transform) ||
        typeof(DataAsset).IsAssignableFrom(type) || typeof(ObjectTemplate).IsAssignableFrom(type) || type.IsInterface;

    /// <summary>
    /// Value types pass without a constructor lookup, because a struct that declares no
    /// parameterless constructor yields none through reflection yet can still be created.
    /// Non-public constructors count, which matches how CompileNested creates the instance.
    /// </summary>
    private static bool IsPlainObject(Type type) =>
        !type.IsAbstract && !type.IsInterface && !type.IsPointer && type != typeof(object) &&
        (type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null) &&
        !typeof(Delegate).IsAssignableFrom(type) && !type.IsGenericType;

    private static string Describe(Type type) => type.IsEnum ? $"a {type.Name} name" : type.IsPrimitive ? "a number" : $"a {type.Name}";

    private static ValueFactory? CompileNumber(Type type, JsonElement value, string path, CompileContext context)
    {
        if (value.ValueKind != JsonValueKind.Number)
        {
            return Fail(context, path, $"expected a number, found {Found(value)}");
        }

        if (type == typeof(float))
        {
            return Constant(value.GetSingle());
        }

        if (type == typeof(double))
        {
            return Constant(value.GetDouble());
        }

        if (type == typeof(decimal))
        {
            return Constant(value.GetDecimal());
        }

        // Integer types are read as a long first, which refuses fractions such as 2.5 and anything
        // outside the long range.
        if (!value.TryGetInt64(out var whole))
        {
            return Fail(context, path, $"expected a whole number, found {Found(value)}");
        }

        try
        {
            // Converts to the field's exact type and checks its range: 200 fits a byte, while 300
            // throws and is reported below.
            return Constant(Convert.ChangeType(whole, type, CultureInfo.InvariantCulture));
        }
        catch (OverflowException)
        {
            return Fail(context, path, $"expected a whole number that fits a {type.Name}, found {Found(value)}");
        }
        catch (InvalidCastException)
        {
            // Reached by primitives that have no conversion from long, such as IntPtr.
            return Fail(context, path, $"fields of type {type.Name} cannot be configured");
        }
    }

    private static ValueFactory? CompileEnum(Type type, JsonElement value, string path, CompileContext context)
    {
        // A number is converted as it stands; only names are compared with the declared members. A
        // fraction falls through to the failure at the end.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var number))
        {
            return Constant(Enum.ToObject(type, number));
        }

        // Names are case-sensitive and may be a comma-separated list, which TryParse combines bit
        // by bit: members worth 1 and 4 give 5.
        if (value.ValueKind == JsonValueKind.String && value.GetString() is { } name && IsEnumName(type, name) && Enum.TryParse(type, name, ignoreCase: false, out var parsed))
        {
            return Constant(parsed);
        }

        return Fail(context, path, $"expected a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))}), found {Found(value)}");
    }

    // Enum.TryParse also accepts digits inside strings; content must say the name.
    private static bool IsEnumName(Type type, string text) =>
        text.Split(',').All(part => Enum.GetNames(type).Contains(part.Trim(), StringComparer.Ordinal));

    private static bool TryColor(JsonElement value, string path, CompileContext context, out Color color)
    {
        color = default;
        if (value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString()!;
            // The lengths include the '#'. Testing them first also keeps text[0] from being read
            // on an empty string.
            if (text.Length is 7 or 9 && text[0] == '#' && uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var hex))
            {
                if (text.Length == 7)
                {
                    // Makes room for an opaque alpha, so both forms share the unpacking below:
                    // #ff8000 becomes ff8000ff, which gives 1, about 0.502, 0 and 1.
                    hex = (hex << 8) | 0xFF;
                }

                color = new Color(((hex >> 24) & 0xFF) / 255f, ((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
                return true;
            }

            context.Report(path, $"expected a colour \"#rrggbb\" or \"#rrggbbaa\", found {Found(value)}");
            return false;
        }

        if (!TryFloats(value, 3, 4, path, context, out var f))
        {
            return false;
        }

        // Array components are used as given, without division by 255; a missing alpha means
        // opaque.
        color = new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        return true;
    }

    private static ValueFactory? CompileList(Type element, JsonElement value, string path, CompileContext context, bool isArray, Type listType)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            return Fail(context, path, $"expected an array, found {Found(value)}");
        }

        var items = new List<ValueFactory>();
        var ok = true;
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            // Goes on after a bad element so that the others are checked too. The null added for
            // it is never called, because the method returns before the factories are used.
            var factory = Compile(element, item, $"{path}[{i++}]", context);
            ok &= factory is not null;
            items.Add(factory!);
        }

        if (!ok)
        {
            return null;
        }

        var parts = items.ToArray();
        if (isArray)
        {
            // Runs once per build and calls the element factories again, so nested arrays and
            // objects are fresh as well.
            return build =>
            {
                var array = Array.CreateInstance(element, parts.Length);
                for (var k = 0; k < parts.Length; k++)
                {
                    array.SetValue(parts[k](build), k);
                }

                return array;
            };
        }

        return build =>
        {
            // The count is passed as the list's capacity, so the list starts empty and Add fills
            // it in file order.
            var list = (System.Collections.IList)Activator.CreateInstance(listType, parts.Length)!;
            foreach (var part in parts)
            {
                list.Add(part(build));
            }

            return list;
        };
    }

    private static ValueFactory? CompileNested(Type type, JsonElement value, string path, CompileContext context)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            return Fail(context, path, $"expected an object with the fields of {type.Name}, found {Found(value)}");
        }

        // CompileFields drops bad members without failing, so a raised count is the only sign that
        // the object is incomplete. The recursion follows the JSON rather than the type, so a type
        // with a field of its own type still ends.
        var before = context.ProblemCount;
        var fields = CompileFields(type, value, path, context).ToArray();
        if (context.ProblemCount != before)
        {
            return null;
        }

        return build =>
        {
            // A struct is boxed here and must stay typed as object: the fields are set on that one
            // box, which is then returned. Fields the JSON leaves out keep what the constructor
            // gave them.
            var instance = Activator.CreateInstance(type, nonPublic: true)!;
            foreach (var field in fields)
            {
                field.Apply(instance, build);
            }

            return instance;
        };
    }
}

/*
 * Converts JSON elements to .NET objects by working through a fixed series of type tests, where
 * the first match decides. Read is the hub: a registered converter takes precedence, then nulls
 * are settled, then simple types, then containers and plain objects, whose parts go back through
 * Read with their own declared type. The private readers check the JSON kind before extracting
 * anything and report a mismatch as a FormatException quoting the JSON found. The converter table
 * is the only shared state and is accessed under a lock; engine object references are left to the
 * context passed down the recursion.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.Core;

namespace Engine.Scenes;

/// <summary>Turns a stored JSON value into a value of a member's type.</summary>
/// <remarks>Numbers, bools, strings, enums (member names or numbers), vectors as arrays, quaternions as four
/// numbers or three Euler angles in degrees, colours as "#RRGGBB(AA)" or arrays, arrays and lists, string-keyed
/// dictionaries, plain classes and structs as objects by member name, engine objects as
/// <c>{"ref": "Child/Path"}</c>, and any type with a registered converter.</remarks>
public static class StoredValueReader
{
    /// <summary>
    /// Keyed by exact type, so a converter for a base class is not used for a derived one. The
    /// dictionary doubles as its own lock object.
    /// </summary>
    private static readonly Dictionary<Type, Func<JsonElement, IStoredValueContext, object?>> s_converters = new();

    /// <summary>Registers how values of <typeparamref name="T"/> are read (sprites, fonts, clips ...).</summary>
    public static void RegisterConverter<T>(Func<JsonElement, IStoredValueContext, T?> read)
    {
        // The lambda adapts the typed result to object, boxing value types. Registering the same
        // type again replaces the earlier converter.
        lock (s_converters) s_converters[typeof(T)] = (e, c) => read(e, c);
    }

    /// <summary>Reads <paramref name="e"/> as <paramref name="type"/>; throws <see cref="FormatException"/> with
    /// what was expected and found.</summary>
    public static object? Read(JsonElement e, Type type, IStoredValueContext context)
    {
        Func<JsonElement, IStoredValueContext, object?>? conv;
        // The lock covers only the lookup; the converter runs after it is released, so a slow or
        // recursive one does not block other threads.
        lock (s_converters) s_converters.TryGetValue(type, out conv);
        // Running before the null test means a converter also receives JSON null and must handle
        // it itself.
        if (conv is not null) return conv(e, context);

        var nullable = Nullable.GetUnderlyingType(type);
        // Recursing with the underlying type lets a converter registered for T serve T? as well.
        if (nullable is not null) return e.ValueKind == JsonValueKind.Null ? null : Read(e, nullable, context);
        if (e.ValueKind == JsonValueKind.Null)
        {
            // Nullable types have already returned, so a value type here has no way to hold null.
            if (type.IsValueType) throw Bad(type, e);
            return null;
        }
        if (type == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Bad(type, e);
        if (type == typeof(bool)) return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Bad(type, e);
        if (type.IsEnum) return ReadEnum(e, type);
        // bool also counts as primitive, so its own test has to come earlier.
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(e, type);
        if (type == typeof(Vector2)) { var f = Floats(e, type, 2); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) { var f = Floats(e, type, 3); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector4)) { var f = Floats(e, type, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Quaternion)) return ReadQuaternion(e);
        if (type == typeof(Core.Color)) return ReadColor(e);
        if (type == typeof(Rect)) { var f = Floats(e, type, 4); return new Rect(f[0], f[1], f[2], f[3]); }
        // Must precede the plain object branch, which would otherwise try to build a new instance
        // from the reference's JSON.
        if (typeof(EngineObject).IsAssignableFrom(type)) return ReadReference(e, type, context);
        if (type.IsArray) return ReadArray(e, type.GetElementType()!, context);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var items = ReadArray(e, type.GetGenericArguments()[0], context);
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items) list.Add(item);
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        {
            if (e.ValueKind != JsonValueKind.Object) throw Bad(type, e);
            var dict = (IDictionary)Activator.CreateInstance(type)!;
            // Assigning through the indexer makes a repeated name keep its last value, where Add
            // would throw.
            foreach (var p in e.EnumerateObject()) dict[p.Name] = Read(p.Value, type.GetGenericArguments()[1], context);
            return dict;
        }
        if (e.ValueKind == JsonValueKind.Object && (type.IsClass || type.IsValueType) && !type.IsAbstract)
        {
            // Needs a parameterless constructor for classes. A struct is boxed here, and that same
            // box is filled and returned. Members absent from the JSON keep what construction gave
            // them.
            var obj = Activator.CreateInstance(type) ?? throw Bad(type, e);
            foreach (var p in e.EnumerateObject())
            {
                // An unknown name stops the read instead of being skipped, so a misspelt or
                // renamed member is noticed.
                var m = StoredMembers.Find(type, p.Name) ?? throw new FormatException($"{type.Name} has no stored member '{p.Name}'");
                m.Set(obj, Read(p.Value, m.Type, context));
            }
            return obj;
        }
        throw Bad(type, e);
    }

    private static object ReadEnum(JsonElement e, Type type)
    {
        // The number is not compared with the declared members, so combined flag values pass.
        if (e.ValueKind == JsonValueKind.Number) return Enum.ToObject(type, e.GetInt64());
        // Matching is case-sensitive. TryParse also accepts comma-separated names and numbers
        // written as text.
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), false, out var v)) return v!;
        throw new FormatException($"expected a member of {type.Name} ({string.Join(", ", Enum.GetNames(type))}), found {Describe(e)}");
    }

    private static object ReadNumber(JsonElement e, Type type)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Bad(type, e);
        try
        {
            if (type == typeof(float)) return e.GetSingle();
            if (type == typeof(double)) return e.GetDouble();
            if (type == typeof(decimal)) return e.GetDecimal();
            // Integers go through long first. A fraction such as 1.5 fails here, and only ulong
            // gets a second try, for values above long.MaxValue.
            if (!e.TryGetInt64(out var l))
            {
                if (type == typeof(ulong) && e.TryGetUInt64(out var ul)) return ul;
                throw Bad(type, e);
            }
            // Narrowing is range-checked: 300 for a byte raises OverflowException, which the catch
            // below turns into a FormatException.
            return Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException) { throw new FormatException($"{e.GetRawText()} does not fit in {type.Name}"); }
    }

    private static float[] Floats(JsonElement e, Type type, int count)
    {
        // The length must match exactly; missing numbers are not filled in and extra ones are not
        // dropped.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count) throw new FormatException($"expected {type.Name} as an array of {count} numbers, found {Describe(e)}");
        var f = new float[count];
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) throw new FormatException($"expected {type.Name} as an array of {count} numbers, found {Describe(e)}");
            f[i++] = x.GetSingle();
        }
        return f;
    }

    private static Quaternion ReadQuaternion(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 3)
        {
            // Vector3 is passed only to name the expected type in an error message.
            var f = Floats(e, typeof(Vector3), 3);
            return EulerMath.FromEuler(new Vector3(f[0], f[1], f[2]));
        }
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 4)
        {
            var f = Floats(e, typeof(Quaternion), 4);
            // Normalizing lets stored numbers be rounded or unscaled: [0, 0, 0, 2] becomes (0, 0,
            // 0, 1).
            return Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
        }
        throw new FormatException($"expected a rotation as 3 Euler angles or 4 quaternion numbers, found {Describe(e)}");
    }

    private static Core.Color ReadColor(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String && Core.Color.TryParseHex(e.GetString(), out var c)) return c;
        // The kind test guards GetArrayLength, which throws on anything but an array. A string
        // that is not valid hex falls through to the error below.
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            var f = Floats(e, typeof(Core.Color), e.GetArrayLength());
            // Three numbers mean opaque: [1, 0, 0] gets alpha 1.
            return new Core.Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        throw new FormatException($"expected a colour as \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a], found {Describe(e)}");
    }

    private static object? ReadReference(JsonElement e, Type type, IStoredValueContext context)
    {
        // Other properties beside "ref" are ignored. JSON null does not reach this point, since
        // Read has already returned null for it.
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("ref", out var r) && r.ValueKind == JsonValueKind.String)
            return context.ResolveReference(r.GetString()!, type);
        throw new FormatException($"expected a reference {{\"ref\": \"Child/Path\"}} to {type.Name}, found {Describe(e)}");
    }

    private static Array ReadArray(JsonElement e, Type element, IStoredValueContext context)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new FormatException($"expected an array of {element.Name}, found {Describe(e)}");
        var arr = Array.CreateInstance(element, e.GetArrayLength());
        int i = 0;
        // Elements recurse through Read, so nested arrays work and a null element is accepted only
        // where the element type allows it. One bad element fails the whole array.
        foreach (var x in e.EnumerateArray()) arr.SetValue(Read(x, element, context), i++);
        return arr;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in throw expressions.
    /// </summary>
    private static FormatException Bad(Type type, JsonElement e) => new($"expected {type.Name}, found {Describe(e)}");

    private static string Describe(JsonElement e)
    {
        var raw = e.GetRawText();
        // Keeps messages short: 61 characters or more are cut to 57 plus the dots, 60 in total.
        return raw.Length > 60 ? raw[..57] + "..." : raw;
    }
}

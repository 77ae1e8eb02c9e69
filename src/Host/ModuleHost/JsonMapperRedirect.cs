/*
 * Makes JsonMapper work on interpreted objects. Register replaces its entry points with stack
 * handlers that take the arguments, call ToJson or ToObject and push the result. Writing follows
 * the runtime kind of the value, while reading follows a declared TypeDesc through the JSON, and
 * both hand parts without module classes to the platform's serializer. Construct makes each module
 * object before Read fills its public fields.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Interpreter;
using Interpreter.Interop;
using Interpreter.Metadata;
using Interpreter.Runtime;

namespace GameInit.Framework;

/// <summary>
/// Lets <see cref="JsonMapper"/> write and read objects of module classes: their public instance fields by name, as
/// the platform's serializer does for compiled classes, so both load modes read each other's texts.
/// </summary>
public static class JsonMapperRedirect
{
    public static void Register(InterpreterDomain domain)
    {
        Type m = typeof(JsonMapper);
        // Arguments lie just below top, the last at top - 1, and the result takes the slot of the
        // first. Each is read before its slot is released.
        domain.RegisterRedirection(m.GetMethod(nameof(JsonMapper.ToJson), [typeof(object)]), (stack, top, _, _) =>
        {
            object? value = stack.ReadObject(top - 1);
            stack.Release(top - 1);
            return stack.PushObject(top - 1, ToJson(stack.Domain, value));
        });
        // The type to read comes from the type argument of the call, so the stack holds only the
        // text.
        domain.RegisterRedirection(m.GetMethods().First(x => x.Name == nameof(JsonMapper.ToObject) && x.IsGenericMethodDefinition), (stack, top, method, _) =>
        {
            var json = (string?)stack.ReadObject(top - 1) ?? throw new ArgumentNullException("json");
            stack.Release(top - 1);
            return stack.PushObject(top - 1, ToObject(stack.Domain, json, method.GenericArguments[0]));
        });
        domain.RegisterRedirection(m.GetMethod(nameof(JsonMapper.ToObject), [typeof(string), typeof(Type)]), (stack, top, _, _) =>
        {
            var json = (string?)stack.ReadObject(top - 2) ?? throw new ArgumentNullException("json");
            var type = stack.ReadObject(top - 1) as Type ?? throw new ArgumentNullException("declaredType");
            stack.Release(top - 2);
            stack.Release(top - 1);
            object? result = InterpreterDomain.GetModuleType(type) is { } t ? ToObject(stack.Domain, json, t) : JsonMapper.ToObject(json, type);
            return stack.PushObject(top - 2, result);
        });
    }

    /// <summary>The object as one JSON value; module objects are written field by field.</summary>
    public static string ToJson(InterpreterDomain domain, object? value)
    {
        using var buffer = new MemoryStream();
        // The inner using disposes the writer, and so flushes it, before the buffer is read;
        // without that the text could be cut short.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JsonMapper.Options.Encoder }))
            Write(domain, writer, value);
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Reads an object of <paramref name="type"/> (a module class, or a host type over module classes) from JSON text.</summary>
    public static object? ToObject(InterpreterDomain domain, string json, TypeDesc type)
    {
        // A module class or struct counts as involved, and so does a type with one as generic
        // argument or element type at any depth; a module enum does not. A list of int thus goes
        // straight to JsonMapper, a list of module objects to Read.
        if (!Involves(type)) return JsonMapper.ToObject(json, type.HostType);
        using var document = JsonDocument.Parse(json);
        return Read(domain, document.RootElement, type);
    }

    private static void Write(InterpreterDomain domain, Utf8JsonWriter w, object? value)
    {
        // The order of cases matters: an adaptor is first unwrapped to its module object, and
        // string and dictionary come before IEnumerable because both are sequences too and would
        // be written as arrays.
        switch (value)
        {
            case null:
                w.WriteNullValue();
                return;
            case IAdaptorObject { ILInstance: { } inner }:
                Write(domain, w, inner);
                return;
            case ModuleObject mo:
                w.WriteStartObject();
                // The platform's serializer writes a class's own members (read-only properties, then fields) before
                // those of its base classes.
                IReadOnlyList<FieldDesc> fields = mo.Type.GetInstanceFields();
                // Climbs from the object's own class to the first base that is not a module type,
                // so members of a host base are not written.
                for (TypeDesc? t = mo.Type; t is { IsModuleType: true }; t = t.BaseType)
                {
                    foreach (MethodDesc getter in t.GetDeclaredMethods())
                    {
                        // Only the getter is tested, so a property with a setter is written too.
                        // Read sets fields alone and does not assign properties.
                        if (!IsPublicGetter(getter)) continue;
                        w.WritePropertyName(getter.Name[4..]);
                        Write(domain, w, domain.Invoke(getter, mo));
                    }
                    foreach (FieldDesc f in fields)
                    {
                        // The list can hold inherited fields, so the owner test writes each one
                        // only at its own class's turn.
                        if (!f.IsPublic || f.IsStatic || !ReferenceEquals(f.Owner, t)) continue;
                        w.WritePropertyName(f.Name);
                        Write(domain, w, mo.GetFieldValue(f.Name));
                    }
                }
                w.WriteEndObject();
                return;
            case string:
                JsonSerializer.Serialize(w, value, typeof(string), JsonMapper.Options);
                return;
            case IDictionary dictionary:
                w.WriteStartObject();
                foreach (DictionaryEntry e in dictionary)
                {
                    // Invariant culture keeps keys independent of the machine's settings: 1.5 is
                    // written with a point, not a comma.
                    w.WritePropertyName(Convert.ToString(e.Key, CultureInfo.InvariantCulture) ?? string.Empty);
                    Write(domain, w, e.Value);
                }
                w.WriteEndObject();
                return;
            case IEnumerable items:
                w.WriteStartArray();
                foreach (object? item in items) Write(domain, w, item);
                w.WriteEndArray();
                return;
            default:
                JsonSerializer.Serialize(w, value, value.GetType(), JsonMapper.Options);
                return;
        }
    }

    /// <summary>
    /// Having no parameters rules out indexers, and the length test leaves at least one character
    /// for the name: get_Count is written as Count.
    /// </summary>
    private static bool IsPublicGetter(MethodDesc m) =>
        m.IsPublic && !m.IsStatic && m.ParameterTypes.Count == 0 && m.Name.StartsWith("get_", StringComparison.Ordinal) && m.Name.Length > 4;

    /// <summary>Whether a type is a module class or a host type built over one.</summary>
    private static bool Involves(TypeDesc type) =>
        (type.IsModuleType && !type.IsEnum) || type.GenericArguments.Any(Involves) || (type.ElementType is { } e && Involves(e));

    private static object? Read(InterpreterDomain domain, JsonElement e, TypeDesc type)
    {
        // A JSON null becomes null for a host reference type. For a value type Deserialize
        // decides: a nullable int gives null, a plain int throws JsonException.
        if (!Involves(type))
            return e.ValueKind == JsonValueKind.Null && !type.HostType.IsValueType ? null : e.Deserialize(type.HostType, JsonMapper.Options);
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (type.IsModuleType)
        {
            if (e.ValueKind != JsonValueKind.Object) throw new JsonException($"{type.FullName} must be read from a JSON object, not {e.ValueKind}");
            // The constructor runs first and the loop then overwrites the public fields that the
            // text names, so the text wins and unnamed fields keep what the constructor set.
            ModuleObject mo = Construct(domain, e, type);
            foreach (FieldDesc f in type.GetInstanceFields())
            {
                if (f.IsPublic && !f.IsStatic && e.TryGetProperty(f.Name, out JsonElement v))
                    mo.SetFieldValue(f.Name, Read(domain, v, f.Type));
            }
            return mo;
        }
        Type host = type.HostType;
        if (host.IsGenericType && typeof(IDictionary).IsAssignableFrom(host) && type.GenericArguments.Count == 2)
        {
            if (e.ValueKind != JsonValueKind.Object) throw new JsonException($"a map must be read from a JSON object, not {e.ValueKind}");
            var map = (IDictionary)Activator.CreateInstance(host)!;
            Type keyType = type.GenericArguments[0].HostType;
            // Keys arrive as text and are converted, so "7" becomes 7 for an int key. Assigning by
            // index lets the last of two equal keys win, where Add would throw.
            foreach (JsonProperty p in e.EnumerateObject())
                map[Convert.ChangeType(p.Name, keyType, CultureInfo.InvariantCulture)] = Read(domain, p.Value, type.GenericArguments[1]);
            return map;
        }
        if (host.IsGenericType && typeof(IList).IsAssignableFrom(host) && type.GenericArguments.Count == 1)
        {
            if (e.ValueKind != JsonValueKind.Array) throw new JsonException($"a list must be read from a JSON array, not {e.ValueKind}");
            var list = (IList)Activator.CreateInstance(host)!;
            foreach (JsonElement item in e.EnumerateArray()) list.Add(Read(domain, item, type.GenericArguments[0]));
            return list;
        }
        // Reached by shapes not handled above, such as an array of module objects, whose host type
        // is not generic.
        throw new JsonException($"{type.FullName} cannot be read from JSON in the interpreted mode");
    }

    /// <summary>Makes the object as the platform's serializer would: through the public parameterless constructor, or
    /// else through the one public constructor with arguments taken from the members of the same name (any case).</summary>
    private static ModuleObject Construct(InterpreterDomain domain, JsonElement e, TypeDesc type)
    {
        var constructors = type.GetDeclaredMethods().Where(m => m.IsConstructor && !m.IsStatic && m.IsPublic).ToList();
        // With no public constructor, or with several that all take parameters, there is no clear
        // choice and a JsonException is thrown.
        MethodDesc? ctor = constructors.FirstOrDefault(c => c.ParameterTypes.Count == 0)
            ?? (constructors.Count == 1 ? constructors[0] : throw new JsonException($"{type.FullName} has no constructor the reader can use"));
        IReadOnlyList<string> names = ctor.ParameterNames;
        IReadOnlyList<FieldDesc> fields = type.GetInstanceFields();
        var args = new object?[ctor.ParameterTypes.Count];
        for (int i = 0; i < args.Length; i++)
        {
            TypeDesc p = ctor.ParameterTypes[i];
            // A parameter stands for the public member of its name in any case; the text must name that member exactly.
            string member = fields.FirstOrDefault(f => f.IsPublic && !f.IsStatic && string.Equals(f.Name, names[i], StringComparison.OrdinalIgnoreCase))?.Name ?? names[i];
            // For an int parameter hp and a public field Hp, the text {"Hp":5} gives 5, while
            // {"hp":5} finds nothing and gives the default 0.
            args[i] = e.TryGetProperty(member, out JsonElement m) ? Read(domain, m, p) : DefaultOf(domain, p);
        }
        // A class without type arguments is first made by its full name. When that yields null, or
        // the class is generic, a raw object is made with its partner and the chosen constructor
        // is run on it.
        if (type.GenericArguments.Count == 0 && domain.Instantiate(type.FullName, args) is { } byName) return byName;
        ModuleObject made = domain.CreateUninitialized(type, withPartner: true);
        domain.Invoke(ctor, made, args);
        return made;
    }

    /// <summary>
    /// A module struct gets an uninitialised instance and not null, a host value type its default
    /// value, and the rest null.
    /// </summary>
    private static object? DefaultOf(InterpreterDomain domain, TypeDesc type) =>
        type.IsModuleType && type.IsValueType ? domain.CreateUninitialized(type)
        : type.HostType.IsValueType ? Activator.CreateInstance(type.HostType) : null;
}

/*
 * Runs the GameHotfix assembly twice, once natively through the test project's reference and once
 * interpreted from the same file on disk, and compares the outcomes. Each test gets its own domain
 * from LoadModule, with no symbols and no adaptors registered. Expected values come from the
 * native run where both sides can be called directly; the dispatcher test states its own.
 */
using GameHotfix.Framework;
using GameHotfix.Game;
using Interpreter.Runtime;

namespace Interpreter.Tests;

/// <summary>Pieces of the real module image run interpreted and compared with the same code run natively.</summary>
public sealed class RealModuleTests
{
    private static InterpreterDomain LoadModule()
    {
        var domain = new InterpreterDomain();
        using FileStream image = File.OpenRead(typeof(EventDispatcher).Assembly.Location);
        // The stream is closed as soon as this method returns, so the domain must not need it
        // afterwards.
        domain.LoadAssembly(image);
        return domain;
    }

    [Theory]
    [InlineData("1|2,3|4,3|9")]
    [InlineData("")]
    [InlineData("7|1")]
    public void Reward_texts_parse_alike(string text)
    {
        InterpreterDomain domain = LoadModule();
        string type = typeof(ConfigExtention).FullName!;

        // ToDic is an extension method, hence static: the instance is null and the text is its
        // first argument. The first row repeats key 3, and whatever the native code does with it
        // is what the interpreter must do.
        var interpreted = (Dictionary<int, int>)domain.Invoke(type, "ToDic", null, text, ',', '|')!;
        var list = (List<int>)domain.Invoke(type, "ToList", null, "5,6,7", ',')!;

        Assert.Equal(text.ToDic(',', '|'), interpreted);
        Assert.Equal("5,6,7".ToList(','), list);
    }

    [Fact]
    public void Event_dispatcher_calls_host_listeners_in_order_and_removes_them()
    {
        InterpreterDomain domain = LoadModule();
        Metadata.TypeDesc type = domain.GetType(typeof(EventDispatcher).FullName!)!;
        ModuleObject dispatcher = domain.Instantiate(type.FullName)!;
        var got = new List<string>();
        // The event object is a module class, so host listeners receive it as a ModuleObject and
        // read its properties by invoking their getters.
        Action<ModuleObject> first = e => got.Add("first " + domain.Invoke(domain.GetMethod(e.Type, "get_Type", 0)!, e));
        Action<ModuleObject> second = e => got.Add("second " + domain.Invoke(domain.GetMethod(e.Type, "get_EventObj", 0)!, e));

        domain.Invoke(domain.GetMethod(type, "AddEventListener", 2)!, dispatcher, "hit", first);
        domain.Invoke(domain.GetMethod(type, "AddEventListener", 2)!, dispatcher, "hit", second);
        domain.Invoke(domain.GetMethod(type, "DispatchEvent", 2)!, dispatcher, "hit", 42);
        // Removal takes the same delegate instance that was added. Only second hears "again", and
        // HasEventListener stays true because of it.
        domain.Invoke(domain.GetMethod(type, "RemoveEventListener", 2)!, dispatcher, "hit", first);
        domain.Invoke(domain.GetMethod(type, "DispatchEvent", 2)!, dispatcher, "hit", "again");

        Assert.Equal(["first hit", "second 42", "second again"], got);
        Assert.Equal(true, domain.Invoke(domain.GetMethod(type, "HasEventListener", 1)!, dispatcher, "hit"));
    }

    /// <summary>Module classes made with their parameterless constructors: every field of a simple type starts alike.</summary>
    [Fact]
    public void Module_objects_start_alike()
    {
        InterpreterDomain domain = LoadModule();
        var compared = new List<string>();
        foreach (Type t in typeof(EventDispatcher).Assembly.GetTypes())
        {
            // Keeps concrete, non-generic classes directly below object with a public
            // parameterless constructor, so both sides can create them without arguments or
            // adaptors. A '<' in the name marks compiler-generated types.
            if (!t.IsClass || t.IsAbstract || t.ContainsGenericParameters || t.BaseType != typeof(object) || t.GetConstructor(Type.EmptyTypes) is null || t.Name.Contains('<', StringComparison.Ordinal))
            {
                continue;
            }

            object native = Activator.CreateInstance(t)!;
            ModuleObject interpreted = domain.Instantiate(t.FullName!)!;
            foreach (System.Reflection.FieldInfo f in t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
            {
                if (f.FieldType.IsPrimitive || f.FieldType == typeof(string) || f.FieldType.IsEnum)
                {
                    object? expected = f.GetValue(native);
                    object? actual = interpreted.GetFieldValue(f.Name);
                    // Compared as invariant text, so equal numbers agree even when boxed as
                    // different types. An enum prints its member name natively, so the interpreted
                    // value is first turned into that enum.
                    Assert.True(Equals(Convert.ToString(expected, System.Globalization.CultureInfo.InvariantCulture), Convert.ToString(f.FieldType.IsEnum && actual is not null ? Enum.ToObject(f.FieldType, actual) : actual, System.Globalization.CultureInfo.InvariantCulture)), $"{t.FullName}.{f.Name}: native {expected}, interpreted {actual}");
                    compared.Add(t.Name + "." + f.Name);
                }
            }
        }

        // Fails if the filters ever let nothing through, when the loop would otherwise pass
        // without a comparison.
        Assert.NotEmpty(compared);
    }

    [Fact]
    public void Every_module_method_is_in_the_dialect()
    {
        // Adaptors are not demanded because LoadModule registers none.
        Assert.Empty(DialectCheck.Check(LoadModule(), requireAdaptors: false));
    }
}

/*
 * Compiles a base and a derived class, loads them without symbols, and checks that type
 * descriptions and module objects expose fields, constructor parameters and values to the host.
 */
using Interpreter.Metadata;

namespace Interpreter.Tests.Interop;

/// <summary>What host code can read of module classes: fields with their visibility, constructor parameter names, field writes.</summary>
public sealed class ModuleMembersTests
{
    [Fact]
    public void Fields_constructors_and_field_writes_are_visible_to_host_code()
    {
        (byte[] image, _) = ModuleCompiler.Compile("""
            public class Base { public int A; private string b = "x"; public string B => b; }
            public class Item : Base { public long C; internal float D; public Item(int first, long second) { A = first; C = second; } }
            """, false);
        var domain = new InterpreterDomain();
        domain.LoadAssembly(new MemoryStream(image));
        TypeDesc item = domain.GetType("Item")!;

        // Inherited fields come first, private ones included, and both private and internal count
        // as not public.
        Assert.Equal(["A:True", "b:False", "C:True", "D:False"], item.GetInstanceFields().Select(f => f.Name + ":" + f.IsPublic));
        MethodDesc ctor = item.GetDeclaredMethods().Single(m => m.IsConstructor);
        Assert.True(ctor.IsPublic);
        Assert.Equal(["first", "second"], ctor.ParameterNames);

        var obj = domain.Instantiate("Item", 1, 2L)!;
        obj.SetFieldValue("C", 40L);
        // The field is private to Base, yet it can be written by name through an Item; get_B then
        // reads the new value.
        obj.SetFieldValue("b", "y");
        Assert.Equal(40L, obj.GetFieldValue("C"));
        Assert.Equal("y", domain.Invoke("Base", "get_B", obj));
    }
}

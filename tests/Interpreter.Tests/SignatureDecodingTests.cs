/*
 * Compiles one C# source text to an in-memory image, loads it into a fresh InterpreterDomain and
 * looks its methods up by name and parameter count. The theory compares each signature as text,
 * built from the FullName of the descriptors. The fact looks at HostType instead, the .NET type
 * that stands behind a descriptor.
 */
using Interpreter.Metadata;

namespace Interpreter.Tests;

/// <summary>Signatures decoded into the interpreter's type descriptors, written out as text.</summary>
public sealed class SignatureDecodingTests
{
    /// <summary>
    /// The types sit in no namespace, so their full names are bare, such as Card or Box`1. The
    /// signatures mix host generics over module types with module generics over host types, because
    /// the two nest in either direction.
    /// </summary>
    private const string Source = """
        using System;
        using System.Collections.Generic;
        public class Card { }
        public struct Spot { }
        public enum Suit : byte { A }
        public class Box<T> { public T Value; }
        public static class S {
          public static void Plain(int a, string b, double c, object d) { }
          public static Card[] Arrays(int[,] grid, Spot[] spots, Suit[] suits) => null;
          public static Dictionary<string, List<Card>> HostOverModule(Dictionary<Suit, Spot> map) => null;
          public static Box<Box<int>> ModuleOverHost(Box<string> b) => null;
          public static void ByRef(ref Spot s, out int n) { n = 0; }
          public static int? Nullables(Suit? s, Spot? p) => null;
          public static T Generic<T>(T x, List<T> xs) => x;
        }
        """;

    /// <summary>
    /// ref and out both show only as a trailing '&amp;'.
    /// </summary>
    private static string Text(MethodDesc m) => m.ReturnType.FullName + "(" + string.Join(", ", m.ParameterTypes.Select(p => p.FullName)) + ")";

    /// <summary>
    /// A generic that involves a module type lists bare argument names, while the all-host int?
    /// carries the assembly-qualified name of System.Int32. That row therefore depends on the
    /// runtime's core library version.
    /// </summary>
    [Theory]
    [InlineData("Plain", "System.Void(System.Int32, System.String, System.Double, System.Object)")]
    [InlineData("Arrays", "Card[](System.Int32[,], Spot[], Suit[])")]
    [InlineData("HostOverModule", "System.Collections.Generic.Dictionary`2[[System.String],[System.Collections.Generic.List`1[[Card]]]](System.Collections.Generic.Dictionary`2[[Suit],[Spot]])")]
    [InlineData("ModuleOverHost", "Box`1[[Box`1[[System.Int32]]]](Box`1[[System.String]])")]
    [InlineData("ByRef", "System.Void(Spot&, System.Int32&)")]
    [InlineData("Nullables", "System.Nullable`1[[System.Int32, System.Private.CoreLib, Version=10.0.0.0, Culture=neutral, PublicKeyToken=7cec85d7bea7798e]](System.Nullable`1[[Suit]], System.Nullable`1[[Spot]])")]
    public void Signature_reads_as_expected(string method, string expected)
    {
        (byte[] image, _) = ModuleCompiler.Compile(Source, optimize: false);
        var domain = new InterpreterDomain();
        domain.LoadAssembly(new MemoryStream(image));
        TypeDesc s = domain.GetType("S")!;
        // The lookup needs the parameter count, so a new row whose method does not take one
        // parameter needs its own case here.
        MethodDesc m = domain.GetMethod(s, method, method == "Plain" ? 4 : method == "Arrays" ? 3 : method is "ByRef" or "Nullables" ? 2 : 1)!;

        Assert.Equal(expected, Text(m));
    }

    [Fact]
    public void Module_enums_store_as_their_underlying_type_and_module_types_as_module_objects_in_host_collections()
    {
        (byte[] image, _) = ModuleCompiler.Compile(Source, optimize: false);
        var domain = new InterpreterDomain();
        domain.LoadAssembly(new MemoryStream(image));
        MethodDesc m = domain.GetMethod(domain.GetType("S")!, "HostOverModule", 1)!;

        // Suit is declared over byte, so it is stored as byte; the struct Spot becomes a
        // ModuleObject just as the class Card does.
        Assert.Equal(typeof(Dictionary<byte, Runtime.ModuleObject>), m.ParameterTypes[0].HostType);
        Assert.Equal(typeof(Dictionary<string, List<Runtime.ModuleObject>>), m.ReturnType.HostType);
        // The descriptor still knows the key is an enum, although HostType shows only byte.
        Assert.True(m.ParameterTypes[0].GenericArguments[0].IsEnum);
    }
}

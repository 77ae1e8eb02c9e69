/*
 * Checks that JsonMapper treats classes of an interpreted module as it treats the same classes
 * when compiled. One source is compiled and then run twice, by reflection on the loaded assembly
 * and inside an InterpreterDomain. Apart from the error test, no expected text is written down:
 * the native result is the measure. Only strings cross between the two sides, because their types
 * are unrelated.
 */
using System.Reflection;
using Engine.Tests;
using GameInit.Framework;
using Host.Tests.Support;
using Interpreter;

namespace Host.Tests.ModuleHost;

public sealed class JsonMapperRedirectTests
{
    /// <summary>
    /// The classes collect the hard cases: inherited fields, a private field with a public getter,
    /// enums, a Pair without a parameterless constructor, a dictionary with int keys and a static
    /// field. Fields start with values of their own, such as "none" or a list holding 1, so
    /// RoundTrip shows whether an absent key leaves them alone and what a present one does to them.
    /// </summary>
    private const string Source = """
        using System;
        using System.Collections.Generic;
        using GameInit.Framework;
        namespace M
        {
            public enum Kind { A, B, C }
            public class Record { public Kind Type; public long LastSyncTime; private int hidden = 4; public int Hidden => hidden; }
            public class Pair { public int Id; public int Stage; public Pair(int id, int stage) { Id = id; Stage = stage; } }
            public class Save : Record
            {
                public string Name = "none";
                public string Missing;
                public float Rate = 0.5f;
                public bool On = true;
                public List<int> Keys = new List<int> { 1 };
                public List<Kind> Kinds = new List<Kind>();
                public List<Pair> Pairs = new List<Pair>();
                public Dictionary<int, Pair> ById = new Dictionary<int, Pair>();
                public static int Counter;
            }
            public static class Script
            {
                public static Save Make()
                {
                    var s = new Save { Name = "a\"b ü", Rate = 1.25f, Type = Kind.C, LastSyncTime = 17 };
                    s.Kinds.Add(Kind.B);
                    s.Pairs.Add(new Pair(3, 4));
                    s.ById[9] = new Pair(1, 2);
                    return s;
                }
                public static string Write() => JsonMapper.ToJson(Make());
                public static string RoundTrip(string json)
                {
                    var s = JsonMapper.ToObject<Save>(json);
                    return s.Name + "|" + s.Missing + "|" + s.Rate + "|" + s.On + "|" + string.Join(",", s.Keys) + "|" + s.Type + "|" + s.LastSyncTime
                        + "|" + s.Kinds.Count + "|" + s.Pairs.Count + ":" + (s.Pairs.Count > 0 ? s.Pairs[0].Id + "/" + s.Pairs[0].Stage : "")
                        + "|" + string.Join(",", s.ById.Keys) + "|" + s.Hidden + "|" + JsonMapper.ToJson(s);
                }
                public static string Bad(string json)
                {
                    try { JsonMapper.ToObject<Save>(json); return "read"; }
                    catch (Exception e) { return e.GetType().Name; }
                }
            }
        }
        """;

    /// <summary>
    /// Builds both sides from the same image, so that a difference in results can only come from
    /// how the code is run. Each call compiles and loads anew.
    /// </summary>
    private static (MethodInfo Native, InterpreterDomain Domain) Load(string method)
    {
        var (image, symbols) = TestModuleCompiler.Compile(Source);
        var native = Assembly.Load(image).GetType("M.Script")!.GetMethod(method)!;
        var domain = new InterpreterDomain();
        domain.LoadAssembly(new MemoryStream(image), new MemoryStream(symbols));
        // Registers the host's bindings, which must be in place before the first Invoke.
        InterpreterRegister.Init(domain);
        return (native, domain);
    }

    [Fact]
    public void Module_objects_are_written_as_the_platform_writes_the_compiled_classes()
    {
        using var engine = new TestEngine();
        var (native, domain) = Load("Write");
        Assert.Equal(native.Invoke(null, null), domain.Invoke("M.Script", "Write", null));
    }

    /// <summary>
    /// The first text has each kind of member plus an unknown key and a lower-case "id"; the second
    /// leaves most fields out and names the private field; the third is empty and keeps the
    /// defaults.
    /// </summary>
    [Theory]
    [InlineData("""{"Name":"x","Rate":2,"Keys":[5,6],"Type":1,"LastSyncTime":99,"Kinds":[2,0],"Pairs":[{"Id":7,"Stage":8}],"ById":{"4":{"id":1}},"Unknown":{"a":1}}""")]
    [InlineData("""{"Missing":"here","Pairs":[{"stage":3}],"hidden":9}""")]
    [InlineData("{}")]
    public void Texts_are_read_into_module_objects_as_the_platform_reads_them(string json)
    {
        using var engine = new TestEngine();
        var (native, domain) = Load("RoundTrip");
        // The Write method is needed only on the native side here, to produce a text for the
        // second comparison.
        var (writeNative, _) = Load("Write");
        Assert.Equal(native.Invoke(null, [json]), domain.Invoke("M.Script", "RoundTrip", null, json));
        string written = (string)writeNative.Invoke(null, null)!;
        // Feeds real output back in, which also covers the escaped quote and the non-ASCII letter
        // in Name.
        Assert.Equal(native.Invoke(null, [written]), domain.Invoke("M.Script", "RoundTrip", null, written));
    }

    /// <summary>
    /// An array where an object is expected, an object where a list is expected, and a text that
    /// breaks off.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("""{"Keys":{"a":1}}""")]
    [InlineData("{\"Name\":")]
    public void A_text_that_does_not_fit_raises_an_error_the_module_can_catch(string json)
    {
        using var engine = new TestEngine();
        var (native, domain) = Load("Bad");
        Assert.Equal("JsonException", native.Invoke(null, [json]));
        // The name comes from the module's own catch block, so an exception that passed it by
        // would fail the test, and so would the answer "read". Only the ending is compared, as the
        // type may differ from the native one.
        Assert.EndsWith("Exception", (string)domain.Invoke("M.Script", "Bad", null, json)!);
    }
}

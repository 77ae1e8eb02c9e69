/*
 * Runs small C# programs in the interpreter and checks what crosses between module code and host
 * code, in both directions. Apart from the loader test, which builds its own domain, a test hands
 * source to Load, gets a new domain back, registers the redirections, adaptors or delegate shapes
 * it needs, and only then invokes module methods. The host side of these calls is HostMath,
 * HostUser, EntryBase and the two adapters. HostMath.Ticked is static, so a listener left attached
 * would outlast its test and its domain.
 */
using System.Reflection;
using Interpreter.Interop;
using Interpreter.Metadata;
using Interpreter.Runtime;

namespace Interpreter.Tests.Interop;

/// <summary>The facilities the host registers with: redirections, adaptors, delegates, object creation, lookups.</summary>
public sealed class HostInteropTests
{
    /// <summary>
    /// Compiles the source with its usings put in front and loads image and symbols together, so
    /// that module stack traces can name source lines. A mistake in a test program surfaces here,
    /// as the exception ModuleCompiler throws, before any interpreter code runs.
    /// </summary>
    private static InterpreterDomain Load(string source, bool optimize = false)
    {
        (byte[] image, byte[] pdb) = ModuleCompiler.Compile(CaseTable.Usings + "using Interpreter.Tests.Interop;\n" + source, optimize);
        var domain = new InterpreterDomain();
        domain.LoadAssembly(new MemoryStream(image), new MemoryStream(pdb));
        return domain;
    }

    /// <summary>
    /// Hides Differential.CaseTable inside this class and passes on just its Usings, so these
    /// programs begin with the same text as the differential cases.
    /// </summary>
    private static class CaseTable
    {
        public const string Usings = Differential.CaseTable.Usings;
    }

    [Fact]
    public void Redirected_member_runs_handler_with_arguments_on_stack_and_result_in_first_slot()
    {
        InterpreterDomain domain = Load("public static class P { public static int Go() => HostMath.Add(40, 2) * 10; }");
        MethodInfo add = typeof(HostMath).GetMethod(nameof(HostMath.Add))!;
        var seen = new List<string>();
        // Arguments lie below top: for Add(40, 2), top - 2 holds 40 and top - 1 holds 2. The
        // handler subtracts where the host method adds, so 38 * 10 = 380 proves that it ran
        // instead of Add, which would lead to 420. The result takes the first argument's slot, and
        // the value PushInt32 returns is handed back as the new top.
        bool first = domain.RegisterRedirection(add, (stack, top, method, isNew) =>
        {
            seen.Add($"{method.Name} {stack.ReadInt32(top - 2)} {stack.ReadInt32(top - 1)} {isNew}");
            int result = stack.ReadInt32(top - 2) - stack.ReadInt32(top - 1);
            stack.Release(top - 1);
            return stack.PushInt32(top - 2, result);
        });
        // A member keeps its first handler: this registration returns false and changes nothing,
        // otherwise Go would throw.
        bool second = domain.RegisterRedirection(add, (stack, top, method, isNew) => throw new InvalidOperationException("second handler ran"));
        // GetMethod gives null for an unknown name, and registering null answers false instead of
        // throwing.
        bool absent = domain.RegisterRedirection(typeof(HostMath).GetMethod("NoSuchMember"), (stack, top, method, isNew) => top);

        Assert.Equal(380, domain.Invoke("P", "Go", null));
        Assert.Equal(["Add 40 2 False"], seen);
        Assert.True(first);
        Assert.False(second);
        Assert.False(absent);
    }

    [Fact]
    public void Redirected_generic_method_sees_its_generic_arguments()
    {
        InterpreterDomain domain = Load("""
            public class Thing { }
            public static class P { public static object Go() => Enumerable.Empty<Thing>(); }
            """);
        TypeDesc? seen = null;
        // Registered on the open definition of Enumerable.Empty, yet the handler receives the
        // method as called, with Thing as its generic argument. There are no arguments to replace,
        // so the result goes to top itself. A string can stand in for the sequence only because Go
        // returns it as a plain object.
        domain.RegisterRedirection(typeof(Enumerable).GetMethod(nameof(Enumerable.Empty)), (stack, top, method, isNew) =>
        {
            seen = method.GenericArguments[0];
            return stack.PushObject(top, "empty");
        });

        Assert.Equal("empty", domain.Invoke("P", "Go", null));
        Assert.True(seen!.IsModuleType);
        Assert.Equal("Thing", seen.FullName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Adapted_module_class_is_seen_by_host_as_host_type_and_its_overrides_run(bool optimize)
    {
        InterpreterDomain domain = Load("""
            public class Entry : EntryBase {
              public int Created;
              public override void OnCreated() { Created++; base.OnCreated(); Calls.Add("module created " + Created); }
              public override string Describe(int n) => "module " + (n * 2) + " " + base.Describe(n);
            }
            public class Plain : EntryBase { }
            """, optimize);
        // Has to precede Instantiate, which must return a host EntryBase: CreateAdaptor is what
        // makes that object for a module class.
        domain.RegisterCrossBindingAdaptor(new EntryAdapter());

        EntryBase entry = domain.Instantiate<EntryBase>("Entry")!;
        string described = EntryBase.Run(entry, 5);
        EntryBase plain = domain.Instantiate<EntryBase>("Plain")!;

        Assert.IsType<EntryAdapter.Adaptor>(entry);
        // Describe(5) yields 5 * 2 = 10 and then calls its base, which must land in
        // EntryBase.Describe. The adaptor's Describe has no re-entry guard like the one in
        // OnCreated, so a virtual call would return to the module method without end.
        Assert.Equal("module 10 base 5", described);
        Assert.Equal(["base created", "module created 1"], entry.Calls);
        // Plain overrides nothing, so the adaptor's lookups give null and it falls back to the
        // EntryBase methods.
        Assert.Equal("base 3", EntryBase.Run(plain, 3));
        Assert.Null(domain.Instantiate<EntryBase>("NoSuchEntry"));
    }

    [Fact]
    public void Loader_sequence_creates_entry_by_full_name_from_image_without_symbols()
    {
        (byte[] image, _) = ModuleCompiler.Compile(CaseTable.Usings + """
            using Interpreter.Tests.Interop;
            namespace GameHotfix.Game;
            public class HotfixEntry : EntryBase { public override void OnCreated() => Calls.Add("entry created"); }
            """, optimize: true);
        var domain = new InterpreterDomain();
        domain.LoadAssembly(new MemoryStream(image), symbols: null);
        domain.RegisterCrossBindingAdaptor(new EntryAdapter());

        EntryBase? entry = domain.Instantiate<EntryBase>("GameHotfix.Game.HotfixEntry");
        entry!.OnCreated();

        Assert.Equal(["entry created"], entry.Calls);
        // The link holds both ways: the adaptor leads to its module object, whose Partner is that
        // very adaptor and not a second one.
        Assert.Same(entry, InterpreterDomain.GetModuleObject(entry)!.Partner);
    }

    [Fact]
    public void Module_object_created_without_constructors_has_default_fields()
    {
        InterpreterDomain domain = Load("""
            public struct Inner { public int A; }
            public class Thing { public int Count = 5; public string Name = "set"; public Inner In = new Inner { A = 3 }; public double D = 1.5; public Thing() { Count = 9; } }
            """);
        TypeDesc type = domain.GetType("Thing")!;

        // Field initialisers are compiled into the constructor, so skipping it skips them too.
        // Numbers stay zero and the string null, but the struct field is a ModuleObject of its own
        // with zeroed fields, not null.
        ModuleObject raw = domain.CreateUninitialized(type);
        ModuleObject built = domain.Instantiate("Thing")!;

        Assert.Equal(0, raw.GetFieldValue("Count"));
        Assert.Null(raw.GetFieldValue("Name"));
        Assert.Equal(0.0, raw.GetFieldValue("D"));
        Assert.Equal(0, ((ModuleObject)raw.GetFieldValue("In")!).GetFieldValue("A"));
        // The initialiser sets 5 and the constructor body then overwrites it, so 9 shows that the
        // body ran last.
        Assert.Equal(9, built.GetFieldValue("Count"));
        Assert.Equal("set", built.GetFieldValue("Name"));
    }

    [Fact]
    public void Method_lookup_walks_module_base_classes_by_name_and_argument_types()
    {
        InterpreterDomain domain = Load("""
            public class A { public string Hit(int x) => "A int"; public string Hit(string s) => "A string"; }
            public class B : A { public string Hit(int x, int y) => "B two"; }
            """);
        TypeDesc b = domain.GetType("B")!;

        // B has a Hit of its own, but its parameters do not fit, so the search goes on to A. A
        // name match alone does not end the walk.
        Assert.Equal("A", domain.GetMethod(b, "Hit", [typeof(string)])!.DeclaringType.FullName);
        Assert.Equal("B", domain.GetMethod(b, "Hit", [typeof(int), typeof(int)])!.DeclaringType.FullName);
        Assert.Equal("A int", domain.Invoke(domain.GetMethod(b, "Hit", [typeof(int)])!, domain.Instantiate("B"), 1));
        // No overload takes a double, and the answer is null rather than an exception.
        // EntryAdapter relies on this to fall back to the host base.
        Assert.Null(domain.GetMethod(b, "Hit", [typeof(double)]));
    }

    [Fact]
    public void Delegates_from_module_methods_keep_identity_so_listeners_can_be_removed()
    {
        InterpreterDomain domain = Load("""
            public class Listener {
              public List<int> Got = new List<int>();
              public void OnTick(int n) => Got.Add(n);
              public void Attach() => HostMath.Ticked += OnTick;
              public void Detach() => HostMath.Ticked -= OnTick;
              public string Got2() => string.Join(",", Got);
            }
            """);
        domain.DelegateManager.RegisterMethodDelegate<int>();
        ModuleObject listener = domain.Instantiate("Listener")!;
        TypeDesc type = listener.Type;

        domain.Invoke(domain.GetMethod(type, "Attach", 0)!, listener);
        HostMath.Tick(1);
        // Detach converts OnTick to a delegate a second time, and event removal compares delegates
        // by equality. Were the two unequal, the listener would stay attached, Got2 would return
        // "1,2" and the listener count would be 1.
        domain.Invoke(domain.GetMethod(type, "Detach", 0)!, listener);
        HostMath.Tick(2);

        Assert.Equal("1", domain.Invoke(domain.GetMethod(type, "Got2", 0)!, listener));
        Assert.Equal(0, HostMath.ListenerCount);
    }

    [Fact]
    public void Delegate_convertor_turns_the_module_callback_into_the_host_delegate_type()
    {
        InterpreterDomain domain = Load("""
            public static class P { public static int Go() { var list = new List<int> { 3, 1, 2 }; list.Sort(Desc); return list[0] * 100 + list[2]; } static int Desc(int a, int b) => b.CompareTo(a); }
            """);
        int converted = 0;
        domain.DelegateManager.RegisterFunctionDelegate<int, int, int>();
        // The module callback arrives in the registered Func shape and is wrapped as the
        // Comparison that List.Sort takes. That happens once for the Sort call, not once per
        // comparison, hence the count of 1. Descending order is 3, 2, 1, so Go returns 3 * 100 + 1
        // = 301.
        domain.DelegateManager.RegisterDelegateConvertor<Comparison<int>>(inner =>
        {
            converted++;
            var f = (Func<int, int, int>)inner;
            return new Comparison<int>((a, b) => f(a, b));
        });

        Assert.Equal(301, domain.Invoke("P", "Go", null));
        Assert.Equal(1, converted);
    }

    [Fact]
    public void Module_objects_appear_to_host_delegates_and_collections_as_module_objects()
    {
        InterpreterDomain domain = Load("""
            public class Card { public int V; public Card(int v) { V = v; } }
            public static class P { public static string Go() { var cards = new List<Card> { new Card(2), new Card(9), new Card(4) }; cards.Sort((a, b) => b.V.CompareTo(a.V)); return string.Join(",", cards.Select(c => c.V)); } }
            """);
        var compared = new List<string>();
        // The host has no Card type, so the shape and the convertor are registered with
        // ModuleObject in its place.
        domain.DelegateManager.RegisterFunctionDelegate<ModuleObject, ModuleObject, int>();
        domain.DelegateManager.RegisterDelegateConvertor<Comparison<ModuleObject>>(inner =>
        {
            var f = (Func<ModuleObject, ModuleObject, int>)inner;
            return new Comparison<ModuleObject>((a, b) =>
            {
                compared.Add(a.Type.FullName);
                return f(a, b);
            });
        });

        Assert.Equal("9,4,2", domain.Invoke("P", "Go", null));
        // Assert.All passes on an empty list, so this line is what proves that the convertor's
        // comparison was used.
        Assert.NotEmpty(compared);
        Assert.All(compared, name => Assert.Equal("Card", name));
    }

    [Fact]
    public void Module_iterator_and_callback_are_consumed_by_host_code()
    {
        InterpreterDomain domain = Load("""
            public static class P {
              static IEnumerable<int> Squares(int n) { for (int i = 1; i <= n; i++) yield return i * i; }
              public static string Go() { var sb = new StringBuilder(); HostMath.Each(Squares(4), x => sb.Append(x).Append(';')); return sb.ToString(); }
            }
            """);

        // The iterator is lazy: Each pulls one square, passes it to the module lambda and then
        // asks for the next. Nothing is registered here, so the domain must convert both the
        // sequence and the callback unaided.
        Assert.Equal("1;4;9;16;", domain.Invoke("P", "Go", null));
    }

    [Theory]
    [InlineData(true, "Adaptor")]
    [InlineData(false, "")]
    public void Module_object_reaches_host_interface_through_registered_adaptor_or_proxy(bool registered, string partnerName)
    {
        InterpreterDomain domain = Load("""
            public class Res : IDisposable { public int Disposed; public void Dispose() => Disposed++; }
            public static class P { public static string Go() { var r = new Res(); var name = HostUser.Use(r); return name + " " + r.Disposed; } }
            """);
        // Either way Dispose must act on the module's own object, so r.Disposed reads back as 1.
        // With the adapter the partner's type name is known, giving "Adaptor 1"; without it the
        // test just rules that name out and leaves partnerName unused.
        if (registered)
        {
            domain.RegisterCrossBindingAdaptor(new DisposableAdapter());
        }

        string result = (string)domain.Invoke("P", "Go", null)!;

        Assert.EndsWith(" 1", result, StringComparison.Ordinal);
        if (registered)
        {
            Assert.StartsWith(partnerName, result, StringComparison.Ordinal);
        }
        else
        {
            Assert.DoesNotContain("Adaptor", result, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Module_exception_reaches_host_caller_as_itself()
    {
        InterpreterDomain domain = Load("""
            public class GameError : Exception { public GameError(string m) : base(m) { } }
            public static class P { public static void Go() => Deeper(); static void Deeper() => throw new GameError("lost"); }
            """);

        // Assert.Throws accepts only this exact type, so the exception must cross Invoke without a
        // wrapper. The module class is read from ModuleType.
        var ex = Assert.Throws<ModuleException>(() => domain.Invoke("P", "Go", null));
        Assert.Equal("lost", ex.Message);
        Assert.Equal("GameError", ex.ModuleType.FullName);
        string trace = (string)ex.Data["ModuleStackTrace"]!;
        Assert.Contains("P.Deeper", trace);
        // Deeper stands on the second line of the source above, so 4 holds only while the header
        // that Load puts in front takes up two lines.
        Assert.Contains("line 4", trace);
    }

    [Fact]
    public void Deep_module_recursion_raises_a_catchable_error_naming_the_depth()
    {
        InterpreterDomain domain = Load("""
            public static class P {
              public static int Down(int n) => n == 0 ? 0 : 1 + Down(n - 1);
              public static string Guarded() { try { return "" + Down(1000000); } catch (Exception e) { return "caught " + e.GetType().Name; } }
            }
            """);

        var ex = Assert.Throws<CallDepthExceededException>(() => domain.Invoke("P", "Down", null, 1000000));
        Assert.Contains("4096", ex.Message);
        // Runs in the domain that has just failed, so the call depth must have been wound back as
        // the exception left; otherwise 500 levels would not fit.
        Assert.Equal(500, domain.Invoke("P", "Down", null, 500));
        Assert.Equal("caught CallDepthExceededException", domain.Invoke("P", "Guarded", null));
    }

    [Fact]
    public void Deep_recursion_through_host_callbacks_raises_the_same_error_instead_of_overflowing_the_host_stack()
    {
        InterpreterDomain domain = Load("""
            public static class P {
              public static int Down(int n) => n == 0 ? 0 : HostMath.Apply(Down, n - 1);
              public static string Guarded(int n) { try { return "" + Down(n); } catch (Exception e) { return "caught " + e.GetType().Name; } }
            }
            """);

        // Each level passes through HostMath.Apply, which adds 1 on the way back, so 200 levels
        // return 200.
        Assert.Equal(200, domain.Invoke("P", "Down", null, 200));
        // The error must come while native stack remains, because .NET code cannot catch a real
        // stack overflow and the test process would end.
        Assert.Equal("caught CallDepthExceededException", domain.Invoke("P", "Guarded", null, 1_000_000));
    }

    [Fact]
    public void Call_from_another_thread_fails_loudly()
    {
        InterpreterDomain domain = Load("public static class P { public static int One() => 1; }");
        Exception? error = null;
        // The exception is caught inside the thread, since one left unhandled there would end the
        // process. Join ensures that error is set before it is read.
        var thread = new Thread(() =>
        {
            try
            {
                domain.Invoke("P", "One", null);
            }
            catch (Exception ex)
            {
                error = ex;
            }
        });
        thread.Start();
        thread.Join();

        Assert.IsType<InvalidOperationException>(error);
        Assert.Contains("thread", error!.Message);
    }

    [Fact]
    public void Unsupported_instruction_is_reported_with_method_offset_and_opcode()
    {
        InterpreterDomain domain = Load("public static class P { public static int Sum() { Span<int> s = stackalloc int[4]; s[1] = 2; return s[1]; } }");

        // Load has already succeeded, so the opcode is reported on invocation, not on loading. The
        // stackalloc into a Span compiles to localloc without unsafe code, and the pattern accepts
        // any four-digit offset.
        var ex = Assert.Throws<InterpreterException>(() => domain.Invoke("P", "Sum", null));
        Assert.Equal("P.Sum", ex.MethodName);
        Assert.Equal("localloc", ex.OpCode);
        Assert.Matches(@"unsupported opcode localloc at IL_[0-9A-F]{4} \(localloc\) in P\.Sum", ex.Message);
    }
}

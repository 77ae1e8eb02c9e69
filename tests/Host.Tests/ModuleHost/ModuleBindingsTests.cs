/*
 * Checks the binding layer that lets interpreted module code work with host types: behaviours on
 * scene objects, component lookups, entry hooks, vector maths, delegates, iterators, async methods
 * and creation by type. Most tests compile Source, load it into a fresh InterpreterDomain and call
 * static methods of M.Script by name. Module code reports through its return value or through
 * EngineLog, which a LogCapture collects. The TestEngine is created first, because the host calls
 * need a running engine.
 */
using System.Reflection;
using Engine.Core;
using Engine.Tests;
using GameInit.Framework;
using Host.Tests.Support;
using Interpreter;

namespace Host.Tests.ModuleHost;

public sealed class ModuleBindingsTests
{
    /// <summary>
    /// Probe, Derived and Entry log each callback under a prefix, "probe:" or "entry:", which the
    /// tests filter on, so a changed text here breaks the expected lists below.
    /// </summary>
    private const string Source = """
        using System;
        using System.Collections.Generic;
        using System.Numerics;
        using Engine.Core;
        using GameInit.Framework;
        namespace M
        {
            public class Probe : Behaviour
            {
                public int Field = 7;
                protected override void OnCreated() => EngineLog.Log("probe:created " + Field);
                protected override void OnEnabled() => EngineLog.Log("probe:enabled");
                protected override void OnFrame() => EngineLog.Log("probe:frame");
                public string Sibling() { var d = GetComponent<Derived>(); return d == null ? "none" : "found"; }
            }
            public class Derived : Probe { }
            public class Silent : Behaviour { }
            public class Entry : HotfixBaseEntry
            {
                public override void OnPauseChanged(bool pause) => EngineLog.Log("entry:pause " + pause);
                public override void OnFrame() { EngineLog.Log("entry:frame"); base.OnFrame(); }
            }
            public class Item { public int Rank; public Item(int r) { Rank = r; } }
            public static class Script
            {
                public static int Add(SceneObject so) => so.AddComponent<Probe>().Field;
                public static void AddDerived(SceneObject so) => so.AddComponent<Derived>();
                public static string Lookups(SceneObject so)
                {
                    var first = so.GetComponent<Probe>();
                    var all = so.GetComponents<Probe>();
                    var again = so.GetComponents<Probe>();
                    all.Clear();
                    var children = so.GetComponentsInChildren<Probe>();
                    var withInactive = so.GetComponentsInChildren<Probe>(true);
                    var host = so.GetComponents<Behaviour>();
                    return (first == null ? "null" : "first") + " " + again.Count + " " + children.Count + " " + withInactive.Count + " " + host.Count
                        + " " + first.Sibling();
                }
                public static void OnNull(SceneObject so) => so.GetComponent<Probe>();
                public static string Detached() => new Probe().Sibling();
                public static string Vectors()
                {
                    var a = new Vector3(1, 2, 3) + new Vector3(4, 5, 6);
                    Vector3 b = a;
                    b = new Vector3(7, 8, 9);
                    var c = (a - b) * 2f / 4f;
                    var d = -(2f * c);
                    var n = Vector3.Normalize(new Vector3(3, 0, 4));
                    var p = new Vector2(3, 4);
                    var q = new Quaternion(0, 0, 0, 1) * Quaternion.Identity;
                    return a + " " + b + " " + c + " " + d + " " + (a == b) + " " + (a != b) + " " + Vector3.Dot(a, b) + " "
                        + Vector3.Cross(a, b) + " " + Vector3.Distance(a, b) + " " + a.Length() + " " + a.LengthSquared() + " " + n + " "
                        + Vector3.One + Vector3.Zero + " " + p.Length() + " " + (p / 0f) + " " + q + " " + Vector3.Transform(Vector3.UnitX, q)
                        + " " + EulerMath.ToEuler(EulerMath.FromEuler(new Vector3(10, 20, 30))) + " " + (EulerMath.FromEuler(Vector3.Zero) == Quaternion.Identity);
                }
                public static string Sort()
                {
                    var items = new List<Item> { new Item(3), new Item(1), new Item(2) };
                    items.Sort((x, y) => x.Rank.CompareTo(y.Rank));
                    return string.Join(",", items.ConvertAll(i => i.Rank));
                }
                public static IEnumerable<int> Numbers(int n) { for (int i = 0; i < n; i++) yield return i * i; }
                public static string Iterate()
                {
                    var list = new List<int>(Numbers(4));
                    var e = Numbers(2).GetEnumerator();
                    e.MoveNext();
                    return string.Join(",", list) + " " + string.Join(",", Numbers(3)) + " " + e.Current;
                }
                public static async System.Threading.Tasks.Task<int> Later(System.Threading.Tasks.Task<int> t) { int v = await t; return v * 2 + 1; }
                public static string Await()
                {
                    var source = new System.Threading.Tasks.TaskCompletionSource<int>();
                    var later = Later(source.Task);
                    string before = later.IsCompleted.ToString();
                    source.SetResult(20);
                    return before + " " + later.Result;
                }
                public static object Create(Type t) => Activator.CreateInstance(t, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, null, null, null);
            }
        }
        """;

    /// <summary>
    /// Gives each caller a domain of its own. The assembly is loaded first and the bindings are
    /// registered after it, before any module code runs.
    /// </summary>
    private static InterpreterDomain Load(string source = Source)
    {
        var (image, symbols) = TestModuleCompiler.Compile(source);
        var domain = new InterpreterDomain();
        domain.LoadAssembly(new MemoryStream(image), new MemoryStream(symbols));
        InterpreterRegister.Init(domain);
        return domain;
    }

    /// <summary>
    /// Keeps only lines with the given prefix, in the order they were logged, so other output can't
    /// disturb the comparison.
    /// </summary>
    private static List<string> Lines(LogCapture log, string prefix) => log.Texts.Where(t => t.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    [Fact]
    public void Module_behaviour_added_to_an_inactive_object_starts_at_defaults_and_gets_the_engine_callbacks()
    {
        using var engine = new TestEngine();
        using var log = new LogCapture();
        var domain = Load();
        var holder = new SceneObject("holder");
        // Inactive from the start, to separate creation from enabling.
        holder.SetActive(false);

        // Probe sets Field = 7, yet the value read is 0: the field initializer doesn't take effect
        // for a module behaviour added this way.
        Assert.Equal(0, domain.Invoke("M.Script", "Add", null, holder));
        // OnCreated has run although the object is inactive, and it saw the 0 as well; OnEnabled
        // has to wait for activation.
        Assert.Equal(["probe:created 0"], Lines(log, "probe:"));

        holder.SetActive(true);
        engine.Frames(2);
        // Two frames give two frame lines, and activation doesn't repeat the creation.
        Assert.Equal(["probe:created 0", "probe:enabled", "probe:frame", "probe:frame"], Lines(log, "probe:"));
        // The host never sees the module class itself: the component on the object is the adaptor
        // that forwards engine callbacks to it.
        var adaptor = Assert.IsType<BehaviourAdapter.Adaptor>(holder.GetComponent<Behaviour>());
        ((IBehaviourHandler)adaptor).OnCreated();
        // Creation was already forwarded once, so the direct call just above must not reach the
        // module again.
        Assert.Single(Lines(log, "probe:created"));
    }

    [Fact]
    public void Lookups_match_the_module_class_exactly_and_return_fresh_lists()
    {
        using var engine = new TestEngine();
        var domain = Load();
        var holder = new SceneObject("holder");
        var child = new SceneObject("child");
        child.Transform.SetParent(holder.Transform, false);
        // The child's behaviour should count only when inactive objects are asked for.
        child.SetActive(false);
        // Two equal behaviours on one object, so a lookup that stops at the first one would show.
        domain.Invoke("M.Script", "Add", null, holder);
        domain.Invoke("M.Script", "Add", null, holder);
        domain.Invoke("M.Script", "AddDerived", null, holder);
        domain.Invoke("M.Script", "Add", null, child);

        // two of the exact class on the object (the derived one does not count), the inactive child only with the flag,
        // three behaviours for the host type, and a module behaviour finds its sibling through the component redirection
        Assert.Equal("first 2 2 3 3 found", domain.Invoke("M.Script", "Lookups", null, holder));
    }

    /// <summary>
    /// In both cases the C# reference itself isn't null; the lookup has to raise the error because
    /// no live scene object stands behind it.
    /// </summary>
    [Fact]
    public void Lookups_on_a_destroyed_object_or_from_a_behaviour_off_any_object_raise_a_null_reference()
    {
        using var engine = new TestEngine();
        var domain = Load();
        var holder = new SceneObject("holder");
        // Destroys at once, so the object is gone without a frame being stepped.
        EngineObject.DestroyImmediate(holder);
        // Assert.Throws wants this exact type, so the exception must leave Invoke without a
        // wrapper around it.
        Assert.Throws<NullReferenceException>(() => domain.Invoke("M.Script", "OnNull", null, holder));
        Assert.Throws<NullReferenceException>(() => domain.Invoke("M.Script", "Detached", null));
    }

    [Fact]
    public void Entry_hooks_run_the_module_overrides_and_fall_back_to_the_base()
    {
        using var engine = new TestEngine();
        using var log = new LogCapture();
        var domain = Load();
        // The class is known only by name, as the host has no compile-time reference to the
        // module.
        var entry = domain.Instantiate<HotfixBaseEntry>("M.Entry")!;
        // What comes back is the host-side adaptor, which makes virtual calls on HotfixBaseEntry
        // end up in the module's overrides.
        Assert.IsType<HotFixBaseAdapter.Adaptor>(entry);

        entry.OnPauseChanged(true);
        // The override calls base.OnFrame(). That has to reach the host's method; if it came back
        // to the override, it would log again and recurse.
        entry.OnFrame();
        // Entry doesn't override this hook, so the call falls through to the base and logs
        // nothing.
        entry.OnStarted();
        Assert.Equal(["entry:pause True", "entry:frame"], Lines(log, "entry:"));
        // This hook isn't overridden either; the base answers null, with null arguments as well as
        // with an empty array.
        Assert.Null(entry.OnMain2HotFix(1, null));
        Assert.Null(entry.OnMain2HotFix(2, []));
    }

    [Fact]
    public void Loader_registers_the_host_and_creates_the_entry_through_the_domain()
    {
        using var engine = new TestEngine();
        var (image, _) = TestModuleCompiler.Compile(TestModuleCompiler.LoggingEntry);
        HotfixBaseEntry? entry = null;
        // The entry is created inside the callback, since CreateEntry needs the domain that Init
        // sets up. The variable is used right after Init, so the callback must have run by the
        // time Init returns. No symbols are passed, which has to work too.
        InterpreterDllLoader.Init(image, null, () => entry = InterpreterDllLoader.CreateEntry("GameHotfix.Game.HotfixEntry"));
        Assert.NotNull(InterpreterDllLoader.appdomain);
        // The module's override answers with the id it received, which proves the call got
        // through.
        Assert.Equal("main2hotfix:5", entry!.OnMain2HotFix(5, null));
        // An unknown class name gives null and no exception.
        Assert.Null(InterpreterDllLoader.CreateEntry("GameHotfix.Game.Missing"));
    }

    /// <summary>
    /// Sort gives "1,2,3" through a module lambda used as a host comparison. Iterate gives "0,1,4,9
    /// 0,1,4 0". Await gives "False 41": the task is unfinished until 20 is set, then 20 * 2 + 1.
    /// </summary>
    [Theory]
    [InlineData("Vectors")]
    [InlineData("Sort")]
    [InlineData("Iterate")]
    [InlineData("Await")]
    public void Bound_values_and_converted_callbacks_compute_as_natively(string method)
    {
        using var engine = new TestEngine();
        var (image, _) = TestModuleCompiler.Compile(Source);
        // The same source run as an ordinary assembly supplies the expected text, including number
        // formatting and the infinities from dividing by zero in Vectors.
        var native = Assembly.Load(image).GetType("M.Script")!.GetMethod(method)!.Invoke(null, null);
        var domain = Load();
        Assert.Equal(native, domain.Invoke("M.Script", method, null));
    }

    /// <summary>
    /// The module passes the type to the Activator overload with binding flags, and the result
    /// depends on the kind of type.
    /// </summary>
    [Fact]
    public void Creation_by_type_with_binding_flags_returns_host_objects_and_module_objects_of_adaptors()
    {
        using var engine = new TestEngine();
        var domain = Load();
        // A host type gives a real host object that the caller can use directly.
        Assert.IsType<List<int>>(domain.Invoke("M.Script", "Create", null, typeof(List<int>)));
        // Asked for an adaptor type, the call returns null and doesn't throw.
        Assert.Null(domain.Invoke("M.Script", "Create", null, typeof(HotFixBaseAdapter.Adaptor)));
        // A value type gives its default, boxed.
        Assert.Equal(0, domain.Invoke("M.Script", "Create", null, typeof(int)));
    }
}

/*
 * Checks that the hook table in ModuleHooks, the engine's overridable callbacks and the two
 * adaptor classes agree with each other. The first tests work by reflection: callbacks and table
 * rows are both turned into signature strings, compared as sets, and then looked up as overrides
 * on the adaptors. The last test compiles a small module from source, loads it into an interpreter
 * domain, drives a headless engine through a scripted scene and reads from the log which hooks
 * arrived. The log prefixes "hook:" and "entry:" separate what the behaviour heard from what the
 * entry heard.
 */
using System.Reflection;
using Engine.Core;
using Engine.Physics;
using Engine.Tests;
using GameInit.Framework;
using Host.Tests.Support;
using Interpreter;

namespace Host.Tests.ModuleHost;

/// <summary>The hook table against the engine's callback set and the entry's hooks, and what an interpreted module
/// behaviour and entry receive through their adaptors.</summary>
public sealed class ModuleHooksTests
{
    /// <summary>
    /// DeclaredOnly leaves inherited members out, so a lookup on an adaptor finds only what that
    /// adaptor itself overrides.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>The virtual callbacks a type declares: "On…" methods its subclasses may override.</summary>
    private static List<MethodInfo> Callbacks(Type type) =>
        type.GetMethods(Declared).Where(m => m.IsVirtual && !m.IsFinal && m.Name.StartsWith("On", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Uses the short runtime type names, so a bool parameter gives "OnPauseChanged(Boolean)" and a
    /// callback without parameters gives "OnFrame()".
    /// </summary>
    private static string Signature(MethodInfo m) => m.Name + "(" + string.Join(",", m.GetParameters().Select(p => p.ParameterType.Name)) + ")";

    /// <summary>
    /// Has to build the same text as the overload above, because rows and callbacks are matched by
    /// these strings.
    /// </summary>
    private static string Signature(ModuleHooks.Hook hook) => hook.Name + "(" + string.Join(",", hook.Args.Select(a => a.Name)) + ")";

    /// <summary>
    /// The exact parameter types pick the overload. Comparing base definitions then rejects a
    /// method that merely hides the callback with "new", since such a method is its own base
    /// definition.
    /// </summary>
    private static bool Overrides(Type adaptor, MethodInfo callback) =>
        adaptor.GetMethod(callback.Name, Declared, callback.GetParameters().Select(p => p.ParameterType).ToArray()) is { } m
        && m.GetBaseDefinition() == callback.GetBaseDefinition();

    [Fact]
    public void EveryEngineCallbackHasARow_AndTheBehaviourAdaptorOverridesExactlyTheForwardedOnes()
    {
        // ToDictionary throws on a repeated key, so two rows with one signature already fail here.
        var table = ModuleHooks.All.ToDictionary(Signature);
        foreach (var callback in Callbacks(typeof(Behaviour)))
        {
            Assert.True(table.TryGetValue(Signature(callback), out var row), $"the engine's {Signature(callback)} has no row in the hook table");
            bool forwarded = (row.By & ModuleHooks.Forwarders.Behaviour) != 0;
            // The equality works in both directions: a forwarded callback without an override
            // fails, and so does an override of a callback that the table does not forward.
            Assert.True(forwarded == Overrides(typeof(BehaviourAdapter.Adaptor), callback),
                $"{Signature(callback)}: forwarded to behaviours {forwarded}, overridden by the behaviour adaptor {!forwarded}");
        }
        // The loop above starts from the engine's callbacks and cannot see a behaviour row that
        // matches none of them; this second pass finds such rows.
        var engine = Callbacks(typeof(Behaviour)).Select(Signature).ToHashSet();
        foreach (var row in ModuleHooks.All.Where(r => (r.By & ModuleHooks.Forwarders.Behaviour) != 0))
            Assert.Contains(Signature(row), engine);
    }

    [Fact]
    public void EveryEntryHookHasARow_AndTheEntryAdaptorOverridesEachOne()
    {
        var table = ModuleHooks.All.Where(r => (r.By & ModuleHooks.Forwarders.Entry) != 0).Select(Signature).ToHashSet();
        // OnMain2HotFix also passes the "On" filter, but it is kept out of the comparison with the
        // table.
        var entryHooks = Callbacks(typeof(HotfixBaseEntry)).Where(m => m.Name != nameof(HotfixBaseEntry.OnMain2HotFix)).ToList();
        // Both sides are sorted, so the order of rows is free while a missing or surplus signature
        // on either side fails.
        Assert.Equal(table.Order(), entryHooks.Select(Signature).Order());
        foreach (var hook in entryHooks)
            Assert.True(Overrides(typeof(HotFixBaseAdapter.Adaptor), hook), $"the entry adaptor does not forward {Signature(hook)}");
    }

    [Fact]
    public void TheConstantsIndexTheirOwnRows()
    {
        // IsLiteral selects the const fields. The value of each is used as an index into All, so
        // inserting or moving a row without renumbering the constants fails here.
        foreach (var field in typeof(ModuleHooks).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral))
            Assert.Equal(field.Name, ModuleHooks.All[(int)field.GetValue(null)!].Name);
        // Names must be unique without their parameters, because the interpreted test below
        // compares hooks by name alone.
        Assert.Equal(ModuleHooks.All.Length, ModuleHooks.All.Select(r => r.Name).Distinct().Count());
    }

    /// <summary>
    /// Each override logs its own name after a prefix. A hook newly forwarded to behaviours needs
    /// an override in Every too, or the set comparison in the last test fails.
    /// </summary>
    private const string Source = """
        using Engine.Core;
        using GameInit.Framework;
        namespace M
        {
            public class Every : Behaviour
            {
                protected override void OnCreated() => EngineLog.Log("hook:OnCreated");
                protected override void OnStarted() => EngineLog.Log("hook:OnStarted");
                protected override void OnEnabled() => EngineLog.Log("hook:OnEnabled");
                protected override void OnDisabled() => EngineLog.Log("hook:OnDisabled");
                protected override void OnFrame() => EngineLog.Log("hook:OnFrame");
                protected override void OnFixedStep() => EngineLog.Log("hook:OnFixedStep");
                protected override void OnLateFrame() => EngineLog.Log("hook:OnLateFrame");
                protected override void OnDestroyed() => EngineLog.Log("hook:OnDestroyed");
                protected override void OnOverlapBegan(Component other) => EngineLog.Log("hook:OnOverlapBegan " + other.Name);
                protected override void OnOverlapEnded(Component other) => EngineLog.Log("hook:OnOverlapEnded " + other.Name);
                protected override void OnPauseChanged(bool paused) => EngineLog.Log("hook:OnPauseChanged");
                protected override void OnFocusChanged(bool focused) => EngineLog.Log("hook:OnFocusChanged");
                protected override void OnQuitting() => EngineLog.Log("hook:OnQuitting");
            }
            public class Entry : HotfixBaseEntry
            {
                public override void OnPauseChanged(bool pause) => EngineLog.Log("entry:OnPauseChanged " + pause);
                public override void OnFocusChanged(bool focus) => EngineLog.Log("entry:OnFocusChanged " + focus);
                public override void OnQuitting() => EngineLog.Log("entry:OnQuitting");
            }
            public static class Script
            {
                public static void Add(SceneObject so) => so.AddComponent<Every>();
            }
        }
        """;

    /// <summary>
    /// Compiles Source in memory and registers the interpreter's bindings on the domain before a
    /// caller creates or invokes anything in it.
    /// </summary>
    private static InterpreterDomain Load()
    {
        var (image, symbols) = TestModuleCompiler.Compile(Source);
        var domain = new InterpreterDomain();
        domain.LoadAssembly(new MemoryStream(image), new MemoryStream(symbols));
        InterpreterRegister.Init(domain);
        return domain;
    }

    /// <summary>
    /// Cuts "hook:OnOverlapBegan visitor" down to "OnOverlapBegan". The set counts a hook once
    /// however many frames repeat it.
    /// </summary>
    private static HashSet<string> Hooks(LogCapture log) =>
        log.Texts.Where(t => t.StartsWith("hook:", StringComparison.Ordinal)).Select(t => t["hook:".Length..].Split(' ')[0]).ToHashSet();

    [Fact]
    public void AnInterpretedBehaviourGetsEveryForwardedHook_AndTheApplicationsPauseFocusAndQuitOnlyReachTheEntry()
    {
        var engine = new TestEngine();
        using var log = new LogCapture();
        try
        {
            var domain = Load();
            var entry = domain.Instantiate<HotfixBaseEntry>("M.Entry")!;
            var holder = new SceneObject("holder");
            holder.AddComponent<BoxCollider>().IsTrigger = true;
            domain.Invoke("M.Script", "Add", null, holder);
            var visitor = new SceneObject("visitor");
            // The visitor starts five units away, so the later move to the origin is what begins
            // the overlap and the move back is what ends it.
            visitor.Transform.Position = new System.Numerics.Vector3(5, 0, 0);
            visitor.AddComponent<BoxCollider>();
            visitor.AddComponent<RigidBody>().IsKinematic = true;
            engine.Frames(2);

            visitor.Transform.Position = System.Numerics.Vector3.Zero;
            engine.Frames(2);
            visitor.Transform.Position = new System.Numerics.Vector3(5, 0, 0);
            engine.Frames(2);
            // Every overrides the pause and focus callbacks as well, so if this change reached the
            // behaviour, extra names would appear in its set.
            engine.Backend.IsFocused = false;
            engine.Backend.IsPaused = true;
            engine.Frames(1);
            // The test calls the entry's hooks itself; the exact list at the end also shows that
            // nothing else called them.
            entry.OnPauseChanged(true);
            entry.OnFocusChanged(false);
            entry.OnQuitting();
            // Deactivating and then destroying the holder brings the OnDisabled and OnDestroyed
            // messages while the engine still runs.
            holder.SetActive(false);
            EngineObject.DestroyImmediate(holder);
        }
        finally
        {
            // The engine is disposed before the log is read, so messages logged during its
            // shutdown count in the comparisons below.
            engine.Dispose();
        }

        var forwarded = ModuleHooks.All.Where(r => (r.By & ModuleHooks.Forwarders.Behaviour) != 0).Select(r => r.Name).ToHashSet();
        Assert.Equal(forwarded.Order(), Hooks(log).Order());
        Assert.Contains("hook:OnOverlapBegan visitor", log.Texts);
        Assert.Equal(["entry:OnPauseChanged True", "entry:OnFocusChanged False", "entry:OnQuitting"],
            log.Texts.Where(t => t.StartsWith("entry:", StringComparison.Ordinal)));
    }
}

/*
 * Stands in on the host side for a module's entry object, so that host code calls ordinary virtual
 * methods and interpreted overrides run. The lifecycle hooks pass through Forward, which picks the
 * override by hook index and answers false when the empty base should run instead. Found overrides
 * are shared by all adaptors, while the argument arrays and running flags belong to one adaptor.
 * OnMain2HotFix takes its own path and returns the module's result.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Interpreter;
using Interpreter.Interop;
using Interpreter.Metadata;
using Interpreter.Runtime;

namespace GameInit.Framework;

/// <summary>Lets the module's entry class derive from <see cref="HotfixBaseEntry"/>.</summary>
public sealed class HotFixBaseAdapter : CrossBindingAdaptor
{
    public override Type BaseType => typeof(HotfixBaseEntry);

    public override Type AdaptorType => typeof(Adaptor);

    public override object CreateAdaptor(InterpreterDomain domain, ModuleObject instance) => new Adaptor(domain, instance);

    /// <summary>The host partner of a module entry: each hook of <see cref="ModuleHooks"/> marked for the entry runs
    /// the module's override, or the empty base.</summary>
    public sealed class Adaptor : HotfixBaseEntry, IAdaptorObject
    {
        // Overrides are found once per module class (a domain may hold several entry classes, tests hold several domains).
        private static readonly ConditionalWeakTable<TypeDesc, MethodDesc?[]> s_overrides = new();

        private readonly ModuleObject? instance;
        private readonly InterpreterDomain? appdomain;
        private readonly object?[] param1 = new object?[1];
        private readonly object?[] param2 = new object?[2];
        /// <summary>
        /// One flag per row of ModuleHooks.All, set while that hook's override runs in this
        /// adaptor, so that a re-entrant call can be told from a fresh one.
        /// </summary>
        private readonly bool[] _invoking = new bool[ModuleHooks.All.Length];
        private MethodDesc?[]? _overrides;
        private bool m_bOnMono2GameDllGot;
        private MethodDesc? m_OnMono2GameDll;

        /// <summary>
        /// Leaves both fields null: the hooks then fall to their base and OnMain2HotFix returns
        /// null.
        /// </summary>
        public Adaptor()
        {
        }

        public Adaptor(InterpreterDomain appdomain, ModuleObject instance)
        {
            this.appdomain = appdomain;
            this.instance = instance;
        }

        public ModuleObject? ILInstance => instance;

        public override void OnCreated() { if (!Forward(ModuleHooks.OnCreated, null)) base.OnCreated(); }

        public override void OnStarted() { if (!Forward(ModuleHooks.OnStarted, null)) base.OnStarted(); }

        public override void OnFrame() { if (!Forward(ModuleHooks.OnFrame, null)) base.OnFrame(); }

        public override void OnFixedStep() { if (!Forward(ModuleHooks.OnFixedStep, null)) base.OnFixedStep(); }

        public override void OnLateFrame() { if (!Forward(ModuleHooks.OnLateFrame, null)) base.OnLateFrame(); }

        public override void OnDestroyed() { if (!Forward(ModuleHooks.OnDestroyed, null)) base.OnDestroyed(); }

        public override void OnPauseChanged(bool pause) { if (!Forward(ModuleHooks.OnPauseChanged, pause)) base.OnPauseChanged(pause); }

        public override void OnFocusChanged(bool focus) { if (!Forward(ModuleHooks.OnFocusChanged, focus)) base.OnFocusChanged(focus); }

        public override void OnQuitting() { if (!Forward(ModuleHooks.OnQuitting, null)) base.OnQuitting(); }

        public override object? OnMain2HotFix(int funcType, object[]? data)
        {
            if (instance is null || appdomain is null) return null;
            // The flag, not the method, records that the search was done, so a module class
            // without the method is searched once and not on each call.
            if (!m_bOnMono2GameDllGot)
            {
                m_OnMono2GameDll = appdomain.GetMethod(instance.Type, "OnMain2HotFix", 2);
                m_bOnMono2GameDllGot = true;
            }
            if (m_OnMono2GameDll is null) return null;
            param2[0] = funcType;
            param2[1] = data;
            return appdomain.Invoke(m_OnMono2GameDll, instance, param2);
        }

        /// <summary>Runs the module override of a hook; false when the base must run (no override, or the override called its base).</summary>
        private bool Forward(int hook, bool? arg)
        {
            if (instance is null || appdomain is null) return false;
            int i = hook;
            Debug.Assert((ModuleHooks.All[i].By & ModuleHooks.Forwarders.Entry) != 0, ModuleHooks.All[i].Name + " is not an entry hook");
            // An override that calls base.OnFrame() arrives here again with its flag set; false
            // sends that inner call to the empty base and not back into the override without end.
            if (_invoking[i]) return false;
            // The shared table runs Resolve when the type has no entry yet; the array is then kept
            // in _overrides, so later calls skip the table.
            MethodDesc? method = (_overrides ??= s_overrides.GetValue(instance.Type, Resolve))[i];
            if (method is null) return false;
            _invoking[i] = true;
            try
            {
                // Null means a hook without a parameter. False is a real value, so
                // OnPauseChanged(false) still passes one argument.
                if (arg is { } flag)
                {
                    param1[0] = flag;
                    appdomain.Invoke(method, instance, param1);
                }
                else
                {
                    appdomain.Invoke(method, instance);
                }
            }
            finally
            {
                // Reset even when the override throws; otherwise later calls of this hook would go
                // to the base.
                _invoking[i] = false;
            }
            return true;
        }

        /// <summary>
        /// The result runs parallel to ModuleHooks.All, so one hook number indexes both; rows not
        /// marked Entry stay null. Forward has already checked appdomain when this runs.
        /// </summary>
        private MethodDesc?[] Resolve(TypeDesc type)
        {
            var found = new MethodDesc?[ModuleHooks.All.Length];
            for (int i = 0; i < found.Length; i++)
            {
                var row = ModuleHooks.All[i];
                if ((row.By & ModuleHooks.Forwarders.Entry) != 0)
                    found[i] = appdomain!.FindOverride(type, typeof(HotfixBaseEntry), row.Name, row.Args);
            }
            return found;
        }
    }
}

/*
 * Pairs a module object with an engine component. The pair comes from CreateAdaptor, or the engine
 * makes an unbound Adaptor that receives ILInstance and AppDomain later. Engine callbacks pass
 * through Run, which finds the module's method by name and argument count and invokes it on the
 * module object; until both are set, Run does nothing.
 */
using System.Diagnostics;
using Engine.Core;
using Interpreter;
using Interpreter.Interop;
using Interpreter.Metadata;
using Interpreter.Runtime;

namespace GameInit.Framework;

/// <summary>Lets module classes derive from the engine's <see cref="Behaviour"/> and live on scene objects.</summary>
public sealed class BehaviourAdapter : CrossBindingAdaptor
{
    public override Type BaseType => typeof(Behaviour);

    public override Type AdaptorType => typeof(Adaptor);

    public override object CreateAdaptor(InterpreterDomain domain, ModuleObject instance) => new Adaptor(domain, instance);

    /// <summary>The engine component that hosts a module behaviour and forwards the engine's callbacks to it by name:
    /// the hooks of <see cref="ModuleHooks"/> marked for behaviours, and no other.</summary>
    public sealed class Adaptor : Behaviour, IBehaviourHandler, IAdaptorObject
    {
        private ModuleObject? instance;
        private InterpreterDomain? appdomain;
        /// <summary>
        /// Argument array reused by the hooks that take a component; each such call overwrites it.
        /// </summary>
        private readonly object?[] param1 = new object?[1];
        /// <summary>
        /// Indexed like ModuleHooks.All. The methods belong to the type bound at the first lookup
        /// and are not cleared by a later binding.
        /// </summary>
        private readonly MethodDesc?[] _methods = new MethodDesc?[ModuleHooks.All.Length];
        /// <summary>
        /// True once a hook was looked up, so that null in _methods means missing and is not
        /// searched for again each frame.
        /// </summary>
        private readonly bool[] _got = new bool[ModuleHooks.All.Length];
        private bool mAwakeCalled;

        /// <summary>Made unbound, as the engine makes components; a redirection binds it afterwards.</summary>
        public Adaptor()
        {
        }

        public Adaptor(InterpreterDomain appdomain, ModuleObject instance)
        {
            this.appdomain = appdomain;
            this.instance = instance;
        }

        public ModuleObject? ILInstance { get => instance; set => instance = value; }

        public InterpreterDomain? AppDomain { get => appdomain; set => appdomain = value; }

        /// <summary>
        /// Opens the protected callback to callers that hold the interface, so a hook missed while
        /// unbound can be run after binding.
        /// </summary>
        void IBehaviourHandler.OnCreated() => OnCreated();

        void IBehaviourHandler.OnEnabled() => OnEnabled();

        protected override void OnCreated()
        {
            // An unbound call returns before the flag is set, so the hook can still run after
            // binding, and then only once. Set AppDomain before that call: the flag is set even
            // when Run finds no domain.
            if (mAwakeCalled || instance is null) return;
            mAwakeCalled = true;
            Run(ModuleHooks.OnCreated, null);
        }

        protected override void OnStarted() => Run(ModuleHooks.OnStarted, null);

        protected override void OnEnabled() => Run(ModuleHooks.OnEnabled, null);

        protected override void OnDisabled() => Run(ModuleHooks.OnDisabled, null);

        protected override void OnFrame() => Run(ModuleHooks.OnFrame, null);

        protected override void OnFixedStep() => Run(ModuleHooks.OnFixedStep, null);

        protected override void OnLateFrame() => Run(ModuleHooks.OnLateFrame, null);

        protected override void OnDestroyed() => Run(ModuleHooks.OnDestroyed, null);

        protected override void OnOverlapBegan(Component other) => Run(ModuleHooks.OnOverlapBegan, other);

        protected override void OnOverlapEnded(Component other) => Run(ModuleHooks.OnOverlapEnded, other);

        public override string ToString() => ModuleText.Of(appdomain, instance) ?? base.ToString();

        /// <summary>Runs the module's method of the hook (found on first use, remembered also when missing).</summary>
        private void Run(int hook, Component? other)
        {
            // Leaves before the lookup, so an unbound call does not record a method as missing.
            if (instance is null || appdomain is null) return;
            var row = ModuleHooks.All[hook];
            Debug.Assert((row.By & ModuleHooks.Forwarders.Behaviour) != 0, row.Name + " is not forwarded to module behaviours");
            bool trigger = row.Args.Length == 1;
            int i = hook;
            if (!_got[i])
            {
                _methods[i] = appdomain.GetMethod(instance.Type, row.Name, row.Args.Length);
                _got[i] = true;
            }
            if (_methods[i] is not { } method) return;
            if (trigger)
            {
                param1[0] = other;
                appdomain.Invoke(method, instance, param1);
            }
            else
            {
                appdomain.Invoke(method, instance);
            }
        }
    }
}

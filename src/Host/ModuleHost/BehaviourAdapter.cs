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

    /// <summary>The engine component that hosts a module behaviour and forwards the engine's callbacks to it by name.</summary>
    public sealed class Adaptor : Behaviour, IBehaviourHandler, IAdaptorObject
    {
        private enum Hook { OnCreated, OnStarted, OnEnabled, OnDisabled, OnFrame, OnFixedStep, OnLateFrame, OnDestroyed, OnOverlapBegan, OnOverlapEnded }

        private static readonly string[] s_names = Enum.GetNames<Hook>();

        private ModuleObject? instance;
        private InterpreterDomain? appdomain;
        private readonly object?[] param1 = new object?[1];
        private readonly MethodDesc?[] _methods = new MethodDesc?[s_names.Length];
        private readonly bool[] _got = new bool[s_names.Length];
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

        void IBehaviourHandler.OnCreated() => OnCreated();

        void IBehaviourHandler.OnEnabled() => OnEnabled();

        protected override void OnCreated()
        {
            if (mAwakeCalled || instance is null) return;
            mAwakeCalled = true;
            Run(Hook.OnCreated, null);
        }

        protected override void OnStarted() => Run(Hook.OnStarted, null);

        protected override void OnEnabled() => Run(Hook.OnEnabled, null);

        protected override void OnDisabled() => Run(Hook.OnDisabled, null);

        protected override void OnFrame() => Run(Hook.OnFrame, null);

        protected override void OnFixedStep() => Run(Hook.OnFixedStep, null);

        protected override void OnLateFrame() => Run(Hook.OnLateFrame, null);

        protected override void OnDestroyed() => Run(Hook.OnDestroyed, null);

        protected override void OnOverlapBegan(Component other) => Run(Hook.OnOverlapBegan, other);

        protected override void OnOverlapEnded(Component other) => Run(Hook.OnOverlapEnded, other);

        public override string ToString() => ModuleText.Of(appdomain, instance) ?? base.ToString();

        private void Run(Hook hook, Component? other)
        {
            if (instance is null || appdomain is null) return;
            int i = (int)hook;
            bool trigger = hook is Hook.OnOverlapBegan or Hook.OnOverlapEnded;
            if (!_got[i])
            {
                _methods[i] = appdomain.GetMethod(instance.Type, s_names[i], trigger ? 1 : 0);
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

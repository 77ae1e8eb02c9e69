/*
 * Presents an interpreted state machine to the host as an IAsyncStateMachine. The constructor
 * looks up both methods, and the host's calls are then passed to the interpreter on the bound
 * module object. A missing step method is an error once it is called, while a missing set-up
 * method is ignored.
 */
using System.Runtime.CompilerServices;
using Interpreter;
using Interpreter.Interop;
using Interpreter.Metadata;
using Interpreter.Runtime;

namespace GameInit.Framework;

/// <summary>Lets the host's task builders drive the state machines of the module's asynchronous methods.</summary>
public sealed class IAsyncStateMachineAdapter : CrossBindingAdaptor
{
    public override Type BaseType => typeof(IAsyncStateMachine);

    public override Type AdaptorType => typeof(Adaptor);

    public override object CreateAdaptor(InterpreterDomain domain, ModuleObject instance) => new Adaptor(domain, instance);

    /// <summary>Runs the module state machine's step and set-up methods, found once when it is bound.</summary>
    public sealed class Adaptor : IAsyncStateMachine, IAdaptorObject
    {
        private readonly ModuleObject? instance;
        private readonly InterpreterDomain? appdomain;
        private readonly MethodDesc? mMoveNextMethod;
        private readonly MethodDesc? mSetStateMachineMethod;

        public Adaptor()
        {
        }

        public Adaptor(InterpreterDomain appdomain, ModuleObject instance)
        {
            this.appdomain = appdomain;
            this.instance = instance;
            // Tries the plain name first, then the full interface name that C# gives an explicit
            // implementation, so either form is found.
            mMoveNextMethod = appdomain.GetMethod(instance.Type, "MoveNext", 0)
                ?? appdomain.GetMethod(instance.Type, "System.Runtime.CompilerServices.IAsyncStateMachine.MoveNext", 0);
            mSetStateMachineMethod = appdomain.GetMethod(instance.Type, "SetStateMachine", 1)
                ?? appdomain.GetMethod(instance.Type, "System.Runtime.CompilerServices.IAsyncStateMachine.SetStateMachine", 1);
        }

        public ModuleObject? ILInstance => instance;

        public void MoveNext() => Domain.Invoke(mMoveNextMethod ?? throw new MissingMethodException("the state machine has no step method"), instance);

        public void SetStateMachine(IAsyncStateMachine stateMachine)
        {
            if (mSetStateMachineMethod is not null) Domain.Invoke(mSetStateMachineMethod, instance, [stateMachine]);
        }

        /// <summary>
        /// MoveNext evaluates this before its method check, so an adaptor from the parameterless
        /// constructor reports the missing binding and not a missing method.
        /// </summary>
        private InterpreterDomain Domain => appdomain ?? throw new NullReferenceException("the state-machine adaptor is not bound to a module object");
    }
}

using Interpreter;
using Interpreter.Runtime;

/// <summary>Binds a module object to the engine component that hosts it.</summary>
public interface IBehaviourHandler
{
    /// <summary>The bound module object.</summary>
    ModuleObject? ILInstance { get; set; }

    /// <summary>The interpreter domain the module object lives in.</summary>
    InterpreterDomain? AppDomain { get; set; }

    /// <summary>The creation hook, run once the module object is bound.</summary>
    void OnCreated();

    /// <summary>The enable hook.</summary>
    void OnEnabled();
}

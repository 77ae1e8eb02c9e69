using Interpreter.Runtime;

namespace Interpreter.Interop;

/// <summary>Implemented by every adaptor object: the host-side partner of a module object.</summary>
public interface IAdaptorObject
{
    /// <summary>The module object this adaptor stands for (null while unbound).</summary>
    ModuleObject? ILInstance { get; }
}

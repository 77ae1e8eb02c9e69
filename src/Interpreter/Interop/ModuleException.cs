using Interpreter.Metadata;
using Interpreter.Runtime;

namespace Interpreter.Interop;

/// <summary>
/// The host partner of a module exception class: a real <see cref="Exception"/> that host code can
/// catch, whose message comes from the module class when it overrides it.
/// </summary>
public sealed class ModuleException : Exception, IAdaptorObject
{
    private readonly InterpreterDomain domain;
    private bool inMessage;

    internal ModuleException(InterpreterDomain domain, ModuleObject instance)
    {
        this.domain = domain;
        ILInstance = instance;
    }

    /// <inheritdoc/>
    public ModuleObject? ILInstance { get; }

    /// <summary>The module class of the exception.</summary>
    public TypeDesc ModuleType => ILInstance!.Type;

    /// <inheritdoc/>
    public override string Message
    {
        get
        {
            if (inMessage || domain.FindOverride(ILInstance!.Type, typeof(Exception), "get_Message") is not { } m)
            {
                return base.Message;
            }

            inMessage = true;
            try
            {
                return (string)domain.InvokeMethod(m, ILInstance, [], typeof(string))!;
            }
            finally
            {
                inMessage = false;
            }
        }
    }

    /// <inheritdoc/>
    public override string ToString() => ModuleType.FullName + ": " + Message;
}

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
                // Without a message of its own an exception names its type, which is the module class.
                string own = base.Message;
                return own == $"Exception of type '{typeof(ModuleException).FullName}' was thrown."
                    ? $"Exception of type '{ModuleType.FullName}' was thrown."
                    : own;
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
    public override string ToString()
        => ModuleType.FullName + ": " + Message + Environment.NewLine + (Data[Runtime.ExecutionEngine.ModuleStackTraceKey] as string ?? "");
}

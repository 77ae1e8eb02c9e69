using Interpreter.Metadata;

namespace Interpreter.Runtime;

/// <summary>One activation of a module method on the frame stack.</summary>
internal struct Frame
{
    public MethodDesc Method;

    /// <summary>Number of this activation among all frames pushed (module struct locals made for it carry it as their home).</summary>
    public long Serial;
    public MethodBody Body;

    /// <summary>Value kind of the method's result (<see cref="ValueKind.Void"/> when there is none).</summary>
    public ValueKind ReturnKind;
    public int ArgBase;
    public int LocalBase;
    public int EvalBase;

    /// <summary>Stack top saved while the frame is not running (a call, a host call, a nested region).</summary>
    public int Sp;

    /// <summary>Index of the next instruction to run.</summary>
    public int Ip;

    /// <summary>The object a constructor frame builds for newobj (pushed on return), or null.</summary>
    public object? NewObject;
    public bool IsNewObject;

    /// <summary>Handler or filter range this frame is confined to while it runs a nested region (-1 when none).</summary>
    public int RegionStart;
    public int RegionEnd;
    public bool IsFilter;

    /// <summary>Exceptions being handled by catch handlers of this frame, innermost last.</summary>
    public List<(HandlerClause Clause, Exception Error)>? Caught;
}

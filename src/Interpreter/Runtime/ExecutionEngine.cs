using System.Runtime.ExceptionServices;
using Interpreter.Metadata;

namespace Interpreter.Runtime;

/// <summary>
/// The evaluation loop: runs module methods on an explicit frame stack over one preallocated slot array.
/// Module-to-module calls never recurse on the host stack; host calls that call back in start a nested loop.
/// </summary>
internal sealed partial class ExecutionEngine
{
    private readonly Slot[] stack;
    private readonly Frame[] frames;
    private readonly int maxDepth;
    private int frameCount;

    public ExecutionEngine(InterpreterDomain domain, int maxDepth, int stackSlots)
    {
        Domain = domain;
        this.maxDepth = maxDepth;
        frames = new Frame[maxDepth + 1];
        stack = new Slot[stackSlots];
    }

    public InterpreterDomain Domain { get; }

    internal Slot[] Stack => stack;

    /// <summary>Runs a module method from host code with arguments already converted to slots.</summary>
    public Slot Invoke(MethodDesc method, ReadOnlySpan<Slot> args)
    {
        int baseSp = frameCount == 0 ? 0 : frames[frameCount - 1].Sp;
        if (baseSp + args.Length >= stack.Length)
        {
            throw new CallDepthExceededException(maxDepth, method.DisplayName);
        }

        args.CopyTo(stack.AsSpan(baseSp));
        PushFrame(method, baseSp);
        return Run(frameCount - 1);
    }

    private void PushFrame(MethodDesc method, int argBase)
    {
        if (frameCount >= maxDepth)
        {
            throw new CallDepthExceededException(maxDepth, method.DisplayName);
        }

        MethodBody body = method.Body ??= BodyDecoder.Decode(method);
        int localBase = argBase + method.ArgCount;
        int evalBase = localBase + body.Locals.Length;
        if (evalBase + body.MaxStack + 8 >= stack.Length)
        {
            throw new CallDepthExceededException(maxDepth, method.DisplayName);
        }

        Slot[] ps = method.ParamDefaults ??= ParamKinds(method);
        for (int i = 0; i < ps.Length; i++)
        {
            stack[argBase + i] = SlotConvert.Narrow(stack[argBase + i], (ValueKind)ps[i].I);
        }

        TypeDesc[] locals = body.Locals;
        for (int i = 0; i < locals.Length; i++)
        {
            stack[localBase + i] = TypeSystem.DefaultSlot(locals[i]);
        }

        ref Frame f = ref frames[frameCount++];
        f = default;
        f.Method = method;
        f.Body = body;
        f.ArgBase = argBase;
        f.LocalBase = localBase;
        f.EvalBase = evalBase;
        f.Sp = evalBase;
        f.Ip = 0;
        f.RegionStart = -1;
        f.RegionEnd = -1;
    }

    private static Slot[] ParamKinds(MethodDesc m)
    {
        var kinds = new Slot[m.ArgCount];
        int shift = m.HasThis ? 1 : 0;
        if (m.HasThis)
        {
            kinds[0].I = (long)ValueKind.Object;
        }

        for (int i = 0; i < m.Params.Length; i++)
        {
            kinds[i + shift].I = (long)m.Params[i].ValueKind;
        }

        return kinds;
    }

    private Slot Run(int entry)
    {
        while (true)
        {
            try
            {
                return Execute(entry);
            }
            catch (Exception ex)
            {
                if (!Dispatch(ex, entry, out Exception final))
                {
                    ExceptionDispatchInfo.Capture(final).Throw();
                }
            }
        }
    }
}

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
    private SlotRef[]? stackRefs;

    /// <summary>The pointer at a cell of the stack (an argument or local of a running frame), made once per cell.</summary>
    private SlotRef StackRef(int index) => (stackRefs ??= new SlotRef[stack.Length])[index] ??= new SlotRef(stack, index);
    private readonly Frame[] frames;
    private readonly int maxDepth;
    private int frameCount;
    private int highWater;
    private long pushes;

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
        if (baseSp + args.Length >= stack.Length || !System.Runtime.CompilerServices.RuntimeHelpers.TryEnsureSufficientExecutionStack())
        {
            throw new CallDepthExceededException(maxDepth, method.DisplayName);
        }

        args.CopyTo(stack.AsSpan(baseSp));
        PushFrame(method, baseSp);
        try
        {
            return Run(frameCount - 1);
        }
        finally
        {
            if (frameCount == 0)
            {
                // Back in host code with no module frame left: drop the references the stack still holds.
                Array.Clear(stack, 0, Math.Min(highWater, stack.Length));
                highWater = 0;
            }
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void PushFrame(MethodDesc method, int argBase)
    {
        if (frameCount >= maxDepth)
        {
            throw new CallDepthExceededException(maxDepth, method.DisplayName);
        }

        FramePlan plan = method.Plan ?? MakePlan(method);
        int localBase = argBase + plan.ArgCount;
        int evalBase = localBase + plan.LocalCount;
        int top = argBase + plan.Extent;
        Slot[] s = stack;
        if (top >= s.Length)
        {
            throw new CallDepthExceededException(maxDepth, method.DisplayName);
        }

        if (top > highWater)
        {
            highWater = top;
        }

        int[] narrow = plan.Narrowed;
        for (int i = 0; i < narrow.Length; i++)
        {
            int at = argBase + narrow[i];
            s[at] = SlotConvert.Narrow(s[at], plan.NarrowedKinds[i]);
        }

        Slot[] template = plan.Body.LocalTemplate;
        for (int i = 0; i < template.Length; i++)
        {
            s[localBase + i] = template[i];
        }

        long id = ++pushes;
        int[] freshLocals = plan.Body.FreshLocals;
        for (int i = 0; i < freshLocals.Length; i++)
        {
            ref Slot local = ref s[localBase + freshLocals[i]];
            local = TypeSystem.DefaultSlot(plan.FreshTypes[i]);
            if (local.O is ModuleObject value)
            {
                value.Home = HomeOf(id, freshLocals[i]);
            }
        }

        // Every field is set here, so a frame left behind by a return needs no clearing (the return drops its objects).
        ref Frame f = ref frames[frameCount++];
        f.Method = method;
        f.Serial = id;
        f.Body = plan.Body;
        f.ReturnKind = plan.ReturnKind;
        f.ArgBase = argBase;
        f.LocalBase = localBase;
        f.EvalBase = evalBase;
        f.Sp = evalBase;
        f.Ip = 0;
        f.NewObject = null;
        f.IsNewObject = false;
        f.RegionStart = -1;
        f.RegionEnd = -1;
        f.IsFilter = false;
        f.Caught = null;
    }

    private static FramePlan MakePlan(MethodDesc method)
    {
        MethodBody body = method.Body ??= BodyDecoder.Decode(method);
        return method.Plan = new FramePlan(method, body);
    }

    private Slot Run(int entry)
    {
        while (true)
        {
            Exception? raised;
            try
            {
                return Execute(entry);
            }
            catch (Exception ex)
            {
                raised = ex;
            }

            // Dispatch and rethrow outside the catch block: a catch block runs on top of the frames that
            // raised, so rethrowing from it at every nested host-to-module level would use up the stack.
            if (!Dispatch(raised, entry, out Exception final))
            {
                ExceptionDispatchInfo.Capture(final).Throw();
            }
        }
    }
}

using Interpreter.Metadata;

namespace Interpreter.Runtime;

/// <summary>What a frame push of one module method needs, read once from its signature and decoded body.</summary>
internal sealed class FramePlan
{
    public FramePlan(MethodDesc method, MethodBody body)
    {
        Body = body;
        ArgCount = method.ArgCount;
        LocalCount = body.Locals.Length;
        Extent = ArgCount + LocalCount + body.MaxStack + 8;
        ReturnKind = method.ReturnType.ValueKind;
        var narrowed = new List<int>();
        for (int i = 0; i < ArgCount; i++)
        {
            if (method.KindOfArg(i) is ValueKind.Bool or ValueKind.Char or ValueKind.I1 or ValueKind.U1 or ValueKind.I2 or ValueKind.U2 or ValueKind.R4)
            {
                narrowed.Add(i);
            }
        }

        Narrowed = [.. narrowed];
        NarrowedKinds = [.. narrowed.Select(method.KindOfArg)];
        FreshTypes = [.. body.FreshLocals.Select(i => body.Locals[i])];
        Leaf = LeafBody.Of(method, body);
        Getter = Leaf is null ? LeafBody.GetterOf(method, body) : null;
        Update = Leaf is null && Getter is null ? LeafBody.RefUpdateOf(method, body) : null;
    }

    public readonly MethodBody Body;

    /// <summary>Arguments, the receiver included.</summary>
    public readonly int ArgCount;
    public readonly int LocalCount;

    /// <summary>Cells the frame may use from its first argument on (arguments, locals, evaluation stack and a margin).</summary>
    public readonly int Extent;

    public readonly ValueKind ReturnKind;

    /// <summary>Arguments whose values the evaluation stack may hold wider than the parameter (small integers, 32-bit floats), and their kinds.</summary>
    public readonly int[] Narrowed;
    public readonly ValueKind[] NarrowedKinds;

    /// <summary>The types of <see cref="MethodBody.FreshLocals"/>.</summary>
    public readonly TypeDesc[] FreshTypes;

    /// <summary>The body as a frameless computation, when it is one.</summary>
    public readonly LeafBody? Leaf;

    /// <summary>The field the method only returns from its receiver (a getter run without a frame), or null.</summary>
    public readonly FieldDesc? Getter;

    /// <summary>The update the method only makes through a by-ref argument (run without a frame), or null.</summary>
    public readonly RefUpdate? Update;
}

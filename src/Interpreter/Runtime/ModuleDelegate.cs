/*
 * Represents a delegate value as an immutable list of single-target entries, so combining or
 * removing builds a new object or hands back an existing one. A delegate made for one method is
 * its own only list entry, which lets Combine and Remove join and slice lists without special
 * cases. Equality and removal compare entries by reference identity of target and method, not by
 * delegate type.
 */
using Interpreter.Metadata;

namespace Interpreter.Runtime;

/// <summary>An instance of a delegate type declared in the module: targets and methods in invocation order.</summary>
public sealed class ModuleDelegate
{
    internal ModuleDelegate(TypeDesc type, object? target, MethodDesc method)
    {
        Type = type;
        Target = target;
        Method = method;
        InvocationList = [this];
        HasSingleModuleTarget = method.IsModuleMethod;
    }

    /// <summary>
    /// HasSingleModuleTarget stays false here, so a combined delegate does not qualify for the
    /// plain call.
    /// </summary>
    private ModuleDelegate(TypeDesc type, ModuleDelegate[] list)
    {
        Type = type;
        Target = list[^1].Target;
        Method = list[^1].Method;
        InvocationList = list;
    }

    /// <summary>The module delegate type.</summary>
    public TypeDesc Type { get; }

    /// <summary>The target of the last method in the list.</summary>
    public object? Target { get; }

    /// <summary>The last method in the list.</summary>
    public MethodDesc Method { get; }

    internal ModuleDelegate[] InvocationList { get; }

    /// <summary>One target, a module method: an invocation is a plain call of it.</summary>
    internal bool HasSingleModuleTarget { get; }

    internal static ModuleDelegate? Combine(ModuleDelegate? a, ModuleDelegate? b)
    {
        if (a is null)
        {
            return b;
        }

        // The result takes the type of the first operand, and its list is flat because both lists
        // already hold single-target entries.
        return b is null ? a : new ModuleDelegate(a.Type, [.. a.InvocationList, .. b.InvocationList]);
    }

    internal static ModuleDelegate? Remove(ModuleDelegate? source, ModuleDelegate? value)
    {
        if (source is null || value is null)
        {
            return source;
        }

        ModuleDelegate[] list = source.InvocationList;
        ModuleDelegate[] remove = value.InvocationList;
        // Searching from the end removes the last matching run: taking [A, B] from [A, B, A, B]
        // matches at i = 2 and leaves the first two. A longer value makes i negative at once, so
        // source comes back unchanged.
        for (int i = list.Length - remove.Length; i >= 0; i--)
        {
            bool match = true;
            for (int j = 0; j < remove.Length && match; j++)
            {
                match = list[i + j].SameTarget(remove[j]);
            }

            if (match)
            {
                ModuleDelegate[] rest = [.. list[..i], .. list[(i + remove.Length)..]];
                return rest.Length == 0 ? null : rest.Length == 1 ? rest[0] : new ModuleDelegate(source.Type, rest);
            }
        }

        return source;
    }

    private bool SameTarget(ModuleDelegate other) => ReferenceEquals(Target, other.Target) && ReferenceEquals(Method, other.Method);

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is ModuleDelegate d && d.InvocationList.Length == InvocationList.Length
        && InvocationList.Zip(d.InvocationList).All(p => p.First.SameTarget(p.Second));

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(Method, Target is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Target));
}

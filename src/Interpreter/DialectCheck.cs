/*
 * Walks the types of a domain and gathers what the interpreter cannot run as a list of problems,
 * rather than stopping at the first one. Check loads each type and hands its methods to
 * CheckMethod, which decodes the body and passes signature types, locals and instructions to
 * CheckType and CheckInstruction. These all append to the one list that Check creates and returns;
 * the class keeps no state between calls. Generic definitions are closed over placeholder
 * arguments first, so that decoding sees concrete types. An offset of -1 marks a problem tied to
 * no instruction.
 */
using System.Reflection;
using Interpreter.Metadata;
using Interpreter.Runtime;

namespace Interpreter;

/// <summary>
/// Checks that the interpreter supports everything a loaded module image uses: decodes every method
/// body (which resolves every type, method and field token against the module and the host) and
/// rejects by-reference-only host types and pointers in signatures and instructions.
/// </summary>
public static class DialectCheck
{
    /// <summary>
    /// All problems of the domain's module images; empty when the module is in the dialect. With
    /// <paramref name="requireAdaptors"/> a module class deriving from a host class that no registered
    /// adaptor serves is a problem too (check after the host's registrations ran).
    /// </summary>
    public static IReadOnlyList<DialectProblem> Check(InterpreterDomain domain, bool requireAdaptors = true)
    {
        var problems = new List<DialectProblem>();
        List<TypeDesc> types = domain.GetTypes().ToList();
        // Gathered over all types before the loop, because a GetInvocationList call in one type
        // may meet a delegate declared in another. An empty array switches that test off.
        string[] moduleDelegates = [.. types.Where(t => t.IsDelegate).Select(t => t.FullName)];
        foreach (TypeDesc open in types)
        {
            // A generic definition is replaced by an instance over placeholders: a class Box<T>
            // where T : struct is checked as Box<int>, and without the constraint as Box<object>.
            TypeDesc type = open.TypeArgs.Length == 0 ? open : open.Module!.GetTypeDefinition(open.Handle, Placeholders(open.Module, open.Module.Reader.GetTypeDefinition(open.Handle).GetGenericParameters()));
            MethodDesc[] methods;
            try
            {
                methods = type.Methods;
            }
            catch (Exception ex)
            {
                // A type that fails to load costs one problem and its own method checks; the loop
                // goes on with the next type.
                problems.Add(new DialectProblem(type.FullName, -1, "type does not load: " + ex.Message));
                continue;
            }

            // Only a host base of exactly Exception is exempt, so InvalidOperationException there
            // still needs an adaptor, while anything assignable to Attribute passes. The methods
            // are checked even when this reports a problem.
            if (requireAdaptors && type.HostBaseClass is { } hostBase && hostBase != typeof(Exception) && !typeof(Attribute).IsAssignableFrom(hostBase) && domain.GetAdaptor(type) is null && !type.IsDelegate)
            {
                problems.Add(new DialectProblem(type.FullName, -1, $"derives from host class {hostBase.FullName}, which needs a cross-binding adaptor registered by the host"));
            }

            foreach (MethodDesc definition in methods)
            {
                CheckMethod(domain, definition, problems, moduleDelegates);
            }
        }

        return problems;
    }

    private static void CheckMethod(InterpreterDomain domain, MethodDesc definition, List<DialectProblem> problems, string[] moduleDelegates)
    {
        // Abstract, P/Invoke and delegate methods carry no IL to decode. They leave here, before
        // the signature check as well.
        if ((definition.Attributes & (MethodAttributes.Abstract | MethodAttributes.PinvokeImpl)) != 0 || definition.DeclaringType.IsDelegate)
        {
            return;
        }

        // Starts as the definition so that the last catch can still name the method when
        // instantiating it throws.
        MethodDesc method = definition;
        try
        {
            if (definition.GenericParameterCount > 0)
            {
                method = definition.Module!.InstantiateMethod(definition, Placeholders(definition));
            }

            foreach (TypeDesc p in method.Params.Append(method.ReturnType))
            {
                CheckType(method.DisplayName, -1, p, problems);
            }

            // A relative address of 0 means the method has no IL body. The test comes after the
            // signature loop, so such a method's parameter and return types are still checked.
            if (definition.Module!.Reader.GetMethodDefinition(definition.Handle).RelativeVirtualAddress == 0)
            {
                return;
            }

            // Decoding is itself a check: a failure throws into the catches below and ends this
            // method only, keeping the problems already added.
            Runtime.MethodBody body = BodyDecoder.Decode(method, inline: false);
            foreach (TypeDesc local in body.Locals)
            {
                CheckType(method.DisplayName, -1, local, problems);
            }

            // Marks where the instruction problems begin. With 2 problems before the loop and 5
            // after it, entries 2 to 4 get a source line below; signature and local problems have
            // no offset to look up.
            int before = problems.Count;
            for (int i = 0; i < body.Code.Length; i++)
            {
                CheckInstruction(method, body.Code[i], problems, domain.Redirections);
                if (moduleDelegates.Length > 0 && IsInvocationListCall(body.Code[i]) && !OnHostDelegate(method, body, i))
                {
                    problems.Add(new DialectProblem(method.DisplayName, body.Code[i].Offset,
                        $"calls GetInvocationList() on a delegate that may be of a delegate type declared in the module ({string.Join(", ", moduleDelegates)}), which has no host invocation list; keep the handlers in a list, or use a host delegate type such as Action"));
                }
            }

            for (int i = before; i < problems.Count; i++)
            {
                problems[i] = problems[i] with { Source = definition.Module.SourceLineOf(definition, problems[i].ILOffset) };
            }
        }
        catch (InterpreterException ex)
        {
            // This exception brings its own method name and IL offset; any other falls to the next
            // catch, which can give only the method being checked and -1.
            problems.Add(new DialectProblem(ex.MethodName, ex.ILOffset, ex.Message));
        }
        catch (Exception ex)
        {
            problems.Add(new DialectProblem(method.DisplayName, -1, ex.Message));
        }

    }

    private static TypeDesc[] Placeholders(MethodDesc definition)
        => Placeholders(definition.Module!, definition.Module!.Reader.GetMethodDefinition(definition.Handle).GetGenericParameters());

    /// <summary>Stand-ins for generic parameters: int where a value type is required, object otherwise.</summary>
    private static TypeDesc[] Placeholders(ModuleImage image, System.Reflection.Metadata.GenericParameterHandleCollection parameters)
    {
        var result = new List<TypeDesc>();
        foreach (System.Reflection.Metadata.GenericParameterHandle h in parameters)
        {
            GenericParameterAttributes attributes = image.Reader.GetGenericParameter(h).Attributes;
            // Order must follow the metadata, since arguments are matched by position: <T, U>
            // where T : struct gives [int, object].
            result.Add(image.Types.Host((attributes & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0 ? typeof(int) : typeof(object)));
        }

        return [.. result];
    }

    /// <summary>
    /// Checks one decoded instruction in two steps: the switch looks for misuse particular to the
    /// operand, then the declaring type and generic arguments of a host callee go through
    /// CheckType.
    /// </summary>
    private static void CheckInstruction(MethodDesc method, Instruction ins, List<DialectProblem> problems, Interop.RedirectionRegistry redirections)
    {
        switch (ins.Operand)
        {
            // A redirected host method skips the tests of this case, but not the CheckType calls
            // after the switch.
            case MethodDesc callee when !callee.IsModuleMethod && callee.HostMethod is { } host && redirections.Find(host) is null:
                foreach (ParameterInfo p in host.GetParameters())
                {
                    if (p.ParameterType.IsByRefLike || p.ParameterType.IsPointer || p.ParameterType.IsFunctionPointer)
                    {
                        problems.Add(new DialectProblem(method.DisplayName, ins.Offset, $"calls {callee.DisplayName}, whose parameter {p.Name} is of by-reference-only or pointer type {p.ParameterType.Name}"));
                    }
                }

                // A by-reference return is refused although a ref parameter is allowed.
                // Constructors are not MethodInfo and have no return type to test.
                if (host is MethodInfo mi && (mi.ReturnType.IsByRefLike || mi.ReturnType.IsPointer || mi.ReturnType.IsByRef))
                {
                    problems.Add(new DialectProblem(method.DisplayName, ins.Offset, $"calls {callee.DisplayName}, which returns {mi.ReturnType.Name}"));
                }

                // Stricter than CheckType, which lets Span<T> through as a type: a member of it
                // still needs a redirection.
                if (callee.DeclaringType.ValueKind == ValueKind.RefStruct)
                {
                    problems.Add(new DialectProblem(method.DisplayName, ins.Offset, $"calls a member of the by-reference-only host type {callee.DeclaringType.FullName}"));
                }

                break;
            case TypeDesc t when ins.Op is Op.Newarr or Op.Box or Op.Initobj or Op.Ldobj or Op.Stobj:
                CheckType(method.DisplayName, ins.Offset, t, problems);
                break;
            // An example is pair.Item2.X = 5 on a host tuple whose Item2 is a module struct.
            case FieldDesc f when ins.Op is Op.Ldflda && !f.Owner.IsModuleType && f.Owner.IsValueType && f.Type.ValueKind == ValueKind.ModuleStruct:
                problems.Add(new DialectProblem(method.DisplayName, ins.Offset, $"takes the address of field {f.Name} of the host struct {f.Owner.FullName}, which holds the module struct {f.Type.FullName}: a write through it would change a copy"));
                break;
        }

        if (ins.Operand is MethodDesc { IsModuleMethod: false } hostCallee)
        {
            CheckType(method.DisplayName, ins.Offset, hostCallee.DeclaringType, problems);
            foreach (TypeDesc arg in hostCallee.GenericArguments)
            {
                CheckType(method.DisplayName, ins.Offset, arg, problems);
            }
        }
    }

    /// <summary>
    /// The call names only Delegate or MulticastDelegate as its owner, not the receiver's own type,
    /// which is why OnHostDelegate must look at the instruction before it.
    /// </summary>
    private static bool IsInvocationListCall(in Instruction ins)
        => ins.Op is Op.Call or Op.Callvirt && ins.Operand is MethodDesc { IsModuleMethod: false, Name: "GetInvocationList", DeclaringType: var owner }
            && (owner.HostType == typeof(Delegate) || owner.HostType == typeof(MulticastDelegate));

    /// <summary>Whether the receiver of the call at <paramref name="index"/> is pushed right before it from a location or
    /// call of a host delegate type (anything else might hold a delegate of a module type).</summary>
    private static bool OnHostDelegate(MethodDesc method, Runtime.MethodBody body, int index)
    {
        if (index == 0)
        {
            return false;
        }

        Instruction producer = body.Code[index - 1];
        // Argument 0 of an instance method is the receiver, so argument 1 is Params[0]; in a
        // static method argument 0 is Params[0]. A producer not listed gives null, which counts as
        // unproven and gets the call reported.
        TypeDesc? type = producer.Op switch
        {
            Op.Ldsfld or Op.Ldfld => (producer.Operand as FieldDesc)?.Type,
            Op.Ldloc => producer.A < body.Locals.Length ? body.Locals[producer.A] : null,
            Op.Ldarg => method.HasThis ? (producer.A == 0 ? method.DeclaringType : method.Params[producer.A - 1]) : method.Params[producer.A],
            Op.Call or Op.Callvirt => (producer.Operand as MethodDesc)?.ReturnType,
            _ => null,
        };
        // Action passes, but a location typed Delegate or MulticastDelegate does not, as it could
        // hold a module delegate.
        return type is { IsModuleType: false, HostType: { } host } && typeof(Delegate).IsAssignableFrom(host) && host != typeof(Delegate) && host != typeof(MulticastDelegate);
    }

    /// <summary>By-reference-only host types the interpreter holds as other objects (their members are checked one by one).</summary>
    private static bool IsHeldSpan(Type t) => t == typeof(System.Runtime.CompilerServices.DefaultInterpolatedStringHandler)
        || t == typeof(ReadOnlySpan<char>)
        || (t.IsConstructedGenericType && t.GetGenericTypeDefinition() == typeof(Span<>));

    /// <summary>
    /// Adds at most one problem per call, since the branches exclude each other.
    /// </summary>
    private static void CheckType(string where, int offset, TypeDesc type, List<DialectProblem> problems)
    {
        // A ref to a type is judged by the type it refers to, so ref int is checked as int.
        TypeDesc t = type.Kind == TypeDescKind.ByRef ? type.ElementType! : type;
        if (t.Kind == TypeDescKind.Pointer)
        {
            problems.Add(new DialectProblem(where, offset, $"uses the pointer type {t.FullName}"));
        }
        else if (t.ValueKind == ValueKind.RefStruct && !IsHeldSpan(t.HostType))
        {
            problems.Add(new DialectProblem(where, offset, $"uses the by-reference-only host type {t.FullName}"));
        }
        else if (!t.IsModuleType && t.TypeArgs.FirstOrDefault(a => a.ValueKind == ValueKind.Nullable && a.TypeArgs.Length == 1 && a.TypeArgs[0].ValueKind == ValueKind.ModuleStruct) is { } nullable)
        {
            // For a module struct Point, List<Point?> is reported, while Point? alone passes
            // because its argument is Point itself.
            problems.Add(new DialectProblem(where, offset, $"uses the host type {t.Name} over the nullable module struct {nullable.TypeArgs[0].FullName}?, which the host cannot make"));
        }
    }
}

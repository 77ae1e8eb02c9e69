/*
 * Turns the interpreter's call, callvirt and newobj instructions into either a module method whose
 * frame the loop pushes or a call finished on the spot. PrepareCall picks the target through the
 * dispatch lookups in the second half, then readies the receiver or passes host members on to
 * CallHost. Arguments lie on the shared slot stack from a0 upward, receiver first, and a result
 * replaces them at a0, so the new top is a0 or a0 + 1. Host calls convert slots to objects,
 * invoke, write by-ref values back and only then store the result. Lookups are remembered on the
 * call site, the method or the type, which makes later runs of the same instruction cheaper.
 */
using System.Reflection;
using System.Reflection.Metadata;
using Interpreter.Interop;
using Interpreter.Metadata;

namespace Interpreter.Runtime;

internal sealed partial class ExecutionEngine
{
    /// <summary>
    /// Prepares a call, newobj or callvirt. Returns the module method whose frame the loop must push,
    /// or null when the call was completed here (host call, redirection, delegate creation).
    /// </summary>
    private MethodDesc? PrepareCall(CallSite site, ref Instruction ins, ref int sp, out object? newObject)
    {
        MethodDesc m = site.Method;
        newObject = null;
        if (ins.Op == Op.Newobj)
        {
            if (m.DeclaringType is { IsModuleType: true, IsDelegate: false })
            {
                // The site keeps the type for later runs of this newobj. Field initialisers are
                // noted only for a type with neither an adaptor nor a host base class; for the
                // others Inits is null.
                site.NewType = m.DeclaringType;
                site.Inits = Domain.GetAdaptor(m.DeclaringType) is null && m.DeclaringType.HostBaseClass is null ? FieldInitsOf(m) : null;
            }

            return PrepareNewObject(m, ref sp, out newObject);
        }

        // ArgCount counts the receiver too, so a0 is the receiver's slot for an instance method
        // and the first argument's for a static one. With sp = 7, a receiver and two arguments, a0
        // is 4.
        int a0 = sp - m.ArgCount;
        MethodDesc target = m;
        if (!m.HasThis && site.Constrained is { IsModuleType: true } implementer && m.DeclaringType.IsInterface)
        {
            // A static abstract (or static virtual) interface member, called on the type argument that implements it.
            target = StaticImplementation(implementer, m) ?? m;
        }

        if (m.HasThis)
        {
            if (site.Constrained is { } constrained)
            {
                // The slot goes by reference because a constrained call may have to replace the
                // pointer in it by the object it points at or by a boxed copy.
                target = ResolveConstrained(ref stack[a0], constrained, m);
            }
            else if (ins.Op == Op.Callvirt)
            {
                // Dispatch goes by the receiver's runtime type. A null receiver already throws in
                // here, even when the method turns out not to be virtual.
                target = ResolveVirtual(stack[a0], m);
                // Only a target that needs no more work on its receiver may be remembered: a boxed
                // struct must still become a pointer, an abstract method must still fail below,
                // and a delegate is not run as a plain frame.
                if (stack[a0].O is ModuleObject seen && stack[a0].Kind == SlotKind.Object && !seen.Type.IsValueType
                    && target.IsModuleMethod && !target.IsAbstract && !target.DeclaringType.IsDelegate)
                {
                    // The loop calls this target directly the next time a receiver of this class comes.
                    site.RememberVirtual(seen.Type, target);
                }
            }
        }

        // Has to come before the module method test: a delegate's Invoke gets no frame of its own
        // but runs each target in the invocation list.
        if (target.DeclaringType.IsDelegate && target.Name == "Invoke")
        {
            return InvokeModuleDelegate(target, ref sp, a0);
        }

        if (target.IsModuleMethod)
        {
            // Ordinary instance methods skip this. An instance constructor gets here only while
            // its type is neither initialised nor marked BeforeFieldInit, whereas for a static
            // method the check is left to EnsureStaticInit.
            if (!target.HasThis || (target.DeclaringType.InitState != StaticInitState.Done && !target.DeclaringType.BeforeFieldInit && target.IsConstructor))
            {
                // Static methods and instance constructors (a derived class's calling its base's) start the type's initialisation.
                EnsureStaticInit(target.DeclaringType, forStaticField: false);
            }

            if (target.HasThis && target.DeclaringType.IsValueType && stack[a0].O is ModuleObject value && stack[a0].Kind == SlotKind.Object)
            {
                // Struct methods take a pointer as their receiver. Pointing at the boxed value
                // itself, not at a copy, lets changes the method makes to its fields land in the
                // box.
                stack[a0] = Slot.FromRef(value.SelfRef);
            }
            else if (target.HasThis && stack[a0].O is null)
            {
                // Thrown before a frame is pushed, so the exception belongs to the calling
                // instruction and not to the callee.
                throw new NullReferenceException();
            }

            // Dispatch falls back to the called method when it finds no implementation, so a
            // target that is still abstract here has no body to run.
            if (target.IsAbstract)
            {
                throw new InterpreterException($"no implementation of {target.DisplayName} in {TypeNameOf(stack[a0])}", frames[frameCount - 1].Method.DisplayName, ins.Offset, BodyDecoder.OpName(ins.Code));
            }

            return target;
        }

        // HasSingleTarget matters because only one frame can be handed to the loop; a delegate
        // with several targets takes the host path below.
        if (ins.Op == Op.Callvirt && stack[a0].O is Delegate d && target.Name == "Invoke" && d.HasSingleTarget && d.Target is ICallbackBridge { Callback: var cb })
        {
            // A host delegate wrapping a module method: call the module method directly, no host round trip.
            return BindTarget(cb.Target, cb.Method, ref sp, a0);
        }

        // The call is complete once this returns: sp already allows for dropped arguments and a
        // pushed result, and null tells the loop that there is no frame to push.
        sp = CallHost(target, a0, ins.Op == Op.Callvirt);
        return null;
    }

    /// <summary>Replaces a call instruction's method operand with its call site, on the instruction's first run.</summary>
    private CallSite NewCallSite(ref Instruction ins)
    {
        // The operand is still the bare method on the first run. Afterwards it is the CallSite, so
        // this cast holds only once per instruction; CalledMethod reads either form.
        var m = (MethodDesc)ins.Operand!;
        var site = new CallSite(m, ins.Constrained, ins.Op);
        // Each condition rules out a call that PrepareCall or CallHost treats specially:
        // constrained receivers, delegates, redirections, nullables and members without a host
        // method. Skipping one of them would let the shortcut bypass that treatment.
        if (ins.Op != Op.Newobj && site.Constrained is null && !m.IsModuleMethod && !site.IsHostDelegateInvoke && !m.DeclaringType.IsDelegate && !IsDelegateMember(m)
            && m.HostMethod is not null && LookupRedirection(m) is null && m.DeclaringType.ValueKind != ValueKind.Nullable
            && m.DirectCall is { } compiled)
        {
            // The general path would end in this compiled call whenever the receiver is a host object.
            site.Host = compiled.Call;
            site.HostStatic = m.IsStatic;
            site.HostReturns = m.ReturnsValue;
        }

        ins.Operand = site;
        return site;
    }

    /// <summary>A member of the host delegate classes, which a delegate of a module type does not have.</summary>
    private static bool IsDelegateMember(MethodDesc m) => m.DeclaringType.HostType == typeof(Delegate) || m.DeclaringType.HostType == typeof(MulticastDelegate);

    /// <summary>The method a call instruction names, whether or not it has run yet.</summary>
    private static MethodDesc CalledMethod(in Instruction call) => call.Operand as MethodDesc ?? ((CallSite)call.Operand!).Method;

    /// <summary>Readies the arguments of a delegate invocation for a call of its module method: the delegate slot
    /// becomes the target (a struct target a pointer at its boxed value), or goes for a static method.</summary>
    private MethodDesc BindTarget(object? target, MethodDesc method, ref int sp, int a0)
    {
        if (method.HasThis)
        {
            // The argument count stays the same here, since the receiver takes the very slot the
            // delegate was in.
            stack[a0] = method.DeclaringType.IsValueType && target is ModuleObject v ? Slot.FromRef(v.SelfRef) : Slot.FromObject(target);
            return method;
        }

        DropDelegateSlot(ref sp, a0);
        return method;
    }

    /// <summary>Moves the arguments of a delegate invocation down over the delegate's slot, for a static target.</summary>
    private void DropDelegateSlot(ref int sp, int a0)
    {
        // Copies upward from the delegate's slot, so each value is read before it is overwritten.
        // With a0 = 4 and sp = 7, the arguments in slots 5 and 6 move to 4 and 5, and sp becomes
        // 6.
        for (int i = a0; i < sp - 1; i++)
        {
            stack[i] = stack[i + 1];
        }

        sp--;
    }

    /// <summary>
    /// The module method a delegate invocation calls directly, its arguments readied as <see cref="BindTarget"/>
    /// does: a host delegate over a module method, or a module delegate with one module target; null (nothing
    /// changed) for any other delegate, which the general path invokes. The site remembers the delegate it saw
    /// last, so the same delegate again costs one comparison.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private MethodDesc? BoundDelegateCallee(CallSite site, ref int sp, int a0)
    {
        object? del = stack[a0].O;
        if (del is null)
        {
            // A null delegate is left to the general path; for a module delegate,
            // InvokeModuleDelegate then throws the NullReferenceException.
            return null;
        }

        // Compares identity, not equality. Bound, BoundMethod and BoundReceiver are set together
        // below, so a match on the first vouches for the other two.
        if (!ReferenceEquals(del, site.Bound))
        {
            object? target;
            MethodDesc method;
            if (site.IsHostDelegateInvoke && del is Delegate d && d.HasSingleTarget && d.Target is ICallbackBridge { Callback: var cb })
            {
                (target, method) = (cb.Target, cb.Method);
            }
            else if (site.IsDelegateInvoke && del is ModuleDelegate { HasSingleModuleTarget: true } md)
            {
                (target, method) = (md.Target, md.Method);
            }
            else
            {
                // Returns before the site is touched, so what it remembers of an earlier delegate
                // stays valid.
                return null;
            }

            site.Bound = del;
            site.BoundMethod = method;
            // The receiver slot is built once and copied on later hits. For a struct target it
            // points at the delegate's own boxed value, so successive calls see each other's
            // changes.
            site.BoundReceiver = method.DeclaringType.IsValueType && target is ModuleObject v ? Slot.FromRef(v.SelfRef) : Slot.FromObject(target);
        }

        MethodDesc callee = site.BoundMethod!;
        if (callee.HasThis)
        {
            stack[a0] = site.BoundReceiver;
            return callee;
        }

        DropDelegateSlot(ref sp, a0);
        return callee;
    }

    /// <summary>
    /// Runs the targets to their end inside this call and therefore returns null: the loop has
    /// nothing left to push.
    /// </summary>
    private MethodDesc? InvokeModuleDelegate(MethodDesc invoke, ref int sp, int a0)
    {
        var d = stack[a0].O as ModuleDelegate ?? throw new NullReferenceException();
        int n = invoke.Params.Length;
        // The arguments are taken off the stack once, without the delegate's slot, since every
        // target in the list needs the same ones.
        var args = new Slot[n];
        Array.Copy(stack, a0 + 1, args, 0, n);
        Slot result = default;
        // Each target overwrites the result, so the caller gets the last one's value, as with host
        // multicast delegates. An exception from one target keeps the later ones from running.
        foreach (ModuleDelegate part in d.InvocationList)
        {
            result = InvokeDelegateTarget(part, args);
        }

        // Drops the delegate and its arguments together. With two arguments sp falls from a0 + 3
        // to a0, then rises to a0 + 1 if Invoke returns a value.
        sp = a0;
        if (invoke.ReturnsValue)
        {
            stack[sp++] = result;
        }

        return null;
    }

    /// <summary>
    /// Runs one target without touching its invocation list. A module method goes through Invoke
    /// with slots, a host method through reflection with converted objects.
    /// </summary>
    internal Slot InvokeDelegateTarget(ModuleDelegate part, Slot[] args)
    {
        if (part.Method.IsModuleMethod)
        {
            Slot[] full = args;
            if (part.Method.HasThis)
            {
                // An instance target needs its receiver as argument 0, so the others move up by
                // one in a new array; a static target takes the array as it is.
                full = new Slot[args.Length + 1];
                full[0] = part.Method.DeclaringType.IsValueType && part.Target is ModuleObject v ? Slot.FromRef(v.SelfRef) : Slot.FromObject(part.Target);
                args.CopyTo(full, 1);
            }

            return Invoke(part.Method, full);
        }

        MethodBase host = part.Method.HostMethod!;
        object?[] hostArgs = new object?[args.Length];
        ParameterInfo[] ps = host.GetParameters();
        for (int i = 0; i < args.Length; i++)
        {
            hostArgs[i] = SlotConvert.ToHost(args[i], part.Method.Params[i], ps[i].ParameterType);
        }

        // A module object that has a host partner is replaced by it, because reflection needs a
        // real host instance as the receiver. DoNotWrapExceptions lets the target's own exception
        // through instead of a TargetInvocationException.
        object? r = host.Invoke(part.Target is ModuleObject { Partner: { } p } ? p : part.Target, BindingFlags.DoNotWrapExceptions, null, hostArgs, null);
        return SlotConvert.FromHost(r, part.Method.ReturnType);
    }

    /// <summary>
    /// Only the constructor of a module class or struct comes back for the loop to run; the other
    /// branches leave the finished object at a0 and return null. No receiver is on the stack yet,
    /// so a0 is counted from the parameters alone.
    /// </summary>
    private MethodDesc? PrepareNewObject(MethodDesc ctor, ref int sp, out object? newObject)
    {
        newObject = null;
        TypeDesc type = ctor.DeclaringType;
        int n = ctor.Params.Length;
        int a0 = sp - n;
        if (type.IsModuleType)
        {
            if (type.IsDelegate)
            {
                // A delegate constructor takes a target and a function pointer. Here the pointer's
                // slot holds the MethodDesc itself, so both arguments fold into one slot.
                stack[a0] = Slot.FromObject(new ModuleDelegate(type, stack[a0].O, (MethodDesc)stack[a0 + 1].O!));
                sp = a0 + 1;
                return null;
            }

            // Type initialisation has to start before the object exists, as the constructor may
            // rely on static fields.
            EnsureStaticInit(type, forStaticField: false);
            return NewModuleObject(ctor, type, ref sp, out newObject);
        }

        if (typeof(Delegate).IsAssignableFrom(type.HostType) && n == 2)
        {
            // A host delegate cannot point at a module method by itself, so the domain builds one
            // from the target and the MethodDesc.
            var fn = (MethodDesc)stack[a0 + 1].O!;
            stack[a0] = Slot.FromObject(Domain.Delegates.Create(type.HostType, stack[a0].O, fn));
            sp = a0 + 1;
            return null;
        }

        if (LookupRedirection(ctor) is { } handler)
        {
            // The handler works on the stack itself and returns the new top. The final argument
            // tells it that this is a newobj; CallHost passes false.
            sp = handler(new EvalStack(this), sp, ctor, true);
            return null;
        }

        if (type.ValueKind == ValueKind.Nullable)
        {
            // A nullable is held as its plain boxed value, with null for the empty one, so
            // constructing one just converts the argument: new int?(5) leaves the object 5.
            stack[a0] = Slot.FromObject(SlotConvert.ToHost(stack[a0], ctor.Params[0], ctor.Params[0].HostType));
            sp = a0 + 1;
            return null;
        }

        // Constructors of array types take one length per dimension; they have no host method to
        // invoke, so the array is created directly.
        if (type.Kind == TypeDescKind.Array)
        {
            var lengths = new int[n];
            for (int i = 0; i < n; i++)
            {
                lengths[i] = (int)stack[a0 + i].I;
            }

            Array array = Array.CreateInstance(TypeSystem.StorageTypeOf(type.ElementType!), lengths);
            // The host array is made with the storage type, which need not tell which module type
            // its elements have, so the element type is recorded separately.
            ModuleArrays.Remember(array, type.ElementType!);
            if (type.ElementType!.ValueKind == ValueKind.ModuleStruct)
            {
                foreach (int[] index in Indices(lengths))
                {
                    // Struct elements are objects of their own here and a new host array holds
                    // nulls. Each position needs a separate instance, or a write to one element
                    // would show in the others.
                    array.SetValue(ModuleObject.CreateDefault(type.ElementType), index);
                }
            }

            stack[a0] = Slot.FromObject(array);
            sp = a0 + 1;
            return null;
        }

        var ci = (ConstructorInfo)ctor.HostMethod!;
        object?[] args = ConvertArguments(ctor, a0);
        object result = ci.Invoke(BindingFlags.DoNotWrapExceptions, null, args, null);
        // Must run before the result is stored, since the write-back reads the by-ref pointers
        // from the argument slots and the first of those is a0.
        WriteBack(ctor, args, a0);
        stack[a0] = SlotConvert.FromHost(result, type);
        sp = a0 + 1;
        return null;
    }

    /// <summary>Runs a getter (see <see cref="FramePlan.Getter"/>) on the receiver in <paramref name="receiver"/>, which
    /// becomes the result as the frame would return it; false (nothing done) when the receiver is no module object.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static bool TryGet(FieldDesc field, ValueKind returnKind, ref Slot receiver)
    {
        // The receiver may be the object or a pointer to it; another kind of slot counts as no
        // object. Null also ends in false, which leaves the exception to the ordinary call.
        object? o = receiver.Kind == SlotKind.Ref ? ((ManagedRef)receiver.O!).Load().O : receiver.Kind == SlotKind.Object ? receiver.O : null;
        if (o is not ModuleObject owner)
        {
            return false;
        }

        Slot loaded = default;
        Load(ref loaded, in owner.Fields[field.Index], field.Kind);
        // The value is narrowed to the getter's return kind because the skipped frame would have
        // done so on return. The receiver's slot is overwritten only now, after the field has been
        // read.
        receiver = SlotConvert.Narrow(loaded, returnKind);
        return true;
    }

    /// <summary>Whether newobj of the type has no type initialisation to start (what <see cref="EnsureStaticInit"/> would do).</summary>
    private static bool NothingToInitialise(TypeDesc type)
        => type.InitState is StaticInitState.Done or StaticInitState.Running || (type.BeforeFieldInit && type.InitState != StaticInitState.Failed);

    /// <summary>Newobj of a module class or struct whose type is initialised: the new object goes below the
    /// constructor's arguments (a struct as a pointer at itself) and the constructor is the frame to push.</summary>
    private MethodDesc NewModuleObject(MethodDesc ctor, TypeDesc type, ref int sp, out object? newObject)
    {
        // Only structs may reuse a spare object; a class instance is newly created each time.
        ModuleObject obj = (type.IsValueType ? TakeSpare(type) : null) ?? Domain.Instantiate(type);
        int a0 = sp - ctor.Params.Length;
        // Runs from the top down so that no argument is overwritten before it has moved. With two
        // arguments and sp = 6, slots 4 and 5 move to 5 and 6, the object goes into slot 4 and sp
        // becomes 7.
        for (int i = sp - 1; i >= a0; i--)
        {
            stack[i + 1] = stack[i];
        }

        stack[a0] = type.IsValueType ? Slot.FromRef(obj.SelfRef) : Slot.FromObject(obj);
        sp++;
        // A constructor returns nothing, so the caller needs its own reference to the object to
        // yield it when the frame ends.
        newObject = obj;
        return ctor;
    }

    /// <summary>
    /// Yields the index tuples of a multidimensional array with the last dimension running fastest:
    /// lengths 2 and 3 give (0,0), (0,1), (0,2), (1,0), (1,1), (1,2).
    /// </summary>
    private static IEnumerable<int[]> Indices(int[] lengths)
    {
        var index = new int[lengths.Length];
        // An array with an empty dimension has no elements, but the loop yields before it tests,
        // so this case must leave first.
        if (lengths.Any(l => l == 0))
        {
            yield break;
        }

        while (true)
        {
            // The working array changes on the next step, so the consumer gets its own copy.
            yield return (int[])index.Clone();
            int d = lengths.Length - 1;
            // Counts like an odometer. After (0,2) with lengths 2 and 3, the last index reaches 3
            // and wraps to 0, and the one before becomes 1. After (1,2) both wrap, d reaches -1
            // and the walk ends.
            while (d >= 0 && ++index[d] == lengths[d])
            {
                index[d] = 0;
                d--;
            }

            if (d < 0)
            {
                yield break;
            }
        }
    }

    /// <summary>
    /// Turns the slots from first on into host arguments by declared parameter. The caller must
    /// already have stepped past a receiver, or each argument would be off by one.
    /// </summary>
    private object?[] ConvertArguments(MethodDesc m, int first)
    {
        ParameterInfo[] ps = m.HostParameters;
        var args = new object?[ps.Length];
        for (int i = 0; i < ps.Length; i++)
        {
            TypeDesc pt = m.Params[i];
            ref Slot slot = ref stack[first + i];
            if (pt.Kind == TypeDescKind.ByRef)
            {
                // Host reflection has no use for an interpreter pointer, so it gets the current
                // value behind it; WriteBack later stores what the call left in args.
                Slot current = slot.O is ManagedRef r ? r.Load() : slot;
                args[i] = SlotConvert.ToHost(current, pt.ElementType!, ps[i].ParameterType.GetElementType()!, byRef: true);
            }
            else
            {
                args[i] = SlotConvert.ToHost(slot, pt, ps[i].ParameterType);
            }
        }

        return args;
    }

    /// <summary>
    /// Needs the same first as ConvertArguments and untouched argument slots, for the pointers are
    /// read from the stack again. When the host call throws, this is not reached and the by-ref
    /// targets keep their values.
    /// </summary>
    private void WriteBack(MethodDesc m, object?[] args, int first)
    {
        for (int i = 0; i < args.Length; i++)
        {
            TypeDesc pt = m.Params[i];
            if (pt.Kind == TypeDescKind.ByRef && stack[first + i].O is ManagedRef r)
            {
                r.Store(SlotConvert.FromHost(args[i], pt.ElementType!));
            }
        }
    }

    /// <summary>Calls a host method with the arguments at <paramref name="a0"/>; returns the new stack top.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private int CallHost(MethodDesc m, int a0, bool isVirtual)
    {
        // Redirections come first so that they can replace any host member, including those with a
        // compiled call. The stack top is rebuilt from a0, because the handler expects it above
        // the arguments.
        if (LookupRedirection(m) is { } handler)
        {
            return handler(new EvalStack(this), a0 + m.ArgCount, m, false);
        }

        if (m.DeclaringType.ValueKind == ValueKind.Nullable)
        {
            return NullableCall(m, a0);
        }

        // With nullables already dealt with, a member without a host method is taken for one that
        // the runtime supplies on array types.
        if (m.HostMethod is null)
        {
            return ArrayCall(m, a0);
        }

        MethodBase host = m.HostMethod;
        if (m.HasThis && stack[a0].O is ModuleDelegate md && IsDelegateMember(m))
        {
            throw new NotSupportedException($"{m.Name} of {md.Type.FullName}: a delegate of a type declared in the module has no host delegate members (such as its invocation list)");
        }

        // Compiled calls expect host receivers. A module object has to take the slower path below,
        // where its partner or the root object's operations stand in.
        if (m.DirectCall is { } compiled && (m.IsStatic || stack[a0].O is not ModuleObject))
        {
            if (m.HasThis && stack[a0].O is null && stack[a0].Kind != SlotKind.Ref)
            {
                throw new NullReferenceException();
            }

            compiled.Call(stack, a0);
            // The compiled call works on the stack in place and leaves its result at a0, so only
            // the new top remains to be worked out.
            return m.ReturnsValue ? a0 + 1 : a0;
        }

        object? receiver = null;
        ManagedRef? receiverRef = null;
        int first = a0;
        if (m.HasThis)
        {
            Slot rs = stack[a0];
            // The pointer is kept beside the value it leads to, since a struct changed by the call
            // has to be stored back through it.
            receiverRef = rs.Kind == SlotKind.Ref ? (ManagedRef)rs.O! : null;
            object? raw = receiverRef is null ? rs.O : receiverRef.Load().O;
            // Without a partner no host object can take the call. A non-virtual call here is an
            // override reaching for its base, and module enums have their Enum and IComparable
            // members answered in ObjectBaseCall as well.
            if (raw is ModuleObject mo && mo.Partner is null && (!isVirtual || m.DeclaringType.HostType == typeof(Enum) || (mo.Type.IsEnum && m.DeclaringType.HostType == typeof(IComparable))))
            {
                return ObjectBaseCall(mo, m, a0);
            }

            // Value types other than host structs are boxed by declared type, so that an int
            // receiver held as a number in its slot becomes an Int32 object.
            receiver = m.DeclaringType.IsValueType && m.DeclaringType.ValueKind != ValueKind.HostStruct
                ? SlotConvert.ToHost(receiverRef is null ? rs : receiverRef.Load(), m.DeclaringType, m.DeclaringType.HostType)
                : SlotConvert.ReceiverOf(rs);
            if (receiver is null)
            {
                throw new NullReferenceException();
            }

            first++;
        }

        object?[] args = ConvertArguments(m, first);
        object? result;
        if (host is ConstructorInfo ci)
        {
            // Invoked on an existing object, a constructor runs as a base constructor call and
            // creates nothing new.
            result = ci.Invoke(receiver, BindingFlags.DoNotWrapExceptions, null, args, null);
        }
        else if (!isVirtual && host.IsVirtual && receiver is IAdaptorObject && NonVirtualInvoker.For((MethodInfo)host) is { } direct)
        {
            // Reflection dispatches virtually, so a base call on an adaptor would land in the
            // adaptor's override again instead of the base body. When no direct invoker is
            // available, the ordinary one below is used.
            result = direct(receiver, args);
        }
        else
        {
            result = m.FastInvoker!.Invoke(receiver, args.AsSpan());
        }
        WriteBack(m, args, first);
        // The call worked on a boxed copy of the struct, so changes it made to its fields would be
        // lost without this store. Primitives are left out, as their methods do not change them.
        if (receiverRef is not null && receiver is not null && receiver.GetType().IsValueType && !receiver.GetType().IsPrimitive)
        {
            receiverRef.Store(SlotConvert.FromHost(receiver, m.DeclaringType));
        }

        if (m.ReturnsValue && host is MethodInfo)
        {
            stack[a0] = SlotConvert.FromHost(result, m.ReturnType);
            return a0 + 1;
        }

        return a0;
    }

    /// <summary>The root object's own operations on a module object (a module override calling its base).</summary>
    private int ObjectBaseCall(ModuleObject mo, MethodDesc m, int a0)
    {
        // The arms are tried in order, so the enum ToString with a format string must stand before
        // the plain one. HasFlag on value 6 gives 1 for flag 2 (6 & 2 = 2) and 0 for flag 3 (6 & 3
        // = 2). Finalize and .ctor have nothing to do at the root.
        Slot result = m.Name switch
        {
            "ToString" when mo.Type.IsEnum && m.Params.Length >= 1 && m.Params[0].HostType == typeof(string) => Slot.FromObject(ModuleEnums.Format(mo.Type, mo.Fields[0].I, stack[a0 + 1].O as string)),
            "ToString" => Slot.FromObject(DefaultToString(mo)),
            "GetHashCode" => Slot.FromInt32(DefaultHashCode(mo)),
            "Equals" => Slot.FromInt32(DefaultEquals(mo, stack[a0 + 1].O) ? 1 : 0),
            "GetType" => Slot.FromObject(mo.Type.TypeObject),
            "MemberwiseClone" => Slot.FromObject(MemberwiseClone(mo)),
            "HasFlag" when mo.Type.IsEnum => Slot.FromInt32((mo.Fields[0].I & FlagBits(stack[a0 + 1].O)) == FlagBits(stack[a0 + 1].O) ? 1 : 0),
            "CompareTo" when mo.Type.IsEnum => Slot.FromInt32(ModuleEnums.Compare(mo.Type, mo.Fields[0].I, stack[a0 + 1].O)),
            "Finalize" or ".ctor" => default,
            _ => throw new NotSupportedException($"{m.DisplayName} on module object of {mo.Type.FullName}"),
        };
        if (m.ReturnsValue)
        {
            stack[a0] = result;
            return a0 + 1;
        }

        return a0;
    }

    private ModuleObject MemberwiseClone(ModuleObject mo)
    {
        ModuleObject copy = mo.Type.IsValueType ? mo.Copy() : Domain.Instantiate(mo.Type);
        if (!mo.Type.IsValueType)
        {
            // A class instance is created through the domain and then given the field values of a
            // copy, whereas a struct's copy is already the whole result.
            ModuleObject values = mo.Copy();
            Array.Copy(values.Fields, copy.Fields, copy.Fields.Length);
        }

        return copy;
    }

    /// <summary>
    /// The argument of HasFlag may be a module enum, whose number sits in its first field, or a
    /// host value to be converted.
    /// </summary>
    private static long FlagBits(object? o) => o is ModuleObject { Type.IsEnum: true } e ? e.Fields[0].I : SlotConvert.ToInt64(o);

    private int NullableCall(MethodDesc m, int a0)
    {
        Slot rs = stack[a0];
        ManagedRef? r = rs.O as ManagedRef;
        // The receiver is normally a pointer to the nullable, but a value lying directly in the
        // slot works too. Null stands for the empty nullable in the cases below.
        object? value = r is null ? rs.O : r.Load().O;
        TypeDesc inner = m.DeclaringType.TypeArgs[0];
        Slot result;
        switch (m.Name)
        {
            case ".ctor":
                // Called as a plain constructor on an existing location, it stores through the
                // pointer and leaves nothing on the stack.
                r!.Store(Slot.FromObject(SlotConvert.ToHost(stack[a0 + 1], inner, TypeSystem.StorageTypeOf(inner))));
                return a0;
            case "get_HasValue":
                result = Slot.FromInt32(value is null ? 0 : 1);
                break;
            case "get_Value":
                result = value is null ? throw new InvalidOperationException("Nullable object must have a value.") : SlotConvert.FromHost(value, inner);
                break;
            case "GetValueOrDefault":
                // A present value wins over the argument. For an empty int?, GetValueOrDefault(7)
                // gives 7 and the form without a parameter gives 0.
                result = value is not null ? SlotConvert.FromHost(value, inner) : m.Params.Length == 1 ? stack[a0 + 1] : TypeSystem.DefaultSlot(inner);
                break;
            case "ToString":
                result = Slot.FromObject(value?.ToString() ?? "");
                break;
            case "GetHashCode":
                result = Slot.FromInt32(value?.GetHashCode() ?? 0);
                break;
            case "Equals":
                // The static Equals accepts null on both sides, so two empty nullables are equal.
                result = Slot.FromInt32(Equals(value, stack[a0 + 1].O) ? 1 : 0);
                break;
            default:
                throw new NotSupportedException($"{m.DisplayName} is not supported");
        }

        stack[a0] = result;
        return a0 + 1;
    }

    /// <summary>
    /// Handles the accessors of multidimensional arrays. The indices follow the array, one per
    /// dimension, and Set's value comes after them: for rank 2 the array is at a0, the indices at
    /// a0 + 1 and a0 + 2, the value at a0 + 3.
    /// </summary>
    private int ArrayCall(MethodDesc m, int a0)
    {
        var array = stack[a0].O as Array ?? throw new NullReferenceException();
        int rank = array.Rank;
        var idx = new int[rank];
        for (int i = 0; i < rank; i++)
        {
            idx[i] = (int)stack[a0 + 1 + i].I;
        }

        TypeDesc element = m.DeclaringType.ElementType!;
        switch (m.Name)
        {
            case "Get":
                // A struct element is copied on load, or changes to the loaded value would show in
                // the array. Address yields a reference to the element instead.
                stack[a0] = SlotConvert.CopyOnLoad(SlotConvert.FromHost(array.GetValue(idx), element), element.ValueKind);
                return a0 + 1;
            case "Set":
                array.SetValue(SlotConvert.ToHost(stack[a0 + 1 + rank], element, TypeSystem.StorageTypeOf(element)), idx);
                return a0;
            case "Address":
                stack[a0] = Slot.FromRef(new MultiArrayElementRef(array, idx, element));
                return a0 + 1;
            default:
                throw new NotSupportedException($"array method {m.Name}");
        }
    }

    private RedirectionHandler? LookupRedirection(MethodDesc m)
    {
        // The flag is separate from the result because null is a valid answer, so a method without
        // a redirection is searched for only once.
        if (!m.RedirectionChecked)
        {
            m.Redirection = m.HostMethod is null ? null : Domain.Redirections.Find(m.HostMethod);
            m.RedirectionChecked = true;
        }

        return m.Redirection;
    }

    private MethodDesc ResolveConstrained(ref Slot receiver, TypeDesc constrained, MethodDesc m)
    {
        var r = receiver.O as ManagedRef ?? throw new NullReferenceException();
        if (!constrained.IsValueType)
        {
            // For a reference type the pointer leads to a variable holding the object, so the
            // object itself becomes the receiver and dispatch goes on as usual.
            receiver = r.Load();
            return ResolveVirtual(receiver, m);
        }

        if (constrained.IsModuleType)
        {
            // When the struct has its own implementation, the pointer stays as the receiver:
            // nothing is boxed and the method works on the original value.
            if (FindImplementation(constrained, m) is { } impl)
            {
                return impl;
            }

            // An inherited method such as one from Object needs an object as its receiver, so it
            // runs on a boxed copy of the struct.
            receiver = Slot.FromObject(Box(r.Load(), constrained));
            return m;
        }

        // A host struct keeps its pointer, as CallHost loads through it and stores changes back;
        // other host values are boxed.
        if (constrained.ValueKind != ValueKind.HostStruct)
        {
            receiver = Slot.FromObject(Box(r.Load(), constrained));
        }

        return m;
    }

    /// <summary>The method a virtual call of <paramref name="m"/> on the receiver in <paramref name="receiver"/> runs.</summary>
    internal MethodDesc ResolveVirtual(in Slot receiver, MethodDesc m)
    {
        object? o = receiver.Kind == SlotKind.Ref ? ((ManagedRef)receiver.O!).Load().O : receiver.O;
        if (o is null)
        {
            throw new NullReferenceException();
        }

        // Placed after the null test on purpose: callvirt on a non-virtual method must still throw
        // for a null receiver.
        if (!m.IsVirtual)
        {
            return m;
        }

        if (o is ModuleObject mo)
        {
            // No module override means that the called method itself applies, be it an inherited
            // host method or an abstract one that PrepareCall then rejects.
            return FindImplementation(mo.Type, m) ?? m;
        }

        return m;
    }

    /// <summary>The module method of <paramref name="type"/> (or its module bases) that overrides or implements <paramref name="m"/>.</summary>
    internal MethodDesc? FindImplementation(TypeDesc type, MethodDesc m)
    {
        // A cached null is an answer as well, so failed searches are not repeated either.
        if (type.DispatchCache.TryGetValue(m, out MethodDesc? cached))
        {
            return cached;
        }

        MethodDesc? found = null;
        bool isInterface = m.DeclaringType.IsInterface;
        // Walks from the most derived class to its bases and stops at the first hit, so the
        // nearest override wins. The walk ends at the first host base class.
        for (TypeDesc? t = type; t is { IsModuleType: true }; t = t.BaseType)
        {
            // Reaching the declaring class without a hit means that nothing below overrides the
            // method. An interface is never on the base chain, so the test is only for classes.
            if (!isInterface && ReferenceEquals(t, m.DeclaringType))
            {
                found = m;
                break;
            }

            // Explicit implementations are checked before names, since their bodies may be named
            // differently from the method they implement.
            foreach ((MethodDesc body, MethodDesc decl) in ImplsOf(t))
            {
                if (SameMethod(decl, m))
                {
                    found = body;
                    break;
                }
            }

            if (found is not null)
            {
                break;
            }

            foreach (MethodDesc candidate in t.Methods)
            {
                // A newslot method hides the base's instead of overriding it, so a class call
                // passes over it: a derived "new virtual F" does not answer a call of the base's
                // F. For an interface member it does count.
                if (candidate.Name == m.Name && candidate.IsVirtual && (isInterface || !candidate.IsNewSlot || ReferenceEquals(t, m.DeclaringType)) && SameSignature(candidate, m))
                {
                    found = candidate;
                    break;
                }
            }

            if (found is not null)
            {
                break;
            }
        }

        // Interface overrides are considered only after the whole class chain has failed, because
        // a class's own implementation takes precedence over a default one.
        if (found is null && isInterface && type.IsModuleType)
        {
            found = MostSpecificOverride(type, m);
        }

        // The search finds the open generic method, which cannot run until it is given the type
        // arguments of this call.
        if (found is not null && m.MethodArgs.Length > 0 && found.MethodArgs.Length == 0)
        {
            found = found.Module!.InstantiateMethod(found, m.MethodArgs);
        }

        type.DispatchCache[m] = found;
        return found;
    }

    /// <summary>An interface's override of another interface's default method, from the most derived interface the type implements that has one.</summary>
    private static MethodDesc? MostSpecificOverride(TypeDesc type, MethodDesc m)
    {
        (TypeDesc Owner, MethodDesc Body)? best = null;
        foreach (TypeDesc i in type.Interfaces)
        {
            if (!i.IsModuleType)
            {
                continue;
            }

            foreach ((MethodDesc body, MethodDesc decl) in ImplsOf(i))
            {
                // A later match replaces the best one only if its interface extends the best
                // one's. If IB overrides IA's method and IC, which extends IB, does so again, IC
                // wins in whichever order they are listed.
                if (SameMethod(decl, m) && (best is null || i.Interfaces.Contains(best.Value.Owner)))
                {
                    best = (i, body);
                }
            }
        }

        return best?.Body;
    }

    /// <summary>
    /// Reads the explicit implementation pairs from the metadata once per type and keeps them on
    /// it. The type must come from a module, as its reader and handle are used.
    /// </summary>
    private static List<(MethodDesc Body, MethodDesc Decl)> ImplsOf(TypeDesc t)
    {
        if (t.Impls is { } impls)
        {
            return impls;
        }

        impls = [];
        ModuleImage image = t.Module!;
        // The type's own arguments go into the context, so each instantiation of a generic type
        // gets pairs resolved for itself.
        var ctx = new GenericContext(t.TypeArgs, []);
        foreach (MethodImplementationHandle h in image.Reader.GetTypeDefinition(t.Handle).GetMethodImplementations())
        {
            MethodImplementation mi = image.Reader.GetMethodImplementation(h);
            impls.Add((image.ResolveMethod(mi.MethodBody, ctx), image.ResolveMethod(mi.MethodDeclaration, ctx)));
        }

        // Stored only when the list is complete, so an exception while resolving does not leave a
        // partial list behind.
        t.Impls = impls;
        return impls;
    }

    private static bool SameMethod(MethodDesc a, MethodDesc b)
    {
        if (ReferenceEquals(a, b))
        {
            return true;
        }

        if (a.HostMethod is not null && b.HostMethod is not null)
        {
            // Reflection can give unequal objects for one method when they were obtained through
            // different types, hence the comparison by token and module. The declaring types must
            // agree too, since List<int>.Add and List<string>.Add share a token.
            return a.HostMethod.Equals(b.HostMethod) || (a.HostMethod.MetadataToken == b.HostMethod.MetadataToken && a.HostMethod.Module == b.HostMethod.Module && a.DeclaringType.HostType == b.DeclaringType.HostType);
        }

        // Instantiations of a generic type share the method handle, so the declaring type is
        // compared as well.
        return a.IsModuleMethod && b.IsModuleMethod && a.Handle == b.Handle && ReferenceEquals(a.DeclaringType, b.DeclaringType);
    }

    /// <summary>The static method of <paramref name="type"/> (or its module bases) that implements the static interface member <paramref name="m"/>.</summary>
    private static MethodDesc? StaticImplementation(TypeDesc type, MethodDesc m)
    {
        // Uses the same per-type cache as FindImplementation, keyed by the interface member, and a
        // stored null again means a search that found nothing.
        if (type.DispatchCache.TryGetValue(m, out MethodDesc? cached))
        {
            return cached;
        }

        MethodDesc? found = null;
        for (TypeDesc? t = type; t is { IsModuleType: true } && found is null; t = t.BaseType)
        {
            foreach ((MethodDesc body, MethodDesc decl) in ImplsOf(t))
            {
                if (SameMethod(decl, m))
                {
                    found = body;
                    break;
                }
            }

            // Matching by name and signature is only tried when this class has no explicit
            // implementation. If the whole chain yields nothing, PrepareCall stays with the
            // interface member itself.
            found ??= t.Methods.FirstOrDefault(c => !c.HasThis && c.Name == m.Name && SameSignature(c, m));
        }

        if (found is not null && m.MethodArgs.Length > 0 && found.MethodArgs.Length == 0)
        {
            found = found.Module!.InstantiateMethod(found, m.MethodArgs);
        }

        type.DispatchCache[m] = found;
        return found;
    }

    private static bool SameSignature(MethodDesc a, MethodDesc b)
    {
        if (a.Params.Length != b.Params.Length)
        {
            return false;
        }

        // An instantiated method takes its arity from its definition, so that an open method and
        // an instantiation of it compare as equal in this respect.
        int arityA = a.GenericDefinition?.GenericParameterCount ?? a.GenericParameterCount;
        int arityB = b.GenericDefinition?.GenericParameterCount ?? (b.HostMethod is MethodInfo { IsGenericMethod: true } hm ? hm.GetGenericArguments().Length : b.GenericParameterCount);
        if (arityA != arityB)
        {
            return false;
        }

        // The parameter types of generic methods may mention each method's own type parameters,
        // which are not compared, so parameter count and arity decide alone.
        if (arityA > 0)
        {
            return true;
        }

        for (int i = 0; i < a.Params.Length; i++)
        {
            if (!SameType(a.Params[i], b.Params[i]))
            {
                return false;
            }
        }

        return SameType(a.ReturnType, b.ReturnType);
    }

    /// <summary>
    /// The order of the arguments matters: a is the candidate's type and b the called method's. A
    /// module type in a can match a host type in b through its storage type, but not the other way
    /// round.
    /// </summary>
    private static bool SameType(TypeDesc a, TypeDesc b)
    {
        if (ReferenceEquals(a, b))
        {
            return true;
        }

        if (!a.IsModuleType && !b.IsModuleType)
        {
            // Host generics over different module types can share one host type. If both sides
            // have module type arguments, an equal host type is therefore not enough, and only the
            // identity test above accepts them.
            return a.HostType == b.HostType && ((a.TypeArgs.Length == 0 && b.TypeArgs.Length == 0) || !a.TypeArgs.Any(x => x.IsModuleType) || !b.TypeArgs.Any(x => x.IsModuleType));
        }

        // A host interface seen from host code knows module types only as their storage type.
        return !b.IsModuleType && TypeSystem.StorageTypeOf(a) == b.HostType;
    }

    private static string TypeNameOf(in Slot s) => s.O is ModuleObject mo ? mo.Type.FullName : s.O?.GetType().FullName ?? "null";
}

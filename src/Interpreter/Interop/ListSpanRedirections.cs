/*
 * Emulates the span operations needed for collection expressions with ordinary heap objects, as a
 * real span cannot be stored in a slot. AsSpan and FromArray create a View, Slice narrows one, and
 * Item, Length and CopyTo work through it. Each handler reads its operands through ViewOf, which
 * also accepts a bare list, array or null. Views share the underlying list, so a write through an
 * ElementRef or CopyTo shows up in that list.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.InteropServices;
using Interpreter.Metadata;
using Interpreter.Runtime;

namespace Interpreter.Interop;

/// <summary>
/// The compiler fills lists from collection expressions by writing through spans over their storage
/// and over the spread sources. Module code holds such a span as a view (a list or array, a start and
/// a length); indexing a view gives a pointer to the element, slicing and copying work on the view.
/// </summary>
internal static class ListSpanRedirections
{
    public static void Register(RedirectionRegistry registry)
    {
        registry.Register(typeof(CollectionsMarshal).GetMethod(nameof(CollectionsMarshal.AsSpan)), AsSpan);
        foreach (Type span in new[] { typeof(Span<>), typeof(ReadOnlySpan<>) })
        {
            Type element = span.GetGenericArguments()[0];
            // Members are looked up on the open span types, so one registration covers each
            // element type. A lookup that finds nothing yields null, which the registry ignores.
            registry.Register(span.GetConstructor([element.MakeArrayType()]), FromArray);
            registry.Register(span.GetProperty("Item")!.GetMethod, Item);
            registry.Register(span.GetProperty(nameof(Span<int>.Length))!.GetMethod, Length);
            registry.Register(span.GetMethod(nameof(Span<int>.Slice), [typeof(int)]), Slice);
            registry.Register(span.GetMethod(nameof(Span<int>.Slice), [typeof(int), typeof(int)]), Slice);
            registry.Register(span.GetMethod(nameof(Span<int>.CopyTo), [typeof(Span<>).MakeGenericType(element)]), CopyTo);
        }
    }

    /// <summary>
    /// Start is an offset into Items, not into a parent view, and Start + Length must stay within
    /// Items. Nothing is copied when a view is made.
    /// </summary>
    private sealed record View(IList Items, int Start, int Length);

    /// <summary>
    /// A list or array not yet wrapped counts as a view over its whole current length, and null as
    /// an empty span, like a default span.
    /// </summary>
    private static View ViewOf(EvalStack stack, int index) => stack.Resolve(index).O switch
    {
        View v => v,
        IList list => new View(list, 0, list.Count),
        null => new View(Array.Empty<object>(), 0, 0),
        _ => throw new NotSupportedException("this span is not supported in module code"),
    };

    private static int AsSpan(EvalStack stack, int top, MethodDesc method, bool isNewObject)
        => stack.PushObject(top - 1, ViewOf(stack, top - 1));

    private static int FromArray(EvalStack stack, int top, MethodDesc method, bool isNewObject)
    {
        // A null array gives an empty view rather than an exception, as the host's span
        // constructor does.
        var view = new View((IList?)stack.Resolve(top - 1).O ?? Array.Empty<object>(), 0, (stack.Resolve(top - 1).O as Array)?.Length ?? 0);
        if (isNewObject)
        {
            // A new-object call has just the array at top - 1; a plain constructor call also has
            // the reference to the span local at top - 2, and the view is stored through it.
            return stack.PushObject(top - 1, view);
        }

        ((ManagedRef)stack[top - 2].O!).Store(Slot.FromObject(view));
        return top - 2;
    }

    private static int Item(EvalStack stack, int top, MethodDesc method, bool isNewObject)
    {
        View view = ViewOf(stack, top - 2);
        int index = stack.ReadInt32(top - 1);
        // The unsigned comparison rejects negative indexes as well: -1 becomes 4294967295, which
        // is not below any length.
        if ((uint)index >= (uint)view.Length)
        {
            throw new IndexOutOfRangeException();
        }

        stack.Release(top - 1);
        // The span indexer returns a reference, so the result is a pointer to the element, not its
        // value. Index 1 in a view starting at 2 points to Items[3]. It replaces the receiver, and
        // the released index slot becomes the new top.
        stack[top - 2] = Slot.FromRef(new ElementRef(view.Items, view.Start + index, method.DeclaringType.GenericArguments[0]));
        return top - 1;
    }

    private static int Length(EvalStack stack, int top, MethodDesc method, bool isNewObject) => stack.PushInt32(top - 1, ViewOf(stack, top - 1).Length);

    private static int Slice(EvalStack stack, int top, MethodDesc method, bool isNewObject)
    {
        int n = method.ParameterTypes.Count;
        View view = ViewOf(stack, top - n - 1);
        int start = stack.ReadInt32(top - n);
        // The one-argument overload runs to the end of the view.
        int length = n == 2 ? stack.ReadInt32(top - 1) : view.Length - start;
        // The start is tested first, so the subtraction in the second test cannot go negative. In
        // a view of length 5, start 2 with length 3 passes and length 4 throws.
        if ((uint)start > (uint)view.Length || (uint)length > (uint)(view.Length - start))
        {
            throw new ArgumentOutOfRangeException();
        }

        // Starts add up: slicing at 2 a view that starts at 3 gives one starting at 5 in the same
        // list.
        return stack.PushObject(top - n - 1, new View(view.Items, view.Start + start, length));
    }

    private static int CopyTo(EvalStack stack, int top, MethodDesc method, bool isNewObject)
    {
        View source = ViewOf(stack, top - 2), target = ViewOf(stack, top - 1);
        // Checked before the first write, so a target that is too short is left unchanged.
        if (source.Length > target.Length)
        {
            throw new ArgumentException("Destination is too short.", "destination");
        }

        for (int i = 0; i < source.Length; i++)
        {
            target.Items[target.Start + i] = source.Items[source.Start + i];
        }

        stack.Release(top - 1);
        stack.Release(top - 2);
        return top - 2;
    }

    /// <summary>
    /// A pointer to one list element. It holds no value of its own: each load reads the list again
    /// and each store writes through, converting between slot form and the element's storage type.
    /// </summary>
    private sealed class ElementRef(IList list, int index, TypeDesc element) : ManagedRef
    {
        public override Slot Load() => SlotConvert.FromHost(list[index], element);

        public override void Store(Slot value) => list[index] = SlotConvert.ToHost(value, element, TypeSystem.StorageTypeOf(element));
    }
}

/*
 * Checks that a host struct can live on the interpreter's stack as separate components and still
 * reach host code whole. Registering Vec2Binder also brings in its redirections, so module calls
 * to the Vec2 constructor and its addition operator go to Construct and Add, which count
 * themselves. The two copy methods translate between a Vec2 and its slots.
 */
using Interpreter.Interop;
using Interpreter.Metadata;
using Interpreter.Runtime;

namespace Interpreter.Tests.Interop;

/// <summary>Value binders: a host value type held as inline component slots, with redirected constructor and operator.</summary>
public sealed class ValueBinderTests
{
    private sealed class Vec2Binder : ValueBinder<Vec2>
    {
        public int Constructed { get; private set; }

        public int Added { get; private set; }

        public override int ComponentCount => 2;

        public override void CopyValueToStack(ref Vec2 value, Span<Slot> components)
        {
            // Slot 0 is X and slot 1 is Y. AssignFromStack must use the same order, and
            // ComponentCount must match the number of slots used.
            components[0] = Slot.FromFloat32(value.X);
            components[1] = Slot.FromFloat32(value.Y);
        }

        public override void AssignFromStack(ref Vec2 value, ReadOnlySpan<Slot> components)
        {
            value.X = (float)components[0].D;
            value.Y = (float)components[1].D;
        }

        public override void RegisterRedirections(InterpreterDomain domain)
        {
            domain.RegisterRedirection(typeof(Vec2).GetConstructor([typeof(float), typeof(float)]), Construct);
            domain.RegisterRedirection(typeof(Vec2).GetMethod("op_Addition"), Add);
        }

        private int Construct(EvalStack stack, int top, MethodDesc method, bool isNewObject)
        {
            Constructed++;
            var v = new Vec2(stack.ReadFloat(top - 2), stack.ReadFloat(top - 1));
            if (isNewObject)
            {
                return Push(stack, top - 2, v);
            }

            // A constructor call on an existing value: the receiver slot below the arguments points at it.
            var target = (ManagedRef)stack[top - 3].O!;
            // Builds the value in the receiver's own slot, which is why target had to be read from
            // it first. The value is then stored through target, and returning top - 3 drops the
            // receiver and both arguments, as this call leaves no result.
            InlineValue inline = stack.AllocInlineValue(top - 3, this);
            CopyValueToStack(ref v, inline.Components);
            target.Store(stack[top - 3]);
            return top - 3;
        }

        private int Add(EvalStack stack, int top, MethodDesc method, bool isNewObject)
        {
            Added++;
            // Both operands are copied out before their slots are released and overwritten.
            Vec2 a = Read(stack, top - 2), b = Read(stack, top - 1);
            stack.Release(top - 1);
            return Push(stack, top - 2, new Vec2(a.X + b.X, a.Y + b.Y));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bound_value_type_computes_through_its_binder_and_reaches_host_code_intact(bool optimize)
    {
        (byte[] image, _) = ModuleCompiler.Compile(Differential.CaseTable.Usings + """
            using Interpreter.Tests.Interop;
            public static class P {
              public static string Go() {
                var a = new Vec2(1, 2); Vec2 b; b = new Vec2(0.5f, 0.25f); var sum = a + b + b;
                var arr = new Vec2[] { sum }; arr[0].X += 10; var list = new List<Vec2> { sum };
                return sum + " " + sum.Dot(a) + " " + arr[0] + " " + list[0].Y + " " + sum.X;
              }
            }
            """, optimize);
        var domain = new InterpreterDomain();
        domain.LoadAssembly(new MemoryStream(image));
        var binder = new Vec2Binder();
        domain.RegisterValueBinder(typeof(Vec2), binder);

        object? result = domain.Invoke("P", "Go", null);

        // The sum is (1 + 0.5 + 0.5, 2 + 0.25 + 0.25) = (2, 2.5), and its dot product with a is 2
        // * 1 + 2.5 * 2 = 7. Adding 10 to the array element must not touch sum, whose X stays 2.
        Assert.Equal("(2, 2.5) 7 (12, 2.5) 2.5 2", result);
        Assert.Same(binder, domain.GetValueBinder(typeof(Vec2)));
        // Two, because Add creates its results in host code, which does not pass through
        // Construct.
        Assert.Equal(2, binder.Constructed);
        Assert.Equal(2, binder.Added);
    }
}

using Interpreter.Interop;
using Interpreter.Runtime;

namespace Interpreter.Tests.Interop;

/// <summary>A host base class that module classes derive from through <see cref="EntryAdapter"/>.</summary>
public class EntryBase
{
    public List<string> Calls { get; } = [];

    public virtual void OnCreated() => Calls.Add("base created");

    public virtual string Describe(int n) => "base " + n;

    public static string Run(EntryBase entry, int n)
    {
        entry.OnCreated();
        return entry.Describe(n);
    }
}

/// <summary>The adapter of <see cref="EntryBase"/>, as the host would write it.</summary>
public sealed class EntryAdapter : CrossBindingAdaptor
{
    public override Type BaseType => typeof(EntryBase);

    public override Type AdaptorType => typeof(Adaptor);

    public override object CreateAdaptor(InterpreterDomain domain, ModuleObject instance) => new Adaptor(domain, instance);

    public sealed class Adaptor(InterpreterDomain domain, ModuleObject instance) : EntryBase, IAdaptorObject
    {
        private bool inCreated;

        public ModuleObject? ILInstance { get; } = instance;

        public override void OnCreated()
        {
            // A module override that calls base.OnCreated() reaches the host base, not itself again.
            if (inCreated || domain.GetMethod(ILInstance!.Type, "OnCreated", 0) is not { } m)
            {
                base.OnCreated();
                return;
            }

            inCreated = true;
            try
            {
                domain.Invoke(m, ILInstance);
            }
            finally
            {
                inCreated = false;
            }
        }

        public override string Describe(int n)
            => domain.GetMethod(ILInstance!.Type, "Describe", [typeof(int)]) is { } m ? (string)domain.Invoke(m, ILInstance, n)! : base.Describe(n);
    }
}

/// <summary>Host members that the tests redirect.</summary>
public static class HostMath
{
    public static int Add(int a, int b) => a + b;

    public static string Name(object o) => "host " + o;

    public static event Action<int>? Ticked;

    public static void Tick(int n) => Ticked?.Invoke(n);

    public static int ListenerCount => Ticked?.GetInvocationList().Length ?? 0;

    public static int Apply(Func<int, int> f, int x) => f(x) + 1;

    public static void Each(IEnumerable<int> xs, Action<int> f)
    {
        foreach (int x in xs)
        {
            f(x);
        }
    }
}

/// <summary>A host value type for binder tests.</summary>
public struct Vec2(float x, float y)
{
    public float X = x;
    public float Y = y;

    public static Vec2 operator +(Vec2 a, Vec2 b) => new(a.X + b.X, a.Y + b.Y);

    public readonly float Dot(Vec2 o) => (X * o.X) + (Y * o.Y);

    public override readonly string ToString() => $"({X}, {Y})";
}

/// <summary>An adapter registered for a host interface (as the iterator adapter lists several).</summary>
public sealed class DisposableAdapter : CrossBindingAdaptor
{
    public override Type[] BaseTypes => [typeof(IDisposable)];

    public override Type AdaptorType => typeof(Adaptor);

    public override object CreateAdaptor(InterpreterDomain domain, ModuleObject instance) => new Adaptor(domain, instance);

    public sealed class Adaptor(InterpreterDomain domain, ModuleObject instance) : IDisposable, IAdaptorObject
    {
        public ModuleObject? ILInstance { get; } = instance;

        public void Dispose() => domain.Invoke(domain.GetMethod(ILInstance!.Type, "Dispose", 0)!, ILInstance);
    }
}

/// <summary>Host code that receives module objects as host interfaces.</summary>
public static class HostUser
{
    public static string Use(IDisposable d)
    {
        d.Dispose();
        return d.GetType().Name;
    }
}

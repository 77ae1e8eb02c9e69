/*
 * Lets host code step through an interpreted iterator as if it were a compiled one. Each operation
 * looks up its module method on first use, keeps the outcome in a method field and a flag, and
 * invokes it on the bound object. Where the method is absent the operation gives a neutral result:
 * a null element, the end of the sequence, or no action.
 */
using System.Collections;
using Interpreter;
using Interpreter.Interop;
using Interpreter.Metadata;
using Interpreter.Runtime;

namespace GameInit.Framework;

/// <summary>Lets module objects reach host code as iterators and disposables.</summary>
public sealed class IteratorAdapter : CrossBindingAdaptor
{
    /// <summary>
    /// One class serves all three, since the generic interface extends the other two.
    /// </summary>
    public override Type[] BaseTypes => [typeof(IEnumerator<object>), typeof(IEnumerator), typeof(IDisposable)];

    public override Type AdaptorType => typeof(Adaptor);

    public override object CreateAdaptor(InterpreterDomain domain, ModuleObject instance) => new Adaptor(domain, instance);

    /// <summary>Forwards the iterator operations to the module methods that implement them.</summary>
    public sealed class Adaptor : IEnumerator<object>, IAdaptorObject
    {
        private readonly ModuleObject? instance;
        private readonly InterpreterDomain? appdomain;
        private MethodDesc? mCurrentMethod, mDisposeMethod, mMoveNextMethod, mResetMethod;
        /// <summary>
        /// A set flag beside a null method means searched and not found, so the search is not
        /// repeated.
        /// </summary>
        private bool mCurrentMethodGot, mDisposeMethodGot, mMoveNextMethodGot, mResetMethodGot;

        public Adaptor()
        {
        }

        public Adaptor(InterpreterDomain appdomain, ModuleObject instance)
        {
            this.appdomain = appdomain;
            this.instance = instance;
        }

        public ModuleObject? ILInstance => instance;

        public object Current
        {
            get
            {
                if (!mCurrentMethodGot)
                {
                    // The second name is the one C# gives an explicit interface implementation, as
                    // in the classes behind yield methods.
                    mCurrentMethod = Find("get_Current", 0) ?? Find("System.Collections.IEnumerator.get_Current", 0);
                    mCurrentMethodGot = true;
                }
                return mCurrentMethod is null ? null! : Domain.Invoke(mCurrentMethod, instance)!;
            }
        }

        public void Dispose()
        {
            if (!mDisposeMethodGot)
            {
                mDisposeMethod = Find("Dispose", 0) ?? Find("System.IDisposable.Dispose", 0);
                mDisposeMethodGot = true;
            }
            if (mDisposeMethod is not null) Domain.Invoke(mDisposeMethod, instance);
        }

        public bool MoveNext()
        {
            if (!mMoveNextMethodGot)
            {
                mMoveNextMethod = Find("MoveNext", 0);
                mMoveNextMethodGot = true;
            }
            // A missing method reads as the end of the sequence, so a loop over it stops at once;
            // otherwise the module's boxed result must be a bool.
            return mMoveNextMethod is not null && (bool)Domain.Invoke(mMoveNextMethod, instance)!;
        }

        public void Reset()
        {
            if (!mResetMethodGot)
            {
                mResetMethod = Find("Reset", 0);
                mResetMethodGot = true;
            }
            if (mResetMethod is not null) Domain.Invoke(mResetMethod, instance);
        }

        public override string ToString() => ModuleText.Of(appdomain, instance) ?? base.ToString()!;

        private InterpreterDomain Domain => appdomain ?? throw new NullReferenceException("the iterator adaptor is not bound to a module object");

        /// <summary>
        /// Throws on an unbound adaptor, so even Dispose fails there. The callers set their flag
        /// after the search, so a search that throws is tried again on the next call.
        /// </summary>
        private MethodDesc? Find(string name, int parameters) =>
            Domain.GetMethod((instance ?? throw new NullReferenceException("the iterator adaptor is not bound to a module object")).Type, name, parameters);
    }
}

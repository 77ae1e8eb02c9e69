using Interpreter.Metadata;

namespace Interpreter.Interop;

/// <summary>
/// Runs instead of a redirected host member. The arguments lie in the slots just below
/// <paramref name="top"/> (the receiver or first argument lowest); the handler takes them off, writes
/// its result into the slot of the first argument and returns the new stack top.
/// </summary>
/// <param name="stack">Stack services over the evaluation stack.</param>
/// <param name="top">Index of the first free slot above the arguments.</param>
/// <param name="method">The called member, with its generic arguments.</param>
/// <param name="isNewObject">True for a new-object expression, false for a plain call.</param>
public delegate int RedirectionHandler(EvalStack stack, int top, MethodDesc method, bool isNewObject);

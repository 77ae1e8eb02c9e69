using System.Reflection.Metadata;
using System.Text;
using Interpreter.Metadata;

namespace Interpreter.Runtime;

internal sealed partial class ExecutionEngine
{
    /// <summary>Key of the module stack trace that an exception carries in its <see cref="Exception.Data"/>.</summary>
    public const string ModuleStackTraceKey = "ModuleStackTrace";

    /// <summary>
    /// Handles an exception raised in frames at or above <paramref name="entry"/>: finds a catch or
    /// filter (first pass), runs finally and fault handlers while unwinding (second pass) and resumes
    /// at the handler. Returns false when no handler of these frames takes it; the frames are gone then.
    /// </summary>
    private bool Dispatch(Exception ex, int entry, out Exception final)
    {
        while (true)
        {
            try
            {
                final = ex;
                return DispatchOnce(ex, entry);
            }
            catch (Exception replaced)
            {
                // A finally or fault handler raised a new exception: it replaces the one being dispatched.
                ex = replaced;
            }
        }
    }

    private bool DispatchOnce(Exception ex, int entry)
    {
        RecordModuleTrace(ex);
        int targetFrame = -1;
        int targetClause = -1;
        bool catchable = ex is not InterpreterException;
        for (int fi = frameCount - 1; fi >= entry && catchable && targetFrame < 0; fi--)
        {
            ref Frame f = ref frames[fi];
            int at = f.Ip - 1;
            HandlerClause[] clauses = f.Body.Clauses;
            for (int c = 0; c < clauses.Length; c++)
            {
                HandlerClause clause = clauses[c];
                if (!clause.TryCovers(at) || !InRegion(fi, entry, clause))
                {
                    continue;
                }

                if (clause.Kind == ExceptionRegionKind.Catch && CatchMatches(ex, clause.CatchType!))
                {
                    targetFrame = fi;
                    targetClause = c;
                    break;
                }

                if (clause.Kind == ExceptionRegionKind.Filter && RunFilter(fi, clause, ex))
                {
                    targetFrame = fi;
                    targetClause = c;
                    break;
                }
            }

            if (f.IsFilter)
            {
                break;
            }
        }

        for (int fi = frameCount - 1; fi >= entry; fi--)
        {
            ref Frame f = ref frames[fi];
            int at = f.Ip - 1;
            HandlerClause[] clauses = f.Body.Clauses;
            int limit = fi == targetFrame ? targetClause : clauses.Length;
            for (int c = 0; c < limit; c++)
            {
                HandlerClause clause = clauses[c];
                if ((clause.Kind == ExceptionRegionKind.Finally || clause.Kind == ExceptionRegionKind.Fault) && clause.TryCovers(at) && InRegion(fi, entry, clause))
                {
                    RunRegion(fi, clause.HandlerStart, clause.HandlerEnd);
                    f = ref frames[fi];
                    f.Ip = at + 1;
                }
            }

            if (fi == targetFrame)
            {
                HandlerClause clause = clauses[targetClause];
                DropCaught(ref f, clause);
                (f.Caught ??= []).Add((clause, ex));
                f.Sp = f.EvalBase;
                stack[f.Sp++] = Slot.FromObject(ModuleViewOf(ex));
                f.Ip = clause.HandlerStart;
                frameCount = fi + 1;
                return true;
            }

            if (fi == entry && (f.RegionStart >= 0 || f.IsFilter))
            {
                // A nested region of this frame: the frame itself lives on in the enclosing dispatch.
                return false;
            }

            frames[fi] = default;
            frameCount = fi;
        }

        return false;
    }

    private bool InRegion(int fi, int entry, HandlerClause clause)
    {
        ref Frame f = ref frames[fi];
        if (fi != entry || f.RegionStart < 0)
        {
            return true;
        }

        return clause.TryStart >= f.RegionStart && clause.TryEnd <= f.RegionEnd;
    }

    private static void DropCaught(ref Frame f, HandlerClause target)
    {
        f.Caught?.RemoveAll(c => c.Clause.HandlerStart >= target.TryStart && c.Clause.HandlerEnd <= target.TryEnd);
    }

    private bool CatchMatches(Exception ex, TypeDesc type)
    {
        if (type.IsModuleType)
        {
            return ModuleViewOf(ex) is ModuleObject mo && type.IsAssignableFrom(mo.Type);
        }

        return type.HostType.IsInstanceOfType(ex);
    }

    /// <summary>Runs a filter of frame <paramref name="fi"/> in a frame of its own on top of the stack.</summary>
    private bool RunFilter(int fi, HandlerClause clause, Exception ex)
    {
        int top = frameCount - 1;
        int sp = frames[top].Sp + frames[top].Body.MaxStack + 1;
        if (frameCount >= maxDepth || sp + 8 >= stack.Length)
        {
            return false;
        }

        Frame copy = frames[fi];
        copy.EvalBase = sp;
        copy.Sp = sp + 1;
        stack[sp] = Slot.FromObject(ModuleViewOf(ex));
        copy.Ip = clause.FilterStart;
        copy.IsFilter = true;
        copy.IsNewObject = false;
        copy.RegionStart = clause.FilterStart;
        copy.RegionEnd = clause.HandlerStart;
        copy.Caught = null;
        int index = frameCount++;
        frames[index] = copy;
        try
        {
            Slot result = Run(index);
            return Numeric.IsTrue(result);
        }
        catch (Exception)
        {
            // An exception inside a filter counts as "does not handle".
            return false;
        }
        finally
        {
            frames[index] = default;
            frameCount = index;
        }
    }

    /// <summary>Runs a finally or fault handler of frame <paramref name="fi"/> to its endfinally.</summary>
    private void RunRegion(int fi, int start, int end)
    {
        ref Frame f = ref frames[fi];
        int savedStart = f.RegionStart, savedEnd = f.RegionEnd, savedIp = f.Ip, savedSp = f.Sp;
        f.RegionStart = start;
        f.RegionEnd = end;
        f.Ip = start;
        f.Sp = f.EvalBase;
        frameCount = fi + 1;
        try
        {
            Run(fi);
        }
        catch
        {
            frames[fi].RegionStart = savedStart;
            frames[fi].RegionEnd = savedEnd;
            throw;
        }

        f = ref frames[fi];
        f.RegionStart = savedStart;
        f.RegionEnd = savedEnd;
        f.Ip = savedIp;
        f.Sp = savedSp;
    }

    /// <summary>A leave instruction: runs the finally handlers it exits, innermost first.</summary>
    private void Leave(int fi, int at, int target)
    {
        HandlerClause[] clauses = frames[fi].Body.Clauses;
        for (int c = 0; c < clauses.Length; c++)
        {
            HandlerClause clause = clauses[c];
            if (clause.Kind == ExceptionRegionKind.Catch || clause.Kind == ExceptionRegionKind.Filter)
            {
                if (clause.HandlerCovers(at) && !clause.HandlerCovers(target))
                {
                    List<(HandlerClause Clause, Exception Error)>? caught = frames[fi].Caught;
                    caught?.RemoveAll(x => ReferenceEquals(x.Clause, clause));
                }

                continue;
            }

            if (clause.Kind == ExceptionRegionKind.Finally && clause.TryCovers(at) && !clause.TryCovers(target))
            {
                RunRegion(fi, clause.HandlerStart, clause.HandlerEnd);
            }
        }
    }

    private void RecordModuleTrace(Exception ex)
    {
        if (ex.Data.Contains(ModuleStackTraceKey))
        {
            return;
        }

        var sb = new StringBuilder();
        for (int fi = frameCount - 1; fi >= 0; fi--)
        {
            ref Frame f = ref frames[fi];
            if (f.IsFilter)
            {
                continue;
            }

            int index = Math.Clamp(f.Ip - 1, 0, Math.Max(0, f.Body.Code.Length - 1));
            int offset = f.Body.Code.Length == 0 ? 0 : f.Body.Code[index].Offset;
            sb.Append("   at ").Append(f.Method.DisplayName).Append(" IL_").Append(offset.ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
            if (f.Method.Module!.SourceLineOf(f.Method, offset) is { } line)
            {
                sb.Append(" in ").Append(line);
            }

            sb.AppendLine();
        }

        try
        {
            ex.Data[ModuleStackTraceKey] = sb.ToString();
        }
        catch (ArgumentException)
        {
            // Some exception types keep a read-only data dictionary; the trace is then not recorded.
        }

    }
}

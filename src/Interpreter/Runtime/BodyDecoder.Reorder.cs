using Interpreter.Metadata;

namespace Interpreter.Runtime;

/// <summary>
/// Moves instructions within straight runs of arithmetic that can neither fail nor change anything, so that more of
/// them meet the fused forms: "s = s + e" reads s after e (e cannot change it), and values computed one after another
/// and then stored are each stored as soon as they are computed, when no later value reads what an earlier store
/// writes. Only the order of instructions changes, inside runs no jump or exception region enters.
/// </summary>
internal static partial class BodyDecoder
{
    private static void Reorder(Instruction[] code, HandlerClause[] clauses)
    {
        bool[] entered = Entered(code, clauses);
        for (int i = 0; i < code.Length; i++)
        {
            if (SinkAccumulator(code, entered, i))
            {
                continue;
            }

            HoistStores(code, entered, i);
        }
    }

    /// <summary>"ldloc s; e; add; stloc s" with e pure becomes "e; ldloc s; add; stloc s" (integer locals; the
    /// operation commutes). Only 32-bit locals: the fused forms of 64-bit sums take the value before its widening.</summary>
    private static bool SinkAccumulator(Instruction[] code, bool[] entered, int i)
    {
        Instruction load = code[i];
        if (load.Op != Op.Ldloc || load.Kind is not (ValueKind.I4 or ValueKind.U4))
        {
            return false;
        }

        // The pure expression after the load, up to where it stands at one value followed by the operation and the
        // store back (a single load or constant after it is left to the fused forms that take it as it is).
        int depth = 0;
        for (int k = i + 1; k + 2 < code.Length && !entered[k] && Pure(code[k]) is { } effect; k++)
        {
            depth += effect;
            if (depth <= 0)
            {
                return false;
            }

            if (depth == 1 && k > i + 1 && !entered[k + 1] && !entered[k + 2] && code[k + 1].Op is Op.Add or Op.Mul or Op.And or Op.Or or Op.Xor
                && code[k + 2].Op == Op.Stloc && code[k + 2].A == load.A)
            {
                Array.Copy(code, i + 1, code, i, k - i);
                code[k] = load;
                return true;
            }
        }

        return false;
    }

    /// <summary>"e1; ...; en; stloc cn; ...; stloc c1" with every e pure becomes "e1; stloc c1; ...; en; stloc cn" when no
    /// later value reads a cell an earlier store writes and the cells differ.</summary>
    private static void HoistStores(Instruction[] code, bool[] entered, int i)
    {
        // i is the first of a run of stores to distinct locals; walk back over the values they store.
        if (code[i].Op != Op.Stloc || (i > 0 && code[i - 1].Op == Op.Stloc))
        {
            return;
        }

        int stores = 0;
        while (i + stores < code.Length && code[i + stores].Op == Op.Stloc && (stores == 0 || !entered[i + stores]) && code[i + stores].Kind <= ValueKind.U)
        {
            stores++;
        }

        if (stores < 2 || entered[i])
        {
            return;
        }

        // starts[v] is where the value stored by the v-th store from the end begins (values pushed in order).
        var starts = new int[stores + 1];
        int need = 0;
        int found = 0;
        int k = i - 1;
        for (; k >= 0 && found < stores && Pure(code[k]) is { } effect; k--)
        {
            need += effect;
            if (need == found + 1)
            {
                starts[found++] = k;
            }

            if (entered[k] && found < stores)
            {
                return;
            }
        }

        if (found < stores)
        {
            return;
        }

        // Values in order: value v (0 = first pushed) runs from starts[stores - 1 - v] up to the start of the next.
        int first = starts[stores - 1];
        var cells = new int[stores];
        for (int v = 0; v < stores; v++)
        {
            cells[v] = code[i + stores - 1 - v].A;
            for (int w = 0; w < v; w++)
            {
                if (cells[w] == cells[v])
                {
                    return;
                }
            }
        }

        for (int v = 1; v < stores; v++)
        {
            int from = starts[stores - 1 - v];
            int to = v + 1 < stores ? starts[stores - 2 - v] : i;
            for (int x = from; x < to; x++)
            {
                if (code[x].Op == Op.Ldloc && Array.IndexOf(cells, code[x].A, 0, v) >= 0)
                {
                    return;
                }
            }
        }

        var moved = new List<Instruction>(i + stores - first);
        for (int v = 0; v < stores; v++)
        {
            int from = starts[stores - 1 - v];
            int to = v + 1 < stores ? starts[stores - 2 - v] : i;
            for (int x = from; x < to; x++)
            {
                moved.Add(code[x]);
            }

            moved.Add(code[i + stores - 1 - v]);
        }

        moved.CopyTo(code, first);
    }

    /// <summary>The net values pushed by an instruction that can neither fail nor write anything, or null.</summary>
    private static int? Pure(in Instruction x) => x.Op switch
    {
        Op.Ldloc or Op.Ldarg => x.Kind is > ValueKind.Void and <= ValueKind.R8 ? 1 : null,
        Op.LdcI4 or Op.LdcI8 or Op.LdcR4 or Op.LdcR8 => 1,
        Op.Add or Op.Sub or Op.Mul or Op.And or Op.Or or Op.Xor or Op.Shl or Op.Shr or Op.ShrUn or Op.Ceq or Op.Cgt or Op.CgtUn or Op.Clt or Op.CltUn => -1,
        Op.Neg or Op.Not or Op.Conv or Op.ConvRUn => 0,
        _ => null,
    };
}

/*
 * Builds C# source whose statements are random but repeatable from the seed. Program declares
 * three variables per numeric type, then adds one traced statement per expression; Expression
 * recurses towards those variables, and Cast wraps each operand and result. All choices come from
 * one Random, so an added or reordered draw changes the programs that existing seeds produce.
 */
using System.Globalization;
using System.Text;

namespace Interpreter.Tests.Differential;

/// <summary>
/// Writes a bounded, seeded program of random arithmetic, comparison and conversion expressions over
/// every numeric type; each expression's value (or the exception it raises) goes to the trace.
/// </summary>
internal sealed class ExpressionGenerator(int seed)
{
    private static readonly string[] AllTypes = ["sbyte", "byte", "short", "ushort", "int", "uint", "long", "ulong", "char", "float", "double", "decimal"];
    private static readonly string[] WideTypes = ["int", "uint", "long", "ulong", "float", "double", "decimal"];
    private static readonly string[] Edges = ["0", "1", "-1", "7", "-123456789", "2147483647", "-2147483648", "4294967295", "9223372036854775807", "0.5", "-2.75", "1e20", "3.4e38"];

    private readonly Random random = new(seed);

    public string Program(int expressions, int depth)
    {
        var body = new StringBuilder();
        foreach (string type in AllTypes)
        {
            for (int k = 0; k < 3; k++)
            {
                string edge = Edges[random.Next(Edges.Length)];
                // Initialisers stand outside the try blocks, so they must not throw: SeedDecimal
                // turns 3.4e38, too large for a decimal, into 0.
                string init = type == "decimal" ? $"SeedDecimal({edge})" : $"unchecked(({type})(double)Seed({edge}))";
                body.Append(CultureInfo.InvariantCulture, $"{type} {Var(type, k)} = {init};\n");
            }
        }

        for (int i = 0; i < expressions; i++)
        {
            string type = AllTypes[random.Next(AllTypes.Length)];
            string expr = Expression(type, depth);
            // Each expression has its own try, so a division by zero traces only the exception's
            // type name and the next expression still runs.
            body.Append(CultureInfo.InvariantCulture, $"try {{ t.Add(\"{i}: \" + Show({expr})); }} catch (Exception e) {{ t.Add(\"{i}: \" + e.GetType().Name); }}\n");
        }

        string members = """
            static double Seed(double v) => v;
            static decimal SeedDecimal(double v) => Math.Abs(v) < 7e28 ? (decimal)v : 0m;
            static string Show(decimal v) => v.ToString();
            static string Show(float v) => v.ToString("R");
            static string Show(double v) => v.ToString("R");
            static string Show(long v) => v.ToString();
            static string Show(ulong v) => v.ToString();
            static string Show(int v) => v.ToString();
            static string Show(uint v) => v.ToString();
            static string Show(char v) => ((int)v).ToString();
            """;
        return CaseTable.Program(body.ToString(), members);
    }

    private static string Var(string type, int k) => "v_" + type + k;

    private string Expression(string type, int depth)
    {
        // Depth 0 forces a variable and so ends the recursion; above that, one draw in four stops
        // early.
        if (depth == 0 || random.Next(4) == 0)
        {
            return Var(type, random.Next(3));
        }

        // Both operands are cast to one wide type, since C# rejects mixes such as long with ulong
        // or decimal with double.
        string inner = WideTypes[random.Next(WideTypes.Length)];
        string a = Cast(inner, Expression(AllTypes[random.Next(AllTypes.Length)], depth - 1));
        string b = Cast(inner, Expression(AllTypes[random.Next(AllTypes.Length)], depth - 1));
        bool isFloat = inner is "float" or "double" or "decimal";
        string[] ops = isFloat ? ["+", "-", "*", "/", "%", "<", ">=", "=="] : ["+", "-", "*", "/", "%", "&", "|", "^", "<<", ">>", "<", "!="];
        string op = ops[random.Next(ops.Length)];
        // C# wants an int shift count, hence the cast; a comparison becomes 1 or 0 of the inner
        // type, so the outer cast still gets a number.
        string combined = op switch
        {
            "<<" or ">>" => $"({a} {op} (int)({b} & 63))",
            "<" or ">=" or "==" or "!=" => $"(({a} {op} {b}) ? ({inner})1 : ({inner})0)",
            _ => $"({a} {op} {b})",
        };
        return Cast(type, combined);
    }

    /// <summary>
    /// One cast in five is checked, which also covers the arithmetic directly inside it and lets
    /// OverflowException reach the trace.
    /// </summary>
    private string Cast(string type, string expr) => random.Next(5) == 0 ? $"checked(({type})({expr}))" : $"unchecked(({type})({expr}))";
}

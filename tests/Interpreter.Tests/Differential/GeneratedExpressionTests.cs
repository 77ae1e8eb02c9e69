/*
 * Widens the handwritten cases with generated ones: each row builds a fresh ExpressionGenerator
 * from its seed and hands the resulting program to DifferentialRunner.AssertSame.
 */
namespace Interpreter.Tests.Differential;

/// <summary>Seeded random expressions over every numeric type, run natively and interpreted.</summary>
public sealed class GeneratedExpressionTests
{
    /// <summary>
    /// Fixed seeds let a failing row be rerun by number; six seeds in two modes give twelve rows.
    /// </summary>
    public static TheoryData<int, bool> Seeds()
    {
        var data = new TheoryData<int, bool>();
        for (int seed = 1; seed <= 6; seed++)
        {
            data.Add(seed, false);
            data.Add(seed, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Generated_expressions_run_like_native(int seed, bool optimize)
        => DifferentialRunner.AssertSame(new ExpressionGenerator(seed).Program(expressions: 80, depth: 3), optimize);
}

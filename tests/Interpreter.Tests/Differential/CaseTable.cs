namespace Interpreter.Tests.Differential;

/// <summary>Turns named program bodies into theory rows, once compiled for Debug and once for Release.</summary>
internal static class CaseTable
{
    public const string Usings = "using System; using System.Collections.Generic; using System.Linq; using System.Text;\n";

    /// <summary>Wraps a body of statements over the trace list <c>t</c>, with extra members beside Run.</summary>
    public static string Program(string body, string members = "", string types = "")
        => Usings + types + "\npublic static class Program {\n" + members + "\npublic static void Run(List<string> t) {\n" + body + "\n}\n}\n";

    public static TheoryData<string, bool> Rows(IReadOnlyDictionary<string, string> cases)
    {
        var data = new TheoryData<string, bool>();
        foreach (string name in cases.Keys)
        {
            data.Add(name, false);
            data.Add(name, true);
        }

        return data;
    }
}

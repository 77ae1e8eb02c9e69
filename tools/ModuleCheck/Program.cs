/*
 * Dispatches the command line to the benchmark or the module check and returns its result as the
 * exit code.
 */
using ModuleCheck;

// An unknown leading "--" option falls through to Usage. For --bench, the argument after
// "--baseline" is the directory, or null if absent.
return args switch
{
    ["--bench", .. var rest] => Bench.Run(rest.Contains("--quick"), rest.SkipWhile(a => a != "--baseline").Skip(1).FirstOrDefault()),
    [var image, .. var rest] when !image.StartsWith("--", StringComparison.Ordinal) => Check.Run(image, rest),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: ModuleCheck <module image> [--pdb <symbols>]   check that the interpreter supports the module");
    Console.Error.WriteLine("       ModuleCheck --bench [--quick] [--baseline DIR]  print interpreted/native time ratios and bytes per iteration");
    Console.Error.WriteLine("                                                       (beside those of the Interpreter.dll in DIR)");
    return 2;
}

using ModuleCheck;

return args switch
{
    ["--bench", .. var rest] => Bench.Run(rest.Contains("--quick")),
    [var image, .. var rest] when !image.StartsWith("--", StringComparison.Ordinal) => Check.Run(image, rest),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: ModuleCheck <module image> [--pdb <symbols>]   check that the interpreter supports the module");
    Console.Error.WriteLine("       ModuleCheck --bench [--quick]                   print interpreted/native time ratios");
    return 2;
}

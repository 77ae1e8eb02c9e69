using System.Reflection;
using System.Runtime.Loader;
using Interpreter;

namespace ModuleCheck;

/// <summary>Loads a module image, decodes every method and resolves every host reference; exit code 1 names what is unsupported.</summary>
internal static class Check
{
    public static int Run(string imagePath, string[] options)
    {
        if (!File.Exists(imagePath))
        {
            Console.Error.WriteLine($"module image not found: {imagePath}");
            return 2;
        }

        string directory = Path.GetDirectoryName(Path.GetFullPath(imagePath))!;
        int pdbIndex = Array.IndexOf(options, "--pdb");
        string? pdbPath = pdbIndex >= 0 && pdbIndex + 1 < options.Length ? options[pdbIndex + 1] : null;
        var domain = new InterpreterDomain(new DomainOptions { AssemblyResolver = name => FromDirectory(directory, name) });
        using (FileStream image = File.OpenRead(imagePath))
        using (FileStream? pdb = pdbPath is null ? null : File.OpenRead(pdbPath))
        {
            domain.LoadAssembly(image, pdb);
        }

        IReadOnlyList<DialectProblem> problems = DialectCheck.Check(domain);
        foreach (DialectProblem p in problems)
        {
            Console.Error.WriteLine(p);
        }

        int types = domain.GetTypes().Count();
        Console.WriteLine(problems.Count == 0
            ? $"module {string.Join(",", domain.ModuleNames)}: {types} types checked, no unsupported constructs"
            : $"module {string.Join(",", domain.ModuleNames)}: {problems.Count} unsupported constructs");
        return problems.Count == 0 ? 0 : 1;
    }

    private static Assembly? FromDirectory(string directory, AssemblyName name)
    {
        foreach (Assembly loaded in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (string.Equals(loaded.GetName().Name, name.Name, StringComparison.OrdinalIgnoreCase))
            {
                return loaded;
            }
        }

        string candidate = Path.Combine(directory, name.Name + ".dll");
        return File.Exists(candidate) ? AssemblyLoadContext.Default.LoadFromAssemblyPath(candidate) : null;
    }
}

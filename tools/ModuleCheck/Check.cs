/*
 * Checks a module image against the interpreter before it is deployed to a host, and returns 0
 * when nothing is unsupported, 1 when problems were found and 2 when the image is missing. Run
 * loads the image into a fresh domain, which calls back into FromDirectory to find referenced
 * assemblies. Host registration has to come before the dialect check, because its result decides
 * whether adaptors are required. Problems go to standard error, the note and summary to standard
 * output.
 */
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

        // Made absolute because LoadFromAssemblyPath in FromDirectory rejects relative paths.
        string directory = Path.GetDirectoryName(Path.GetFullPath(imagePath))!;
        // A trailing "--pdb" with no value counts as absent: for ["--pdb"] the index is 0 and 0 +
        // 1 < 1 fails, so the lookup beside the image applies.
        int pdbIndex = Array.IndexOf(options, "--pdb");
        string? pdbPath = pdbIndex >= 0 && pdbIndex + 1 < options.Length ? options[pdbIndex + 1] : null;

        // The symbols beside the image name the source line of each problem.
        pdbPath ??= File.Exists(Path.ChangeExtension(imagePath, ".pdb")) ? Path.ChangeExtension(imagePath, ".pdb") : null;
        var domain = new InterpreterDomain(new DomainOptions { AssemblyResolver = name => FromDirectory(directory, name) });
        using (FileStream image = File.OpenRead(imagePath))
        using (FileStream? pdb = pdbPath is null ? null : File.OpenRead(pdbPath))
        {
            domain.LoadAssembly(image, pdb);
        }

        bool registered = RunHostRegistration(domain);
        if (!registered)
        {
            Console.WriteLine("note: no host registration (a static InterpreterRegister.Init taking the domain) among the referenced assemblies; adaptors for host base classes are not checked");
        }

        IReadOnlyList<DialectProblem> problems = DialectCheck.Check(domain, requireAdaptors: registered);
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

    /// <summary>Runs the host's registration with the domain, as the loader does, when the host carries one.</summary>
    private static bool RunHostRegistration(InterpreterDomain domain)
    {
        foreach (Assembly assembly in domain.ResolveReferencedAssemblies())
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException ex)
            {
                // Types holds null for each type that failed to load; OfType drops those, so one
                // missing dependency doesn't hide the registration class.
                types = [.. ex.Types.OfType<Type>()];
            }

            foreach (Type type in types.Where(t => t.Name == "InterpreterRegister"))
            {
                // The class matches in any namespace, but Init must be public, static and take
                // exactly the domain; the first match ends the search.
                if (type.GetMethod("Init", BindingFlags.Public | BindingFlags.Static, [typeof(InterpreterDomain)]) is { } init)
                {
                    init.Invoke(null, [domain]);
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Prefers an assembly already loaded under the same simple name, whatever its version, so that
    /// types such as InterpreterDomain keep one identity and the Init lookup can match. Returns
    /// null when the directory has no such dll either.
    /// </summary>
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

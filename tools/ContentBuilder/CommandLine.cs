/*
 * Turns the builder's command-line arguments into one build, publish or key generation, and each
 * outcome into text and an exit code. Run looks the command up in s_options, has TryReadOptions
 * collect its name and value pairs, then lets a switch with pattern guards check that the required
 * ones are present before calling Build, Publish or KeyGen. These handlers pass the work to
 * ContentBuild, Publisher and Signer, and turn the failures they expect into messages on the error
 * writer. No state is kept between runs; the writers come from the caller.
 */
using ContentBuilder.Diagnostics;
using ContentBuilder.Pipeline;
using ContentBuilder.Publishing;

namespace ContentBuilder;

/// <summary>
/// The builder's commands:
/// <c>build --content DIR --out ROOT [--record FILE] [--module DLL [--symbols PDB]]</c>,
/// <c>publish --packaged ROOT --out DIR --app-version TEXT --key PRIVATE.pem --gateway FILE</c> and
/// <c>keygen --private FILE --public FILE</c>. Exit code 0 on success, 1 on content faults, 2 on
/// wrong usage.
/// </summary>
public static class CommandLine
{
    private const string Usage = """
        usage:
          ContentBuilder build --content DIR --out ROOT [--record FILE] [--module DLL [--symbols PDB]]
          ContentBuilder publish --packaged ROOT --out DIR --app-version TEXT --key PRIVATE.pem --gateway FILE
          ContentBuilder keygen --private FILE --public FILE
        """;

    // The options each command takes.
    private static readonly Dictionary<string, string[]> s_options = new(StringComparer.Ordinal)
    {
        ["build"] = ["content", "out", "record", "module", "symbols"],
        ["publish"] = ["packaged", "out", "app-version", "key", "gateway"],
        ["keygen"] = ["private", "public"],
    };

    /// <summary>Runs one command.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length == 0 || !s_options.TryGetValue(args[0], out var known))
        {
            if (args.Length > 0) error.WriteLine($"unknown command '{args[0]}'");
            error.WriteLine(Usage);
            return 2;
        }
        // The span starts after the command name, so option names fall on even indexes and their
        // values on odd ones.
        if (!TryReadOptions(args.AsSpan(1), known, out var options, out var wrong))
        {
            error.WriteLine($"{args[0]}: {wrong}");
            error.WriteLine(Usage);
            return 2;
        }
        string? Get(string name) => options.GetValueOrDefault(name);
        // A guard fails when a required option is absent, and the command then drops to the last
        // arm. Unknown commands have already been turned away, so that arm only has to report a
        // missing option. An empty value is not null and passes the guards.
        return args[0] switch
        {
            "build" when Get("content") is { } content && Get("out") is { } outRoot =>
                Build(new BuildOptions(content, outRoot, Get("record") ?? Path.Combine(content, "build-record.json"),
                    Get("module"), Get("symbols"), Environment.CurrentDirectory), output, error),
            "publish" when Get("packaged") is { } packaged && Get("out") is { } server && Get("app-version") is { } version
                           && Get("key") is { } key && Get("gateway") is { } gateway =>
                Publish(packaged, server, version, key, gateway, output, error),
            "keygen" when Get("private") is { } privateFile && Get("public") is { } publicFile =>
                KeyGen(privateFile, publicFile, output, error),
            _ => UsageError(args[0], error),
        };
    }

    private static int UsageError(string command, TextWriter error)
    {
        error.WriteLine($"{command}: a required option is missing");
        error.WriteLine(Usage);
        return 2;
    }

    private static bool TryReadOptions(ReadOnlySpan<string> args, string[] known, out Dictionary<string, string> options, out string wrong)
    {
        options = new Dictionary<string, string>(StringComparer.Ordinal);
        wrong = "";
        // Each pass takes a name and its value. For "--content c --out", i = 0 stores content,
        // then i = 2 finds no argument at index 3 and reports that --out needs a value.
        for (int i = 0; i < args.Length; i += 2)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal))
            {
                wrong = $"unexpected argument '{args[i]}'";
                return false;
            }
            var name = args[i][2..];
            if (Array.IndexOf(known, name) < 0)
            {
                wrong = $"unknown option {args[i]}";
                return false;
            }
            if (i + 1 >= args.Length)
            {
                wrong = $"{args[i]} needs a value";
                return false;
            }
            // The value is taken as it stands, even when it begins with "--", and a repeated
            // option keeps its last value.
            options[name] = args[i + 1];
        }
        return true;
    }

    private static int Build(BuildOptions options, TextWriter output, TextWriter error)
    {
        PackResult? result;
        BuildContext context;
        try
        {
            // The context is assigned only when Run returns, so the catch below can use just the
            // exception, while the code after it may read the gathered errors.
            result = ContentBuild.Run(options, out context);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"content build failed: {ex.Message}");
            return 1;
        }
        // A null result means that content faults were collected rather than thrown; all are
        // listed before their count.
        if (result is null)
        {
            context.Errors.WriteTo(error);
            error.WriteLine($"content build failed: {context.Errors.Errors.Count} error(s)");
            return 1;
        }
        output.WriteLine($"content build: resource version {result.ResourceVersion}, {result.Records.Count} bundles in {Path.Combine(options.OutputRoot, PackagedTree.Platform)}");
        return 0;
    }

    private static int Publish(string packaged, string server, string version, string keyFile, string gatewayFile, TextWriter output, TextWriter error)
    {
        var errors = new ErrorList();
        if (!File.Exists(keyFile) || !File.Exists(gatewayFile))
        {
            // When both files are missing, only the key file is named.
            error.WriteLine($"{(File.Exists(keyFile) ? gatewayFile : keyFile)}: file not found");
            return 1;
        }
        string key = File.ReadAllText(keyFile);
        try
        {
            if (!Publisher.Run(packaged, server, version, key, File.ReadAllBytes(gatewayFile), errors))
            {
                errors.WriteTo(error);
                return 1;
            }
        }
        catch (System.Security.Cryptography.CryptographicException ex)
        {
            error.WriteLine($"{keyFile}: not a usable P-256 private key: {ex.Message}");
            return 1;
        }
        catch (ArgumentException ex)
        {
            error.WriteLine($"{keyFile}: not a usable P-256 private key: {ex.Message}");
            return 1;
        }
        output.WriteLine($"published {Path.Combine(server, PackagedTree.Platform, version)}");
        return 0;
    }

    private static int KeyGen(string privateFile, string publicFile, TextWriter output, TextWriter error)
    {
        if (File.Exists(privateFile))
        {
            error.WriteLine($"{privateFile}: already exists; not overwritten");
            return 1;
        }
        var (privatePem, publicPem) = Signer.CreateKeyPair();
        // GetFullPath gives a bare file name such as "key.pem" a parent folder; without it the
        // directory part would be empty and CreateDirectory would throw.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(privateFile))!);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(publicFile))!);
        // CreateNew makes the open fail if the file has appeared since the check above, so an
        // existing private key is not overwritten.
        var streamOptions = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            // Only the owner may read or write the key, from the moment the file is created. The
            // property throws on Windows, hence the platform test.
            streamOptions.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        using (var stream = new FileStream(privateFile, streamOptions))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(privatePem);
        }
        File.WriteAllText(publicFile, publicPem);
        output.WriteLine($"private key: {privateFile} (keep it out of the repository)");
        output.WriteLine($"public key for the game's settings: {Signer.PublicKeySetting(publicPem)}");
        return 0;
    }
}

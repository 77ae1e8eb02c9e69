using System.Diagnostics;
using System.Reflection;

namespace EndToEnd.Tests;

/// <summary>Runs the real game executable (built beside the tests) in a child process.</summary>
public static class GameProcess
{
    /// <summary>The exit code, standard output and standard error of one run.</summary>
    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>The game's build output folder (the executable and its packaged tree).</summary>
    public static string Output => Metadata("GameOutput");

    /// <summary>The repository's root folder.</summary>
    public static string RepositoryRoot => Metadata("RepositoryRoot");

    public static Result Run(params string[] args) => RunIn(Output, args);

    /// <summary>Runs the game executable found in <paramref name="folder"/> (a copy of the output with its own packaged tree).</summary>
    public static Result RunIn(string folder, params string[] args)
    {
        var dll = Path.Combine(folder, "Stormvale.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit within two minutes");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    private static string Metadata(string key) =>
        typeof(GameProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == key).Value!;
}

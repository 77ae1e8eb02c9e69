namespace Engine.Storage;

/// <summary>The two folders the game reads and writes: packaged read-only data and writable data.</summary>
/// <remarks>
/// The packaged root is the folder beside the executable unless configured. The writable root is, in
/// order of precedence: the folder given to <see cref="Configure"/> (the <c>--data DIR</c> flag), the
/// folder named by the environment variable <see cref="DataVariable"/>, or the user's local data folder
/// plus "Stormvale". It is created the first time it is asked for.
/// </remarks>
public static class FileRoots
{
    /// <summary>Environment variable naming the writable root when no folder was configured.</summary>
    public const string DataVariable = "STORMVALE_DATA";

    const string AppFolder = "Stormvale";

    static readonly Lock Gate = new();
    static string? packagedOverride;
    static string? writableOverride;
    static string? writableResolved;

    /// <summary>The packaged read-only root, by default the folder of the executable.</summary>
    public static string PackagedRoot
    {
        get
        {
            lock (Gate)
                return packagedOverride ?? AppContext.BaseDirectory;
        }
    }

    /// <summary>The writable root, resolved and created on first use.</summary>
    /// <remarks>A folder that cannot be created is still returned; the file operation that follows reports the failure.</remarks>
    public static string WritableRoot
    {
        get
        {
            lock (Gate)
            {
                if (writableResolved is null)
                {
                    writableResolved = ResolveWritable();
                    TryCreate(writableResolved);
                }
                return writableResolved;
            }
        }
    }

    /// <summary>Sets the packaged and writable roots; null keeps the default resolution of that root.</summary>
    public static void Configure(string? packaged, string? writable)
    {
        lock (Gate)
        {
            packagedOverride = string.IsNullOrEmpty(packaged) ? null : Path.GetFullPath(packaged);
            writableOverride = string.IsNullOrEmpty(writable) ? null : Path.GetFullPath(writable);
            writableResolved = null;
        }
    }

    /// <summary>Full path of a file below the packaged root.</summary>
    /// <exception cref="ArgumentException">The relative path is rooted or leads outside the root.</exception>
    public static string GetPackagedPath(string relativePath) => Below(PackagedRoot, relativePath);

    /// <summary>Full path of a file below the writable root.</summary>
    /// <exception cref="ArgumentException">The relative path is rooted or leads outside the root.</exception>
    public static string GetWritablePath(string relativePath) => Below(WritableRoot, relativePath);

    static string ResolveWritable()
    {
        if (writableOverride is not null)
            return writableOverride;
        string? fromEnvironment = Environment.GetEnvironmentVariable(DataVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
            return Path.GetFullPath(fromEnvironment);
        string userData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        // Without a home folder the user data folder is empty; the temporary folder keeps the game running.
        if (string.IsNullOrEmpty(userData))
            userData = Path.GetTempPath();
        return Path.Combine(userData, AppFolder);
    }

    static void TryCreate(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    static string Below(string root, string relativePath)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        if (Path.IsPathRooted(relativePath))
            throw new ArgumentException($"'{relativePath}' is not a relative path.", nameof(relativePath));
        string fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        string full = Path.GetFullPath(Path.Combine(fullRoot, relativePath));
        if (!full.StartsWith(fullRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal) && full != fullRoot)
            throw new ArgumentException($"'{relativePath}' leads outside {fullRoot}.", nameof(relativePath));
        return full;
    }
}

using System.Text.Json;

namespace GameInit.Framework;

/// <summary>The writable bundle store as one transaction per update. Bundles of a pass are downloaded into the
/// staging folder and verified there; the commit first writes a journal naming them and holding the new tables,
/// then moves each staged bundle in (the file it replaces is kept in the previous-set folder), writes the bundle
/// table and then the version file, and only then drops the previous set and the journal. A start that finds a
/// journal finishes that commit first, so a kill at any point leaves either the old set or the new one.</summary>
public static class BundleStore
{
    private const string PartSuffix = ".part";

    /// <summary>Told each step of a download pass and of a commit as it is done (the kill tests stop the process
    /// at a chosen step).</summary>
    internal static Action<string>? StepTaken;

    internal static void Step(string what) => StepTaken?.Invoke(what);

    /// <summary>Where the bundles of a running update wait until all of them are in place.</summary>
    public static string StagingPath => AssetBundleConst.PersistentDataPath + "Staging";

    /// <summary>Where the bundles that a commit replaces are kept until the new set is complete.</summary>
    public static string PreviousPath => AssetBundleConst.PersistentDataPath + "Previous";

    /// <summary>The journal of a commit under way.</summary>
    public static string JournalFile => AssetBundleConst.PersistentDataPath + "Commit.dis";

    /// <summary>The staged file of a bundle.</summary>
    public static string StagedFile(string bundleName) => StagingPath + "/" + bundleName;

    /// <summary>The file a bundle's download is streamed into before it is checked.</summary>
    public static string PartFile(string file) => file + PartSuffix;

    /// <summary>Makes the staging folder ready for a pass: created when missing, partial downloads dropped.
    /// Completed staged bundles stay, to be reused when they still match the table.</summary>
    public static void PrepareStaging()
    {
        EnsureFolder(StagingPath);
        foreach (var part in Directory.GetFiles(StagingPath, "*" + PartSuffix)) File.Delete(part);
    }

    /// <summary>Whether the staging folder holds a complete copy of the record's bundle (size and MD5).</summary>
    public static bool IsStaged(GameAbInfo info) => BundleCheck.Check(StagedFile(info.AbName), info) is null;

    /// <summary>Moves the staged bundles in and writes the tables last (see the class summary).</summary>
    /// <exception cref="IOException">A file could not be moved or written; the next start finishes the commit.</exception>
    public static void Commit(IReadOnlyList<string> bundles, byte[] table, byte[] version)
    {
        DeleteFolder(PreviousPath);
        var journal = new Journal { Bundles = bundles.ToList(), Table = Convert.ToBase64String(table), Version = Convert.ToBase64String(version) };
        AtomicFile.WriteAllBytes(JournalFile, JsonSerializer.SerializeToUtf8Bytes(journal));
        Step("journal written");
        RollForward(journal);
    }

    /// <summary>Finishes a commit that a kill or an error cut off, and drops what an earlier run left over.
    /// Never throws: what cannot be repaired here is caught by the check of the store that follows.</summary>
    public static void Recover()
    {
        try
        {
            if (File.Exists(JournalFile))
            {
                Journal? journal = null;
                try { journal = JsonSerializer.Deserialize<Journal>(File.ReadAllBytes(JournalFile)); }
                catch (JsonException) { }
                if (journal is { Bundles: not null, Table: not null, Version: not null })
                {
                    Logger.LogError("BundleStore => an update was cut off while its bundles were moved in; finishing it");
                    RollForward(journal);
                }
                else
                {
                    Logger.LogError("BundleStore => the journal " + JournalFile + " is unreadable; it is dropped and the store checked");
                    File.Delete(JournalFile);
                }
            }
            DeleteFolder(PreviousPath);
            if (Directory.Exists(AssetBundleConst.PersistentDataPath))
                foreach (var temp in Directory.GetFiles(AssetBundleConst.PersistentDataPath, "*.tmp-*")) File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Logger.LogError("BundleStore => the writable store could not be tidied: " + e.Message);
        }
    }

    private static void RollForward(Journal journal)
    {
        EnsureFolder(AssetBundleConst.PersistentABPath);
        EnsureFolder(PreviousPath);
        foreach (var name in journal.Bundles!)
        {
            var staged = StagedFile(name);
            if (!File.Exists(staged)) continue; // moved in before the cut
            var live = AssetBundleConst.PersistentABPath + "/" + name;
            var previous = PreviousPath + "/" + name;
            if (Directory.Exists(live)) Directory.Delete(live, recursive: true);
            if (File.Exists(live) && !File.Exists(previous))
            {
                File.Move(live, previous);
                Step("kept the previous " + name);
            }
            File.Move(staged, live, overwrite: true);
            Step("moved in " + name);
        }
        // The table before the version that announces it; the journal goes only when both are written.
        AtomicFile.WriteAllBytes(AssetBundleConst.PersistentAbAssetFile, Convert.FromBase64String(journal.Table!));
        Step("table written");
        AtomicFile.WriteAllBytes(AssetBundleConst.PersistentVersionFile, Convert.FromBase64String(journal.Version!));
        Step("version written");
        DeleteFolder(PreviousPath);
        Step("previous set dropped");
        File.Delete(JournalFile);
        Step("journal dropped");
    }

    // A folder at the path, replacing a file that stands in its place.
    private static void EnsureFolder(string path)
    {
        if (File.Exists(path))
        {
            Logger.LogError("BundleStore => " + path + " is a file where a folder belongs; it is removed");
            File.Delete(path);
        }
        Directory.CreateDirectory(path);
    }

    private static void DeleteFolder(string path)
    {
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
    }

    private sealed class Journal
    {
        public List<string>? Bundles { get; set; }
        public string? Table { get; set; }
        public string? Version { get; set; }
    }
}

/*
 * Checks that the SQLite-backed preference store keeps its values through reopening, damage,
 * deletion of its folder and a killed process. Most tests write through one PreferenceStore,
 * dispose it, and open a second on the same path, so that what they read comes from disk and not
 * from memory. Record gathers the log messages, since the store reports damage by logging and goes
 * on working. The static Preferences shares the same file path, so Dispose closes it before the
 * temporary roots go.
 */
using System.Diagnostics;
using System.Reflection;
using Engine.Core;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly TempRoots roots = new();
    readonly List<(string Text, LogKind Kind)> logged = [];

    public PreferenceStoreTests() => EngineLog.MessageLogged += Record;

    public void Dispose()
    {
        EngineLog.MessageLogged -= Record;
        Preferences.Close();
        roots.Dispose();
    }

    void Record(string text, string stackTrace, LogKind kind)
    {
        // The event is static and may be raised from other threads, so adds are guarded.
        lock (logged)
            logged.Add((text, kind));
    }

    string StorePath => roots.PathOf("prefs.db");

    [Fact]
    public void Values_SurviveReopeningWithTheirKinds()
    {
        // SQL text used as both key and value: if it were pasted into a statement, the quote would
        // end the string and the rest would run as SQL.
        const string hostile = "x'); DROP TABLE prefs; --";
        using (var store = new PreferenceStore(StorePath))
        {
            store.SetInt("UserData", int.MinValue);
            store.SetFloat("volume", 0.1f);
            store.SetFloat("nan", float.NaN);
            store.SetFloat("big", float.MaxValue);
            store.SetString("StormvaleLanguage", "中文 \"quoted\"");
            store.SetString(hostile, hostile);
            store.SetString("empty", "");
        }

        using var reopened = new PreferenceStore(StorePath);

        Assert.Equal(int.MinValue, reopened.GetInt("UserData"));
        Assert.Equal(0.1f, reopened.GetFloat("volume"));
        // The default is 1, so getting NaN shows that it was stored and not simply missing.
        Assert.True(float.IsNaN(reopened.GetFloat("nan", 1f)));
        Assert.Equal(float.MaxValue, reopened.GetFloat("big"));
        Assert.Equal("中文 \"quoted\"", reopened.GetString("StormvaleLanguage"));
        Assert.Equal(hostile, reopened.GetString(hostile));
        Assert.True(reopened.HasKey("empty"));
        // The default differs from the stored empty string, so an empty value is not taken for a
        // missing one.
        Assert.Equal("", reopened.GetString("empty", "default"));
        Assert.Empty(logged);
    }

    [Fact]
    public void KeyOfAnotherKind_GivesTheDefault()
    {
        using var store = new PreferenceStore(StorePath);
        store.SetInt("level", 7);

        // The int is read last, after two reads of the wrong kind, and still gives 7: a mismatch
        // returns the default and leaves the value alone.
        Assert.Equal(("none", 2.5f, 7), (store.GetString("level", "none"), store.GetFloat("level", 2.5f), store.GetInt("level")));

        // A key has one value and one kind, so storing a string replaces the int, and GetInt now
        // falls back to its default.
        store.SetString("level", "seven");

        Assert.Equal((-1, "seven"), (store.GetInt("level", -1), store.GetString("level")));
        Assert.Equal(3, store.GetInt("missing", 3));
        Assert.False(store.HasKey("missing"));
    }

    [Fact]
    public void Deletions_AreDurable()
    {
        // Deletes one key without calling Save, so closing the store must be enough to make it
        // last; the next block clears the rest and saves explicitly.
        using (var store = new PreferenceStore(StorePath))
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.DeleteKey("a");
        }
        using (var store = new PreferenceStore(StorePath))
        {
            Assert.False(store.HasKey("a"));
            Assert.Equal(2, store.GetInt("b"));
            store.DeleteAll();
            store.Save();
        }

        using var reopened = new PreferenceStore(StorePath);
        Assert.False(reopened.HasKey("b"));
    }

    /// <summary>
    /// The names are passed to MakeCorruptFile, which takes any other text than the first as the
    /// page damage.
    /// </summary>
    public static TheoryData<string> Damages => ["not a database", "damaged pages"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void CorruptFile_IsSetAsideAndAFreshStoreOpens(string damage)
    {
        byte[] original = MakeCorruptFile(damage);

        using (var store = new PreferenceStore(StorePath))
        {
            Assert.Contains(logged, m => m.Kind == LogKind.Error && m.Text.Contains("corrupt") && m.Text.Contains(StorePath));
            Assert.NotNull(store.SetAsidePath);
            Assert.StartsWith(StorePath + ".bad-", store.SetAsidePath);
            // The damaged file is moved aside unchanged, byte for byte, so it can still be
            // examined.
            Assert.Equal(original, File.ReadAllBytes(store.SetAsidePath));
            // In the "damaged pages" case k0 had been stored, and it is lost with the overwritten
            // page.
            Assert.False(store.HasKey("k0"));
            store.SetString("fresh", "yes");
        }

        using var reopened = new PreferenceStore(StorePath);
        Assert.Equal("yes", reopened.GetString("fresh"));
        // The replacement is a sound database, so a second opening sets nothing aside.
        Assert.Null(reopened.SetAsidePath);
    }

    /// <summary>
    /// Writes a damaged file at StorePath and returns its bytes, so the caller can compare them
    /// with the file that was set aside.
    /// </summary>
    byte[] MakeCorruptFile(string damage)
    {
        if (damage == "not a database")
        {
            File.WriteAllText(StorePath, "this is a text file, not a database, and it is long enough to have a header");
            return File.ReadAllBytes(StorePath);
        }
        using (var store = new PreferenceStore(StorePath))
        {
            // 400 values of 100 characters are at least 40,000 bytes, which spreads the table over
            // about ten pages or more. Disposing the store brings the rows into the main file,
            // which is then read and damaged.
            for (int i = 0; i < 400; i++)
                store.SetString("k" + i, new string('v', 100));
        }
        byte[] bytes = File.ReadAllBytes(StorePath);
        // Pages are taken as 4096 bytes, so bytes 4096 to 8191 are the second page, and the file
        // must be longer than 16,384 bytes.
        Assert.True(bytes.Length > 4 * 4096, "the fixture needs several pages");
        // Overwrite the second page (the first table page after the schema) with junk.
        Array.Fill(bytes, (byte)0xA5, 4096, 4096);
        File.WriteAllBytes(StorePath, bytes);
        return bytes;
    }

    [Fact]
    public void ACorruptFile_GivesUpEveryRowThatCanStillBeRead()
    {
        using (var store = new PreferenceStore(StorePath))
        {
            for (int i = 0; i < 400; i++)
                store.SetString("k" + i, new string('v', 100));
        }
        byte[] bytes = File.ReadAllBytes(StorePath);
        // Junk over the last page: the rows on the pages before it stay readable.
        Array.Fill(bytes, (byte)0xA5, bytes.Length - 4096, 4096);
        File.WriteAllBytes(StorePath, bytes);

        using (var store = new PreferenceStore(StorePath))
        {
            Assert.NotNull(store.SetAsidePath);
            // k0 lies on a page that was not damaged, so it is carried over into the new store.
            Assert.Equal(new string('v', 100), store.GetString("k0"));
            // The message must report salvaged values, and the second condition rules out a count
            // of zero.
            Assert.Contains(logged, m => m.Kind == LogKind.Error && m.Text.Contains("is corrupt") && m.Text.Contains("readable value(s) salvaged")
                && !m.Text.Contains("; 0 readable"));
        }
        using var reopened = new PreferenceStore(StorePath);
        Assert.Null(reopened.SetAsidePath);
        Assert.Equal(new string('v', 100), reopened.GetString("k0")); // written into the fresh file
    }

    /// <summary>
    /// Each row stores its kind beside its value. When the kind makes no sense, the type SQLite
    /// holds for the value decides, so text is read as a string and an integer as an int.
    /// </summary>
    [Fact]
    public void ADamagedKind_IsReadFromTheValueItself()
    {
        using (var store = new PreferenceStore(StorePath))
        {
            store.SetString("text", "intact");
            store.SetInt("number", 42);
        }
        // Edits the file behind the store's back. Pooling is off so that disposing the connection
        // really closes the file before the store opens it again.
        using (var raw = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            raw.Open();
            using var command = raw.CreateCommand();
            // The first statement gives both rows the kind 77, and the second then changes
            // "number" to the text 'x'. So one row has an unknown number and the other a kind that
            // is not a number at all.
            command.CommandText = "UPDATE prefs SET kind = 77; UPDATE prefs SET kind = 'x' WHERE key = 'number'";
            command.ExecuteNonQuery();
        }
        using var reopened = new PreferenceStore(StorePath);
        Assert.Equal("intact", reopened.GetString("text"));
        Assert.Equal(42, reopened.GetInt("number"));
        Assert.Contains(logged, m => m.Text.Contains("key 'text' has a damaged kind (77); read as String"));
    }

    [Fact]
    public void DeletingTheDataFolder_DuringARun_IsLogged_AndTheProgressIsWrittenAgain()
    {
        var folder = roots.PathOf("data");
        var path = Path.Combine(folder, "prefs.db");
        using (var store = new PreferenceStore(path))
        {
            store.SetInt("level", 7);
            // The store is still open here, with level written before the deletion and coins set
            // after it.
            Directory.Delete(folder, recursive: true);
            store.SetInt("coins", 30);
            store.Save();
            Assert.Contains(logged, m => m.Kind == LogKind.Error && m.Text.Contains("was deleted while the game ran"));
        }
        using var reopened = new PreferenceStore(path);
        // Both values return, so the store wrote out everything it held and not just the change
        // made after the deletion.
        Assert.Equal((7, 30), (reopened.GetInt("level"), reopened.GetInt("coins")));
    }

    [Fact]
    public void AnEmptyFile_IsLogged_AndAFreshStoreStarts()
    {
        // SQLite takes a file of zero bytes for a new database without complaint, so the store has
        // to notice the loss itself.
        File.WriteAllBytes(StorePath, []);
        using var store = new PreferenceStore(StorePath);
        Assert.Contains(logged, m => m.Kind == LogKind.Error && m.Text.Contains("is an empty file (0 bytes)"));
        store.SetInt("a", 1);
        Assert.Equal(1, store.GetInt("a"));
    }

    [Fact]
    public void UnopenableFile_KeepsValuesInMemoryAndLeavesTheFileAlone()
    {
        // A folder in the file's place makes opening fail, though nothing is corrupt. The store
        // must then work from memory and move nothing aside.
        Directory.CreateDirectory(StorePath);

        using var store = new PreferenceStore(StorePath);
        store.SetInt("coins", 40);

        Assert.Equal(40, store.GetInt("coins"));
        Assert.Contains(logged, m => m.Kind == LogKind.Error && m.Text.Contains("cannot be opened"));
        Assert.Null(store.SetAsidePath);
        Assert.True(Directory.Exists(StorePath));
    }

    [Fact]
    public void StaticFront_UsesTheStoreInTheWritableRoot()
    {
        Preferences.SetString("CountryKey", "NZ");
        Preferences.Save();
        // Closing drops the open store, so the next use of Preferences opens a new one and reads
        // the value from disk.
        Preferences.Close();

        Assert.Equal(StorePath, Preferences.Current.FilePath);
        Assert.Equal("NZ", Preferences.GetString("CountryKey"));
    }

    /// <summary>
    /// Runs a writer in a process of its own and kills it, so that the store's disposal is skipped
    /// as in a real crash. The writer prints "ready" and then a "committed" line with a number for
    /// each step; whatever it had reported before the kill must be readable afterwards.
    /// </summary>
    [Fact]
    public async Task KilledWriter_LeavesEveryCommittedValueReadable()
    {
        const int committedBeforeKill = 600;
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        // The dotnet command line sets DOTNET_HOST_PATH to its own executable; without it, dotnet
        // is looked up on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Arguments go in one by one, so paths with spaces need no quoting.
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(WriterPath());
        start.ArgumentList.Add(StorePath);
        using var child = Process.Start(start)!;
        int lastCommitted = -1;
        try
        {
            Assert.Equal("ready", await child.StandardOutput.ReadLineAsync(timeout.Token));
            while (lastCommitted < committedBeforeKill)
            {
                string? line = await child.StandardOutput.ReadLineAsync(timeout.Token);
                // A null line means the writer closed its output, so an early exit fails here and
                // does not loop on.
                Assert.NotNull(line);
                // Cuts off the prefix, so "committed 12" gives 12.
                lastCommitted = int.Parse(line["committed ".Length..]);
            }
        }
        finally
        {
            // In the finally block, so a failed assertion or a timeout leaves no writer running.
            // The wait makes sure the process has let go of the file before the store opens it.
            child.Kill(entireProcessTree: true);
            await child.WaitForExitAsync(timeout.Token);
        }
        // SQLite removes the -wal file when the last connection closes properly, so its presence
        // proves that the kill came first.
        Assert.True(File.Exists(StorePath + "-wal"), "the writer was killed before it could close the store");

        using var store = new PreferenceStore(StorePath);

        Assert.Null(store.SetAsidePath);
        Assert.Empty(logged);
        // The writer may have committed more between the last line read and the kill, so the
        // counter can be ahead but not behind.
        Assert.True(store.GetInt("counter", -1) >= lastCommitted);
        for (int i = 0; i <= lastCommitted; i++)
        {
            // The remainder picks the kind the writer used for each step: 3 is int3 with 3, 4 is
            // float4 with 4.5, and 5 is text5 starting with "5:xxx".
            switch (i % 3)
            {
                case 0: Assert.Equal(i, store.GetInt($"int{i}", -1)); break;
                case 1: Assert.Equal(i + 0.5f, store.GetFloat($"float{i}", -1)); break;
                default: Assert.StartsWith($"{i}:xxx", store.GetString($"text{i}")); break;
            }
        }
    }

    /// <summary>
    /// The path is stored in the test assembly as metadata under "PrefsWriterPath". Single throws
    /// when that entry is missing or doubled, and the check below catches a path with no file.
    /// </summary>
    static string WriterPath()
    {
        string path = typeof(PreferenceStoreTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "PrefsWriterPath").Value!;
        Assert.True(File.Exists(path), $"the writer was not built at {path}");
        return path;
    }
}

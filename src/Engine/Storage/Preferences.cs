namespace Engine.Storage;

/// <summary>The game's preference store: a static front over one current <see cref="PreferenceStore"/>.</summary>
/// <remarks>Unless <see cref="Open"/> was called, the store is "prefs.db" in <see cref="FileRoots.WritableRoot"/>, opened on first use.</remarks>
public static class Preferences
{
    /// <summary>File name of the store in the writable root.</summary>
    public const string FileName = "prefs.db";

    static readonly Lock Gate = new();
    static PreferenceStore? current;

    /// <summary>The current store, opened on first use.</summary>
    public static PreferenceStore Current
    {
        get
        {
            lock (Gate)
                return current ??= new PreferenceStore(FileRoots.GetWritablePath(FileName));
        }
    }

    /// <summary>Closes the current store and opens the one in the given file.</summary>
    public static void Open(string path)
    {
        lock (Gate)
        {
            current?.Dispose();
            current = new PreferenceStore(path);
        }
    }

    /// <summary>Closes the current store; the next use opens the default one again.</summary>
    public static void Close()
    {
        lock (Gate)
        {
            current?.Dispose();
            current = null;
        }
    }

    /// <summary>Whether a value is stored under the key.</summary>
    public static bool HasKey(string key) => Current.HasKey(key);

    /// <summary>The int stored under the key, or the default when absent or of another kind.</summary>
    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);

    /// <summary>The float stored under the key, or the default when absent or of another kind.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) => Current.GetFloat(key, defaultValue);

    /// <summary>The string stored under the key, or the default when absent or of another kind.</summary>
    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);

    /// <summary>Stores an int under the key and commits it.</summary>
    public static void SetInt(string key, int value) => Current.SetInt(key, value);

    /// <summary>Stores a float under the key and commits it.</summary>
    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);

    /// <summary>Stores a string under the key and commits it.</summary>
    public static void SetString(string key, string value) => Current.SetString(key, value);

    /// <summary>Removes the key and its value.</summary>
    public static void DeleteKey(string key) => Current.DeleteKey(key);

    /// <summary>Removes every key.</summary>
    public static void DeleteAll() => Current.DeleteAll();

    /// <summary>Syncs the store to disk.</summary>
    public static void Save() => Current.Save();
}

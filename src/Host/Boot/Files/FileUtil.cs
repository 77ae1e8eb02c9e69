using Engine.Core;
using Engine.Storage;

namespace GameInit.Framework;

/// <summary>File and directory helpers on the device's file system and on the writable documents folder.
/// Every file written goes through a temporary file and a rename, so a kill mid-write leaves the old file.</summary>
public static class FileUtil
{
    /// <summary>The path with a "/" appended unless it already ends with one.</summary>
    public static string FormatPath(string path) => path.EndsWith('/') ? path : path + "/";

    /// <summary>The writable documents folder (with its trailing "/"), created when it is missing.</summary>
    public static string GetLocalPersistentDataPath()
    {
        var path = DocumentsPath;
        try
        {
            if (!Directory.Exists(path)) Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Logger.LogMagenta("FileUtil.GetLocalPersistentDataPath() => ex:" + e.Message);
        }
        return path;
    }

    private static string DocumentsPath => FileRoots.WritableRoot.TrimEnd('/', '\\') + "/Documents/";

    public static string GetPersistentFilePath(string name) => GetLocalPersistentDataPath() + name;

    public static bool IsPersistentFileExit(string name) => File.Exists(GetPersistentFilePath(name));

    public static bool IsLocalFileExit(string path) => File.Exists(path);

    /// <summary>Deletes the file; a missing file, or a missing folder of it, is no error.</summary>
    public static void DeleteLocalFile(string path)
    {
        try { File.Delete(path); }
        catch (DirectoryNotFoundException) { }
    }

    public static void DeletePersistentFile(string name) => DeleteLocalFile(GetPersistentFilePath(name));

    /// <summary>The whole file, or null when it does not exist. Read errors go to the caller.</summary>
    public static byte[]? LoadLocalFile(string path) => File.Exists(path) ? File.ReadAllBytes(path) : null;

    public static byte[]? LoadPersistentFile(string fileName) => LoadLocalFile(GetPersistentFilePath(fileName));

    /// <summary>Hands the file's contents to <paramref name="reader"/>; false when the file is missing or the
    /// reader fails (its error goes to the engine's error log).</summary>
    public static bool LoadLocalFile(string path, Action<BinaryReader>? reader)
    {
        if (!File.Exists(path)) return false;
        try
        {
            using var stream = new MemoryStream(File.ReadAllBytes(path));
            using var binary = new BinaryReader(stream);
            reader?.Invoke(binary);
            return true;
        }
        catch (Exception e)
        {
            EngineLog.Error(e.Message);
            return false;
        }
    }

    public static bool LoadPersistentFile(string fileName, Action<BinaryReader>? reader) =>
        LoadLocalFile(GetPersistentFilePath(fileName), reader);

    /// <summary>Replaces the file with the bytes, creating its folder. Errors go to the caller.</summary>
    public static void SaveLocalFile(string fullPath, byte[] bytes) => AtomicFile.WriteAllBytes(fullPath, bytes);

    public static void SaveLocalFile(string path, string fileName, byte[] bytes) => SaveLocalFile(path + fileName, bytes);

    /// <summary>Collects what <paramref name="writer"/> writes and saves it; an error in the writer or in the
    /// saving is logged and leaves the file as it was.</summary>
    public static void SaveLocalFile(string fullPath, Action<BinaryWriter>? writer)
    {
        try
        {
            using var stream = new MemoryStream();
            using (var binary = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
            {
                writer?.Invoke(binary);
            }
            SaveLocalFile(fullPath, stream.ToArray());
        }
        catch (Exception e)
        {
            EngineLog.Error(e.Message);
        }
    }

    public static void SaveLocalFile(string path, string fileName, Action<BinaryWriter>? writer) => SaveLocalFile(path + fileName, writer);

    public static void SavePersistentFile(string fileName, byte[] bytes) => SaveLocalFile(GetPersistentFilePath(fileName), bytes);

    public static void SavePersistentFile(string fileName, Action<BinaryWriter>? writer) => SaveLocalFile(GetPersistentFilePath(fileName), writer);

    /// <summary>Appends the files of <paramref name="path"/> whose extension ends with none of
    /// <paramref name="ignoreExtensions"/>, then (when recursive) those of each subfolder.</summary>
    public static void RecursiveDirectory(string path, List<string> allfiles, bool recursive, params string[] ignoreExtensions) =>
        Collect(path, allfiles, recursive, ext => !EndsWithAny(ext, ignoreExtensions));

    /// <summary>Like <see cref="RecursiveDirectory"/>, keeping only files whose extension ends with one of
    /// <paramref name="keepExtensions"/>.</summary>
    public static void RecursiveDirectory2(string path, List<string> allfiles, bool recursive, params string[] keepExtensions) =>
        Collect(path, allfiles, recursive, ext => EndsWithAny(ext, keepExtensions));

    private static void Collect(string path, List<string> allfiles, bool recursive, Func<string, bool> keep)
    {
        foreach (var file in Directory.GetFiles(path))
            if (keep(Path.GetExtension(file))) allfiles.Add(file.Replace('\\', '/'));
        if (!recursive) return;
        foreach (var dir in Directory.GetDirectories(path)) Collect(dir, allfiles, recursive, keep);
    }

    private static bool EndsWithAny(string extension, string[] endings)
    {
        foreach (var e in endings)
            if (extension.EndsWith(e, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Removes <paramref name="fullPath"/> (and, when asked, the entry's extension) from every entry, in place.</summary>
    public static void SetPathToRelative(string fullPath, List<string> allfiles, bool ignoreExtension)
    {
        for (int i = 0; i < allfiles.Count; i++)
        {
            var entry = allfiles[i].Replace(fullPath, "");
            if (ignoreExtension)
            {
                var ext = Path.GetExtension(entry);
                if (ext.Length > 0) entry = entry.Replace(ext, "");
            }
            allfiles[i] = entry;
        }
    }

    /// <summary>The file's size in bytes, 0 when it does not exist.</summary>
    public static long GetFileSize(string fullPath) => File.Exists(fullPath) ? new FileInfo(fullPath).Length : 0;
}

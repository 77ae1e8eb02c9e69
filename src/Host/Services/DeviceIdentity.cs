using Engine.Core;
using Engine.Storage;

namespace GameInit.Framework;

/// <summary>The device's unique identifier: made once (32 hex digits) and kept in the file "device-id" of the
/// writable root, so it stays the same from one start to the next.</summary>
public static class DeviceIdentity
{
    /// <summary>The file in the writable root.</summary>
    public const string FileName = "device-id";

    private static string? _root;
    private static string? _id;

    /// <summary>The identifier of this device (of the current writable root).</summary>
    public static string UniqueIdentifier
    {
        get
        {
            var root = FileRoots.WritableRoot;
            if (_id is null || _root != root)
            {
                _id = ReadOrCreate(Path.Combine(root, FileName));
                _root = root;
            }
            return _id;
        }
    }

    private static string ReadOrCreate(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (text.Length == 32 && text.All(Uri.IsHexDigit)) return text;
                EngineLog.Error($"DeviceIdentity => {FileName} does not hold an identifier; a new one is made");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"DeviceIdentity => {FileName} cannot be read ({e.Message}); a new identifier is made");
        }
        var id = Guid.NewGuid().ToString("N");
        try { AtomicFile.WriteAllBytes(path, System.Text.Encoding.ASCII.GetBytes(id)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"DeviceIdentity => {FileName} cannot be written ({e.Message}); the identifier lasts for this run");
        }
        return id;
    }
}

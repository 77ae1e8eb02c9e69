namespace GameInit.Framework;

/// <summary>One queued file: source and target folder (each ending in "/"), name, size, expected MD5 text (empty:
/// none) and version in decimal (empty for files without a version).</summary>
public record struct DownloadInfo(string url, string dir, string fileName, long fileSize, string fileMD5, string fileVer);

namespace ContentBuilder.Bundles;

/// <summary>One line of the bundle table: name, MD5 as lower-case hexadecimal, size, version and the assets held.</summary>
public sealed record BundleRecord(string AbName, string AbMd5, long FileSize, long FileVer, IReadOnlyList<string> IncludeFiles);

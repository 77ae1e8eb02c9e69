using ContentBuilder.Bundles;

namespace ContentBuilder.Pipeline;

/// <summary>What a build packed: the resource-set version and the bundle table records, manifest bundle last.</summary>
public sealed record PackResult(long ResourceVersion, IReadOnlyList<BundleRecord> Records);

using ContentBuilder.Diagnostics;

namespace ContentBuilder.Bundles;

/// <summary>One bundle of the plan: its flat name, the asset folders it takes and the bundles it needs.</summary>
public sealed record BundlePlanEntry(string Name, IReadOnlyList<string> Folders, IReadOnlyList<string> Dependencies, SourcePosition Position);

namespace ContentBuilder.Pipeline;

/// <summary>Inputs and outputs of one content build.</summary>
/// <param name="ContentDirectory">The authored sources ("content/").</param>
/// <param name="OutputRoot">The packaged root; the tree is written below its "Android/".</param>
/// <param name="RecordPath">The build record kept in the repository.</param>
/// <param name="ModuleImage">The built module assembly, or null to leave the module out.</param>
/// <param name="ModuleSymbols">The module's symbol file.</param>
/// <param name="DisplayBase">The folder that message paths are shown relative to.</param>
public sealed record BuildOptions(string ContentDirectory, string OutputRoot, string RecordPath, string? ModuleImage, string? ModuleSymbols, string DisplayBase);

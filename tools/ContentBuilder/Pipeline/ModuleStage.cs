namespace ContentBuilder.Pipeline;

/// <summary>Packs the compiled game-logic module and its symbols as the text assets "HotfixDll/HotFixDll.bytes" and "HotfixDll/HotFixPDB.bytes".</summary>
public static class ModuleStage
{
    /// <summary>The asset path of the module image.</summary>
    public const string ImageAsset = "HotfixDll/HotFixDll.bytes";

    /// <summary>The asset path of the module's symbols.</summary>
    public const string SymbolsAsset = "HotfixDll/HotFixPDB.bytes";

    /// <summary>Runs the stage; both files must exist.</summary>
    public static void Run(BuildContext context, string imagePath, string symbolsPath)
    {
        Add(context, imagePath, ImageAsset, "module image");
        Add(context, symbolsPath, SymbolsAsset, "module symbols");
    }

    private static void Add(BuildContext context, string file, string asset, string what)
    {
        var display = context.Display(file);
        if (!File.Exists(file))
        {
            context.Errors.Add(new(display), $"{what} not found; build src/Module first");
            return;
        }
        context.Assets.Add(new BuildAsset(asset, File.ReadAllBytes(file), new(display)));
    }
}

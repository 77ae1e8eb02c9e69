using ContentBuilder.Bundles;

namespace ContentBuilder.Pipeline;

/// <summary>One whole build: every stage in order, then packing. Faults of all stages are gathered before anything is packed.</summary>
public static class ContentBuild
{
    /// <summary>The bundle plan below the content folder.</summary>
    public const string PlanFile = "bundles.json";

    /// <summary>Runs a build; the result is null when any fault was found (see the context's errors).</summary>
    public static PackResult? Run(BuildOptions options, out BuildContext context)
    {
        context = new BuildContext(options.ContentDirectory, options.DisplayBase);
        var planPath = Path.Combine(context.ContentDirectory, PlanFile);
        BundlePlan? plan = null;
        if (File.Exists(planPath))
        {
            plan = BundlePlan.Import(context.Display(planPath), File.ReadAllBytes(planPath), context.Errors);
        }
        else
        {
            context.Errors.Add(new(context.Display(planPath)), "the bundle plan is missing");
        }

        SpriteStage.Run(context);
        ModelStage.Run(context);
        SoundStage.Run(context);
        DocumentStage.Run(context, options.ModuleImage);
        TableStage.Run(context);
        if (options.ModuleImage is not null)
        {
            ModuleStage.Run(context, options.ModuleImage, options.ModuleSymbols ?? Path.ChangeExtension(options.ModuleImage, ".pdb"));
        }
        if (plan is null || context.Errors.HasErrors)
        {
            return null;
        }
        return PackStage.Run(context, plan, options.OutputRoot, options.RecordPath);
    }
}

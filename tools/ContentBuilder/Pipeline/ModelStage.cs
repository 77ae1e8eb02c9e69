namespace ContentBuilder.Pipeline;

/// <summary>Placeholder stage.</summary>
public static class ModelStage
{
    /// <summary>Runs the stage.</summary>
    public static void Run(BuildContext context)
    {
        _ = context;
    }
}

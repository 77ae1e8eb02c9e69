namespace Engine.Tasks;

/// <summary>A routine yields this to resume after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>A shared instance; waits carry no state.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}

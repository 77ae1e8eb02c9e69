namespace Engine.Tasks;

/// <summary>A routine yields this to resume after the given seconds of scaled time (it stands still at
/// time scale 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>Seconds to wait.</summary>
    public float Seconds { get; } = seconds;
}

namespace Engine.Tasks;

/// <summary>A wait object that a routine yields; it is asked once per frame whether to keep waiting.</summary>
public abstract class CustomWait
{
    /// <summary>True while the routine must keep waiting.</summary>
    public abstract bool KeepWaiting { get; }
}

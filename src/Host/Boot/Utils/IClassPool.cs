namespace GameInit.Framework;

/// <summary>An object that can go back into a <see cref="ClassPools{T}"/>.</summary>
public interface IClassPool
{
    /// <summary>Called when the object is put back into its pool.</summary>
    void Reset();
}

namespace GameHotfix.Framework;

/// <summary>Something that releases what it holds when it is no longer used.</summary>
public interface IDispose
{
    void Dispose();
}

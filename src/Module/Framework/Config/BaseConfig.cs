namespace GameHotfix.Framework;

/// <summary>A config table: it replaces its rows with those of a table file.</summary>
public abstract class BaseConfig
{
    /// <summary>Replaces the rows with those of <paramref name="bytes"/>; null when no file was loaded.</summary>
    public virtual void Deserialize(byte[]? bytes)
    {
    }
}

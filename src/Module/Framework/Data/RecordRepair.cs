namespace GameHotfix.Game;

/// <summary>Mends what a saved text may lack although it reads: a list stored as null becomes empty, a null
/// entry of a list is dropped. <see cref="Count"/> says how many such mends were made.</summary>
public sealed class RecordRepair
{
    public int Count;

    /// <summary>The list without null entries, or a new empty list for a missing one.</summary>
    public List<T> Keep<T>(List<T>? list)
    {
        if (list == null)
        {
            Count++;
            return new List<T>();
        }
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] == null)
            {
                list.RemoveAt(i);
                Count++;
            }
        }
        return list;
    }
}

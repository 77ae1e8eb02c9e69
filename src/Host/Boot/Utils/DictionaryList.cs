namespace GameInit.Framework;

/// <summary>An insertion-ordered dictionary: a map plus value and key lists kept position for position.
/// Mutations take a lock shared by every instance of the same key and value types.</summary>
public class DictionaryList<K, V> : IDisposable where K : notnull
{
    private static readonly object DataLocker = new();

    private Dictionary<K, V> _dic = new();
    private List<V> _list = new();
    private List<K> _keyList = new();

    /// <summary>Number of pairs.</summary>
    public int Count => _list.Count;

    /// <summary>Adds a pair at the end; a present key keeps its place, gets the new value and an error is logged.</summary>
    public void Add(K key, V value)
    {
        lock (DataLocker)
        {
            int index = _keyList.IndexOf(key);
            if (index >= 0)
            {
                Logger.LogError("添加了相同key:" + (key.ToString() ?? "") + "," + (value?.ToString() ?? "") + "数据将会被覆盖");
                _dic[key] = value;
                _list[index] = value;
                return;
            }
            _dic[key] = value;
            _list.Add(value);
            _keyList.Add(key);
        }
    }

    /// <summary>Inserts a pair at <paramref name="index"/>; a present key or an index outside 0..Count changes nothing.</summary>
    public void Insert(K key, V value, int index)
    {
        lock (DataLocker)
        {
            if (_keyList.IndexOf(key) >= 0 || index < 0 || index > _list.Count) return;
            _list.Insert(index, value);
            _keyList.Insert(index, key);
            _dic[key] = value;
        }
    }

    /// <summary>Replaces the value of a present key in place.</summary>
    public void UpdateValue(K key, V value)
    {
        lock (DataLocker)
        {
            int index = _keyList.IndexOf(key);
            if (index < 0) return;
            _dic[key] = value;
            _list[index] = value;
        }
    }

    /// <summary>Removes the pair of <paramref name="key"/>; false when absent.</summary>
    public bool Remove(K key)
    {
        lock (DataLocker)
        {
            int index = _keyList.IndexOf(key);
            if (index < 0) return false;
            _dic.Remove(key);
            _list.RemoveAt(index);
            _keyList.RemoveAt(index);
            return true;
        }
    }

    /// <summary>Removes the pair at <paramref name="index"/>; false when out of range.</summary>
    public bool RemoveAt(int index)
    {
        lock (DataLocker)
        {
            if (index < 0 || index >= _list.Count) return false;
            _dic.Remove(_keyList[index]);
            _list.RemoveAt(index);
            _keyList.RemoveAt(index);
            return true;
        }
    }

    /// <summary>Removes every pair.</summary>
    public void Clear()
    {
        lock (DataLocker)
        {
            _dic.Clear();
            _list.Clear();
            _keyList.Clear();
        }
    }

    public V? GetValue(K key) => _dic.TryGetValue(key, out var v) ? v : default;

    public bool TryGetValue(K key, out V? value) => _dic.TryGetValue(key, out value);

    public V? GetValueAt(int index) => index >= 0 && index < _list.Count ? _list[index] : default;

    public V GetValueAtNoCheck(int index) => _list[index];

    public K? GetKeyAt(int idx) => idx >= 0 && idx < _keyList.Count ? _keyList[idx] : default;

    public K GetKeyAtNoCheck(int idx) => _keyList[idx];

    public bool HasKey(K key) => _dic.ContainsKey(key);

    public int IndexOfKey(K key) => _keyList.IndexOf(key);

    public int IndexOfValue(V value) => _list.IndexOf(value);

    /// <summary>Clears and drops the containers; the object is not used afterwards.</summary>
    public void Dispose()
    {
        Clear();
        _dic = null!;
        _list = null!;
        _keyList = null!;
        GC.SuppressFinalize(this);
    }
}

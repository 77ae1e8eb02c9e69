using Engine.Storage;

// Usage: PrefsWriter <database file>
// Writes an endless burst of preferences and prints "committed <key> <value>" after each setter returns,
// so the parent knows exactly which values the store has promised to keep.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PrefsWriter <database file>");
    return 2;
}

using var store = new PreferenceStore(args[0]);
Console.WriteLine("ready");
string padding = new('x', 200);
for (int i = 0; ; i++)
{
    switch (i % 3)
    {
        case 0:
            store.SetInt($"int{i}", i);
            break;
        case 1:
            store.SetFloat($"float{i}", i + 0.5f);
            break;
        default:
            store.SetString($"text{i}", $"{i}:{padding}");
            break;
    }
    // Rewrite one hot key too, so the journal holds several versions of the same row.
    store.SetInt("counter", i);
    Console.WriteLine($"committed {i}");
}

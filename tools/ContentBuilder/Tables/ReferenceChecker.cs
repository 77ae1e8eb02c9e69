/*
 * Reports cells whose ids or names have no counterpart in the content. Check builds the item, kind
 * and store id sets once, then walks the typed rows and hands each cell of a field with a
 * reference to CheckCell. That method chooses the id set or name lookup by the kind of reference
 * and adds an error at the cell's position for a target it does not find. Rows are only read here,
 * so a missing target does not remove a row.
 */
using ContentBuilder.Diagnostics;

namespace ContentBuilder.Tables;

/// <summary>
/// Checks that what table cells name exists: item ids, item kinds and store rows among the tables
/// of one config level, and layouts, sprites and models among the other content. A store row 0 in
/// an int cell means none.
/// </summary>
public static class ReferenceChecker
{
    /// <summary>
    /// Checks the cells of <paramref name="toCheck"/> against the rows of <paramref name="tables"/>
    /// (a config level's tables, those it lacks taken from level "0").
    /// </summary>
    public static void Check(IEnumerable<CompiledTable> toCheck, IReadOnlyDictionary<string, CompiledTable> tables, ContentNames names, ErrorList errors)
    {
        // Copies the fixed ids, so that adding the rows of "Item" leaves the shared set in
        // TableSchemas unchanged.
        var items = new HashSet<int>(TableSchemas.FixedItemIds);
        items.UnionWith(IdsOf(tables, "Item"));
        var kinds = IdsOf(tables, "Type");
        var stores = IdsOf(tables, "Store");

        foreach (var table in toCheck)
        {
            foreach (var row in table.Rows)
            {
                for (int f = 0; f < table.Schema.Fields.Count; f++)
                {
                    var field = table.Schema.Fields[f];
                    if (field.Reference != RowReference.None)
                    {
                        // One index serves field, value and cell, because TableProcessor keeps
                        // only rows with exactly as many cells as the schema has fields.
                        CheckCell(field, row.Values[f], row.Cells[f], items, kinds, stores, names, errors);
                    }
                }
            }
        }
    }

    /// <summary>
    /// An absent table gives an empty set, so ids that point to it are reported as missing instead
    /// of the lookup failing.
    /// </summary>
    private static HashSet<int> IdsOf(IReadOnlyDictionary<string, CompiledTable> tables, string name) =>
        tables.TryGetValue(name, out var table) ? table.Ids.ToHashSet() : new HashSet<int>();

    private static void CheckCell(TableField field, object value, CsvCell cell, HashSet<int> items, HashSet<int> kinds,
        HashSet<int> stores, ContentNames names, ErrorList errors)
    {
        void Missing(string what) => errors.Add(cell.Position, $"{field.Name}: {what} does not exist");

        switch (field.Reference)
        {
            case RowReference.Item or RowReference.Kind or RowReference.Store:
                var targets = field.Reference switch
                {
                    RowReference.Item => items,
                    RowReference.Kind => kinds,
                    _ => stores,
                };
                var label = field.Reference switch
                {
                    RowReference.Item => "item",
                    RowReference.Kind => "item kind (Type row)",
                    _ => "store row",
                };
                // An int cell holds one id; a text cell is parsed again by its grammar, since the
                // row keeps only the text. Only a store reference in an int cell may be 0 for
                // none: ProductId 0 is skipped, while 0 as the Type of WeeklyChallenge must be a
                // row of "Type".
                IEnumerable<int> ids = value is int single
                    ? (single == 0 && field.Reference == RowReference.Store ? [] : [single])
                    : CellText.ParseGrammar(field.Grammar, (string)value, out _) ?? [];
                foreach (var id in ids.Where(id => !targets.Contains(id)))
                {
                    Missing($"{label} {id}");
                }
                break;
            case RowReference.Layout:
                if (value is string layout && layout.Length > 0 && !names.Layouts.Contains(layout))
                {
                    Missing($"layout UI/{layout}.prefab");
                }
                break;
            case RowReference.IconSprite or RowReference.ItemsSprite:
                // The atlas name is used both for the lookup and in the message, so the same
                // sprite name can exist in one atlas and be missing in the other.
                var atlas = field.Reference == RowReference.IconSprite ? "Icon" : "Items";
                if (value is string sprite && sprite.Length > 0 && !names.HasSprite(atlas, sprite))
                {
                    Missing($"sprite '{sprite}' of atlas {atlas}");
                }
                break;
            case RowReference.Model:
                // Unlike layouts and sprites, an empty model name is not exempt and is looked up
                // like any other.
                if (value is string model && !names.Models.Contains(model))
                {
                    Missing($"item model Prefabs/Items/{model}.prefab");
                }
                break;
        }
    }
}

/*
 * Checks rules that go beyond single cells in tables already compiled, and adds each breach to an
 * ErrorList instead of throwing, so one run can report many. Check visits the tables by name and
 * skips an absent one without an error. Cells are read by column index and cast to their type, so
 * a change to a schema's column order or types must be repeated here. Breaches in a cell carry
 * that cell's position, those of a whole table only its file. AtLeast and Numbered serve several
 * tables, and composed cells are parsed again through CellText.
 */
using ContentBuilder.Diagnostics;

namespace ContentBuilder.Tables;

/// <summary>
/// What the game's default config level must hold beyond well-formed rows: enough item kinds and
/// levels, the item, store, box and weekly-challenge rows the screens and the daily reset read, and
/// "Constant" rows only for tunables whose value differs from the built-in one.
/// </summary>
public static class ContentRequirements
{
    /// <summary>
    /// The first two are lower limits, whereas WeeklyRewardSteps has to be met exactly.
    /// </summary>
    public const int MinKinds = 24;
    public const int MinLevels = 100;
    public const int WeeklyRewardSteps = 30;

    /// <summary>Item ids that are shown, sold or reset daily and so need an "Item" row.</summary>
    public static readonly int[] RequiredItems = [10003, 10004, 10005, 10006, 20002, 30001, 30002];

    /// <summary>The store row of the no-advert product.</summary>
    public const int NoAdsStoreRow = 10000;

    /// <summary>Product kinds the shop and the dialogs sell: no-ads, bundles, coins and the piggy bank.</summary>
    public static readonly int[] RequiredProductKinds = [1, 2, 3, 11];

    /// <summary>The int and float tunables a "Constant" row may set, with their built-in values.</summary>
    public static readonly IReadOnlyDictionary<string, double> Tunables = new Dictionary<string, double>(StringComparer.Ordinal)
    {
        ["NewUserFreeCoin"] = 1000, ["UnlockItemSendNum"] = 3, ["MagnetItemUnlockLv"] = 3, ["BackItemUnlockLv"] = 5,
        ["FanUnlockLv"] = 7, ["SnowFlakeItemUnlockLv"] = 9, ["lightningBoosterUnlockLv"] = 10, ["ClockBoosterUnlockLv"] = 14,
        ["UnlockBoostersSendNum"] = 3, ["GameingInterstitialLevel"] = 15, ["GameingInterstitialCD"] = 120,
        ["InterstitialLevel"] = 6, ["InterstitialCD"] = 90, ["UnLockPropIAPLevel"] = 11, ["ReviveCoinNum"] = 100,
        ["WeeklyChallengeOpen"] = 11, ["WeeklyChallengeItemMax"] = 5, ["WeeklyChallengeItemTime"] = 7, ["PigOpenLevel"] = 6,
        ["nPigReward"] = 500, ["nPigMixGoldReward"] = 2500, ["nPigMaxGoldReward"] = 5000, ["GITime"] = 0, ["ITime"] = 0,
    };

    /// <summary>Checks the tables of config level "0".</summary>
    public static void Check(IReadOnlyDictionary<string, CompiledTable> tables, ErrorList errors)
    {
        if (tables.TryGetValue("Type", out var kinds))
        {
            AtLeast(kinds, MinKinds, "item kinds", errors);
            Numbered(kinds, errors);
            // Maps each model to the first kind that uses it. If kinds 4, 9 and 12 share one, the
            // errors stand at 9 and 12 and both name kind 4.
            var models = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var row in kinds.Rows)
            {
                var model = (string)row.Values[1];
                if (!models.TryAdd(model, row.Id))
                {
                    errors.Add(row.Cells[1].Position, $"Model: kind {row.Id} uses the model {model} of kind {models[model]}; each kind needs its own model");
                }
                if (((string)row.Values[3]).Length == 0)
                {
                    errors.Add(row.Cells[3].Position, $"Icon: kind {row.Id} has no icon in the atlas Items");
                }
                if (!TurnsOnlyAboutTheVertical((string)row.Values[5]))
                {
                    errors.Add(row.Cells[5].Position, $"CollectDir: kind {row.Id} turns to {row.Values[5]} in the bar; the bar spins items about the vertical axis only, so x and z must be 0");
                }
            }
        }
        if (tables.TryGetValue("Level", out var levels))
        {
            AtLeast(levels, MinLevels, "levels", errors);
            Numbered(levels, errors);
            foreach (var row in levels.Rows)
            {
                // This counts pairs, not distinct kinds. An empty cell, "0" and a text that does
                // not parse all come out as zero and get the same error below.
                int goals = CellText.ParseGrammar(CellGrammar.PairList, (string)row.Values[3], out _)?.Count ?? 0;
                if (goals == 0)
                {
                    errors.Add(row.Cells[3].Position, $"Collect: level {row.Id} has no goal");
                }
                else if (row.Id == 1 && goals > 2)
                {
                    errors.Add(row.Cells[3].Position, "Collect: the first level teaches with one or two goal kinds");
                }
                if ((int)row.Values[1] <= 0)
                {
                    errors.Add(row.Cells[1].Position, $"Time: level {row.Id} needs a positive time limit");
                }
            }
        }
        if (tables.TryGetValue("Item", out var items))
        {
            var ids = items.Ids.ToHashSet();
            // One error per missing id, placed at the file because there is no row to point to.
            foreach (var id in RequiredItems.Where(id => !ids.Contains(id)))
            {
                errors.Add(new(items.File), $"table Item lacks the row of item {id}, which is shown, sold or reset daily");
            }
            // Each number is the index of the column that holds the rewarded items in that table.
            foreach (var (table, field) in new[] { ("Store", 7), ("LevelBox", 2), ("StarBox", 2), ("WCReward", 2) })
            {
                if (!tables.TryGetValue(table, out var named))
                {
                    continue;
                }
                foreach (var row in named.Rows)
                {
                    var grammar = named.Schema.Fields[field].Grammar;
                    // The schema's grammar decides how the cell is read, so single pairs and pair
                    // lists take the same path and only their keys are looked up. Text that does
                    // not parse yields no ids and thus no error from this loop.
                    foreach (var id in (CellText.ParseGrammar(grammar, (string)row.Values[field], out _) ?? []).Where(id => !ids.Contains(id)))
                    {
                        errors.Add(row.Cells[field].Position, $"{named.Schema.Fields[field].Name}: item {id} is shown as a reward but has no Item row");
                    }
                }
            }
        }
        if (tables.TryGetValue("Store", out var store))
        {
            CheckStore(store, errors);
        }
        foreach (var box in new[] { "LevelBox", "StarBox" })
        {
            if (tables.TryGetValue(box, out var boxes))
            {
                // The row with id -1 is left out of the numbering, so ids 1, 2, 3 and -1 pass.
                Numbered(boxes, errors, allowed: -1);
                // Here the -1 row does count, so one numbered box plus that row is enough.
                AtLeast(boxes, 2, "rows (boxes 1..n and -1)", errors);
                foreach (var row in boxes.Rows.Where(r => (int)r.Values[1] < 1))
                {
                    // A box that costs nothing would open on every tap and hand out its reward for free.
                    errors.Add(row.Cells[1].Position, $"Consume: box {row.Id} must cost at least 1");
                }
            }
        }
        if (tables.TryGetValue("WCReward", out var steps))
        {
            Numbered(steps, errors);
            // Together with Numbered this pins the ids to exactly 1 to 30.
            if (steps.Rows.Count != WeeklyRewardSteps)
            {
                errors.Add(new(steps.File), $"table WCReward has {steps.Rows.Count} reward steps; the weekly challenge has exactly {WeeklyRewardSteps}");
            }
        }
        if (tables.TryGetValue("WeeklyChallenge", out var weeks))
        {
            AtLeast(weeks, 1, "challenges", errors);
            Numbered(weeks, errors);
        }
        if (tables.TryGetValue("Constant", out var constants))
        {
            CheckConstants(constants, errors);
        }
    }

    /// <summary>Whether Euler angles "x|y|z" have x = z = 0.</summary>
    private static bool TurnsOnlyAboutTheVertical(string angles)
    {
        // "0|90|0" passes and "15|90|0" does not. The middle angle is not parsed, and a text
        // without exactly three parts fails like a tilted one.
        var parts = angles.Split('|');
        return parts.Length == 3
            && double.TryParse(parts[0], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var x) && x == 0
            && double.TryParse(parts[2], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var z) && z == 0;
    }

    private static void CheckStore(CompiledTable store, ErrorList errors)
    {
        // Column 1 holds the product kind. A missing row and a row of the wrong kind exclude each
        // other, so at most one of these two errors is added.
        var noAds = store.Rows.FirstOrDefault(r => r.Id == NoAdsStoreRow);
        if (noAds is null)
        {
            errors.Add(new(store.File), $"table Store lacks the no-ads product row {NoAdsStoreRow}");
        }
        else if ((int)noAds.Values[1] != 1)
        {
            errors.Add(noAds.Cells[1].Position, $"Type: the no-ads row {NoAdsStoreRow} must be of kind 1");
        }
        // Any row of the kind will do, whatever its id. If the no-ads row is missing and no other
        // row has kind 1, this adds a second error.
        foreach (var kind in RequiredProductKinds.Where(k => !store.Rows.Any(r => (int)r.Values[1] == k)))
        {
            errors.Add(new(store.File), $"table Store has no product of kind {kind}");
        }
        // The length of the raw text is tested, so even "0", which the pair-list grammar reads as
        // no pairs, is reported.
        foreach (var pig in store.Rows.Where(r => (int)r.Values[1] == 11 && ((string)r.Values[7]).Length > 0))
        {
            errors.Add(pig.Cells[7].Position, "Items: the piggy-bank row (kind 11) holds no items; its coins are the saved ones");
        }
    }

    private static void CheckConstants(CompiledTable constants, ErrorList errors)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // The tests form one chain, so a row gets at most one error: unknown name first, then
        // repeated name, then unchanged value.
        foreach (var row in constants.Rows)
        {
            var name = (string)row.Values[2];
            var cell = row.Cells[2].Position;
            if (!Tunables.TryGetValue(name, out var builtIn))
            {
                errors.Add(cell, $"Name: '{name}' is no number tunable of the game (names are case-sensitive)");
            }
            else if (!seen.Add(name))
            {
                errors.Add(cell, $"Name: {name} is set by an earlier row; the game reads only the first");
            }
            else if ((int)row.Values[3] == builtIn)
            {
                // The comparison widens the int to double, which is exact. A ReviveCoinNum row of
                // 100 is reported, one of 120 is accepted.
                errors.Add(row.Cells[3].Position, $"Value: {name} is {builtIn} already; a row belongs here only where a tunable differs from its default");
            }
        }
    }

    private static void AtLeast(CompiledTable table, int count, string what, ErrorList errors)
    {
        if (table.Rows.Count < count)
        {
            errors.Add(new(table.File), $"table {table.Schema.Name} has {table.Rows.Count} {what}; the game needs at least {count}");
        }
    }

    /// <summary>The rows must be numbered 1..n without gaps (besides an allowed fallback row).</summary>
    private static void Numbered(CompiledTable table, ErrorList errors, int? allowed = null)
    {
        // With allowed left at null the filter keeps every id, since no int equals null. Sorting
        // makes the order of rows in the file irrelevant.
        var ids = table.Ids.Where(id => id != allowed).OrderBy(id => id).ToList();
        for (int i = 0; i < ids.Count; i++)
        {
            // Ids 1, 2, 4 fail at the third place, where 3 is expected; a duplicate as in 1, 2, 2
            // fails there too. An empty table passes, so a minimum size has to be checked
            // separately.
            if (ids[i] != i + 1)
            {
                errors.Add(new(table.File), $"table {table.Schema.Name} must number its rows 1..{ids.Count} without gaps; row {i + 1} is missing or {ids[i]} is out of order");
                // Stops at the first mismatch, because one gap shifts the ids after it and would
                // repeat the same error for them.
                return;
            }
        }
    }
}

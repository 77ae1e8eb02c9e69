using System.Globalization;

namespace Gameplay.Tests.Support;

/// <summary>One level played by the bot from its start command to its end, with the stars it was given and the
/// stars its remaining time gives.</summary>
public sealed record LevelRun(int Level, bool Won, int Stars, int ExpectedStars, int Taps, double GameSeconds)
{
    public const int Star = 20001;

    public bool StarsAsTimeGives => Stars == ExpectedStars;

    /// <summary>Starts the player's current level (the first with the start command, later ones with next, as the
    /// victory window does) and lets the bot play it.</summary>
    public static LevelRun Play(PlayBed bed, bool first, FrameProbe? probe = null)
    {
        int level = bed.RecordInt("UserData", "currentLevel");
        int starsBefore = bed.BagCount(Star);
        var bot = new PlayerBot(bed);
        double start = bed.Elapsed;
        bed.Command(first ? "EVENT_NAME_GAMEPLAY_START" : "EVENT_NAME_GAMEPLAY_NEXT");
        probe?.Start();
        int state = bot.Play();
        probe?.Stop();
        int stars = bed.BagCount(Star) - starsBefore;
        int expected = 0;
        if (state == 1)
        {
            // The win counts one more second after the stars were taken from the time.
            expected = StarsFor(bed.GameTimer - 1, bed.LevelTime);
        }
        return new LevelRun(level, state == 1, stars, expected, bot.Taps, bed.Elapsed - start);
    }

    /// <summary>3 stars for 60 % of the time left or more, 2 for 30 % or more, else 1; in single precision.</summary>
    public static int StarsFor(int timer, int time)
    {
        float x = 1f - (float)timer / (float)time;
        return x >= 0.6f ? 3 : x >= 0.3f ? 2 : 1;
    }

    /// <summary>The shipped level with the most items.</summary>
    public static int LargestLevel()
    {
        int best = 1, most = 0;
        foreach (var (id, items) in LevelItems())
        {
            if (items > most)
            {
                most = items;
                best = id;
            }
        }
        return best;
    }

    /// <summary>Every shipped level and the number of items it spawns (three per triple of goals and interference).</summary>
    public static IEnumerable<(int Level, int Items)> LevelItems()
    {
        var lines = File.ReadAllLines(Path.Combine(PlayBed.ContentFolder, "tables", "Level.csv"));
        for (int i = 1; i < lines.Length; i++)
        {
            var cells = SplitCsv(lines[i]);
            if (cells.Count < 5) continue;
            int items = 0;
            foreach (var cell in new[] { cells[3], cells[4] })
            {
                foreach (var pair in cell.Split(',', StringSplitOptions.RemoveEmptyEntries))
                {
                    var kv = pair.Split('|');
                    if (kv.Length == 2) items += 3 * int.Parse(kv[1], CultureInfo.InvariantCulture);
                }
            }
            yield return (int.Parse(cells[0], CultureInfo.InvariantCulture), items);
        }
    }

    private static List<string> SplitCsv(string line)
    {
        var cells = new List<string>();
        var cur = new System.Text.StringBuilder();
        bool quoted = false;
        foreach (char c in line)
        {
            if (c == '"') quoted = !quoted;
            else if (c == ',' && !quoted)
            {
                cells.Add(cur.ToString());
                cur.Clear();
            }
            else cur.Append(c);
        }
        cells.Add(cur.ToString());
        return cells;
    }
}

/*
 * Turns CSV text into records of cells in one pass over the characters, with all state in locals
 * of Import that its two local functions share. EndCell moves the collected text into the current
 * record; EndRecord closes the last cell, then keeps or drops the record. The loop has a mode
 * inside quotes and one outside, and it advances line and column with the characters it consumes
 * so that errors can point at the start of a cell.
 */
using System.Text;
using ContentBuilder.Diagnostics;

namespace ContentBuilder.Tables;

/// <summary>
/// Reads comma-separated text: cells may be quoted with '"' (a doubled quote inside stands for one)
/// and may then hold commas and line breaks. Blank lines are skipped. Every cell keeps its line and
/// column.
/// </summary>
public static class CsvImporter
{
    /// <summary>Splits the text of a file into records of cells; a quote left open is an error.</summary>
    public static CsvDocument Import(string displayPath, string text, ErrorList errors)
    {
        // A byte order mark left in place would join the first header cell, and trimming does not
        // remove it, so "ID:int" would not match.
        if (text.Length > 0 && text[0] == '\uFEFF')
        {
            text = text[1..];
        }
        var records = new List<IReadOnlyList<CsvCell>>();
        var record = new List<CsvCell>();
        var cell = new StringBuilder();
        int line = 1, column = 1, cellLine = 1, cellColumn = 1;
        bool quoted = false, cellWasQuoted = false, recordHasText = false;
        int i = 0;

        void EndCell()
        {
            record.Add(new CsvCell(cell.ToString(), new(displayPath, cellLine, cellColumn)));
            cell.Clear();
            cellWasQuoted = false;
        }

        void EndRecord()
        {
            // No comma follows the last cell, so the record's end closes it; a kept record
            // therefore has at least one cell.
            EndCell();
            // A comma, an opening quote or a non-blank character sets the flag: ",," is kept as
            // three empty cells, a line of spaces is dropped.
            if (recordHasText)
            {
                records.Add(record);
            }
            record = new List<CsvCell>();
            recordHasText = false;
        }

        while (i < text.Length)
        {
            char c = text[i];
            if (quoted)
            {
                if (c == '"')
                {
                    if (i + 1 < text.Length && text[i + 1] == '"')
                    {
                        cell.Append('"');
                        i += 2;
                        column += 2;
                        continue;
                    }
                    quoted = false;
                }
                else
                {
                    cell.Append(c);
                    if (c == '\n')
                    {
                        line++;
                        // The shared increment below turns 0 into 1 for the first character of the
                        // next line.
                        column = 0;
                    }
                }
                i++;
                column++;
                continue;
            }
            switch (c)
            {
                case '"' when cell.Length == 0 && !cellWasQuoted:
                    quoted = true;
                    cellWasQuoted = true;
                    recordHasText = true;
                    break;
                case ',':
                    EndCell();
                    cellLine = line;
                    // The column still points at the comma, so the next cell starts one further.
                    cellColumn = column + 1;
                    recordHasText = true;
                    break;
                // In a CR LF pair only the LF ends the record, so the line is counted once; a lone
                // CR ends it by itself.
                case '\r' when i + 1 < text.Length && text[i + 1] == '\n':
                    break;
                case '\n' or '\r':
                    EndRecord();
                    line++;
                    column = 0;
                    cellLine = line;
                    cellColumn = 1;
                    break;
                default:
                    cell.Append(c);
                    if (!char.IsWhiteSpace(c))
                    {
                        recordHasText = true;
                    }
                    break;
            }
            i++;
            column++;
        }
        if (quoted)
        {
            errors.Add(new(displayPath, cellLine, cellColumn), "quoted cell is not closed");
        }
        // Closes a last line that has no line break; after a final break the record is empty and
        // is dropped.
        EndRecord();
        return new CsvDocument(displayPath, records);
    }
}

using System.Globalization;

namespace Game;

/// <summary>
/// A block copied from a designer spreadsheet: rows at each line feed, cells at every whitespace character.
/// Empty rows and empty cells count; a number that is missing or malformed stops the import with its place.
/// </summary>
internal readonly struct DesignerTable
{
    readonly string[] _rows;
    readonly int _headerRows;

    public DesignerTable(string text, int headerRows)
    {
        ArgumentNullException.ThrowIfNull(text);
        // A line feed that closes the text ends its last row rather than starting an empty one, so blocks
        // saved to a file or piped through a terminal read the same as ones pasted from the clipboard.
        if (text.EndsWith('\n')) text = text[..^1];
        var rows = text.Split('\n');
        _headerRows = headerRows;
        _rows = rows.Length > headerRows ? rows[headerRows..] : Array.Empty<string>();
    }

    public int rowCount => _rows.Length;

    /// <summary>
    /// The data rows that carry a price in <paramref name="column"/>: all of them, or all but the last when the
    /// last row leaves that cell blank. A sheet's last row is its top level, which has no further level to buy.
    /// </summary>
    public int PricedRows(int column)
    {
        int n = rowCount;
        if (n == 0) return 0;
        var last = this[n - 1];
        return last.cellCount >= column && Row.IsBlank(last.Cell(column)) ? n - 1 : n;
    }

    /// <summary>The cells of data row <paramref name="row"/> after its <paramref name="labelCells"/> leading label cells.</summary>
    public Row this[int row, int labelCells = 1] => new(Cells(_rows[row], labelCells), row + _headerRows + 1);

    static string[] Cells(string row, int labelCells)
    {
        var cells = new List<string>();
        int start = 0;
        for (int i = 0; i <= row.Length; i++)
        {
            if (i < row.Length && !char.IsWhiteSpace(row[i])) continue;
            cells.Add(row[start..i]);
            start = i + 1;
        }
        return cells.Count > labelCells ? cells.GetRange(labelCells, cells.Count - labelCells).ToArray() : Array.Empty<string>();
    }

    /// <summary>One data row; columns count from 1, after the label cells.</summary>
    public readonly struct Row
    {
        readonly string[] _cells;
        readonly int _line;

        public Row(string[] cells, int line)
        {
            _cells = cells;
            _line = line;
        }

        public int cellCount => _cells.Length;

        public string Cell(int column) => _cells[column - 1];

        public static bool IsBlank(string cell) => string.IsNullOrWhiteSpace(cell);

        /// <summary>A decimal number: the parser also takes "NaN" and the infinities, and rounds a number too
        /// large for a float to one, so those are refused here.</summary>
        public float Float(int column)
        {
            var text = Text(column);
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || float.IsNaN(v)) throw NotANumber(column);
            if (float.IsFinite(v)) return v;
            throw text.AsSpan().ContainsAnyInRange('0', '9')
                ? new FormatException($"line {_line}, column {column}: '{text}' is out of range.")
                : NotANumber(column);
        }

        public int Int(int column)
            => int.TryParse(Text(column), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw NotANumber(column);

        string Text(int column)
        {
            if (column < 1 || column > _cells.Length)
                throw new FormatException($"line {_line}: column {column} is missing (the row has {_cells.Length} after its label).");
            return _cells[column - 1];
        }

        FormatException NotANumber(int column)
            => new($"line {_line}, column {column}: '{_cells[column - 1]}' is not a number.");
    }
}

namespace TowerBlade.Game.Analytics;

/// <summary>
/// A plain-text table with columns padded to their widest cell: text columns left-aligned, number
/// columns right-aligned, two spaces between columns, a dashed rule under the header. Plain text
/// only, so it reads the same in a terminal, a pipe or a file.
/// </summary>
internal sealed class TextTable
{
    private readonly string[] _headers;
    private readonly bool[] _rightAligned;
    private readonly List<string[]> _rows = new();

    /// <param name="columns">Column headers; a header ending in '>' marks a right-aligned column (the '>' is not shown).</param>
    public TextTable(params string[] columns)
    {
        _headers = new string[columns.Length];
        _rightAligned = new bool[columns.Length];
        for (int i = 0; i < columns.Length; i++)
        {
            _rightAligned[i] = columns[i].EndsWith('>');
            _headers[i] = _rightAligned[i] ? columns[i][..^1] : columns[i];
        }
    }

    public int RowCount => _rows.Count;

    public void AddRow(params string[] cells)
    {
        if (cells.Length != _headers.Length) throw new ArgumentException($"A row of {_headers.Length} cells was expected, not {cells.Length}.", nameof(cells));
        _rows.Add(cells);
    }

    public void Write(TextWriter writer, string indent = "  ")
    {
        var widths = new int[_headers.Length];
        for (int i = 0; i < _headers.Length; i++)
        {
            widths[i] = _headers[i].Length;
            foreach (var row in _rows) widths[i] = Math.Max(widths[i], row[i].Length);
        }
        WriteLine(writer, indent, _headers, widths);
        var rule = new string[_headers.Length];
        for (int i = 0; i < rule.Length; i++) rule[i] = new string('-', widths[i]);
        WriteLine(writer, indent, rule, widths);
        foreach (var row in _rows) WriteLine(writer, indent, row, widths);
    }

    private void WriteLine(TextWriter writer, string indent, string[] cells, int[] widths)
    {
        var line = new System.Text.StringBuilder(indent);
        for (int i = 0; i < cells.Length; i++)
        {
            if (i > 0) line.Append("  ");
            line.Append(_rightAligned[i] ? cells[i].PadLeft(widths[i]) : cells[i].PadRight(widths[i]));
        }
        writer.WriteLine(line.ToString().TrimEnd());
    }
}

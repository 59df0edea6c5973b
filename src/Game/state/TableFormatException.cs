namespace CapsuleCats;

/// <summary>A shipped data table that the readers cannot read; the message names the table and the line.</summary>
public sealed class TableFormatException : Exception
{
    public TableFormatException(string table, string message, Exception? inner = null)
        : base($"Data table \"{table}\": {message}", inner)
    {
        Table = table;
    }

    public string Table { get; }
}

namespace Trakka.Records;

/// <summary>A JSON text that does not hold the record it should. Callers catch it and carry on without the record.</summary>
public sealed class RecordFormatException : Exception
{
    public RecordFormatException(string message)
        : base(message)
    {
    }

    public RecordFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

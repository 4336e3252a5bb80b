namespace QuarnEngine.Serialization;

/// <summary>
/// A record could not be read from (or written to) its JSON form. The message names the record type and the
/// reason; <see cref="Reason"/> holds the reason alone.
/// </summary>
public sealed class RecordJsonException : Exception
{
    /// <summary>Creates the exception for <paramref name="recordType"/> with a one-line reason.</summary>
    public RecordJsonException(Type recordType, string reason, Exception? inner = null)
        : base($"{RecordJson.NameOf(recordType)}: {reason}", inner)
    {
        RecordType = recordType;
        Reason = reason;
    }

    /// <summary>The record type that was being read or written.</summary>
    public Type RecordType { get; }

    /// <summary>Why it failed, one line.</summary>
    public string Reason { get; }
}

namespace Varn.Engine.Storage;

/// <summary>Raised for any stream that cannot be read safely: damaged, oversized, or holding anything not allowed.</summary>
public sealed class NrbfReadException : Exception
{
    public NrbfReadException(string message) : base(message)
    {
    }

    public NrbfReadException(string message, Exception innerException) : base(message, innerException)
    {
    }
}

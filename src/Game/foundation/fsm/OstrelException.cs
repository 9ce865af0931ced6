namespace Ostrel;

/// <summary>Raised by the framework for every failed precondition, with a fixed message.</summary>
public class OstrelException : Exception
{
    public OstrelException() { }
    public OstrelException(string? message) : base(message) { }
    public OstrelException(string? message, Exception? innerException) : base(message, innerException) { }
}

namespace Valkora.Engine;

/// <summary>Severity of a log entry.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

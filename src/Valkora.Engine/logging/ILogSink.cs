namespace Valkora.Engine;

/// <summary>Receives every entry written through <see cref="PlatformLog"/>.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string text, object? context);
}

namespace Valkora.Engine;

/// <summary>Info to stdout, warnings and errors to stderr, each with a level prefix.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string text, object? context)
    {
        TextWriter writer = level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine($"[{LogFormat.LevelName(level)}] {text}");
    }
}

internal static class LogFormat
{
    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "Info",
        LogLevel.Warning => "Warning",
        LogLevel.Error => "Error",
        _ => level.ToString(),
    };
}

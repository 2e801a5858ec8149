/*
 * Turns the argument list into configuration keys and values, a help request or a refusal text.
 * Parse walks the arguments once from the left and stops at the first help option or error, so the
 * caller should look at Help and Error before using Settings. Values are kept as text; whether a
 * port is a number is not checked here.
 */
namespace Valkora.Server;

/// <summary>
/// The stand-alone server's arguments: "--port N" and "--db FILE" (also as "--port=N", "--db=FILE") and "--help".
/// Anything else is refused, so a mistyped option never starts the server on the default database.
/// </summary>
public sealed class CommandLine
{
    public const string Usage = """
        Usage: Valkora.Server [--port N] [--db FILE]
          --port N    loopback port to listen on (0 picks a free one)
          --db FILE   SQLite database file (default $XDG_DATA_HOME/valkora/server.db)
          --help      show this text
        Other settings come from appsettings.json and VALKORA_GameServer__* environment variables.
        """;

    /// <summary>
    /// Option names are case-sensitive and map to the configuration keys that Settings carries; an
    /// option added here is parsed without further code.
    /// </summary>
    private static readonly Dictionary<string, string> Options = new(StringComparer.Ordinal)
    {
        ["--port"] = "GameServer:Port",
        ["--db"] = "GameServer:DatabasePath",
    };

    private CommandLine(bool help, Dictionary<string, string> settings, string? error)
    {
        Help = help;
        Settings = settings;
        Error = error;
    }

    public bool Help { get; }

    /// <summary>Configuration keys and values given, for the configuration's in-memory source.</summary>
    public IReadOnlyDictionary<string, string> Settings { get; }

    /// <summary>Why the arguments are refused, or null.</summary>
    public string? Error { get; }

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is "--help" or "-h")
            {
                // Wins over whatever follows, but an error further left has already ended the
                // parse.
                return new CommandLine(true, settings, null);
            }

            // Splits at the first equals sign only, so "--db=a=b" gives the value "a=b".
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            var name = eq < 0 ? arg : arg[..eq];
            if (!Options.TryGetValue(name, out var key))
            {
                return Refused($"Unknown argument: {arg}");
            }

            string value;
            if (eq >= 0)
            {
                value = arg[(eq + 1)..];
            }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                // Takes the next argument and steps over it. One that starts with "--" counts as
                // an option, so "--port --db x" is refused; "--db=--x" still passes such a value.
                value = args[++i];
            }
            else
            {
                return Refused($"{name} needs a value");
            }

            if (value.Length == 0)
            {
                return Refused($"{name} needs a value");
            }

            // Both spellings share one key, so "--port 1 --port=2" is refused, too.
            if (!settings.TryAdd(key, value))
            {
                return Refused($"{name} is given twice");
            }
        }

        return new CommandLine(false, settings, null);

        // Drops the settings read so far, so a refused line carries none.
        static CommandLine Refused(string why) => new(false, [], why);
    }
}

using System.Globalization;

namespace Valkora.Net;

/// <summary>
/// Why the last failed request failed: no answer at all, an HTTP error status, or a refusal in the answer. A
/// server that answers with an error is not "not answering", and the player is told which it was.
/// </summary>
public sealed record RequestFailure(string Path, int HttpStatus, string? TransportError, string? Message)
{
    /// <summary>No answer came (no connection, a reset, a time-out).</summary>
    public bool NoAnswer => HttpStatus == 0;

    /// <summary>One line for the player.</summary>
    public string Describe()
    {
        if (NoAnswer)
        {
            return "The game server is not answering";
        }

        string code = HttpStatus.ToString(CultureInfo.InvariantCulture);
        if (HttpStatus >= 500)
        {
            return "The game server failed (HTTP " + code + ")";
        }

        if (HttpStatus >= 400)
        {
            return "The game server refused the request (HTTP " + code + ")";
        }

        return "The game server refused the request: " + Message;
    }
}

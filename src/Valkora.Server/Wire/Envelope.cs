using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Valkora.Server.Wire;

/// <summary>One answer: the envelope members plus the HTTP status it travels with.</summary>
internal sealed record Answer(int HttpStatus, bool Status, string Message, int? ErrorCode, JsonObject Data)
{
    public static Answer Ok(JsonObject? data = null) => new(200, true, "success", null, data ?? []);

    public static Answer Fail(string message, int? errorCode = null, JsonObject? data = null, int httpStatus = 200) =>
        new(httpStatus, false, message, errorCode, data ?? []);
}

internal static class Envelope
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        // Keep "&", "<" and non-Latin text readable; the answer is JSON, never HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Writes {status, message, errorCode?, data} with "curTime" (ms since 1970 UTC) added to data.</summary>
    public static byte[] Write(Answer answer, long curTimeMs)
    {
        answer.Data["curTime"] = curTimeMs;
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteBoolean("status", answer.Status);
            writer.WriteString("message", answer.Message);
            if (answer.ErrorCode is { } code)
            {
                writer.WriteNumber("errorCode", code);
            }

            writer.WritePropertyName("data");
            answer.Data.WriteTo(writer);
            writer.WriteEndObject();
        }

        return stream.ToArray();
    }
}

using System.Buffers;
using System.Text.Json;

namespace Valkora.Server.Match;

/// <summary>A frame queued for a socket; a pooled buffer goes back to the pool once it is sent.</summary>
internal readonly record struct OutFrame(byte[] Bytes, int Length, bool Pooled)
{
    public void Release()
    {
        if (Pooled) ArrayPool<byte>.Shared.Return(Bytes);
    }
}

/// <summary>
/// Reads and writes a race's progress frames ("PLAY_GAME") without building a document: they are most of what a
/// race sends, several a second from each side. One per session, used by that session's read loop only. What it
/// reads and writes is what the parsed frame gives (<see cref="PlayerReport.From"/>, <see cref="MatchPlayer.ToJson"/>).
/// </summary>
internal sealed class PlayFrames : IDisposable
{
    private static readonly JsonEncodedText Code = JsonEncodedText.Encode("code");
    private static readonly JsonEncodedText PvpMessage = JsonEncodedText.Encode("pvpMessage");
    private static readonly JsonEncodedText Receivers = JsonEncodedText.Encode("receivers");
    private static readonly JsonEncodedText Sender = JsonEncodedText.Encode("sender");
    private static readonly JsonEncodedText Type = JsonEncodedText.Encode("type");
    private static readonly JsonEncodedText Data = JsonEncodedText.Encode("data");
    private static readonly JsonEncodedText PlayGame = JsonEncodedText.Encode("PLAY_GAME");

    private readonly char[] _text;
    private readonly char[] _icon = new char[PlayerReport.MaxTextLength];
    private readonly ArrayBufferWriter<byte> _out = new(1024);
    private readonly Utf8JsonWriter _writer;

    public PlayFrames(int maxFrameBytes)
    {
        // An unescaped text is never longer in characters than the frame is in bytes.
        _text = new char[Math.Max(maxFrameBytes, 16)];
        _writer = new Utf8JsonWriter(_out);
    }

    /// <summary>
    /// Reads a frame of type "PLAY_GAME": <paramref name="report"/> is its data's report, or none when its data is
    /// not an object. False for a frame of any other type or one that cannot be read; the caller parses those whole.
    /// The report's icon points into this reader and holds until the next frame is read.
    /// </summary>
    public bool TryReadPlayGame(ReadOnlySpan<byte> frame, out PlayerReport? report)
    {
        report = null;
        try
        {
            var reader = new Utf8JsonReader(frame);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            var isPlayGame = false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                CheckText(ref reader);
                if (reader.ValueTextEquals("type"u8))
                {
                    reader.Read();
                    isPlayGame = reader.TokenType == JsonTokenType.String && reader.ValueTextEquals("PLAY_GAME"u8);
                    CheckValue(ref reader);
                }
                else if (reader.ValueTextEquals("data"u8))
                {
                    reader.Read();
                    report = reader.TokenType == JsonTokenType.StartObject ? ReadData(ref reader) : null;
                    if (report is null) CheckValue(ref reader);
                }
                else
                {
                    reader.Read();
                    CheckValue(ref reader);
                }
            }

            // Anything after the frame's object makes it unreadable, as it does for the parser.
            if (reader.Read()) return false;
            return isPlayGame;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>The frame that tells <paramref name="receiver"/> how <paramref name="player"/> stands.</summary>
    public OutFrame WritePlayGame(string receiver, string sender, MatchPlayer player, long beginTime)
    {
        _out.ResetWrittenCount();
        _writer.Reset(_out);
        _writer.WriteStartObject();
        _writer.WriteNumber(Code, MatchServer.CodeOk);
        _writer.WriteStartObject(PvpMessage);
        _writer.WriteStartArray(Receivers);
        _writer.WriteStringValue(receiver);
        _writer.WriteEndArray();
        _writer.WriteString(Sender, sender);
        _writer.WriteString(Type, PlayGame);
        _writer.WritePropertyName(Data);
        player.Write(_writer, beginTime, null, 0);
        _writer.WriteEndObject();
        _writer.WriteEndObject();
        _writer.Flush();
        var bytes = ArrayPool<byte>.Shared.Rent(_out.WrittenCount);
        _out.WrittenSpan.CopyTo(bytes);
        return new OutFrame(bytes, _out.WrittenCount, true);
    }

    public void Dispose() => _writer.Dispose();

    private PlayerReport ReadData(ref Utf8JsonReader reader)
    {
        // A member given twice counts as its last, as in the parsed object.
        var report = default(PlayerReport);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            CheckText(ref reader);
            if (reader.ValueTextEquals("icon"u8))
            {
                reader.Read();
                report.Icon = null;
                if (reader.TokenType == JsonTokenType.String)
                {
                    var length = reader.CopyString(_text);
                    report.Icon = _icon.AsMemory(0, PlayerReport.Filter(_text.AsSpan(0, length), _icon));
                }
                else
                {
                    CheckValue(ref reader);
                }
            }
            else if (reader.ValueTextEquals("lv"u8)) report.Lv = Number(ref reader, 0, 100000);
            else if (reader.ValueTextEquals("fighterId"u8)) report.FighterId = Number(ref reader, 0, 100000);
            else if (reader.ValueTextEquals("maxHp"u8)) report.MaxHp = Number(ref reader, 0, int.MaxValue);
            else if (reader.ValueTextEquals("hp"u8)) report.Hp = Number(ref reader, int.MinValue, int.MaxValue);
            else if (reader.ValueTextEquals("stage"u8)) report.Stage = Number(ref reader, 0, 100000);
            else if (reader.ValueTextEquals("expendTime"u8)) report.ExpendTime = Number(ref reader, 0, int.MaxValue);
            else
            {
                reader.Read();
                CheckValue(ref reader);
            }
        }

        return report;
    }

    private int? Number(ref Utf8JsonReader reader, int min, int max)
    {
        reader.Read();
        var value = PlayerReport.Clamp(ref reader, min, max);
        CheckValue(ref reader);
        return value;
    }

    // Every text of a frame must decode (a lone surrogate escape does not), or the frame is unreadable.
    private void CheckValue(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            CheckText(ref reader);
            return;
        }

        if (reader.TokenType is not (JsonTokenType.StartObject or JsonTokenType.StartArray)) return;
        var depth = reader.CurrentDepth;
        while (reader.Read() && reader.CurrentDepth > depth)
        {
            if (reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName) CheckText(ref reader);
        }
    }

    private void CheckText(ref Utf8JsonReader reader) => reader.CopyString(_text);
}

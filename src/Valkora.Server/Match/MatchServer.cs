/*
 * Runs live races between two players, from socket to stored result. HandleAsync checks the
 * ticket, registers a Session and runs its read loop beside a write loop that empties the
 * session's outbox. Handle turns text frames into AddUser, MatchUser, CancelMatch or PlayGame,
 * which move the session from Connected to Added, Waiting, Racing and back to Added. A timer task
 * drives Tick for what no frame triggers: bot pairing, bot waves and the time limit. Races finish
 * through EndRace, apart from those CancelMatch calls off early without a result. A client must
 * send ADD_USER before MATCH_USER, or the latter is ignored.
 */
using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Valkora.Server.Storage;

namespace Valkora.Server.Match;

/// <summary>
/// The match server: one websocket per player, bound to the user its ticket was issued to. It pairs waiting players
/// (or gives one the bot after a wait), relays each side's progress to its opponent only, ends races by the rules and
/// stores the results once. All match state changes under one lock; sends are queued per socket and never awaited
/// under it.
/// </summary>
internal sealed partial class MatchServer : IAsyncDisposable
{
    public const int CodeOk = 2000;
    /// <summary>
    /// Goes out in both CANCEL_MATCH frames, the canceller's reply and the notice to an opponent
    /// whose race was called off; the other frames carry CodeOk.
    /// </summary>
    public const int CodeCancelled = 2004;

    private static readonly string[] BotNames = ["Kestrel", "Nova", "Vesper", "Orion", "Talon", "Zephyr", "Astra", "Rook"];

    /// <summary>
    /// Guards the three collections below and the changing state of sessions, sides and races.
    /// StartRace and Decide expect the caller to hold it; EndRace and SendMatched take it
    /// themselves and are called without it, so the result is stored outside the lock.
    /// </summary>
    private readonly object _gate = new();
    /// <summary>
    /// Holds the newest session of each user; an older socket may still be winding down after its
    /// entry was overwritten.
    /// </summary>
    private readonly Dictionary<long, Session> _sessions = [];
    /// <summary>
    /// Kept in order of joining, so a search from the front finds the longest waiting player first.
    /// </summary>
    private readonly List<Session> _waiting = [];
    private readonly List<Race> _races = [];
    private readonly GameStore _store;
    private readonly GameServerOptions _options;
    private readonly ILogger _log;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _ticker;
    /// <summary>
    /// Random is not thread-safe; it is used only by Tick and NewBot, which run under _gate.
    /// </summary>
    private readonly Random _random = new();

    public MatchServer(GameStore store, GameServerOptions options, MatchTickets tickets, ILogger log)
    {
        _store = store;
        _options = options;
        _log = log;
        Tickets = tickets;
        // Started last, because the first tick may run at once on another thread and reads the
        // fields set above.
        _ticker = Task.Run(TickLoopAsync);
    }

    public MatchTickets Tickets { get; }

    /// <summary>Races stored so far (each once); read by tests.</summary>
    public int RacesEnded => Volatile.Read(ref _racesEnded);

    private int _racesEnded;

    public async Task HandleAsync(HttpContext context, string userIdText)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }

        // The checks run left to right, so a ticket is looked up and spent only once the id is
        // well formed. Eighteen digits always fit a long, whose maximum has nineteen.
        if (userIdText.Length is 0 or > 18 || !userIdText.All(char.IsAsciiDigit)
            || !long.TryParse(userIdText, NumberStyles.None, CultureInfo.InvariantCulture, out var uid)
            || !Tickets.TryRedeem(context.Request.Query["ticket"].ToString(), uid))
        {
            // The id is caller's text of any length at this point, so only its first 20 characters
            // reach the log.
            LogRefused(_log, userIdText.Length > 20 ? userIdText[..20] : userIdText);
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }

        using var socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        var session = new Session(uid, socket, _options.MaxMatchFrameBytes);
        Session? replaced;
        // Lookup and overwrite happen in one step, so two sockets of one user opening together
        // cannot both take themselves for the newest.
        lock (_gate)
        {
            _sessions.TryGetValue(uid, out replaced);
            _sessions[uid] = session;
        }

        // A newer socket of the same player takes over; the old one is dropped (and leaves its race).
        replaced?.Abort();
        // Started but not awaited, so sending goes on beside reading; it ends once the outbox is
        // completed and drained, or the socket fails.
        var writer = WriteLoopAsync(session);
        try
        {
            await ReadLoopAsync(session, context.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
        }
        finally
        {
            // The order matters. Leave first ends any running race and takes the session out of
            // the shared state, completing the outbox then lets the write loop finish, and the
            // frame reader is disposed only after both loops are done with the session.
            Leave(session);
            session.Outbox.Writer.TryComplete();
            await writer.ConfigureAwait(false);
            session.Frames.Dispose();
        }
    }

    private async Task ReadLoopAsync(Session session, CancellationToken cancel)
    {
        var cap = _options.MaxMatchFrameBytes;
        // The spare byte tells a full frame from an oversized one without reading the rest. With a
        // cap of 4, a 4-byte message leaves length at 4 and passes, while a fifth byte makes it 5,
        // which is over the cap.
        var buffer = new byte[cap + 1];
        while (session.Socket.State == WebSocketState.Open)
        {
            var length = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                // Catches a message that is over the cap while more fragments are still to come.
                // Without it the next receive would get an empty slice, as length has reached the
                // end of the buffer.
                if (length > cap)
                {
                    LogOversized(_log, session.Uid, cap);
                    await session.Socket.CloseOutputAsync(WebSocketCloseStatus.MessageTooBig, "frame too large", cancel).ConfigureAwait(false);
                    return;
                }

                result = await session.Socket.ReceiveAsync(buffer.AsMemory(length, buffer.Length - length), cancel).ConfigureAwait(false);
                length += result.Count;
            }
            while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);

            if (result.MessageType == WebSocketMessageType.Close)
            {
                await session.Socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, cancel).ConfigureAwait(false);
                return;
            }

            // The check inside the loop does not see the last fragment, so a message whose final
            // piece takes it over the cap is caught here.
            if (length > cap)
            {
                LogOversized(_log, session.Uid, cap);
                await session.Socket.CloseOutputAsync(WebSocketCloseStatus.MessageTooBig, "frame too large", cancel).ConfigureAwait(false);
                return;
            }

            // Binary messages are read to their end and dropped without a reply or a log line.
            if (result.MessageType == WebSocketMessageType.Text)
            {
                Handle(session, buffer.AsSpan(0, length));
            }
        }
    }

    /// <summary>
    /// The only place that sends data frames on the socket. A WebSocket allows one outstanding send
    /// at a time, so other code must queue through Session.Send instead of writing to the socket.
    /// </summary>
    private static async Task WriteLoopAsync(Session session)
    {
        try
        {
            await foreach (var frame in session.Outbox.Reader.ReadAllAsync().ConfigureAwait(false))
            {
                if (session.Socket.State != WebSocketState.Open) break;
                await session.Socket.SendAsync(frame.Bytes.AsMemory(0, frame.Length), WebSocketMessageType.Text, true, CancellationToken.None).ConfigureAwait(false);
                // SendAsync has finished with the bytes by now; releasing sooner would let another
                // renter of the pooled array overwrite a frame still being sent.
                frame.Release();
            }
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or IOException or OperationCanceledException)
        {
        }
    }

    private void Handle(Session session, ReadOnlySpan<byte> frame)
    {
        // Progress frames take this path without building a document. False means another type or
        // an unreadable frame, and the full parse below decides which. A true result with no
        // report still goes to PlayGame, which ignores it.
        if (session.Frames.TryReadPlayGame(frame, out var progress))
        {
            PlayGame(session, progress);
            return;
        }

        JsonObject? message;
        try
        {
            // Valid JSON that is not an object, such as an array, becomes null here and ends in
            // the default case like a frame that failed to parse.
            message = JsonNode.Parse(frame) as JsonObject;
            // Texts are decoded lazily: one that cannot be (a lone surrogate escape) makes the frame unreadable here,
            // not later under the match lock.
            if (message is not null) CheckTexts(message);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            message = null;
        }

        var type = message?["type"] is JsonValue t && t.TryGetValue<string>(out var s) ? s : null;
        var data = message?["data"] as JsonObject;
        switch (type)
        {
            case "ADD_USER":
                AddUser(session, data);
                break;
            case "MATCH_USER":
                MatchUser(session, data);
                break;
            case "CANCEL_MATCH":
                CancelMatch(session);
                break;
            case "PLAY_GAME":
                // Reached only when the quick reader turned the frame down but the full parser
                // accepted it.
                PlayGame(session, data is null ? null : PlayerReport.From(data));
                break;
            default:
                LogIgnoredFrame(_log, session.Uid, type is null ? "unreadable" : "unknown type");
                break;
        }
    }

    /// <summary>Decodes every text of a parsed frame once; throws when one is not valid UTF-16.</summary>
    private static void CheckTexts(JsonNode node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, child) in o)
                {
                    if (child is not null) CheckTexts(child);
                }

                break;
            case JsonArray a:
                foreach (var child in a)
                {
                    if (child is not null) CheckTexts(child);
                }

                break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                // The value is thrown away; the call is made for the InvalidOperationException it
                // raises on text that cannot be decoded, which Handle catches.
                _ = v.GetValue<string>();
                break;
        }
    }

    private void AddUser(Session session, JsonObject? data)
    {
        // Read before taking the lock, so this store call does not hold up the other players.
        var profile = _store.GetProfile(session.Uid);
        lock (_gate)
        {
            // A session in a race gets no reply, and its player stays as it is, since the race's
            // Side holds the same MatchPlayer object.
            if (session.Race is not null) return;
            session.Player ??= NewPlayer(session.Uid, profile);
            session.Player.NickName = profile?.Nickname ?? string.Empty;
            session.Player.TakeReported(data is null ? null : PlayerReport.From(data), false, _options.Clock.GetUtcNow(), _options.MinRaceWaveTime);
            // Only a fresh session moves on; one that is already waiting keeps its place in the
            // queue although its details were refreshed.
            if (session.State == SessionState.Connected) session.State = SessionState.Added;
        }

        session.Send(Frame(CodeOk, "ADD_USER", [session.UserId], session.UserId, null));
    }

    private void MatchUser(Session session, JsonObject? data)
    {
        Race? race = null;
        var profile = _store.GetProfile(session.Uid);
        lock (_gate)
        {
            // Requests from sessions not yet added, already waiting or racing are dropped without
            // a reply, so a repeated MATCH_USER cannot queue a session twice.
            if (session.State is not SessionState.Added || session.Race is not null) return;
            session.Player ??= NewPlayer(session.Uid, profile);
            session.Player.NickName = profile?.Nickname ?? string.Empty;
            session.Player.TakeReported(data is null ? null : PlayerReport.From(data), false, _options.Clock.GetUtcNow(), _options.MinRaceWaveTime);
            // These resets follow TakeReported on purpose: they overwrite what this request or an
            // earlier race left, so that Decide does not judge the new race on old progress.
            session.Player.Hp = 1;
            session.Player.MaxHp = 1;
            session.Player.Stage = 1;
            session.Player.ExpendTime = 0;
            // The id test keeps a player from being paired with an older socket of their own that
            // is still in the list.
            var partner = _waiting.FirstOrDefault(w => w.Uid != session.Uid);
            if (partner is null)
            {
                session.State = SessionState.Waiting;
                session.WaitingSince = _options.Clock.GetUtcNow();
                _waiting.Add(session);
            }
            else
            {
                _waiting.Remove(partner);
                // The player who waited becomes side 0 and the newcomer side 1; race results name
                // the winner by this index.
                race = StartRace(partner, session, null);
            }
        }

        if (race is not null) SendMatched(race);
    }

    /// <summary>
    /// Has three outcomes: a waiting session leaves the queue, a race not yet under way is called
    /// off without a result, and a later cancel forfeits it. The caller gets the CANCEL_MATCH reply
    /// in each case, even when there was nothing to cancel.
    /// </summary>
    private void CancelMatch(Session session)
    {
        Race? forfeited = null;
        Session? calledOff = null;
        lock (_gate)
        {
            if (_waiting.Remove(session))
            {
                session.State = SessionState.Added;
            }
            else if (session.Race is { Ended: false } race)
            {
                var self = race.SideOf(session);
                // With a start window of 10 seconds, a cancel after 4 seconds and no progress
                // report calls the race off; the same cancel after a report, or from the tenth
                // second on, falls to the forfeit branch. Only the canceller's own Flown flag is
                // looked at.
                if (!self.Flown && _options.Clock.GetUtcNow() - race.StartedAt < _options.RaceStartWindow)
                {
                    // Called off before the race was flown: no result for either side, and the other is told so.
                    race.Ended = true;
                    _races.Remove(race);
                    foreach (var side in race.Sides)
                    {
                        if (side.Session is not { } s) continue;
                        s.Race = null;
                        s.State = SessionState.Added;
                    }

                    // Null when the other side is the bot, in which case only the canceller is
                    // answered.
                    calledOff = race.Other(self).Session;
                    LogRaceCalledOff(_log, race.Id, session.Uid);
                }
                else
                {
                    // Cancelling after the match is leaving the race: the other side wins.
                    forfeited = race;
                }
            }
        }

        // The winner is the other side's index: a leaver on side 0 gives 1, one on side 1 gives 0.
        // EndRace runs after the lock is released and checks Ended again, as another thread may
        // have finished the race in between.
        if (forfeited is not null) EndRace(forfeited, new RaceEnd(forfeited.IndexOf(session) == 0 ? 1 : 0, RaceReason.OpponentLeft));
        calledOff?.Send(Frame(CodeCancelled, "CANCEL_MATCH", [calledOff.UserId], session.UserId, null));
        session.Send(Frame(CodeCancelled, "CANCEL_MATCH", [session.UserId], session.UserId, null));
    }

    private void PlayGame(Session session, PlayerReport? data)
    {
        Race? race;
        Side? opponent;
        OutFrame relayed;
        RaceEnd? end;
        lock (_gate)
        {
            race = session.Race;
            if (race is null || race.Ended || data is null) return;
            var self = race.SideOf(session);
            opponent = race.Other(self);
            self.Flown = true;
            // The report's icon may point into this session's frame reader, whose memory is reused
            // by the next frame, so the report has to be taken over here and not kept for later.
            self.Player.TakeReported(data, true, _options.Clock.GetUtcNow(), _options.MinRaceWaveTime);
            // Written under the lock because it reads the player's state. The bytes are copied to
            // a rented array that belongs to whoever holds the frame: the opponent's outbox, or
            // this method when the opponent is a bot.
            relayed = session.Frames.WritePlayGame(opponent.Player.UserId, session.UserId, self.Player, NowMs());
            end = Decide(race);
        }

        if (opponent.Session is { } to) to.Send(relayed);
        else relayed.Release();
        // Comes after the relay, so the opponent's queue holds the deciding progress before
        // GAME_OVER.
        if (end is { } decided) EndRace(race, decided);
    }

    private void Leave(Session session)
    {
        Race? left = null;
        lock (_gate)
        {
            // When a newer socket has taken over, the entry belongs to that one and must stay;
            // removing by id alone would unregister the live session.
            if (_sessions.TryGetValue(session.Uid, out var current) && ReferenceEquals(current, session))
            {
                _sessions.Remove(session.Uid);
            }

            _waiting.Remove(session);
            if (session.Race is { Ended: false } race) left = race;
        }

        if (left is not null) EndRace(left, new RaceEnd(left.IndexOf(session) == 0 ? 1 : 0, RaceReason.OpponentLeft));
    }

    /// <summary>
    /// Call with _gate held and with either a second session or a bot. A bot is always side 1,
    /// which Tick relies on to find it. Both sessions need a Player, which MatchUser has created by
    /// the time they get here.
    /// </summary>
    private Race StartRace(Session first, Session second, MatchPlayer? bot)
    {
        var race = new Race(
            Guid.NewGuid().ToString("N"),
            new Side(first, first.Player!),
            second is null ? new Side(null, bot!) : new Side(second, second.Player!),
            _options.Clock.GetUtcNow());
        foreach (var side in race.Sides)
        {
            if (side.Session is { } s)
            {
                s.State = SessionState.Racing;
                s.Race = race;
            }
        }

        foreach (var side in race.Sides) side.Player.StageSince = race.StartedAt;
        race.NextBotWave = race.StartedAt + _options.BotWaveInterval;
        _races.Add(race);
        return race;
    }

    private void SendMatched(Race race)
    {
        JsonObject[] infos;
        // Both snapshots come from one locked step, so the two players are told the same figures;
        // building and queueing the frames needs no lock.
        lock (_gate)
        {
            infos = [race.Sides[0].Player.ToJson(NowMs(), null, 0), race.Sides[1].Player.ToJson(NowMs(), null, 0)];
        }

        for (var i = 0; i < 2; i++)
        {
            if (race.Sides[i].Session is not { } s) continue;
            // A JsonNode can have only one parent, and each info goes into both messages, hence
            // the clones. Player 0 gets infos 0 as self and 1 as opponent, player 1 the reverse.
            var data = new JsonObject { ["selfInfo"] = infos[i].DeepClone(), ["opponentInfo"] = infos[1 - i].DeepClone() };
            s.Send(Frame(CodeOk, "MATCH_USER", [s.UserId], s.UserId, data));
        }
    }

    /// <summary>
    /// Null means the race goes on. The sides are passed in index order, so the winner in the
    /// result can be used as an index into Sides. Call with _gate held, as it reads both players'
    /// progress.
    /// </summary>
    private RaceEnd? Decide(Race race) => RaceRules.Decide(
        new SideProgress(race.Sides[0].Player.Hp, race.Sides[0].Player.Stage),
        new SideProgress(race.Sides[1].Player.Hp, race.Sides[1].Player.Stage),
        (_options.Clock.GetUtcNow() - race.StartedAt).TotalSeconds,
        _options.ServerConfig);

    /// <summary>Ends a race once: stores both players' results, then tells each human side its own outcome.</summary>
    private void EndRace(Race race, RaceEnd end)
    {
        lock (_gate)
        {
            // Progress, a tick, a cancel and a disconnect can each decide the same race; the first
            // to get here sets the outcome and the others return before anything is stored or
            // sent.
            if (race.Ended) return;
            race.Ended = true;
            _races.Remove(race);
            foreach (var side in race.Sides)
            {
                if (side.Session is { } s)
                {
                    s.Race = null;
                    // Back to Added, so the player can send MATCH_USER again without a new
                    // ADD_USER.
                    s.State = SessionState.Added;
                }
            }
        }

        var outcomes = new RaceOutcome[2];
        var results = new List<(long, RaceOutcome, int)>();
        for (var i = 0; i < 2; i++)
        {
            // Winner is a side index, or -1 for a draw. With Winner 1, side 0 gets Loss and a
            // change of minus PvpLossScore, while side 1 gets Win and plus PvpWinScore.
            outcomes[i] = end.Winner == -1 ? RaceOutcome.Draw : end.Winner == i ? RaceOutcome.Win : RaceOutcome.Loss;
            if (race.Sides[i].Session is { } s)
            {
                var change = outcomes[i] switch
                {
                    RaceOutcome.Win => _options.PvpWinScore,
                    RaceOutcome.Loss => -_options.PvpLossScore,
                    _ => 0,
                };
                // Only human sides are listed, so a race against the bot stores one result and the
                // bot's made-up record never reaches the store.
                results.Add((s.Uid, outcomes[i], change));
            }
        }

        var stored = _store.ApplyRaceResult(race.Id, results, _options.PvpSeasonId, NowMs());
        Interlocked.Increment(ref _racesEnded);
        JsonObject[] infos = new JsonObject[2];
        lock (_gate)
        {
            for (var i = 0; i < 2; i++)
            {
                var side = race.Sides[i];
                // The new record has to be in place before ToJson, so that GAME_OVER shows the
                // standing after this race; if the store returned none, the player's earlier
                // record is sent.
                if (side.Session is { } s && stored is not null && stored.TryGetValue(s.Uid, out var record)) side.Player.Record = record;
                infos[i] = side.Player.ToJson(NowMs(), outcomes[i] switch { RaceOutcome.Win => "WIN", RaceOutcome.Loss => "LOSE", _ => "DRAW" }, end.Reason);
            }
        }

        LogRaceEnded(_log, race.Id, end.Winner, end.Reason);
        for (var i = 0; i < 2; i++)
        {
            if (race.Sides[i].Session is not { } s) continue;
            var data = new JsonObject
            {
                ["selfInfo"] = infos[i].DeepClone(),
                ["opponentInfo"] = infos[1 - i].DeepClone(),
                ["userMatchInfo"] = infos[i]["userPvpInfo"]!.DeepClone(),
            };
            s.Send(Frame(CodeOk, "GAME_OVER", [s.UserId], s.UserId, data));
        }
    }

    private async Task TickLoopAsync()
    {
        using var timer = new PeriodicTimer(_options.MatchTickInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(_stop.Token).ConfigureAwait(false))
            {
                try
                {
                    Tick();
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    // A failed tick is logged and the loop carries on, so one error does not stop
                    // bot pairing and time limits for the other races.
                    LogTickFailed(_log, e.GetType().Name);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>Pairs players who waited long enough with the bot, plays the bot's waves and applies the time limit.</summary>
    internal void Tick()
    {
        var now = _options.Clock.GetUtcNow();
        var matched = new List<Race>();
        var progressed = new List<(Race Race, Session To, JsonObject Info)>();
        var ended = new List<(Race, RaceEnd)>();
        lock (_gate)
        {
            // ToList takes a copy, because the loop body removes entries from _waiting.
            foreach (var waiting in _waiting.Where(w => now - w.WaitingSince >= _options.MatchBotWait).ToList())
            {
                _waiting.Remove(waiting);
                matched.Add(StartRace(waiting, null!, NewBot(waiting.Player!)));
            }

            foreach (var race in _races)
            {
                var bot = race.Sides[1];
                if (bot.Session is null && now >= race.NextBotWave && race.Sides[0].Session is { } human)
                {
                    // Counted from now and not from the missed due time, so a late tick does not
                    // cause a burst of waves. With a 10 second interval, a wave due at 20 but
                    // played at 23 puts the next at 33.
                    race.NextBotWave = now + _options.BotWaveInterval;
                    // The bot keeps its pace but never runs away from a player who is still flying: a lead that
                    // would decide the race is not taken, so the race is won by being further at the end.
                    var lead = bot.Player.Stage + 1 - race.Sides[0].Player.Stage;
                    // With a limit of 3 and the player on stage 4, a bot on 5 has a lead of 2 and
                    // moves to 6; from 6 the lead would be 3, so it stays. A limit of zero or less
                    // turns this restraint off.
                    if (_options.ServerConfig.PvpOverOtherCounts <= 0 || lead < _options.ServerConfig.PvpOverOtherCounts) bot.Player.Stage++;
                    // Each wave costs the bot between 0 and a tenth of its MaxHp, so 0 to 100 of
                    // 1000. The floor of 1 keeps its health from ever reaching zero.
                    bot.Player.Hp = Math.Max(1, bot.Player.Hp - _random.Next(0, bot.Player.MaxHp / 10 + 1));
                    bot.Player.ExpendTime = (int)(now - race.StartedAt).TotalSeconds;
                    progressed.Add((race, human, bot.Player.ToJson(now.ToUnixTimeMilliseconds(), null, 0)));
                }

                // Ended races are collected and finished after the loop, since EndRace removes
                // them from _races and would break this enumeration.
                if (Decide(race) is { } end) ended.Add((race, end));
            }
        }

        // This order keeps each client's frames in sequence: the match first, then progress, then
        // the end.
        foreach (var race in matched) SendMatched(race);
        foreach (var (race, to, info) in progressed)
        {
            to.Send(Frame(CodeOk, "PLAY_GAME", [to.UserId], race.Sides[1].Player.UserId, info));
        }

        foreach (var (race, end) in ended) EndRace(race, end);
    }

    private MatchPlayer NewPlayer(long uid, Profile? profile)
    {
        return new MatchPlayer
        {
            UserId = uid.ToString(CultureInfo.InvariantCulture),
            NickName = profile?.Nickname ?? string.Empty,
            Icon = (profile?.Head ?? 1).ToString(CultureInfo.InvariantCulture),
            Record = _store.GetPvpRecord(uid, _options.PvpSeasonId),
        };
    }

    /// <summary>A bot of about the player's strength: the player's level (one either side) and a score near the player's.</summary>
    private MatchPlayer NewBot(MatchPlayer player)
    {
        // The upper bound of Next is exclusive, so the shift runs from -30 to 30; a player with 10
        // points may draw -30, which the Max turns into 0.
        var score = Math.Max(0, player.Record.Score + _random.Next(-30, 31));
        var wins = _random.Next(0, 40);
        return new MatchPlayer
        {
            UserId = "bot-" + _random.Next(100000, 999999).ToString(CultureInfo.InvariantCulture),
            NickName = BotNames[_random.Next(BotNames.Length)],
            Icon = _random.Next(1, 21).ToString(CultureInfo.InvariantCulture),
            Hp = 1000,
            MaxHp = 1000,
            Stage = 1,
            Lv = Math.Max(1, player.Lv + _random.Next(-1, 2)),
            FighterId = _random.Next(1, 4),
            Record = new PvpRecord(0, score, wins, wins, 0, 0, 0, _options.PvpSeasonId, wins * 2),
        };
    }

    private long NowMs() => _options.Clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Wraps a message in the envelope clients receive. The data member is left out when null, and
    /// a given object must not yet have a parent, because it is attached here without cloning.
    /// </summary>
    private static string Frame(int code, string type, string[] receivers, string sender, JsonObject? data)
    {
        var message = new JsonObject
        {
            ["receivers"] = new JsonArray(receivers.Select(r => (JsonNode?)JsonValue.Create(r)).ToArray()),
            ["sender"] = sender,
            ["type"] = type,
        };
        if (data is not null) message["data"] = data;
        return new JsonObject { ["code"] = code, ["pvpMessage"] = message }.ToJsonString();
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync().ConfigureAwait(false);
        // Waiting for the loop to finish means no timer tick is still running when the sessions
        // are aborted.
        await _ticker.ConfigureAwait(false);
        _stop.Dispose();
        List<Session> open;
        lock (_gate)
        {
            // Copied because aborted sessions remove themselves from _sessions through Leave,
            // possibly while the loop below is still running.
            open = [.. _sessions.Values];
        }

        foreach (var session in open) session.Abort();
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "match socket refused for user {User}: no valid ticket")]
    private static partial void LogRefused(ILogger log, string user);

    [LoggerMessage(Level = LogLevel.Warning, Message = "match socket of {Uid} closed: frame over {Cap} bytes")]
    private static partial void LogOversized(ILogger log, long uid, int cap);

    [LoggerMessage(Level = LogLevel.Information, Message = "match frame of {Uid} ignored: {Why}")]
    private static partial void LogIgnoredFrame(ILogger log, long uid, string why);

    [LoggerMessage(Level = LogLevel.Information, Message = "race {Race} ended: winner side {Winner}, reason {Reason}")]
    private static partial void LogRaceEnded(ILogger log, string race, int winner, int reason);

    [LoggerMessage(Level = LogLevel.Information, Message = "race {Race} called off by {Uid} before it was flown: no result")]
    private static partial void LogRaceCalledOff(ILogger log, string race, long uid);

    [LoggerMessage(Level = LogLevel.Error, Message = "match tick failed with {Error}")]
    private static partial void LogTickFailed(ILogger log, string error);

    private enum SessionState
    {
        Connected,
        Added,
        Waiting,
        Racing,
    }

    private sealed class Session(long uid, WebSocket socket, int maxFrameBytes)
    {
        public long Uid { get; } = uid;

        public string UserId { get; } = uid.ToString(CultureInfo.InvariantCulture);

        public WebSocket Socket { get; } = socket;

        /// <summary>
        /// In the default full mode TryWrite returns false on a full channel instead of dropping a
        /// frame, which is how Send notices a slow client. The one reader is WriteLoopAsync.
        /// </summary>
        public Channel<OutFrame> Outbox { get; } = Channel.CreateBounded<OutFrame>(new BoundedChannelOptions(256) { SingleReader = true });

        public PlayFrames Frames { get; } = new(maxFrameBytes);

        public SessionState State { get; set; }

        public DateTimeOffset WaitingSince { get; set; }

        public MatchPlayer? Player { get; set; }

        /// <summary>
        /// Set by StartRace and cleared when the race ends or is called off, each time under _gate
        /// together with State.
        /// </summary>
        public Race? Race { get; set; }

        /// <summary>Queues a frame; a reader too slow to keep 256 frames queued is dropped.</summary>
        public void Send(string text)
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            Send(new OutFrame(bytes, bytes.Length, false));
        }

        /// <summary>
        /// Takes over the frame: the write loop releases it once sent, and a frame refused by a
        /// full or completed outbox is released here. The caller must not touch its bytes
        /// afterwards.
        /// </summary>
        public void Send(OutFrame frame)
        {
            if (Outbox.Writer.TryWrite(frame)) return;
            frame.Release();
            Abort();
        }

        /// <summary>
        /// Does not clean up by itself: aborting the socket makes the pending receive fail, and
        /// HandleAsync then runs Leave, which forfeits a running race.
        /// </summary>
        public void Abort()
        {
            Outbox.Writer.TryComplete();
            Socket.Abort();
        }
    }

    private sealed class Side(Session? session, MatchPlayer player)
    {
        public Session? Session { get; } = session;

        public MatchPlayer Player { get; } = player;

        /// <summary>The side has reported progress from its battle.</summary>
        public bool Flown { get; set; }
    }

    private sealed class Race(string id, Side first, Side second, DateTimeOffset startedAt)
    {
        public string Id { get; } = id;

        public Side[] Sides { get; } = [first, second];

        public DateTimeOffset StartedAt { get; } = startedAt;

        public DateTimeOffset NextBotWave { get; set; }

        public bool Ended { get; set; }

        /// <summary>
        /// Any session that is not side 0 gives 1, without a check, so pass only a session that
        /// belongs to this race.
        /// </summary>
        public int IndexOf(Session session) => ReferenceEquals(Sides[0].Session, session) ? 0 : 1;

        public Side SideOf(Session session) => Sides[IndexOf(session)];

        public Side Other(Side side) => ReferenceEquals(Sides[0], side) ? Sides[1] : Sides[0];
    }
}

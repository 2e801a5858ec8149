/*
 * Connects MatchWebSocket to an HttpListener on the loopback address and checks which events the
 * socket queues. Constructing the socket starts the connection, so a test creates it first and
 * then accepts the server's end with AcceptAsync. From there NextAsync takes the client's events
 * one at a time, and ReceiveAsync reads whole messages at the server. A working connection begins
 * with Open, and both a clean end and a broken one finish with Closed, the broken one having an
 * Error before it.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Valkora.Modes;

namespace Valkora.Tests.Modes;

/// <summary>The match socket over the runtime's websocket client against a real websocket server on this machine.</summary>
public sealed class MatchWebSocketTests : IDisposable
{
    // Only a guard against a hang: every wait ends on an event of the socket or the server.
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(60);

    private readonly HttpListener listener = new();
    private readonly int port;

    public MatchWebSocketTests()
    {
        // The listener's prefix needs an actual port number, so one is found before it is built.
        port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
    }

    public void Dispose() => listener.Close();

    private string Url => $"ws://127.0.0.1:{port}/game-center/pvp/match/7?ticket=t";

    /// <summary>
    /// Binding to port 0 makes the system pick a free port. Disposing the probe on return releases
    /// it for the listener.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private async Task<WebSocket> AcceptAsync()
    {
        // Completes when a client connects; the null below means that no subprotocol is agreed.
        HttpListenerContext context = await listener.GetContextAsync().WaitAsync(Guard);
        return (await context.AcceptWebSocketAsync(null)).WebSocket;
    }

    private static async Task<MatchSocketEvent> NextAsync(MatchWebSocket socket)
    {
        using var guard = new CancellationTokenSource(Guard);
        using var arrived = new SemaphoreSlim(0);
        void Woken() => arrived.Release();
        // Subscribed before the queue is first looked at. An event that arrives between an empty
        // look and the wait still releases the semaphore, so it is not missed; a release left over
        // merely causes one more look.
        socket.EventQueued += Woken;
        try
        {
            // Woken by each event the socket queues; the guard only ends a broken run.
            MatchSocketEvent e;
            while (!socket.TryDequeue(out e)) await arrived.WaitAsync(guard.Token);
            return e;
        }
        finally
        {
            // Runs before the semaphore is disposed, so a later event does not release a disposed
            // one.
            socket.EventQueued -= Woken;
        }
    }

    /// <summary>
    /// Gathers pieces up to the end of the message and decodes them together, since a character of
    /// several bytes may be split at the 1024-byte buffer's edge. A close arrives as the type Close
    /// with empty text.
    /// </summary>
    private static async Task<(WebSocketMessageType Type, string Text)> ReceiveAsync(WebSocket server)
    {
        var buffer = new byte[1024];
        using var stream = new MemoryStream();
        WebSocketReceiveResult result;
        do
        {
            result = await server.ReceiveAsync(buffer, CancellationToken.None).WaitAsync(Guard);
            stream.Write(buffer, 0, result.Count);
        }
        while (!result.EndOfMessage);

        return (result.MessageType, Encoding.UTF8.GetString(stream.ToArray()));
    }

    [Fact]
    public async Task It_opens_passes_texts_both_ways_whole_and_in_order_and_reports_the_server_s_close()
    {
        using var socket = new MatchWebSocket(Url);
        using WebSocket server = await AcceptAsync();
        Assert.Equal(MatchSocketEventKind.Open, (await NextAsync(socket)).Kind);

        // Sent in a burst, long enough to overlap on the wire: each arrives whole, once and in order.
        string pad = new('p', 64 * 1024);
        // Twenty messages of more than 64 KiB go out without waiting for one another. The Ä takes
        // two bytes in UTF-8, so a length counted in characters would cut the text short.
        for (int i = 0; i < 20; i++) socket.Send("{\"n\":" + i + ",\"name\":\"Ä" + pad + "\"}");
        for (int i = 0; i < 20; i++) Assert.Equal((WebSocketMessageType.Text, "{\"n\":" + i + ",\"name\":\"Ä" + pad + "\"}"), await ReceiveAsync(server));

        // One message sent in three pieces, a binary one (not for the game), and a long one.
        await server.SendAsync(Encoding.UTF8.GetBytes("{\"code\":"), WebSocketMessageType.Text, false, CancellationToken.None);
        await server.SendAsync(Encoding.UTF8.GetBytes("2000,\"t\":\"é"), WebSocketMessageType.Text, false, CancellationToken.None);
        await server.SendAsync(Encoding.UTF8.GetBytes("\"}"), WebSocketMessageType.Text, true, CancellationToken.None);
        await server.SendAsync(new byte[] { 1, 2, 3 }, WebSocketMessageType.Binary, true, CancellationToken.None);
        string big = new('x', 200_000);
        await server.SendAsync(Encoding.UTF8.GetBytes(big), WebSocketMessageType.Text, true, CancellationToken.None);
        // Codes from 4000 to 4999 are left to applications and have no name in the enum, hence the
        // cast. CloseOutputAsync sends the close without waiting for the client's reply.
        await server.CloseOutputAsync((WebSocketCloseStatus)4001, "bye", CancellationToken.None);

        Assert.Equal(new MatchSocketEvent(MatchSocketEventKind.Message, "{\"code\":2000,\"t\":\"é\"}"), await NextAsync(socket));
        // The long text follows directly, so the binary message between them left no event. Its
        // 200,000 bytes are under the limit tested below.
        Assert.Equal(new MatchSocketEvent(MatchSocketEventKind.Message, big), await NextAsync(socket));
        Assert.Equal(new MatchSocketEvent(MatchSocketEventKind.Closed, "bye", 4001), await NextAsync(socket));
        Assert.False(socket.TryDequeue(out _));
    }

    [Fact]
    public async Task A_frame_over_its_limit_is_an_error_and_the_end_of_the_socket()
    {
        using var socket = new MatchWebSocket(Url);
        using WebSocket server = await AcceptAsync();
        Assert.Equal(MatchSocketEventKind.Open, (await NextAsync(socket)).Kind);

        // 262,145 bytes, one more than 256 KiB.
        await server.SendAsync(new byte[(256 * 1024) + 1], WebSocketMessageType.Text, true, CancellationToken.None);

        Assert.Equal(MatchSocketEventKind.Error, (await NextAsync(socket)).Kind);
        Assert.Equal(MatchSocketEventKind.Closed, (await NextAsync(socket)).Kind);
    }

    [Fact]
    public async Task A_server_that_is_not_there_is_an_error_then_a_close()
    {
        // Stopped before the socket is made, so nothing listens on the port when it connects.
        listener.Stop();
        using var socket = new MatchWebSocket(Url);

        MatchSocketEvent error = await NextAsync(socket);
        MatchSocketEvent closed = await NextAsync(socket);

        Assert.Equal(MatchSocketEventKind.Error, error.Kind);
        Assert.False(string.IsNullOrEmpty(error.Text));
        // Empty is the status for a close that carried no code, as here, where no connection was
        // ever made.
        Assert.Equal((MatchSocketEventKind.Closed, (int)WebSocketCloseStatus.Empty), (closed.Kind, closed.Code));
    }

    [Fact]
    public async Task Our_close_is_a_normal_close_at_the_server_and_a_vanished_server_an_error()
    {
        using (var socket = new MatchWebSocket(Url))
        {
            using WebSocket server = await AcceptAsync();
            Assert.Equal(MatchSocketEventKind.Open, (await NextAsync(socket)).Kind);

            socket.Close();

            // The server has to read the close message before its CloseStatus is set.
            Assert.Equal(WebSocketMessageType.Close, (await ReceiveAsync(server)).Type);
            Assert.Equal(WebSocketCloseStatus.NormalClosure, server.CloseStatus);
        }

        using var second = new MatchWebSocket(Url);
        WebSocket gone = await AcceptAsync();
        Assert.Equal(MatchSocketEventKind.Open, (await NextAsync(second)).Kind);
        // Abort drops the connection without a close message, so the client sees a failure where
        // an orderly close would give Closed alone.
        gone.Abort();
        gone.Dispose();

        Assert.Equal(MatchSocketEventKind.Error, (await NextAsync(second)).Kind);
        Assert.Equal(MatchSocketEventKind.Closed, (await NextAsync(second)).Kind);
    }
}

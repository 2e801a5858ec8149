/*
 * Runs one websocket connection from construction to its end and turns what happens into queued
 * events. The constructor starts RunAsync, which connects, queues Open and then joins received
 * pieces into text messages until the connection ends; TryDequeue hands the events out in order.
 * Send and Close only start their work and return, so a failed send shows up as an Error event,
 * not as an exception. Cancelling m_stop ends pending reads and sends and keeps RunAsync quiet
 * about the failure this causes.
 */
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;

namespace Valkora.Modes;

/// <summary>
/// The match socket over the runtime's websocket client. Its reading runs on the thread pool and only queues what
/// happened; the game's main thread reads the queue.
/// </summary>
public sealed class MatchWebSocket : IMatchSocket, IDisposable
{
    private const int MaxFrameBytes = 256 * 1024;

    private readonly ClientWebSocket m_socket = new();
    private readonly ConcurrentQueue<MatchSocketEvent> m_events = new();
    private readonly CancellationTokenSource m_stop = new();
    /// <summary>
    /// ClientWebSocket allows one outstanding send at a time, so overlapping Send calls take turns
    /// here.
    /// </summary>
    private readonly SemaphoreSlim m_sendGate = new(1, 1);

    public MatchWebSocket(string url) => _ = RunAsync(new Uri(url));

    public bool TryDequeue(out MatchSocketEvent socketEvent) => m_events.TryDequeue(out socketEvent);

    /// <summary>Raised on the socket's own thread after each event is queued, for a reader that waits rather than polls.</summary>
    public event Action? EventQueued;

    private void Queue(MatchSocketEvent socketEvent)
    {
        // Queued before the event is raised, so a woken reader finds it.
        m_events.Enqueue(socketEvent);
        EventQueued?.Invoke();
    }

    public void Send(string text) => _ = SendAsync(text);

    public void Dispose()
    {
        m_stop.Cancel();
        m_socket.Dispose();
        m_stop.Dispose();
        m_sendGate.Dispose();
    }

    public void Close()
    {
        _ = CloseAsync();
    }

    private async Task CloseAsync()
    {
        try
        {
            if (m_socket.State == WebSocketState.Open)
            {
                // Bounds the close frame to 2 s, so an unresponsive peer can't hold up the abort
                // below.
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await m_socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, timeout.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        finally
        {
            // Must come before Abort: the read that Abort breaks then finds the stop requested,
            // and RunAsync queues neither Error nor Closed.
            await m_stop.CancelAsync().ConfigureAwait(false);
            m_socket.Abort();
        }
    }

    private async Task SendAsync(string text)
    {
        await m_sendGate.WaitAsync().ConfigureAwait(false);
        try
        {
            // Checked after the wait, as the state may change meanwhile; text sent before the
            // connection opens is dropped without an event.
            if (m_socket.State != WebSocketState.Open) return;
            await m_socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, m_stop.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            Queue(new MatchSocketEvent(MatchSocketEventKind.Error, e.Message));
        }
        finally
        {
            m_sendGate.Release();
        }
    }

    private async Task RunAsync(Uri url)
    {
        try
        {
            await m_socket.ConnectAsync(url, m_stop.Token).ConfigureAwait(false);
            Queue(new MatchSocketEvent(MatchSocketEventKind.Open));
            var buffer = new byte[MaxFrameBytes];
            while (m_socket.State == WebSocketState.Open)
            {
                int length = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    // The limit covers a whole message: pieces of 200,000 and 62,144 bytes fill
                    // the buffer, which passes if the second ends the message and throws
                    // otherwise.
                    if (length == buffer.Length) throw new WebSocketException("match frame too large");
                    result = await m_socket.ReceiveAsync(buffer.AsMemory(length), m_stop.Token).ConfigureAwait(false);
                    length += result.Count;
                }
                while (!result.EndOfMessage);

                if (result.MessageType == WebSocketMessageType.Close) break;
                if (result.MessageType == WebSocketMessageType.Text)
                {
                    Queue(new MatchSocketEvent(MatchSocketEventKind.Message, Encoding.UTF8.GetString(buffer, 0, length)));
                }
            }

            // Without a status from the peer the code is 1005 (Empty).
            Queue(new MatchSocketEvent(MatchSocketEventKind.Closed, m_socket.CloseStatusDescription, (int)(m_socket.CloseStatus ?? WebSocketCloseStatus.Empty)));
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException)
        {
            if (!m_stop.IsCancellationRequested)
            {
                Queue(new MatchSocketEvent(MatchSocketEventKind.Error, e.Message));
                // Closed must follow Error, since PVPNetManager clears its webSocket only on
                // Closed and Connect does nothing while one is held.
                Queue(new MatchSocketEvent(MatchSocketEventKind.Closed, e.Message, (int)WebSocketCloseStatus.Empty));
            }
        }
    }
}

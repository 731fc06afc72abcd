/*
 * Forwards UDP datagrams between clients and a relay port on loopback, dropping some by chance and
 * delaying the rest. The front socket receives from the clients, and each client gets a back
 * socket of its own towards the relay, whose answers leave through the front socket again. Every
 * receive loop feeds one shared queue, and a single send loop empties it, sleeping until each
 * datagram is due. Dispose cancels the token before it closes the sockets, because the loops treat
 * an exception as a normal end only after cancellation.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Pelmor.Tests.Net.Devices;

/// <summary>
/// A bad line in front of the relay: a UDP forwarder on loopback that holds every datagram for
/// a delay and drops a share of them, both ways. Devices pointed at it see real latency and loss
/// on their pings, round trips and commands.
/// </summary>
public sealed class UdpLinkShaper : IDisposable
{
    private readonly Socket _front;
    private readonly IPEndPoint _relay;
    private readonly ConcurrentDictionary<IPEndPoint, Socket> _backs = new();
    /// <summary>
    /// First in, first out: a datagram given a shorter delay than the one before it still waits
    /// behind that one.
    /// </summary>
    private readonly BlockingCollection<(long due, Socket via, byte[] data, IPEndPoint to)> _queue = new();
    private readonly Random _random;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Thread> _threads = new();

    public UdpLinkShaper(int relayPort, int oneWayDelayMs, double lossChance, int seed = 1)
    {
        OneWayDelayMs = oneWayDelayMs;
        LossChance = lossChance;
        _random = new Random(seed);
        _relay = new IPEndPoint(IPAddress.Loopback, relayPort);
        _front = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        _front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // The loops start last, since they use the bound front socket, the relay address and the
        // random source at once.
        Start(FrontLoop);
        Start(SendLoop);
    }

    public int Port => ((IPEndPoint)_front.LocalEndPoint!).Port;
    public string Address => "127.0.0.1:" + Port;
    /// <summary>
    /// Read anew for each datagram, so a change applies to those queued later. It counts once each
    /// way: 75 adds about 150 ms to a round trip.
    /// </summary>
    public volatile int OneWayDelayMs;
    public double LossChance;

    private void Start(Action loop)
    {
        // The filter swallows what a closed socket or cancelled queue throws during shutdown; an
        // exception before that stays unhandled.
        var t = new Thread(() => { try { loop(); } catch (Exception) when (_stop.IsCancellationRequested) { } }) { IsBackground = true };
        lock (_threads) _threads.Add(t);
        t.Start();
    }

    private bool Lost()
    {
        // Receive loops on several threads share the one Random, which is not thread-safe.
        // NextDouble stays below 1, so a chance of 0 drops nothing and 1 drops everything.
        lock (_random) return _random.NextDouble() < LossChance;
    }

    private void Enqueue(Socket via, ReadOnlySpan<byte> data, IPEndPoint to)
    {
        if (Lost()) return;
        // The copy is needed because the receive loop overwrites its buffer with the next datagram
        // while this one waits.
        _queue.Add((Environment.TickCount64 + OneWayDelayMs, via, data.ToArray(), to));
    }

    private void FrontLoop()
    {
        var buffer = new byte[65536];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (!_stop.IsCancellationRequested)
        {
            var n = _front.ReceiveFrom(buffer, ref from);
            var client = (IPEndPoint)from;
            // The endpoint compares by address and port, so a returning client finds its socket.
            // Only this thread adds entries, so no client gets two.
            var back = _backs.GetOrAdd(new IPEndPoint(client.Address, client.Port), c => OpenBack(c));
            Enqueue(back, buffer.AsSpan(0, n), _relay);
        }
    }

    /// <summary>One socket towards the relay per client, so the relay tells the clients apart.</summary>
    private Socket OpenBack(IPEndPoint client)
    {
        var back = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Bound before its loop starts, as receiving needs a local port.
        back.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Start(() =>
        {
            var buffer = new byte[65536];
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            while (!_stop.IsCancellationRequested)
            {
                var n = back.ReceiveFrom(buffer, ref from);
                Enqueue(_front, buffer.AsSpan(0, n), client);
            }
        });
        return back;
    }

    private void SendLoop()
    {
        foreach (var (due, via, data, to) in _queue.GetConsumingEnumerable(_stop.Token))
        {
            var wait = due - Environment.TickCount64;
            // With a delay of 75, a datagram queued at tick 1000 is due at 1075; taken up at 1020,
            // it sleeps 55 ms. An overdue one goes out at once.
            if (wait > 0) Thread.Sleep((int)wait);
            try { via.SendTo(data, to); }
            catch (SocketException) { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        // Closing the sockets wakes the loops blocked in ReceiveFrom, which do not watch the
        // token.
        _front.Dispose();
        foreach (var b in _backs.Values) b.Dispose();
        Thread[] threads;
        // Joined from a copy, outside the lock, because the front loop may need the lock to
        // register a new thread.
        lock (_threads) threads = _threads.ToArray();
        foreach (var t in threads) t.Join(TimeSpan.FromSeconds(2));
        _queue.Dispose();
        _stop.Dispose();
    }
}

using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Routines;

namespace Zefrin.Game.Online;

/// <summary>
/// One request for the network time: asks the first time server, and when it has not answered within the time-out
/// (counted on the host's real clock) the next one, each with the same time-out. The exchange runs on a worker thread
/// of its own (its socket gives up after the time-out of real time), which posts its answer to the main thread; the waiting is a routine on the owner, one look per frame, so nothing
/// blocks a frame. A failed exchange (no such host, a refused or invalid reply) is noticed when its time-out ends.
/// </summary>
public sealed class NtpRequest
{
    public const int DefaultTimeoutMilliseconds = 3000;

    private readonly IReadOnlyList<(string Host, int Port)> servers;
    private readonly Log log;
    private DateTime? ntpDateTime;

    private int exchangeNumber;
    private bool threadRunning;
    private int timeout = DefaultTimeoutMilliseconds;
    private int retryCount;

    public NtpRequest(IReadOnlyList<(string Host, int Port)> servers, Log log)
    {
        this.servers = servers;
        this.log = log;
    }

    /// <summary>The index of the server asked last.</summary>
    public int RetryCount => retryCount;

    /// <summary>Whether an exchange is in progress.</summary>
    public bool IsRunning => threadRunning;

    /// <summary>
    /// Starts the request; the waiting routine runs on <paramref name="owner"/>. <paramref name="succeededCallback"/>
    /// hears the network time (UTC), <paramref name="failedCallback"/> runs when no server answered in time. Answers the
    /// routine's handle, or null (starting nothing) while an exchange of this request is in progress or no server is known.
    /// </summary>
    public RoutineHandle? GetNetworkTime(Component owner, Action<DateTime> succeededCallback, Action failedCallback, int timeoutMilliseconds)
    {
        if (threadRunning || servers.Count == 0 || owner.Host is not { } host) return null;
        timeout = Math.Max(1, timeoutMilliseconds);
        retryCount = 0;
        StartExchange(host);
        return owner.StartRoutine(WaitForRequest(host, succeededCallback, failedCallback));
    }

    private IEnumerator<Wait> WaitForRequest(GameHost host, Action<DateTime> succeeded, Action failed)
    {
        while (true)
        {
            double start = host.Time.RealtimeSinceStartup;
            bool timedOut = false;
            while (ntpDateTime == null)
            {
                if ((host.Time.RealtimeSinceStartup - start) * 1000.0 <= timeout) yield return Wait.NextFrame;
                else
                {
                    timedOut = true;
                    break;
                }
            }
            var received = ntpDateTime;
            CloseRequest();
            if (timedOut)
            {
                var (name, port) = servers[retryCount];
                log.Info($"The time server {name}:{port} did not answer within {timeout} ms.");
            }
            if (!timedOut && received is { } time)
            {
                succeeded(time);
                yield break;
            }
            if (retryCount < servers.Count - 1)
            {
                retryCount++;
                StartExchange(host);
                continue;
            }
            failed();
            yield break;
        }
    }

    /// <summary>Main thread: starts the exchange with server <see cref="RetryCount"/> on a worker.</summary>
    private void StartExchange(GameHost host)
    {
        CloseRequest();
        ntpDateTime = null;
        threadRunning = true;
        int number = ++exchangeNumber;
        var (name, port) = servers[retryCount];
        int wait = timeout;
        var worker = new Thread(() =>
        {
            var (time, problem) = Sntp.Exchange(name, port, wait);
            host.MainThread.Post(() =>
            {
                if (number != exchangeNumber) return;
                if (time is { } t) ntpDateTime = t;
                else log.Info($"The time server {name}:{port} gave no time: {problem}.");
            });
        })
        { IsBackground = true, Name = "Network time" };
        worker.Start();
    }

    /// <summary>
    /// Ends the exchange in progress: its answer, should one still come, is ignored. The worker is not interrupted (a
    /// socket is never closed under a thread that waits on it); it ends by itself when its time-out of real time is over.
    /// </summary>
    public void CloseRequest()
    {
        exchangeNumber++;
        threadRunning = false;
    }
}

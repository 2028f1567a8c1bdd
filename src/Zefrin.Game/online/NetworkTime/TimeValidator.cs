using System.Net;
using System.Net.NetworkInformation;
using Zefrin.Engine.Routines;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Online;

/// <summary>Whether a validation is still running, or how the last one ended.</summary>
public enum TimeValidateState
{
    Requesting = 0,
    Succeeded = 1,
    Failed = 2,
}

/// <summary>The outcome of comparing the device clock with network time.</summary>
public enum TimeValidationResult
{
    /// <summary>A network time was received and the device clock agrees with it.</summary>
    Success = 0,
    /// <summary>The device had no network connection when the validation started.</summary>
    OffLine = 1,
    /// <summary>No time server answered within all attempts.</summary>
    TimeOut = 2,
    /// <summary>The device clock is behind the network time by more than the boundary.</summary>
    HardwareTimeShiftFaster = 3,
    /// <summary>The device clock is ahead of the network time by more than the boundary.</summary>
    HardwareTimeShiftLater = 4,
    /// <summary>No time server is configured, so the clock was not checked.</summary>
    NotConfigured = 5,
}

/// <summary>A caller's place in the queue of a running validation; <see cref="Remove"/> takes it out (once).</summary>
public sealed class TimeValidateRoutine
{
    private Action remove;

    public TimeValidateRoutine(Action remove) => this.remove = remove ?? ActionExtensions.EmptyAction;

    public void Remove()
    {
        var r = remove;
        remove = ActionExtensions.EmptyAction;
        r();
    }
}

/// <summary>Stops a place in the clock check's queue the way a routine handle is stopped, also when there is none.</summary>
public static class TimeValidateRoutineExtensions
{
    /// <summary>Takes the caller out of the queue; nothing for an absent handle.</summary>
    public static void StopRoutine(this TimeValidateRoutine? handle) => handle?.Remove();
}

/// <summary>
/// Compares the device clock with network time: at creation and at every return from the background it asks the
/// configured time servers (up to three attempts, time-outs of 3, 15 and 75 seconds, each attempt trying every server
/// in turn), classifies the outcome and answers everybody who asked meanwhile; later callers get the stored outcome
/// at once. Within <see cref="boundaryMinutes"/> the clock agrees; further behind or ahead it counts as set off.
/// With no time server configured nothing is sent: one log line, and every caller hears <see cref="TimeValidationResult.NotConfigured"/>.
/// Lives on the persistent object for the whole run.
/// </summary>
public sealed class TimeValidator : SceneSingleton<TimeValidator>
{
    /// <summary>The time-out of the first attempt; each further one is five times the previous.</summary>
    public const int FirstTimeoutMilliseconds = 3000;
    public const int Attempts = 3;

    /// <summary>How far the device clock may be from network time, in minutes.</summary>
    public float boundaryMinutes = Data.DataSettings.DefaultBoundaryMinutes;

    /// <summary>The time servers, each "host" or "host:port", asked in this order.</summary>
    public IReadOnlyList<string> timeServers = Array.Empty<string>();

    private readonly List<Action<TimeValidationResult>> callbackList = new();
    private TimeValidateState state = TimeValidateState.Requesting;
    private TimeValidationResult result;
    private RoutineHandle? routine;
    private NtpRequest? request;
    private IReadOnlyList<(string Host, int Port)> servers = Array.Empty<(string, int)>();
    private bool toldNotConfigured;

    public TimeValidateState State => state;
    public TimeValidationResult Result => result;

    /// <summary>The live validator when one exists, without the missing-instance log line.</summary>
    public static TimeValidator? Current => ExistsInstance ? Instance : null;

    protected override void Awake()
    {
        if (CheckInstance()) return;
        var parsed = new List<(string, int)>();
        foreach (var s in timeServers)
        {
            if (Sntp.ParseServer(s) is { } server) parsed.Add(server);
            else Log.Warning($"The time server '{s}' is not a host or host:port; it is left out.");
        }
        servers = parsed;
        BeginTimeValidation();
    }

    /// <summary>
    /// Answers <paramref name="callback"/> at once with the stored outcome when no validation runs (and returns null);
    /// otherwise queues it and returns the handle that takes it out again.
    /// </summary>
    public TimeValidateRoutine? TimeValidation(Action<TimeValidationResult> callback)
    {
        if (state != TimeValidateState.Requesting)
        {
            callback(result);
            return null;
        }
        Action<TimeValidationResult> entry = r => callback(r);
        callbackList.Add(entry);
        return new TimeValidateRoutine(() => callbackList.Remove(entry));
    }

    /// <summary>Starts a validation (unless there is nothing to ask or no network).</summary>
    public void BeginTimeValidation()
    {
        StopValidation();
        state = TimeValidateState.Requesting;
        if (servers.Count == 0)
        {
            if (!toldNotConfigured) Log.Info("No time servers are configured: the device clock is not checked against network time.");
            toldNotConfigured = true;
            Finish(TimeValidationResult.NotConfigured);
            return;
        }
        if (!IsNetworkAvailable(servers))
        {
            result = TimeValidationResult.OffLine;
            state = TimeValidateState.Failed;
            return;
        }
        routine = StartRoutine(Validate());
    }

    private IEnumerator<Wait> Validate()
    {
        int timeout = FirstTimeoutMilliseconds;
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            DateTime? received = null;
            request = new NtpRequest(servers, Log);
            var handle = request.GetNetworkTime(this, t => received = t, ActionExtensions.EmptyAction, timeout);
            if (handle != null) yield return Wait.For(handle);
            request = null;
            if (received is { } network)
            {
                Finish(Compare(LiveHost.WallClock.UtcNow, network, boundaryMinutes));
                yield break;
            }
            timeout *= 5;
        }
        Finish(TimeValidationResult.TimeOut);
    }

    /// <summary>The device clock <paramref name="device"/> against <paramref name="network"/>, with <paramref name="boundaryMinutes"/> of leeway.</summary>
    public static TimeValidationResult Compare(DateTime device, DateTime network, float boundaryMinutes)
    {
        double minutes = (device.ToUniversalTime() - network.ToUniversalTime()).TotalMinutes;
        if (Math.Abs(minutes) <= boundaryMinutes) return TimeValidationResult.Success;
        return minutes < 0 ? TimeValidationResult.HardwareTimeShiftFaster : TimeValidationResult.HardwareTimeShiftLater;
    }

    private void Finish(TimeValidationResult outcome)
    {
        routine = null;
        result = outcome;
        state = outcome == TimeValidationResult.Success ? TimeValidateState.Succeeded : TimeValidateState.Failed;
        var waiting = callbackList.ToArray();
        callbackList.Clear();
        foreach (var c in waiting) c(outcome);
    }

    private void StopValidation()
    {
        routine?.Stop();
        routine = null;
        request?.CloseRequest();
        request = null;
    }

    /// <summary>A network to ask: servers on this machine always count; others need a network interface that is up.</summary>
    private static bool IsNetworkAvailable(IReadOnlyList<(string Host, int Port)> servers)
    {
        foreach (var (host, _) in servers)
            if (host == "localhost" || (IPAddress.TryParse(host, out var a) && IPAddress.IsLoopback(a))) return true;
        try { return NetworkInterface.GetIsNetworkAvailable(); }
        catch (NetworkInformationException) { return true; }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            StopValidation();
            state = TimeValidateState.Requesting;
        }
        else BeginTimeValidation();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopValidation();
    }
}

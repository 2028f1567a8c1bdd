namespace Zefrin.Engine.Platform;

/// <summary>The platform of tests and headless runs: opens nothing, records every request, answers with set values.</summary>
public sealed class HeadlessPlatform : PlatformBase
{
    private readonly List<string> openedUrls = new();
    private readonly List<string> refusedUrls = new();
    private readonly List<VibrationRequest> vibrations = new();

    public string Language { get; set; } = "en_US";
    public override string DeviceLanguage => LocaleReader.Clean(Language) ?? LocaleReader.Fallback;
    public string Version { get; set; } = "1.0.0";
    public override string AppVersion => Version;
    public override string DeviceModel => "Headless";
    public override string OperatingSystemText => "Headless";

    /// <summary>Links accepted and handed to the pretend opener, in order.</summary>
    public IReadOnlyList<string> OpenedUrls => openedUrls;

    /// <summary>Links refused by the scheme check.</summary>
    public IReadOnlyList<string> RefusedUrls => refusedUrls;

    /// <summary>Vibrations accepted (none while vibration is off).</summary>
    public IReadOnlyList<VibrationRequest> Vibrations => vibrations;

    /// <summary>Whether the pretend opener succeeds for a link (tests set it to see the game's failure path).</summary>
    public Func<string, bool> OpenerSucceeds { get; set; } = static _ => true;

    protected override void Launch(string url, Action<bool> finished)
    {
        openedUrls.Add(url);
        finished(OpenerSucceeds(url));
    }

    protected override void OnRefusedUrl(string? url) => refusedUrls.Add(url ?? "");

    protected override void OnVibrate(VibrationRequest request) => vibrations.Add(request);
}

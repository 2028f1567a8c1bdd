using System.Diagnostics;
using System.Runtime.InteropServices;
using Zefrin.Engine.Core;

namespace Zefrin.Engine.Platform;

/// <summary>
/// The platform of a Linux desktop. Links open through <c>xdg-open</c> started directly with an argument
/// list (never a shell, so a link cannot inject commands); a link counts as opened when the opener exits
/// with 0. The language comes from the locale variables unless the command line chose one.
/// </summary>
public sealed class DesktopPlatform : PlatformBase
{
    private readonly Log log;
    private readonly string language;

    public DesktopPlatform(Log log, string? languageOverride = null, string? appVersion = null)
    {
        this.log = log;
        language = LocaleReader.Clean(languageOverride) ?? LocaleReader.FromEnvironment();
        AppVersion = appVersion ?? EntryVersion();
        DeviceModel = ReadDeviceModel();
        OperatingSystemText = RuntimeInformation.OSDescription;
    }

    public override string DeviceLanguage => language;
    public override string AppVersion { get; }
    public override string DeviceModel { get; }
    public override string OperatingSystemText { get; }

    /// <summary>The program that opens links (tests may point it elsewhere).</summary>
    public string Opener { get; init; } = "xdg-open";

    protected override void Launch(string url, Action<bool> finished)
    {
        var start = new ProcessStartInfo(Opener)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(url);
        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Warning($"Could not open a link ({Opener}: {e.Message}).");
            finished(false);
            return;
        }
        if (process == null)
        {
            log.Warning($"Could not open a link ({Opener} did not start).");
            finished(false);
            return;
        }
        // The opener may wait for the program it starts; its exit code is read off the main thread.
        _ = WaitForOpener(process, finished);
    }

    private async Task WaitForOpener(Process process, Action<bool> finished)
    {
        int code;
        try
        {
            using (process)
            {
                await process.WaitForExitAsync().ConfigureAwait(false);
                code = process.ExitCode;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            log.Warning($"Could not learn whether a link opened ({Opener}: {e.Message}).");
            finished(false);
            return;
        }
        if (code != 0) log.Warning($"Could not open a link ({Opener} exited with {code}).");
        finished(code == 0);
    }

    protected override void OnRefusedUrl(string? url) => log.Warning($"Link refused (only https, http and mailto open): '{url}'");

    private static string ReadDeviceModel()
    {
        foreach (var file in new[] { "/sys/devices/virtual/dmi/id/product_name", "/sys/firmware/devicetree/base/model" })
        {
            try
            {
                if (!File.Exists(file)) continue;
                var text = File.ReadAllText(file).Trim('\0', ' ', '\n', '\r');
                if (text.Length > 0) return text.Length > 80 ? text[..80] : text;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        return "Desktop " + RuntimeInformation.OSArchitecture.ToString();
    }
}

using System.Diagnostics;
using System.Runtime.InteropServices;
using Zefrin.Engine.Core;

namespace Zefrin.Engine.Platform;

/// <summary>
/// The platform of a Linux desktop. Links open through <c>xdg-open</c> started directly with an argument
/// list (never a shell, so a link cannot inject commands); the language comes from the locale variables
/// unless the command line chose one.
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

    protected override bool Launch(string url)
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
        try
        {
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Warning($"Could not open a link ({Opener}: {e.Message}).");
            return false;
        }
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

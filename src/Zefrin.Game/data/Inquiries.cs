using System.Text.Json;
using Zefrin.Engine.Core;
using Zefrin.Engine.Storage;

namespace Zefrin.Game.Data;

/// <summary>
/// One inquiry the player made: its id (quoted in the mail to support), the pass ("&lt;id&gt; SD" from the settings
/// dialog, "&lt;id&gt; SFD" after a failed save), the data (the stored progress text, and the enciphered settings file
/// after a comma) and, after a failed save, the two failures' texts.
/// </summary>
public sealed record InquiryRecord(string InquiryId, string Pass, string Data, string MainFailure, string BackupFailure, DateTime CreatedUtc);

/// <summary>
/// Where inquiries go. The game hands every inquiry to the sink of its data runtime; the desktop build keeps them in
/// the data folder (<see cref="InquiryFolder"/>). A sink that sends them to a server goes in the same place.
/// </summary>
public interface IInquirySink
{
    /// <summary>Takes <paramref name="inquiry"/>; returns where it went (a file, a server), or null when that failed (logged).</summary>
    string? Keep(InquiryRecord inquiry);
}

/// <summary>
/// Keeps each inquiry as <c>inquiries/&lt;id&gt;.json</c> in the data folder, written whole or not at all, so support can
/// ask the player for the file the mail's id names.
/// </summary>
public sealed class InquiryFolder : IInquirySink
{
    public const string FolderName = "inquiries";

    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };
    private readonly Log log;

    public InquiryFolder(string dataFolder, Log log)
    {
        Folder = Path.Combine(dataFolder, FolderName);
        this.log = log;
    }

    public string Folder { get; }

    /// <summary>The file an inquiry id is kept in; null for an id that is not a GUID (never a path of its own).</summary>
    public string? PathOf(string inquiryId) =>
        Guid.TryParseExact(inquiryId, "D", out var id) ? Path.Combine(Folder, id.ToString("D") + ".json") : null;

    public string? Keep(InquiryRecord inquiry)
    {
        ArgumentNullException.ThrowIfNull(inquiry);
        if (PathOf(inquiry.InquiryId) is not { } path)
        {
            log.Error($"An inquiry with the malformed id '{inquiry.InquiryId}' was not kept.");
            return null;
        }
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(new
            {
                inquiryId = inquiry.InquiryId,
                pass = inquiry.Pass,
                createdUtc = inquiry.CreatedUtc.ToUniversalTime().ToString("O", System.Globalization.CultureInfo.InvariantCulture),
                data = inquiry.Data,
                mainFailure = inquiry.MainFailure,
                backupFailure = inquiry.BackupFailure,
            }, JsonOptions) + "\n");
            log.Info($"Inquiry {inquiry.InquiryId} kept in {path}.");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Inquiry {inquiry.InquiryId} could not be kept: {e.Message}");
            return null;
        }
    }
}

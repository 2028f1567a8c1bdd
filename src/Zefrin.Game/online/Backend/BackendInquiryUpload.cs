using Zefrin.Engine.Hosting;
using Zefrin.Game.Data;

namespace Zefrin.Game.Online;

/// <summary>Files inquiries (the settings dialog's and the save-failed dialog's) on the configured ranking server, logging whether it took them.</summary>
public sealed class BackendInquiryUpload : IInquiryUpload
{
    private readonly GameHost host;

    public BackendInquiryUpload(GameHost host) => this.host = host;

    /// <summary>The outcome of each upload, in the order the answers came (main thread).</summary>
    public List<(string Pass, bool Received)> Outcomes { get; } = new();

    public void Upload(string pass, string data, string exceptionMain, string exceptionBackup)
    {
        if (BackendRequestManager.Current is not { IsConfigured: true } backend)
        {
            host.Log.Info($"Inquiry {pass} was not sent: no ranking server is configured to receive inquiries.");
            return;
        }
        void Done(bool received)
        {
            Outcomes.Add((pass, received));
            if (received) host.Log.Info($"Inquiry {pass} was received by the ranking server.");
            else host.Log.Warning($"Inquiry {pass} could not be sent to the ranking server.");
        }
        if (string.IsNullOrEmpty(exceptionMain) && string.IsNullOrEmpty(exceptionBackup)) backend.BackendInquiryDataUpload(pass, data, Done);
        else backend.BackendInquiryDataUpload(pass, data, exceptionMain ?? "", exceptionBackup ?? "", Done);
    }
}

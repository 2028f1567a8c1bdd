namespace Zefrin.Game.Tests.Online;

/// <summary>
/// The tests that talk over loopback (the ranking server in-process, the fake time server) run one after another:
/// side by side they would only compete for the thread pool that serves their answers.
/// </summary>
[CollectionDefinition(Name)]
public sealed class OnlineCollection
{
    public const string Name = "Online over loopback";
}

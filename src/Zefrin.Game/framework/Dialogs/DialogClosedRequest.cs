namespace Zefrin.Game.Framework;

/// <summary>The request of a dialog whose only argument is what runs once it has closed.</summary>
public sealed record DialogClosedRequest(Action? Closed)
{
    /// <summary>A dialog opened without a request: nothing runs when it closes.</summary>
    public static readonly DialogClosedRequest None = new((Action?)null);
}

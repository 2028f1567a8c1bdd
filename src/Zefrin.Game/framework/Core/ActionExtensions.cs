namespace Zefrin.Game.Framework;

/// <summary>
/// Shared do-nothing callbacks. Every optional callback in the game defaults to one of these, so a callback
/// is never missing and callers never test for null.
/// </summary>
public static class ActionExtensions
{
    public static readonly Action EmptyAction = static () => { };
    public static readonly Action<float> EmptyActionFloat = static _ => { };
    public static readonly Action<bool> EmptyActionBool = static _ => { };
}

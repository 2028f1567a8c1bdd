namespace Zefrin.Desktop.Tests.Desktop;

/// <summary>
/// The tests that open windows on the one X display of a test run. They run one after another: an X server may hang up
/// on a connection that arrives just as another client leaves, so windows opening and closing at the same moment on
/// one display lose starts now and then (a child game that exits 1 at once, a window that never opens).
/// </summary>
[CollectionDefinition(Name)]
public sealed class DisplayCollection
{
    public const string Name = "One X display";
}

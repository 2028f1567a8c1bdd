namespace Zefrin.Desktop.Tests.Desktop;

/// <summary>
/// The tests that open windows on the display (in this process or in a game they start) run one after another:
/// the window library in this process is not safe to use from two test threads, and it must not be setting up its
/// window while another test talks to the same display.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}

using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Zefrin.Tests.Shared;

/// <summary>
/// xunit's own test framework, with the run's temporary folder moved into a <see cref="TempFolder"/> of the run's own
/// while the tests run: TMPDIR of this process, and so of every child it starts, names that folder, and it is deleted
/// after the last test, before the run reports that it has finished. Tests make their folders in a
/// <see cref="TempFolder"/> of their own; what no test owns lands here and goes at the end: the scratch data folder of
/// a headless host that was given none and is never shut down, and what a worker of a run writes after its test is
/// over. The folder can be passed through by users other than its owner, as the system's temporary folder can (a test
/// runs the game as another user).
/// </summary>
public sealed class TempFolderTestFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformation, IMessageSink diagnostics)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformation, diagnostics)
    {
        // (the framework's own entry point is asynchronous and returns nothing; the runner reports its end itself)
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink,
            ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new Runner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class Runner(ITestAssembly assembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics,
        IMessageSink execution, ITestFrameworkExecutionOptions options)
        : XunitTestAssemblyRunner(assembly, testCases, diagnostics, execution, options)
    {
        private RunTemp? temp;

        protected override async Task AfterTestAssemblyStartingAsync()
        {
            temp = RunTemp.Enter();
            await base.AfterTestAssemblyStartingAsync();
        }

        protected override async Task BeforeTestAssemblyFinishedAsync()
        {
            await base.BeforeTestAssemblyFinishedAsync();
            temp?.Dispose(TestAssembly.Assembly.Name.Split(',')[0]);
        }
    }

    /// <summary>The run's temporary folder while it is TMPDIR.</summary>
    private sealed class RunTemp : IDisposable
    {
        private readonly string? outer;
        private readonly TempFolder folder;

        private RunTemp(string? outer, TempFolder folder)
        {
            this.outer = outer;
            this.folder = folder;
        }

        public static RunTemp Enter()
        {
            string? outer = Environment.GetEnvironmentVariable("TMPDIR");
            TempFolder.SystemTemp = Path.GetTempPath();
            var folder = new TempFolder("zefrin-run-");
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
                    | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
            Environment.SetEnvironmentVariable("TMPDIR", folder.Path);
            return new RunTemp(outer, folder);
        }

        public void Dispose() => Dispose(null);

        /// <summary>
        /// Puts TMPDIR back as it was and deletes the folder. With ZEFRIN_TEST_LEFTOVERS naming a folder, what the tests
        /// left in it is listed first, in <c>ASSEMBLY.txt</c> there (to see which test does not clean up after itself).
        /// </summary>
        public void Dispose(string? assembly)
        {
            Environment.SetEnvironmentVariable("TMPDIR", outer);
            if (assembly != null && Environment.GetEnvironmentVariable("ZEFRIN_TEST_LEFTOVERS") is { Length: > 0 } report)
            {
                Directory.CreateDirectory(report);
                File.WriteAllLines(Path.Combine(report, assembly + ".txt"),
                    Directory.EnumerateFileSystemEntries(folder.Path, "*", SearchOption.AllDirectories).Select(e => Path.GetRelativePath(folder.Path, e)).Order());
            }
            // The tests are over: a folder that cannot go is left for the system's cleaning rather than failing the run.
            try { folder.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}

/*
 * Checks that a lock on a data folder is a file holding the owner's process id, that it admits one
 * holder at a time, and that disposing it removes the file.
 */
using Zefrin.Engine.Storage;
using Zefrin.Tests.Shared;

namespace Zefrin.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder temp = new("zefrin-lock-");
    private readonly string dir;

    public DataFolderLockTests() => dir = temp.Path;

    public void Dispose() => temp.Dispose();

    [Fact]
    public void The_lock_is_the_file_the_caller_names_and_a_second_claim_on_it_is_refused()
    {
        using (var first = DataFolderLock.TryAcquire(dir, "game.lock", out int holder))
        {
            Assert.NotNull(first);
            Assert.Equal(Environment.ProcessId, holder);
            Assert.Equal(Environment.ProcessId + "\n", File.ReadAllText(Path.Combine(dir, "game.lock")));
            // The refusal applies even within the same process, and the out value still reports
            // who holds the lock.
            Assert.Null(DataFolderLock.TryAcquire(dir, "game.lock", out int other));
            Assert.Equal(Environment.ProcessId, other);
            // Another name is another lock.
            using var second = DataFolderLock.TryAcquire(dir, "other.lock", out _);
            Assert.NotNull(second);
        }
        Assert.False(File.Exists(Path.Combine(dir, "game.lock")));
    }

    /// <summary>
    /// The first name is empty; the other two contain a separator and would put the file below or
    /// above the folder.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("sub/game.lock")]
    [InlineData("../game.lock")]
    public void A_lock_name_that_is_not_a_plain_file_name_is_refused(string name) =>
        Assert.Throws<ArgumentException>(() => DataFolderLock.TryAcquire(dir, name, out _));
}

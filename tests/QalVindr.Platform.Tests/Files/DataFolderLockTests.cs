/*
 * Checks the lock that lets one holder at a time use a data folder, and the request by which a
 * later start asks that holder to show its window. The request passes through a file in the
 * folder, so it needs no lock.
 */
using QalVindr.Platform.Files;

namespace QalVindr.Platform.Tests.Files;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("qalvindr-lock-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_held_folder_cannot_be_taken_again_until_it_is_let_go()
    {
        using (var first = DataFolderLock.TryAcquire(folder))
        {
            Assert.NotNull(first);
            // Two attempts in a row show that a failed one does not loosen the first holder's
            // lock.
            Assert.Null(DataFolderLock.TryAcquire(folder));
            Assert.Null(DataFolderLock.TryAcquire(folder));
        }

        using var again = DataFolderLock.TryAcquire(folder);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_second_start_leaves_a_request_for_the_window_that_the_holder_takes_once()
    {
        using var held = DataFolderLock.TryAcquire(folder)!;
        Assert.False(held.TakeRaiseRequest());

        Assert.True(DataFolderLock.RequestRaise(folder));

        // Taking a request also deletes its file, so the next call returns false.
        Assert.True(held.TakeRaiseRequest());
        Assert.False(held.TakeRaiseRequest());
        Assert.False(File.Exists(Path.Combine(folder, DataFolderLock.RaiseFileName)));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_an_error_not_another_holder()
    {
        var notAFolder = Path.Combine(folder, "file");
        File.WriteAllText(notAFolder, "x");

        // Null is kept for a folder held by someone else; an unusable path throws, so callers can
        // tell the two apart.
        Assert.ThrowsAny<IOException>(() => DataFolderLock.TryAcquire(notAFolder));
    }
}

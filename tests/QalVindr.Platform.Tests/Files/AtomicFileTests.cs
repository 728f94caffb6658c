/*
 * Checks that AtomicFile replaces a file by writing a temporary one in the same folder and
 * renaming it over the target, so a reader finds the old or the new content whole. The
 * BeforeRename hook runs between the two steps and lets a test inspect the temporary file or fail
 * the write there. The hook is shared by the whole process, so handlers ignore other folders and
 * Dispose clears it.
 */
using System.Text;
using QalVindr.Platform.Files;

namespace QalVindr.Platform.Tests.Files;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "qalvindr-atomic-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A hook left set by a failed test would otherwise go on running in later writes.
        AtomicFile.BeforeRename = null;
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Replaces_a_longer_file_with_exactly_the_new_text_without_a_byte_order_mark()
    {
        // The folder sub does not exist yet, so the first write must create it.
        var target = Path.Combine(folder, "sub", "config.json");
        AtomicFile.WriteAllText(target, """{"sawTutorial":false,"padding":"xxxxxxxxxxxx"}""");

        AtomicFile.WriteAllText(target, """{"é":true}""");

        // Comparing bytes catches a byte order mark as well as a tail of the longer old text,
        // which overwriting in place would leave.
        Assert.Equal(Encoding.UTF8.GetBytes("""{"é":true}"""), File.ReadAllBytes(target));
        Assert.Equal(["config.json"], Directory.GetFiles(Path.GetDirectoryName(target)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_crash_between_write_and_rename_leaves_the_old_file_whole()
    {
        var target = Path.Combine(folder, "userQuestions.json");
        AtomicFile.WriteAllText(target, "old content");
        string? written = null;
        AtomicFile.BeforeRename = temp =>
        {
            if (Path.GetDirectoryName(temp) != folder)
                return;
            written = File.ReadAllText(temp);
            // The exception reaches the caller of WriteAllText, and the target has not been
            // touched at that point.
            throw new IOException("simulated crash");
        };

        Assert.Throws<IOException>(() => AtomicFile.WriteAllText(target, "new content"));

        Assert.Equal("new content", written);
        Assert.Equal("old content", File.ReadAllText(target));

        // A temporary file left by an earlier crash does not get in the way of the next write.
        AtomicFile.BeforeRename = null;
        File.WriteAllText(Path.Combine(folder, ".userQuestions.json.stale.tmp"), "half");
        AtomicFile.WriteAllText(target, "new content");
        Assert.Equal("new content", File.ReadAllText(target));
    }

    [Fact]
    public void The_leftover_of_a_write_cut_short_before_its_rename_is_removed_and_nothing_else()
    {
        var target = Path.Combine(folder, "userQuestions.json");
        string? leftover = null;
        // The write is cut short after its temporary file is complete: a copy of it stays, as after a crash.
        AtomicFile.BeforeRename = temp =>
        {
            // Tests of other classes write atomic files at the same time; only this test's write is cut short.
            if (Path.GetDirectoryName(temp) != folder)
                return;
            var name = Path.GetFileName(temp);
            // A temporary name ends in 32 hex digits and .tmp. Cutting those 36 characters keeps
            // the front part, and new digits make a name that the running write does not own.
            leftover = Path.Combine(folder, name[..^(32 + ".tmp".Length)] + Guid.NewGuid().ToString("N") + ".tmp");
            File.Copy(temp, leftover);
        };
        AtomicFile.WriteAllText(target, "{}");
        AtomicFile.BeforeRename = null;
        // Each name misses the pattern in one way: no digits, no leading dot, letters that are not
        // hex, or no file name before the digits. Such files may belong to the user, so removal
        // must leave them.
        string[] kept = [".notes.tmp", "a.tmp", ".a." + new string('g', 32) + ".tmp", "." + Guid.NewGuid().ToString("N") + ".tmp"];
        foreach (var keep in kept)
            File.WriteAllText(Path.Combine(folder, keep), "");

        Assert.True(File.Exists(leftover));
        Assert.Equal(1, AtomicFile.RemoveLeftovers(folder));

        Assert.False(File.Exists(leftover));
        Assert.All(kept, keep => Assert.True(File.Exists(Path.Combine(folder, keep)), keep));
        Assert.Equal("{}", File.ReadAllText(target));
        // A missing folder counts as having no leftovers and does not throw.
        Assert.Equal(0, AtomicFile.RemoveLeftovers(Path.Combine(folder, "missing")));
    }
}

/*
 * Checks the life cycle of private Xvfb displays against real servers and against files made by
 * hand. One test acquires and disposes a display, one starts a display after several servers were
 * killed, and a theory calls XDisplay.RemoveLeftovers on each kind of leftover. StartAndKill
 * produces the dead servers, and Run asks a live display for its size through xdotool. Sockets and
 * lock files live in folders shared by the whole machine, so each test has to allow for other
 * sessions and clear up its own files.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;

namespace QalVindr.EndToEnd;

/// <summary>The private X servers of the window tests start whatever earlier runs left and leave nothing behind.</summary>
public sealed class XDisplayTests
{
    [Fact]
    public void A_private_display_takes_connections_and_leaves_no_socket_or_lock_once_disposed()
    {
        var xdotool = Tools.Require("xdotool", "xdotool");
        int number;
        using (var display = XDisplay.Acquire(privateServer: true))
        {
            // Kept outside the using block because the checks after disposal still need it.
            number = display.Number;
            Assert.Equal($":{number}", display.Name);
            // The answer can only come over a working connection, so this proves both that the
            // server accepts clients and that its screen has the requested size.
            Assert.Equal($"{XDisplay.ScreenWidth} {XDisplay.ScreenHeight}", Run(xdotool, display.Name, "getdisplaygeometry"));
            Assert.True(File.Exists(XDisplay.SocketFile(number)), "The display has no socket while it runs.");
        }

        // Another session may take the freed number at once; then the socket answers and is its own.
        Assert.False(File.Exists(XDisplay.SocketFile(number)) && !XDisplay.Answers(XDisplay.SocketFile(number)),
            $"The socket of display :{number} was left behind.");
        // A lock file counts as left behind only if no server answers on the socket; otherwise it
        // may belong to the number's next owner.
        Assert.False(File.Exists(XDisplay.LockFile(number)) && !XDisplay.Answers(XDisplay.SocketFile(number)),
            $"The lock file of display :{number} was left behind.");
    }

    [Fact]
    public void Displays_left_by_killed_servers_do_not_stop_the_next_start()
    {
        var xvfb = Tools.Require("Xvfb", "xvfb");
        var xdotool = Tools.Require("xdotool", "xdotool");
        var killed = new List<(int Number, int Pid)>();
        try
        {
            // Each server is added as soon as it is dead, so if a later start fails, the finally
            // block still clears the earlier ones.
            for (int i = 0; i < 3; i++)
                killed.Add(StartAndKill(xvfb));
            // Guards the premise: without leftover sockets the start below would prove nothing.
            Assert.All(killed, k => Assert.True(File.Exists(XDisplay.SocketFile(k.Number)), "The killed server left no socket to test with."));

            using var display = XDisplay.Acquire(privateServer: true);
            Assert.NotNull(display);
            Assert.Equal($"{XDisplay.ScreenWidth} {XDisplay.ScreenHeight}", Run(xdotool, display.Name, "getdisplaygeometry"));
        }
        finally
        {
            foreach (var (number, pid) in killed)
                XDisplay.RemoveLeftovers(number, pid);
        }
    }

    public enum Leftover
    {
        LockOfTheEndedServer,
        LockOfAnotherServer,
        DeadSocketOnly,
        LiveSocketOnly,
    }

    [Theory]
    [InlineData(Leftover.LockOfTheEndedServer, false)]
    [InlineData(Leftover.LockOfAnotherServer, true)]
    [InlineData(Leftover.DeadSocketOnly, false)]
    [InlineData(Leftover.LiveSocketOnly, true)]
    public void Leftovers_are_removed_unless_another_server_holds_the_number(Leftover leftover, bool kept)
    {
        // Far above any number Xvfb picks for itself, so no running server is touched.
        var number = 60000 + Random.Shared.Next(5000);
        var lockFile = XDisplay.LockFile(number);
        var socketFile = XDisplay.SocketFile(number);
        // Stays before the try block, so a number already in use fails the test without the
        // finally block deleting somebody else's files.
        Assert.False(File.Exists(lockFile) || File.Exists(socketFile), $"Display :{number} is in use; run the test again.");
        // The process id passed to RemoveLeftovers as the ended server's; another server's lock
        // carries 4243 instead.
        const int ended = 4242;
        Directory.CreateDirectory(Path.GetDirectoryName(socketFile)!);
        using var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            if (leftover == Leftover.LiveSocketOnly)
            {
                // Listening is enough for XDisplay.Answers to connect, because the system queues
                // the connection without an Accept call.
                listener.Bind(new UnixDomainSocketEndPoint(socketFile));
                listener.Listen();
            }
            else
            {
                // A socket whose server is gone refuses connections like a plain file does.
                File.WriteAllBytes(socketFile, []);
            }
            // The id is padded to ten characters, six spaces and then 4242, so the match also
            // depends on RemoveLeftovers trimming what it reads.
            if (leftover is Leftover.LockOfTheEndedServer or Leftover.LockOfAnotherServer)
                File.WriteAllText(lockFile, $"{(leftover == Leftover.LockOfTheEndedServer ? ended : ended + 1),10}\n");

            XDisplay.RemoveLeftovers(number, ended);

            // With another server's lock, RemoveLeftovers returns before it looks at the socket,
            // so even this dead socket stays. Without a lock, whether the socket answers decides.
            Assert.Equal(kept, File.Exists(socketFile));
            if (leftover is Leftover.LockOfTheEndedServer or Leftover.LockOfAnotherServer)
                Assert.Equal(kept, File.Exists(lockFile));
        }
        finally
        {
            File.Delete(lockFile);
            File.Delete(socketFile);
        }
    }

    /// <summary>Starts an Xvfb and kills it the hard way, as the window tests once did: its lock and socket stay.</summary>
    private static (int Number, int Pid) StartAndKill(string xvfb)
    {
        var start = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-nolisten", "tcp" })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        _ = process.StandardError.ReadToEndAsync();
        // The number is reported once the server accepts connections, so its socket exists by the
        // time of the kill.
        var line = process.StandardOutput.ReadLineAsync();
        var started = line.Wait(TimeSpan.FromSeconds(20));
        var pid = process.Id;
        process.Kill();
        process.WaitForExit(5000);
        // Checked only after the kill, so a failed start leaves no server running. When the wait
        // timed out, the first operand is false and line.Result, which would block, is not read.
        Assert.True(started && int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out _), "Xvfb did not start.");
        return (int.Parse(line.Result!, CultureInfo.InvariantCulture), pid);
    }

    private static string Run(string program, string display, params string[] args)
    {
        var (code, output, errors) = Processes.RunOnDisplay(program, display, args);
        // Code -1 is tested first so that a display that gives no answer is reported apart from a
        // program that ran and failed.
        Assert.True(code != -1, $"{program} did not answer on {display}.");
        Assert.True(code == 0, $"{program} failed on {display}: {errors}");
        return output.Trim();
    }
}

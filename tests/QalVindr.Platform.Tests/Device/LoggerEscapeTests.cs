/*
 * Checks that Logger escapes messages itself, so that one call gives one line even when the caller
 * quoted nothing. The first tests read the message from a recording sink; the last sends random
 * messages through a real FileLogSink and counts the lines in the file. Each test has its own
 * temporary folder, created up front and deleted in Dispose.
 */
using System.Globalization;
using CsCheck;
using QalVindr.Platform.Device;

namespace QalVindr.Platform.Tests.Device;

/// <summary>The logger itself keeps every message on one line, whatever a caller put into it.</summary>
public sealed class LoggerEscapeTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("qalvindr-logger-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Unlike LogText.Quote, the logger leaves quotes and backslashes as they are, so text that a
    /// caller has already quoted is not escaped twice. The last case shows this: its written \n
    /// stays two characters, while the real tab is escaped.
    /// </summary>
    [Theory]
    [InlineData("The link could not be opened: http://a/\n2030-01-01T00:00:00.000Z [error] forged", "The link could not be opened: http://a/\\n2030-01-01T00:00:00.000Z [error] forged")]
    [InlineData("Notice shown: a\u001b[2Jb\u0007", "Notice shown: a\\u001b[2Jb\\u0007")]
    [InlineData("Still camera: cannot hold up x\u202Egnp.exe\r", "Still camera: cannot hold up x\\u202egnp.exe\\r")]
    [InlineData("reason\u2028phrase\u0085\u200B\u2066\u0000", "reason\\u2028phrase\\u0085\\u200b\\u2066\\u0000")]
    [InlineData("kept as written: \"quoted\\n\" 😀 Função\tend", "kept as written: \"quoted\\n\" 😀 Função\\tend")]
    public void Messages_reach_the_sink_with_control_format_and_bidi_characters_escaped(string message, string expected)
    {
        var sink = new RecordingLogSink();

        new Logger(sink).Warning(message);

        Assert.Equal(expected, Assert.Single(sink.Lines).Message);
    }

    [Fact]
    public void An_exception_with_its_stack_trace_is_one_line()
    {
        var sink = new RecordingLogSink();
        Exception thrown;
        // The exception has to be thrown, not just created, because a stack trace is filled in by
        // throwing. The trace adds line breaks of its own to the one in the message.
        try
        {
            throw new InvalidOperationException("bad\nthing");
        }
        catch (InvalidOperationException e)
        {
            thrown = e;
        }

        new Logger(sink).Error("Saving failed", thrown);

        var line = Assert.Single(sink.Lines).Message;
        Assert.DoesNotContain('\n', line);
        Assert.Contains("bad\\nthing", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Any_message_is_exactly_one_line_in_the_log_file()
    {
        var gen = Gen.OneOf(Gen.String, Gen.String["ab [error]\n\r\t\"\\\u0000\u001b\u0085\u2028\u2029\u202e\u200b\ud800\udc00😀é"]).Array[1, 8];
        gen.Sample(messages =>
        {
            // Samples can run in parallel and share the folder, so each gets its own file name;
            // otherwise their line counts would mix.
            var name = "log-" + Guid.NewGuid().ToString("N") + ".log";
            // The sink is disposed before the file is read, so all lines have been written out by
            // then.
            using (var sink = new FileLogSink(folder, name))
            {
                var log = new Logger(sink);
                foreach (var m in messages)
                    log.Info(m);
            }
            var lines = File.ReadAllText(Path.Combine(folder, name)).Split('\n');
            // Each message ends with a newline, so three messages split into four pieces, the last
            // empty. A higher count would mean that a message had broken its line.
            Assert.Equal(messages.Length + 1, lines.Length);
            Assert.Equal("", lines[^1]);
            foreach (var line in lines[..^1])
            {
                Assert.Contains(" [info] ", line, StringComparison.Ordinal);
                Assert.DoesNotContain(line, c => CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.Format
                    or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator);
            }
        }, iter: 200);
    }
}

/*
 * Checks the analytics writer, which appends each event as a line of JSON, against real files in a
 * temporary folder. Events are recorded first and Flush is then awaited with a time limit, because
 * the file may be read or changed safely in a test only after the pending events have been
 * handled. The failure tests put a folder at the file's path so that appends fail, and a recording
 * log sink captures what the writer reports.
 */
using System.Text.Json;
using QalVindr.Platform.Device;

namespace QalVindr.Platform.Tests.Device;

public sealed class JsonlAnalyticsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "qalvindr-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Each_event_is_one_json_line_with_utc_time_name_and_attributes()
    {
        var path = Path.Combine(folder, "analytics.jsonl");
        // The fixed clock makes the time exact; its 89 milliseconds must come out padded, as .089.
        using var analytics = new JsonlAnalytics(path, new Logger(new RecordingLogSink()), () => new DateTime(2025, 3, 4, 5, 6, 7, 89, DateTimeKind.Utc));

        analytics.RecordCustomEvent("scanQRCode", new Dictionary<string, string> { ["QRCodeId"] = "42" });
        analytics.RecordCustomEvent("findForQuestion", new Dictionary<string, string> { ["searchFor"] = "equação \"2x\"\nfim" });
        // Null attributes are accepted and written as an empty object, so a reader finds the
        // property on this line too.
        analytics.RecordCustomEvent("noAttributes", null!);
        Assert.True(analytics.Flush(TimeSpan.FromSeconds(5)));

        // Splitting on the newline, unlike ReadAllLines, also shows that the last event ends with
        // one: three events give four pieces, the last of them empty.
        var lines = File.ReadAllText(path).Split('\n');
        Assert.Equal(
            [
                """{"time":"2025-03-04T05:06:07.089Z","name":"scanQRCode","attributes":{"QRCodeId":"42"}}""",
                """{"time":"2025-03-04T05:06:07.089Z","name":"findForQuestion","attributes":{"searchFor":"equação \"2x\"\nfim"}}""",
                """{"time":"2025-03-04T05:06:07.089Z","name":"noAttributes","attributes":{}}""",
                "",
            ],
            lines);
        Assert.Equal("equação \"2x\"\nfim", JsonDocument.Parse(lines[1]).RootElement.GetProperty("attributes").GetProperty("searchFor").GetString());
    }

    [Fact]
    public void An_unwritable_file_does_not_reach_the_caller()
    {
        Directory.CreateDirectory(folder);
        // The target is a folder, so every append fails.
        var path = Path.Combine(folder, "taken");
        Directory.CreateDirectory(path);
        using var analytics = new JsonlAnalytics(path, new Logger(new RecordingLogSink()));

        analytics.RecordCustomEvent("scanQRCode", new Dictionary<string, string> { ["QRCodeId"] = "1" });

        // Flush returns true although nothing could be written, since a dropped event no longer
        // counts as pending.
        Assert.True(analytics.Flush(TimeSpan.FromSeconds(5)));
    }
    [Fact]
    public void Events_are_written_again_once_the_file_can_be_written()
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "analytics.jsonl");
        Directory.CreateDirectory(path);
        var log = new RecordingLogSink();
        using var analytics = new JsonlAnalytics(path, new Logger(log), retryAfter: TimeSpan.Zero);
        analytics.RecordCustomEvent("lost", new Dictionary<string, string>());
        // This flush must come before the folder is deleted. Otherwise the first event might be
        // tried after the path is free and be written instead of dropped.
        Assert.True(analytics.Flush(TimeSpan.FromSeconds(5)));

        Directory.Delete(path);
        analytics.RecordCustomEvent("kept", new Dictionary<string, string>());
        Assert.True(analytics.Flush(TimeSpan.FromSeconds(5)));

        var line = Assert.Single(File.ReadAllLines(path));
        Assert.Equal("kept", JsonDocument.Parse(line).RootElement.GetProperty("name").GetString());
        Assert.Contains(log.Lines, l => l.Message.Contains("can be written again; 1 events were dropped", StringComparison.Ordinal));
    }
}

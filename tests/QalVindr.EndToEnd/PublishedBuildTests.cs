using System.Diagnostics;
using System.Text.Json;

namespace QalVindr.EndToEnd;

/// <summary>What the project file makes of a published build for each kind of system.</summary>
public sealed class PublishedBuildTests
{
    [Theory]
    [InlineData("win-x64", "WinExe")]
    [InlineData("win-arm64", "WinExe")]
    [InlineData("linux-x64", "Exe")]
    [InlineData("osx-arm64", "Exe")]
    public void Windows_builds_are_windowed_programs_with_the_apps_icon(string runtime, string outputType)
    {
        var project = Path.Combine(Repository.Root(), "src", "QalVindr", "QalVindr.csproj");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Only an evaluation: no build, and no build server left running after the test.
        foreach (var a in new[] { "msbuild", project, "-getProperty:OutputType", "-getProperty:ApplicationIcon", "-getProperty:Product", "-getProperty:Version", "-getProperty:PublishTrimmed", $"-p:RuntimeIdentifier={runtime}", "-nodeReuse:false" })
            start.ArgumentList.Add(a);
        start.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, output + process.StandardError.ReadToEnd());

        var properties = JsonDocument.Parse(output).RootElement.GetProperty("Properties");
        Assert.Equal(outputType, properties.GetProperty("OutputType").GetString());
        var icon = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(project)!, properties.GetProperty("ApplicationIcon").GetString()!));
        Assert.True(File.Exists(icon), $"The icon {icon} is missing.");
        // The version resource's product name and version, and a trimmed build.
        Assert.Equal("QalVindr", properties.GetProperty("Product").GetString());
        Assert.Equal(Repository.Version(), properties.GetProperty("Version").GetString());
        Assert.Equal("true", properties.GetProperty("PublishTrimmed").GetString());
    }
}

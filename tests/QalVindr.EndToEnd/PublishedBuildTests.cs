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
        var project = Path.Combine(RepositoryRoot(), "src", "QalVindr", "QalVindr.csproj");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Only an evaluation: no build, and no build server left running after the test.
        foreach (var a in new[] { "msbuild", project, "-getProperty:OutputType", "-getProperty:ApplicationIcon", $"-p:RuntimeIdentifier={runtime}", "-nodeReuse:false" })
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
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "QalVindr.slnx")))
                return dir.FullName;
        throw new InvalidOperationException("The repository root was not found above " + AppContext.BaseDirectory);
    }
}

namespace QalVindr.EndToEnd;

/// <summary>Programs the window tests need from the system, found on PATH.</summary>
internal static class Tools
{
    public static bool OnCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static string? Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path))
                return path;
        }
        return null;
    }

    /// <summary>
    /// The path of <paramref name="name"/>. When it is missing the test is reported as skipped on a developer
    /// machine; on CI a missing tool is a broken setup and fails the test.
    /// </summary>
    public static string Require(string name, string package)
    {
        var path = Find(name);
        if (path != null)
            return path;
        if (OnCi)
            Assert.Fail($"{name} is not installed; the window tests cannot run on CI (apt-get install {package}).");
        Assert.Skip($"The window test needs {name} (apt-get install {package}).");
        return null!;
    }
}

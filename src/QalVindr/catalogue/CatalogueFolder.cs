namespace QalVindr.catalogue;

/// <summary>
/// Which file of a served catalogue folder a request path names, if any: only files whose real path (every link
/// followed) lies inside the folder, never a dot-file or anything in a dot-folder, never a folder itself.
/// </summary>
/// <remarks>Independent of the HTTP server, so that every server the folder is put behind refuses the same paths.</remarks>
public sealed class CatalogueFolder
{
    // More links than this in one path are a loop, as the system itself judges.
    private const int MaxLinks = 40;

    /// <param name="root">The folder; its own real path is taken once, so the folder may itself be reached through a link.</param>
    public CatalogueFolder(string root)
    {
        Root = RealPath(Path.GetFullPath(root)) ?? throw new DirectoryNotFoundException("The catalogue folder " + root + " does not exist.");
    }

    /// <summary>The folder's real path.</summary>
    public string Root { get; }

    /// <summary>
    /// The file that <paramref name="requestPath"/> ("/pictures/a.png", already unescaped) names, with its real
    /// length and time; null when there is none or it may not be served.
    /// </summary>
    public FileInfo? Resolve(string? requestPath)
    {
        if (string.IsNullOrEmpty(requestPath) || requestPath[0] != '/')
            return null;
        var segments = requestPath[1..].Split('/');
        foreach (var segment in segments)
        {
            // Empty segments name folders ("/pictures/"); a leading dot covers "..", ".git" and ".env" alike.
            if (segment.Length == 0 || segment[0] == '.' || segment.AsSpan().IndexOfAny('\\', ':', '\0') >= 0)
                return null;
        }
        var real = RealPath(Path.Combine([Root, .. segments]));
        if (real == null || !IsInside(real))
            return null;
        // A link inside the folder may lead to a dot-named file or folder inside it: refused as well.
        if (Path.GetRelativePath(Root, real).Split(Path.DirectorySeparatorChar).Any(s => s.StartsWith('.')))
            return null;
        var file = new FileInfo(real);
        return file.Exists ? file : null;
    }

    private bool IsInside(string path) =>
        path.StartsWith(Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    /// <summary>The absolute <paramref name="path"/> with every link in it followed; null when part of it is missing or links loop.</summary>
    internal static string? RealPath(string path)
    {
        var links = 0;
        var pending = new Stack<string>(Split(path).Reverse());
        var current = Path.GetPathRoot(path) ?? "/";
        while (pending.Count > 0)
        {
            var segment = pending.Pop();
            if (segment == "." || segment.Length == 0)
                continue;
            if (segment == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            var next = Path.Combine(current, segment);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (!info.Exists && info.LinkTarget == null)
                return null;
            if (info.LinkTarget is not { } target)
            {
                current = next;
                continue;
            }
            if (++links > MaxLinks)
                return null;
            // The link's text is read again from its start: its own parts may be links too.
            var absolute = Path.IsPathRooted(target) ? target : Path.Combine(current, target);
            foreach (var part in Split(absolute).Reverse())
                pending.Push(part);
            current = Path.GetPathRoot(absolute) ?? "/";
        }
        return current;
    }

    private static string[] Split(string path)
    {
        var root = Path.GetPathRoot(path) ?? "";
        return path[root.Length..].Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
    }
}

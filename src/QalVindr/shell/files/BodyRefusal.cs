
namespace QalVindr.shell.files;

/// <summary>Why a downloaded body is not stored: words for the user, and a line for the log.</summary>
public sealed record BodyRefusal(string Reason, string LogLine);

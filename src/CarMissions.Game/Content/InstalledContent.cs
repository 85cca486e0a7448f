namespace CarMissions.Game;

/// <summary>The content one engine has installed: the set, its town and the folder it came from.</summary>
public sealed record InstalledContent(ContentSet Set, TownModel Town, string Directory);

/// <summary>A content folder as read, before any engine has it: the set (null when the town or the diamond map is unreadable), its town, and every problem.</summary>
public sealed record ReadContent(ContentSet? Set, TownModel? Town, IReadOnlyList<ContentException> Errors, string Directory);

namespace CarMissions.Game;

/// <summary>The content one engine has installed: the set, its town and the folder it came from.</summary>
public sealed record InstalledContent(ContentSet Set, TownModel Town, string Directory);

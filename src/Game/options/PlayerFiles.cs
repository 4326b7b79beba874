namespace CapsuleGuard.Game.Options;

/// <summary>
/// Where the player's files are, as the host keeps them: saved progress (data), settings (config)
/// and what the game can always make again (cache); and how to show the data folder in the system's
/// file manager (null where no such thing is at hand, as in tests).
/// </summary>
public sealed record PlayerFiles(string DataFolder, string ConfigFolder, string CacheFolder, Action? OpenDataFolder = null);

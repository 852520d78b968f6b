namespace Whirlwind.Engine;

/// <summary>The three folders the game writes into: stored settings and analytics, log files, screenshots.</summary>
public sealed record UserFolderSet(string Data, string Logs, string Pictures);

namespace Whirlwind.Engine;

/// <summary>The desktop families whose conventions decide where the player's files go.</summary>
public enum UserPlatform
{
    /// <summary>Linux and other Unix desktops: the XDG folders.</summary>
    Linux,
    /// <summary>Windows: the roaming and local application-data folders.</summary>
    Windows,
    /// <summary>macOS: ~/Library.</summary>
    MacOS,
}

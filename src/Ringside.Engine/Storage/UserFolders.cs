namespace Ringside.Engine;

/// <summary>
/// Where the game keeps its files in the user's home, after the XDG base directories: settings in the config folder, what the player
/// made (replays) in the data folder, files it can make again in the cache folder.
/// </summary>
public static class UserFolders
{
    /// <summary>$XDG_CONFIG_HOME/ringside, else ~/.config/ringside.</summary>
    public static string Config() => Under("XDG_CONFIG_HOME", ".config");

    /// <summary>$XDG_DATA_HOME/ringside, else ~/.local/share/ringside.</summary>
    public static string Data() => Under("XDG_DATA_HOME", Path.Combine(".local", "share"));

    /// <summary>$XDG_CACHE_HOME/ringside, else ~/.cache/ringside.</summary>
    public static string Cache() => Under("XDG_CACHE_HOME", ".cache");

    static string Under(string variable, string fallback)
    {
        var root = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallback);
        return Path.Combine(root, "ringside");
    }
}

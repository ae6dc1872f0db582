namespace Ringside.Engine;

/// <summary>Where the game keeps its files in the user's home, after the XDG base directories: settings in the config folder, files it can make again in the cache folder.</summary>
public static class UserFolders
{
    /// <summary>$XDG_CONFIG_HOME/ringside, else ~/.config/ringside.</summary>
    public static string Config() => Under("XDG_CONFIG_HOME", ".config");

    /// <summary>$XDG_CACHE_HOME/ringside, else ~/.cache/ringside.</summary>
    public static string Cache() => Under("XDG_CACHE_HOME", ".cache");

    static string Under(string variable, string fallback)
    {
        var root = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallback);
        return Path.Combine(root, "ringside");
    }
}

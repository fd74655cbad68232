namespace Busline.Engine;

/// <summary>Where saves and logs live: an explicit folder, else the user's XDG data and state folders.</summary>
public static class DataFolders
{
    public static string Data(string? explicitFolder = null) =>
        explicitFolder ?? Path.Combine(XdgOr("XDG_DATA_HOME", ".local/share"), "busline");

    /// <summary>The program's own settings: beside the saves when a folder is given, else the XDG config folder.</summary>
    public static string Config(string? explicitFolder = null) =>
        explicitFolder ?? Path.Combine(XdgOr("XDG_CONFIG_HOME", ".config"), "busline");

    public static string State(string? explicitFolder = null) =>
        explicitFolder ?? Path.Combine(XdgOr("XDG_STATE_HOME", ".local/state"), "busline");

    private static string XdgOr(string variable, string fallback)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value)) return value;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, fallback);
    }
}

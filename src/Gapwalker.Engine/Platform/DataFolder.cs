namespace Gapwalker.Engine;

/// <summary>Where the profile, the log and screenshots live.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "GAPWALKER_PROFILE";

    /// <summary>The option's folder, else the environment variable's, else the user data folder.</summary>
    public static string Resolve(string? optionFolder, string appName = "Gapwalker", Func<string, string?>? getVariable = null)
    {
        getVariable ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(optionFolder)) return Path.GetFullPath(optionFolder);
        string? env = getVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        string? xdg = OperatingSystem.IsLinux() ? getVariable("XDG_DATA_HOME") : null;
        // A relative XDG_DATA_HOME is invalid and ignored, as the XDG rules say.
        string baseFolder = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrWhiteSpace(baseFolder))
            baseFolder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), ".local", "share");
        return Path.Combine(baseFolder, appName);
    }
}

using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Gapwalker.Desktop;

/// <summary>The game's version (the project's Version) and what it runs on, for --version and the log.</summary>
internal static class AppVersion
{
    public static string Number { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>"Gapwalker 1.0.0".</summary>
    public static string Text => "Gapwalker " + Number;

    /// <summary>"Gapwalker 1.0.0 (linux-x64, native code)": the log's first line.</summary>
    public static string Describe() =>
        $"{Text} ({RuntimeInformation.RuntimeIdentifier}, {(RuntimeFeature.IsDynamicCodeSupported ? ".NET " + Environment.Version : "native code")})";
}

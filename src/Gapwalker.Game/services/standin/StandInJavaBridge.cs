/*
 * Three switches, one for each supported result type (void, boolean, String), map a Java method
 * name to a direct call on StandInHostActivity. An entry point first checks the target, then the
 * name and arguments, and throws the NoSuchMethod exception when nothing matches.
 * CorvaneSdkManager_Android catches that and logs it, so a misspelt name shows up as a warning on
 * the desktop. A new SDK operation needs a case in the switch for its result type.
 */
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The Java bridge of the desktop stand-in: the player class's activity field holds the
/// stand-in activity, and calls reach its methods by name only with the SDK's exact Java
/// signatures; anything else fails the way a missing Java method does.
/// </summary>
public sealed class StandInJavaBridge(StandInHostActivity activity) : IJavaBridge
{
    public StandInHostActivity Activity { get; } = activity;

    /// <summary>
    /// Nothing to attach: calls here are ordinary C# calls on the caller's own thread.
    /// </summary>
    public void AttachCurrentThread() { }

    /// <summary>
    /// An unknown class or field gives null instead of throwing; CorvaneSdkManager_Android takes
    /// null to mean there is no activity.
    /// </summary>
    public IJavaObject? GetStaticObjectField(string className, string fieldName) =>
        className == JavaRuntime.PlayerClass && fieldName == JavaRuntime.ActivityField ? Activity : null;

    public void Call(IJavaObject target, string method, params JavaValue[] args)
    {
        StandInHostActivity a = Target(target);
        // The guards are part of the match: a known name with the wrong arguments falls through to
        // default and throws, as an unknown name does.
        switch (method)
        {
            case "AdInit" when args.Length == 0: a.AdInit(); break;
            case "LoadVideoAd" when args.Length == 0: a.LoadVideoAd(); break;
            case "ShowVideoAd" when args.Length == 0: a.ShowVideoAd(); break;
            case "LoadInterstitialAd" when args.Length == 0: a.LoadInterstitialAd(); break;
            case "ShowInterstitialAd" when args.Length == 0: a.ShowInterstitialAd(); break;
            case "LoadRewardInterstitialAd" when args.Length == 0: a.LoadRewardInterstitialAd(); break;
            case "ShowRewardInterstitialAd" when args.Length == 0: a.ShowRewardInterstitialAd(); break;
            case "ShowBanner" when args.Length == 0: a.ShowBanner(); break;
            case "HideBanner" when args.Length == 0: a.HideBanner(); break;
            case "ShowAllLeaderboardsUI" when args.Length == 0: a.ShowAllLeaderboardsUI(); break;
            // The casts hold because Is has already checked the count and the type of each boxed
            // value.
            case "LoginGoogle" when Is(args, "boolean"): a.LoginGoogle((bool)args[0].Value!); break;
            case "PostScoreToLeaderboard" when Is(args, "java.lang.String", "int"): a.PostScoreToLeaderboard((string)args[0].Value!, (int)args[1].Value!); break;
            case "UnlockAchievement" when Is(args, "java.lang.String"): a.UnlockAchievement((string)args[0].Value!); break;
            default: throw NoSuchMethod(method, args, "V");
        }
    }

    public bool CallBool(IJavaObject target, string method, params JavaValue[] args)
    {
        StandInHostActivity a = Target(target);
        // The four boolean queries take no arguments, so one check ahead of the switch covers
        // them.
        if (args.Length != 0) throw NoSuchMethod(method, args, "Z");
        return method switch
        {
            "IsVideoAdReady" => a.IsVideoAdReady(),
            "IsInterstitialAdReady" => a.IsInterstitialAdReady(),
            "IsRewardInterstitialAdReady" => a.IsRewardInterstitialAdReady(),
            "IsGoogleSignedIn" => a.IsGoogleSignedIn(),
            _ => throw NoSuchMethod(method, args, "Z"),
        };
    }

    /// <summary>
    /// No int method is offered, so this throws for every name, without checking the target.
    /// </summary>
    public int CallInt(IJavaObject target, string method, params JavaValue[] args) => throw NoSuchMethod(method, args, "I");

    public string? CallString(IJavaObject target, string method, params JavaValue[] args)
    {
        StandInHostActivity a = Target(target);
        return method switch
        {
            "GetAllDataConfig" when args.Length == 0 => a.GetAllDataConfig(),
            "GetDataConfig" when Is(args, "java.lang.String") => a.GetDataConfig((string)args[0].Value!),
            _ => throw NoSuchMethod(method, args, "Ljava/lang/String;"),
        };
    }

    /// <summary>
    /// Compares by reference: only the instance that GetStaticObjectField hands out is accepted.
    /// </summary>
    private StandInHostActivity Target(IJavaObject target) =>
        ReferenceEquals(target, Activity) ? Activity : throw new InvalidOperationException("not the stand-in activity");

    /// <summary>
    /// Both the declared Java type and the boxed value must fit at each position, and a null value
    /// fits none. Type names other than boolean and int are checked as strings, so another Java
    /// type needs its own arm here.
    /// </summary>
    private static bool Is(JavaValue[] args, params string[] types)
    {
        if (args.Length != types.Length) return false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i].JavaType != types[i]) return false;
            bool fits = types[i] switch
            {
                "boolean" => args[i].Value is bool,
                "int" => args[i].Value is int,
                _ => args[i].Value is string,
            };
            if (!fits) return false;
        }
        return true;
    }

    /// <summary>
    /// Returns the exception for the caller to throw, which lets switch arms use it. The last
    /// letter or descriptor is the JVM's result type: LoginGoogle called with one int reads
    /// "LoginGoogle(int)V", V being void.
    /// </summary>
    private static InvalidOperationException NoSuchMethod(string method, JavaValue[] args, string result) =>
        new($"java.lang.NoSuchMethodError: {method}({string.Join(", ", args.Select(a => a.JavaType))}){result}");
}

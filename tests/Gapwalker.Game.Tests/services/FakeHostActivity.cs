using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

/// <summary>One call that reached the host activity: the method, its arguments with their Java types, the result type.</summary>
public sealed record JavaCall(string Method, JavaValue[] Args, string Result)
{
    public override string ToString() => $"{Result} {Method}({string.Join(", ", Args)})";
}

/// <summary>
/// The host activity of a phone with the maker's SDK, behind the Java bridge. It records every
/// call and answers the way the SDK does: by queueing a message to the controller's object,
/// from a thread of its own.
/// </summary>
public sealed class FakeHostActivity : IJavaBridge, IJavaObject
{
    public string ClassName => "com.corvane.gapwalker.GameActivity";

    public List<JavaCall> Calls { get; } = new();
    public List<(string Class, string Field)> Lookups { get; } = new();
    public int Attaches { get; private set; }

    public bool VideoReady { get; set; } = true;
    public bool InterstitialReady { get; set; }
    public bool RewardInterstitialReady { get; set; }
    /// <summary>A load makes the rewarded interstitial ready at once (as a cached fill would).</summary>
    public bool RewardInterstitialReadyOnLoad { get; set; }
    public bool SignedIn { get; set; }
    public string? Config { get; set; } = "";

    /// <summary>What the SDK answers to a show or a sign-in; null keeps the request waiting.</summary>
    public string? VideoAnswer { get; set; }
    public string? RewardInterstitialAnswer { get; set; }
    public string? LoginAnswer { get; set; }

    public IEnumerable<string> Methods => Calls.Select(c => c.Method);
    public int Count(string method) => Calls.Count(c => c.Method == method);

    /// <summary>Installs this activity as the phone's and puts the controller into the scene.</summary>
    public static FakeHostActivity InstallOnAndroid()
    {
        var fake = new FakeHostActivity();
        World.Current.Platform.IsAndroid = true;
        JavaRuntime.Current.Bridge = fake;
        CorvaneSdkController.Create();
        return fake;
    }

    /// <summary>Sends an SDK message the way the SDK does: from another thread, queued for the main one.</summary>
    public static void SendFromSdkThread(string method, string arg)
    {
        var t = new Thread(() => World.Current.Messages.Send(CorvaneSdkController.ObjectName, method, arg));
        t.Start();
        t.Join();
    }

    public void AttachCurrentThread() => Attaches++;

    public IJavaObject? GetStaticObjectField(string className, string fieldName)
    {
        Lookups.Add((className, fieldName));
        return this;
    }

    public void Call(IJavaObject target, string method, params JavaValue[] args)
    {
        Record(target, method, args, "void");
        switch (method)
        {
            case "ShowVideoAd": if (VideoAnswer is not null) SendFromSdkThread("OnVideoADCallBack", VideoAnswer); break;
            case "ShowRewardInterstitialAd": if (RewardInterstitialAnswer is not null) SendFromSdkThread("OnRewardInterstitialADCallBack", RewardInterstitialAnswer); break;
            case "LoadRewardInterstitialAd": if (RewardInterstitialReadyOnLoad) RewardInterstitialReady = true; break;
            case "LoginGoogle":
                if (LoginAnswer is not null)
                {
                    SignedIn = LoginAnswer == "1";
                    SendFromSdkThread("OnGoogleLogin", LoginAnswer);
                }
                break;
        }
    }

    public bool CallBool(IJavaObject target, string method, params JavaValue[] args)
    {
        Record(target, method, args, "boolean");
        return method switch
        {
            "IsVideoAdReady" => VideoReady,
            "IsInterstitialAdReady" => InterstitialReady,
            "IsRewardInterstitialAdReady" => RewardInterstitialReady,
            "IsGoogleSignedIn" => SignedIn,
            _ => throw new InvalidOperationException("no boolean method " + method),
        };
    }

    public int CallInt(IJavaObject target, string method, params JavaValue[] args)
    {
        Record(target, method, args, "int");
        throw new InvalidOperationException("no int method " + method);
    }

    public string? CallString(IJavaObject target, string method, params JavaValue[] args)
    {
        Record(target, method, args, "java.lang.String");
        return method switch
        {
            "GetAllDataConfig" => Config,
            "GetDataConfig" => "value of " + args[0].Value,
            _ => throw new InvalidOperationException("no string method " + method),
        };
    }

    private void Record(IJavaObject target, string method, JavaValue[] args, string result)
    {
        Assert.Same(this, target);
        Calls.Add(new JavaCall(method, args.ToArray(), result));
    }
}

/*
 * Relays the SDK's text answers to the game code waiting for them. A message handler decodes the
 * text and raises one of three handler lists, which other classes join and leave through the
 * static events. AdsManager, for instance, joins just before it shows a video and leaves when the
 * answer arrives. The lists belong to the current world and not to this component, so joining
 * needs no controller to exist yet and outlives a destroyed one.
 */
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// Receives the SDK's answers (messages to this object by handler name), turns each into a
/// success flag and raises the matching event. The SDK addresses the object by <see cref="ObjectName"/>.
/// </summary>
public sealed class CorvaneSdkController : Component
{
    public const string ObjectName = "CorvaneSdkController";

    public static CorvaneSdkController? Instance => World.Current.Get<CorvaneSdkController>();

    private static SdkEvents Events => World.Current.GetOrCreate<SdkEvents>();

    public static event Action<bool>? VideoADCallBackEvent
    {
        add => SdkEvents.Add(ref Events.Video, value);
        remove => SdkEvents.Remove(ref Events.Video, value);
    }

    public static event Action<bool>? RewardInterstitialADCallBackEvent
    {
        add => SdkEvents.Add(ref Events.RewardInterstitial, value);
        remove => SdkEvents.Remove(ref Events.RewardInterstitial, value);
    }

    public static event Action<bool>? GoogleLoginEvent
    {
        add => SdkEvents.Add(ref Events.GoogleLogin, value);
        remove => SdkEvents.Remove(ref Events.GoogleLogin, value);
    }

    /// <summary>Adds the controller's object to the scene being built.</summary>
    public static GameObject Create(Transform? parent = null)
    {
        var go = new GameObject(ObjectName, parent);
        go.AddComponent<CorvaneSdkController>();
        return go;
    }

    /// <summary>Only the exact text "1" means success.</summary>
    public static bool Decode(string? str) => str == "1";

    public override void Awake() => World.Current.Set(this);

    public override void Start()
    {
        Log.Info("CorvaneSdkController Start 000");
        JavaRuntime.Current.Bridge?.AttachCurrentThread();
    }

    public override void OnDestroy()
    {
        // Clears the registration only while it is still this one: a controller that woke later
        // has replaced it and must stay registered.
        if (World.Current.Get<CorvaneSdkController>() == this) World.Current.Set<CorvaneSdkController>(null);
    }

    [MessageHandler]
    public void OnVideoADCallBack(string str)
    {
        Log.Info("OnVideoADCallBack str:" + str);
        // Delegates are immutable, so this raise works on the list as it was when read. A handler
        // may therefore remove itself while it runs, as AdsManager's does.
        Handlers.Raise(Events.Video, Decode(str), this);
    }

    [MessageHandler]
    public void OnRewardInterstitialADCallBack(string str)
    {
        Log.Info("OnRewardInterstitialADCallBack str:" + str);
        Handlers.Raise(Events.RewardInterstitial, Decode(str), this);
    }

    [MessageHandler]
    public void OnGoogleLogin(string str)
    {
        Log.Info("GoogleLoginEvent str:" + str);
        Handlers.Raise(Events.GoogleLogin, Decode(str), this);
    }

    /// <summary>The three events' handler lists; each change swaps the whole list atomically.</summary>
    private sealed class SdkEvents
    {
        public Action<bool>? Video;
        public Action<bool>? RewardInterstitial;
        public Action<bool>? GoogleLogin;

        public static void Add(ref Action<bool>? field, Action<bool>? handler)
        {
            Action<bool>? seen = field, before;
            do
            {
                before = seen;
                // Stores the combined list only if the field still holds the one it was built
                // from. Either way it returns what it found there, which is where another pass
                // starts.
                seen = Interlocked.CompareExchange(ref field, (Action<bool>?)Delegate.Combine(before, handler), before);
            } while (seen != before);
        }

        public static void Remove(ref Action<bool>? field, Action<bool>? handler)
        {
            Action<bool>? seen = field, before;
            do
            {
                before = seen;
                // Removing a handler that is not in the list leaves the list as it was, so a
                // caller can write -= and then += to end up joined once.
                seen = Interlocked.CompareExchange(ref field, (Action<bool>?)Delegate.Remove(before, handler), before);
            } while (seen != before);
        }
    }
}

using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// A coin hanging beyond a platform. It spins and bobs where it was put, flies to the hero once
/// the hero comes close, and on reaching it plays the pickup sound and sparks, switches itself
/// off (it stays in the pool's in-use list) and counts for the running game.
/// </summary>
public class Coin : Component
{
    public RoadItemType roadItemType = RoadItemType.Coin;
    public int ItemId;
    /// <summary>Degrees per second about the coin's own up axis; 0 keeps it still.</summary>
    public float rotaSpeed;
    /// <summary>Units per second along its own up axis; the sign is the current direction; 0 keeps it still.</summary>
    public float jumpSpeed;
    public float jumpHight = 0.3f;
    public object? flyCurve;
    /// <summary>Seconds of flight after which every step lands on the hero.</summary>
    public float flyTime = 5f;
    public float curFlyTime;
    public float pickDistance = 0.03f;
    public float magnetDistance = 0.8f;
    public float flySpeed = 0.2f;
    public float defaultYPos;
    public bool isFly;
    public Vector3 startFlyPos;
    public const int ITEM_POINT = 100;
    public GameObject? center;
    public GameObject? beanNormal;
    public GameObject? beanSilver;
    public GameObject? beanGold;
    public const float nChangeDistance = 10.0f;
    public bool isChange;

    /// <summary>Game time before which no new pickup effect starts; one value for all coins.</summary>
    public static float lastEffectCreateTime
    {
        get => World.Current.GetOrCreate<CoinEffectClock>().lastEffectCreateTime;
        set => World.Current.GetOrCreate<CoinEffectClock>().lastEffectCreateTime = value;
    }

    public override void OnEnable() => reset();

    // Taken once per object: a recycled coin keeps the rest height of its first placement.
    public override void Start()
    {
        if (restKnown) return;
        defaultYPos = Transform.Position.Y;
        restKnown = true;
    }

    private bool restKnown;

    /// <summary>What this coin carries into the next run (its rest height, spin and bob).</summary>
    internal Replays.CoinStart Carried(int rank, bool inUse) =>
        new(rank, inUse, GameObject.ActiveSelf, Transform.Position, Transform.LocalRotation, restKnown, defaultYPos, jumpSpeed, isFly, curFlyTime, startFlyPos);

    /// <summary>Takes on what a coin carried in the run a replay was made of.</summary>
    internal void Carry(Replays.CoinStart c)
    {
        GameObject.SetActive(c.Active);
        Transform.Position = c.Position;
        Transform.LocalRotation = c.Rotation;
        restKnown = c.RestKnown;
        defaultYPos = c.RestHeight;
        jumpSpeed = c.BobSpeed;
        isFly = c.Flying;
        curFlyTime = c.FlyTime;
        startFlyPos = c.FlyFrom;
    }

    public void reset()
    {
        isFly = false;
        isChange = false;
        resetCoin();
    }

    public void resetCoin()
    {
        if (roadItemType != RoadItemType.Coin) return;
        ItemId = 11001;
        beanNormal?.SetActive(true);
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        Transform t = Transform;
        if (rotaSpeed != 0f) t.Rotate(Vector3.UnitY, rotaSpeed * dt, Space.Self);
        if (jumpSpeed != 0f)
        {
            if (t.Position.Y - defaultYPos > jumpHight) jumpSpeed = -jumpSpeed;
            if (t.Position.Y < defaultYPos) jumpSpeed = -jumpSpeed;
            t.Translate(new Vector3(0f, jumpSpeed * dt, 0f), Space.Self);
        }

        Vector3 hero = Up.Instance.player.Transform.Position;
        float d = Vector3.Distance(t.Position, hero);
        if (d <= pickDistance)
        {
            PickUp();
            return;
        }
        if (isFly) FlyStep(hero, dt);
        if (d <= magnetDistance && !isFly)
        {
            isFly = true;
            curFlyTime = 0f;
            startFlyPos = t.Position;
        }
    }

    // From where the coin is now, so each frame covers a growing share of what is left.
    private void FlyStep(Vector3 hero, float dt)
    {
        curFlyTime += dt;
        startFlyPos = Transform.Position;
        float k = Math.Clamp(curFlyTime / flyTime, 0f, 1f);
        Transform.Position = k >= 1f ? hero : Vector3.Lerp(startFlyPos, hero, k);
    }

    private void PickUp()
    {
        float now = Time.GameTime;
        if (roadItemType == RoadItemType.Coin && lastEffectCreateTime < now)
        {
            lastEffectCreateTime = now + 0.1f;
            World.Current.Get<Player>()?.PlayDisableCoinFx();
        }
        Up up = Up.Instance;
        if (DataConfigManager.Instance.EnableAudio == 1) up.coinAudio.Play();
        GameObject.SetActive(false);
        up.coin++;
    }
}

/// <summary>The coins' shared pickup-effect clock, kept in the world so every world starts at zero.</summary>
public sealed class CoinEffectClock
{
    public float lastEffectCreateTime;
}

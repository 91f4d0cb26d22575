using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>The coins: filled once from the template before the first frame, then only reused.</summary>
public sealed class CoinPools : Component
{
    public GameObject? Ground;
    public int num = 3;
    public List<Coin> floorList = new();
    public List<Coin> floorUserList = new();

    public static CoinPools Instance => World.Current.Get<CoinPools>()!;

    public override void Awake() => World.Current.Set(this);

    public override void Start() => ObjectPool.Fill(Ground, num, floorList, null);

    /// <summary>An active coin, now the newest entry of the in-use list.</summary>
    public Coin GetCoin() =>
        ObjectPool.Get(floorList, floorUserList) ?? throw new InvalidOperationException("The coin pool holds no coin.");

    public void ReturnCoin(Coin f) => ObjectPool.Return(f, floorList);

    public void ReturnAllFoor() => ObjectPool.ReturnAll(floorList, floorUserList);
}

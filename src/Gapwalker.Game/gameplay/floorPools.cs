using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>The platforms: filled once from the template before the first frame, then only reused.</summary>
public sealed class floorPools : Component
{
    public GameObject? Ground;
    public int num = 3;
    public List<Floor> floorList = new();
    public List<Floor> floorUserList = new();

    public static floorPools Instance => World.Current.Get<floorPools>()!;

    public override void Awake() => World.Current.Set(this);

    public override void Start() => ObjectPool.Fill(Ground, num, floorList, null);

    /// <summary>An active platform, now the newest entry of the in-use list.</summary>
    public Floor GetFloor() =>
        ObjectPool.Get(floorList, floorUserList) ?? throw new InvalidOperationException("The platform pool holds no platform.");

    /// <summary>Deactivates and frees the platform; the caller removes it from the in-use list.</summary>
    public void ReturnFoor(Floor f) => ObjectPool.Return(f, floorList);

    public void ReturnAllFoor() => ObjectPool.ReturnAll(floorList, floorUserList);
}

using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The hero holder: it carries the chosen hero's model as its child, hands the model's animator
/// to the controller, swaps the model when another hero is chosen, and plays the short sparks
/// of a coin pickup. The model is the one object of the play that is destroyed and made again.
/// </summary>
public sealed class Player : Component
{
    private const float EffectSeconds = 0.2f;
    private readonly Action stopCoinFx;

    public Player() => stopCoinFx = StopCoinFx;

    /// <summary>Holder of the pickup sparks, inactive except while they play.</summary>
    public GameObject? disableCoinFXObj;
    public Animator? playAnimator;
    public ParticleEffect[] disableCoinFx = Array.Empty<ParticleEffect>();
    public GameObject? heroObj;
    /// <summary>Starts the pickup sparks on every frame, to look at them.</summary>
    public bool debugTrue;

    public static Player Instance => World.Current.Get<Player>()!;

    public override void Awake() => World.Current.Set(this);

    public override void Start()
    {
        if (disableCoinFXObj is not null)
        {
            disableCoinFx = disableCoinFXObj.GetComponentsInChildren<ParticleEffect>().ToArray();
            disableCoinFXObj.SetActive(false);
        }
        HeroesManager heroes = HeroesManager.Instance;
        SetModel(heroes.CreateHeroeObj(heroes.currentHeroType, Transform));
    }

    public override void Update()
    {
        if (debugTrue) PlayDisableCoinFx();
    }

    /// <summary>Replaces the model, also by a new one of the same hero.</summary>
    public void ChangeHero(HeroType heroType)
    {
        if (heroObj is not null)
        {
            // Gone at once for the rest of the frame (the controller finds the animator by looking).
            heroObj.SetActive(false);
            GameObject.Destroy(heroObj);
            heroObj = null;
        }
        SetModel(HeroesManager.Instance.CreateHeroeObj(heroType, Transform));
    }

    private void SetModel(GameObject? model)
    {
        heroObj = model;
        playAnimator = model?.GetComponentInChildren<Animator>();
    }

    public void PlayDisableCoinFx()
    {
        if (disableCoinFXObj is null) return;
        disableCoinFXObj.SetActive(true);
        for (int i = 0; i < disableCoinFx.Length; i++)
        {
            disableCoinFx[i].Stop(true);
            disableCoinFx[i].Play(true);
        }
        // A delayed call of a kept delegate allocates nothing; a routine would be new objects every pickup.
        Invoke(stopCoinFx, EffectSeconds);
    }

    public void StopCoinFx()
    {
        if (disableCoinFXObj is null) return;
        disableCoinFXObj.SetActive(false);
        for (int i = 0; i < disableCoinFx.Length; i++) disableCoinFx[i].Stop(true);
    }
}

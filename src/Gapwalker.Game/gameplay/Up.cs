using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The stick and, at the same time, the controller of the whole play. Each frame it advances
/// the state machine from the pointer: grows and turns the stick, walks the hero, moves the
/// camera on after a crossing and lets the hero fall after a miss. A contact of the stick's tip
/// with a platform scores and draws the next platform. Growth and turning are counted in
/// frames, so 60 frames a second is part of the feel.
/// </summary>
public sealed partial class Up : Component
{
    private const float GrowStep = 0.02f;
    /// <summary>How much further the tip reaches per held frame: the stick is 2 units long per unit of scale.</summary>
    public const float LengthPerFrame = 2f * GrowStep;
    private const float TurnStep = 4.5f;

    public int num;
    public int zhuangtai;
    public int i;
    public float time;
    public float time1;
    public float time2;
    public float time3;
    public Vector3 vt1;
    public Vector3 vt2;
    public Vector3 vt3;
    public Vector3 cameraHomePos = new(-15f, 1.6f, 11.5f);
    public Vector3 startVt = new(-14f, 1.6f, 11.5f);
    public Vector3 vt4CameraMoveEnd;
    public float PlayMoveDownSpeed = 5f;
    public GameObject? NextGround;
    public GameObject? Ground;
    public readonly Vector3 fistGroundPos = new(-13.4917f, -2.42f, 15.01f);
    public readonly Vector3 fistGroundScale = new(0.6f, 2f, 0.235f);
    public Vector3 InitPlayerPos = new(-14.975f, -1.23f, 14.975f);
    public readonly Vector3 InitPlayerScale = new(0.2f, 0.2f, 0.2f);
    public readonly Vector3 InitGunPos = new(-14.7f, -1.42f, 15.01f);
    public readonly Vector3 InitGunScale = new(0.05f, 0f, 0.235f);
    public readonly float deadPos = -4.5f;
    public int groudNum = 3;
    public GameObject? Red;
    public Texture[]? plays;
    public int highscore;
    public int acore;
    public int coin;
    public int games;
    public GameObject player = null!;
    public GameObject mainCamera = null!;
    public AudioSource GunScaleMuisc = null!;
    public AudioSource GundownMuisc = null!;
    public AudioSource coinAudio = null!;
    public AudioSource fallAudio = null!;
    public AudioSource newRecoreAudio = null!;
    public bool isStartGame;
    public PlayState currentPlayState = PlayState.None;
    public Floor? currentFloor;
    public Floor? NextFloor;
    public Floor? PlayInitFloor;
    public Animator? camAnimator;

    private ShakeCamera? shakeCamera;

    public static Up Instance => World.Current.Get<Up>()!;

    /// <summary>The hero's animator; the hero holder may swap the model, so it is looked up each time.</summary>
    public Animator? playAnimator => player?.GetComponentInChildren<Animator>();

    public override void Awake() => World.Current.Set(this);

    public override void Start() => InitGame();

    public void PlayPlayer(bool isPlay) => playAnimator?.SetBool("isPlay", isPlay);

    public void IdlePlayer() => playAnimator?.Play("Idle");

    private static bool AudioOn => DataConfigManager.Instance.EnableAudio == 1;

    public override void Update()
    {
        float dt = Time.DeltaTime;
        Transform hero = player.Transform;
        Transform cam = mainCamera.Transform;
        Transform stick = Transform;
        vt1 = hero.Position;
        vt3 = cam.Position;

        if (isStartGame)
        {
            if (vt3.X < startVt.X) cam.Position = VectorMath.MoveTowards(vt3, startVt, 3f * dt);
            else isStartGame = false;
        }

        if (currentPlayState == PlayState.PreRun)
        {
            time3 += 1f;
            if (time3 > 1f) currentPlayState = PlayState.StickBeginStreth;
        }

        if (currentPlayState == PlayState.StickBeginStreth)
        {
            if (Input.PointerHeld)
            {
                if (AudioOn) GunScaleMuisc.Play();
                stick.LocalScale += new Vector3(0f, GrowStep, 0f);
            }
            if (Input.PointerReleased)
            {
                if (AudioOn) GunScaleMuisc.Stop();
                currentPlayState = PlayState.StickEndStreth;
            }
        }

        if (currentPlayState == PlayState.StickEndStreth)
        {
            time1 += 1f;
            if (time1 > 1f)
            {
                time1 = 0f;
                currentPlayState = PlayState.StickBeginRotation;
            }
        }

        if (currentPlayState == PlayState.StickBeginRotation)
        {
            time += TurnStep;
            stick.Rotate(Vector3.UnitZ, -TurnStep, Space.Self);
            if (time == 90f)
            {
                if (AudioOn) GundownMuisc.Play();
                time = 0f;
                currentPlayState = PlayState.StickEndRotation;
            }
        }

        if (currentPlayState == PlayState.PlayerBeginRun)
        {
            PlayPlayer(true);
            Vector3 stand = HeroStand();
            hero.Position = VectorMath.MoveTowards(vt1, stand, 2f * dt);
            cam.Position = VectorMath.MoveTowards(vt3, vt4CameraMoveEnd, 1f * dt);
            if (VectorMath.Approximately(vt1, stand))
            {
                currentPlayState = PlayState.PlayerEndRun;
                PlayPlayer(false);
            }
        }

        if (currentPlayState == PlayState.PlayerEndRun)
        {
            cam.Position = VectorMath.MoveTowards(vt3, vt4CameraMoveEnd, 1.8f * dt);
            if (VectorMath.Approximately(vt3, vt4CameraMoveEnd) && currentPlayState == PlayState.PlayerEndRun)
            {
                ResetStickOn(currentFloor);
                currentPlayState = PlayState.StickBeginStreth;
                return;
            }
        }

        if (currentPlayState == PlayState.StickEndRotation)
        {
            PlayPlayer(true);
            hero.Position = VectorMath.MoveTowards(vt1, vt1 + Vector3.UnitX, 1.5f * dt);
            KeepInView(hero, cam);
            float end = stick.LocalPosition.X + 2f * stick.LocalScale.Y + 0.25f * GroundWidth();
            if (hero.LocalPosition.X > end)
            {
                Log.Info("游戏结束");
                currentPlayState = PlayState.PlayerDead;
                PlayPlayer(false);
            }
        }

        if (currentPlayState == PlayState.PlayerDead)
        {
            time += TurnStep;
            if (time <= 90f) stick.Rotate(Vector3.UnitZ, -TurnStep, Space.Self);
            if (hero.LocalPosition.Y > deadPos)
            {
                hero.Translate(new Vector3(0f, -PlayMoveDownSpeed * dt, 0f), Space.World);
            }
            else
            {
                shakeCamera ??= mainCamera.GetComponent<ShakeCamera>();
                if (shakeCamera is not null) shakeCamera.isshakeCamera = true;
                if (AudioOn) fallAudio.Play();
                time = 0f;
                currentPlayState = PlayState.PlayerRevive;
            }
            RaiseBest();
        }
    }

    /// <summary>A score past the best is the new best (also when a run is left from the pause card).</summary>
    public void RaiseBest()
    {
        if (acore <= highscore) return;
        highscore = acore;
        PlayerInfo.Instance.HighScore = acore;
        PlayerInfo.Instance.IsHighScore = true;
    }

    // How far right of the view's centre the walking hero may get (the view is about 2 units
    // either side): past it, after a long overshoot, the camera follows, so the fall is seen.
    private const float FollowAhead = 1.2f;
    private bool followed;
    private Vector3 cameraBeforeFollow;

    private void KeepInView(Transform hero, Transform cam)
    {
        Vector3 c = cam.Position;
        float ahead = hero.Position.X - c.X;
        if (ahead <= FollowAhead) return;
        if (!followed)
        {
            followed = true;
            cameraBeforeFollow = c;
        }
        cam.Position = new Vector3(hero.Position.X - FollowAhead, c.Y, c.Z);
    }

    /// <summary>The camera back where play left it, after it followed a hero walking off a long stick.</summary>
    private void CameraBackFromFollow()
    {
        if (followed) mainCamera.Transform.Position = cameraBeforeFollow;
        followed = false;
    }

    /// <summary>Where the hero stops on the platform last reached: a quarter of its width past its centre.</summary>
    private Vector3 HeroStand() => vt2 + new Vector3(0.25f * GroundWidth(), 1.18f, 0f);

    private float GroundWidth() => NextGround is null ? 0f : NextGround.Transform.LocalScale.X;

    /// <summary>A stick of length zero, upright, standing on the platform's edge marker.</summary>
    private void ResetStickOn(Floor? floor)
    {
        Transform stick = Transform;
        stick.Rotation = Quaternion.Identity;
        Vector3 s = stick.LocalScale;
        stick.LocalScale = new Vector3(s.X, 0f, s.Z);
        stick.Position = floor is not null ? floor.Fe2.Transform.Position : InitGunPos;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (currentPlayState == PlayState.PlayerDead || currentPlayState == PlayState.GameOver) return;
        bool hasLength = Transform.LocalScale.Y != 0f;
        GameObject c = other.GameObject;

        if (c.Tag == "Ground" && hasLength)
        {
            num++;
            acore++;
            NextGround = c;
            vt2 = c.Transform.Position;
            currentFloor = c.GetComponent<Floor>();
            vt4CameraMoveEnd = vt3 + new Vector3(vt2.X + 0.25f * c.Transform.LocalScale.X - vt1.X, 0f, 0f);

            Floor next = floorPools.Instance.GetFloor();
            NextFloor = next;
            Vector3 at = vt2;
            next.Transform.Position = new Vector3(Rng.Range(at.X + 1f, at.X + 2f), at.Y, at.Z);
            SetCoin(next.Transform.Position);
            Vector3 scale = next.Transform.LocalScale;
            next.Transform.LocalScale = new Vector3(NextWidth(acore), scale.Y, scale.Z);

            time = 0f;
            currentPlayState = PlayState.PlayerBeginRun;
        }

        if (c.Tag == "Red" && hasLength)
        {
            acore++;
            ShowScoreTip(c);
        }
    }

    // The HUD's bonus tip and the background's reset live with their screens and layers;
    // they fill these in where they are built.
    partial void ShowScoreTip(GameObject zone);
    partial void ResetBackground();

    /// <summary>Platforms narrow as the score grows.</summary>
    private static float NextWidth(int score)
    {
        if (score <= 2) return 0.5f;
        if (score <= 7) return Rng.Range(0.3f, 0.5f);
        if (score <= 14) return Rng.Range(0.2f, 0.5f);
        return Rng.Range(0.2f, 0.4f);
    }

    /// <summary>May hang a coin half a unit beyond the new platform, below the stick's level.</summary>
    public void SetCoin(Vector3 v)
    {
        float r = Rng.Range(0f, 1f);
        if ((acore <= 2 && r < 0.4f) || (acore <= 99 && r < 0.3f))
        {
            Coin c = CoinPools.Instance.GetCoin();
            c.Transform.Position = new Vector3(v.X + 0.5f, Rng.Range(-1.8f, -1.6f), v.Z);
        }
    }
}

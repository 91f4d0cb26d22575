using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>Makes the picture tremble by jittering the bottom edge of the camera's viewport.</summary>
public sealed class ShakeCamera : Component
{
    public bool isshakeCamera;
    public float shakeLevel = 3f;
    public float setShakeTime = 0.2f;
    public float shakeFps = 45f;
    public float fps;
    public float shakeTime;
    public float frameTime;
    public float shakeDelta = 0.005f;
    public Camera? selfCamera;
    public RectF changeRect;

    // The edges that stay put, kept apart so that moving the bottom edge never lets the
    // top drift by rounding: the shake always ends on exactly (0, 0, 1, 1).
    private float rectRight;
    private float rectTop;

    public override void Awake()
    {
        selfCamera = GetComponent<Camera>();
        changeRect = new RectF(0f, 0f, 1f, 1f);
        rectRight = 1f;
        rectTop = 1f;
    }

    public override void Start() => Rearm();

    public override void Update()
    {
        if (!isshakeCamera || !(shakeTime > 0f)) return;
        shakeTime -= Time.DeltaTime;
        if (shakeTime <= 0f)
        {
            changeRect = new RectF(0f, 0f, rectRight, rectTop);
            if (selfCamera is not null) selfCamera.Rect = changeRect;
            isshakeCamera = false;
            Rearm();
            return;
        }
        frameTime += Time.DeltaTime;
        if (!(1.0 / fps < frameTime)) return;
        frameTime = 0f;
        float r = Rng.Range(0f, 1f);
        float bottom = shakeDelta * (shakeLevel * r - 1f);
        changeRect = new RectF(changeRect.X, bottom, changeRect.Width, rectTop - bottom);
        if (selfCamera is not null) selfCamera.Rect = changeRect;
    }

    public void shake() => isshakeCamera = true;

    private void Rearm()
    {
        fps = shakeFps;
        shakeTime = setShakeTime;
        frameTime = 0.03f;
        shakeDelta = 0.005f;
    }
}

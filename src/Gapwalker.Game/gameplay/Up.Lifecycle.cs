using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>Starting, replaying, abandoning and resuming a game.</summary>
public sealed partial class Up
{
    /// <summary>Resets the counters and takes every platform back; places nothing.</summary>
    public void InitGame()
    {
        UIManager.Instance?.overUI?.SetActive(false);
        highscore = PlayerInfo.Instance.HighScore;
        // A counter at the largest value stays there, as the balance does, rather than turning negative.
        games = PlayerInfo.SaturatingAdd(Prefs.GetInt("games", 0), 1);
        Prefs.SetInt("games", games);
        acore = 0;
        coin = 0;
        time2 = 0f;
        time3 = 0f;
        time = 0f;
        time1 = 0f;
        Transform.EulerAngles = Vector3.Zero;
        Transform.LocalEulerAngles = Vector3.Zero;
        i = 0;
        followed = false;
        currentPlayState = PlayState.None;
        num = 1;
        floorPools.Instance.ReturnAllFoor();
        ResetBackground();
    }

    public void SetCameraPostion(Vector3 v) => mainCamera.Transform.Position = v;

    internal void ResetHeroAndStick()
    {
        player.Transform.Position = InitPlayerPos;
        player.Transform.LocalScale = InitPlayerScale;
        Transform.Position = InitGunPos;
        Transform.LocalEulerAngles = Vector3.Zero;
        Transform.LocalScale = InitGunScale;
    }

    public void ReturnHome()
    {
        SetCameraPostion(cameraHomePos);
        ResetHeroAndStick();
        InitGame();
        UIManager ui = UIManager.Instance;
        ui.homeUI?.SetActive(true);
        ui.gameUI?.SetActive(false);
    }

    public void ReplayGame()
    {
        SaveMe();
        PlayerInfo.Instance.IsHighScore = false;
    }

    /// <summary>A new game straight from the play position, keeping the new-record flag.</summary>
    public void SaveMe()
    {
        SetCameraPostion(startVt);
        ResetHeroAndStick();
        InitGame();
        currentPlayState = PlayState.PreRun;
        InstantiatefistGround();
        UIManager.Instance.gameUI?.SetActive(true);
        UIManager.Instance.gameUI?.GetComponent<GameUI>()?.GameStarted();
    }

    /// <summary>The game's first pooled platform, the first target of the stick.</summary>
    public void InstantiatefistGround()
    {
        Floor f = floorPools.Instance.GetFloor();
        f.Transform.Position = fistGroundPos;
        f.Transform.LocalScale = fistGroundScale;
        NextFloor = f;
        NextGround = f.GameObject;
    }

    /// <summary>Puts the hero back on the platform last reached; score, coins and platforms stay.</summary>
    public void StartRevivie()
    {
        CameraBackFromFollow();
        player.Transform.LocalPosition = new Vector3(Transform.LocalPosition.X, InitPlayerPos.Y, 14.975f);
        // Before any platform was reached the last stand is the scene's own platform.
        ResetStickOn(currentFloor);
        time3 = 0f;
        currentPlayState = PlayState.PreRun;
    }

    public string RestartState
    {
        get => Prefs.GetString("RestartState", "0");
        set => Prefs.SetString("RestartState", value);
    }
}

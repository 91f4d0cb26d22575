namespace Gapwalker.Engine;

/// <summary>
/// Where a frame system runs: right after input is sampled; after LateUpdate; or last, once the
/// frame's destroys are done, for what the host reads when it draws.
/// </summary>
public enum FramePhase { AfterInput, AfterLateUpdate, EndOfFrame }

namespace Gapwalker.Engine;

public enum FramePhase { AfterInput, AfterLateUpdate }

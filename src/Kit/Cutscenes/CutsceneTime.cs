namespace Gloam.Systems;

/// <summary>How a cutscene ends: after its director's duration, or when skipped.</summary>
public enum CutsceneTime { Duration = 0, Manual = 1 }

namespace Gloam.Systems;

/// <summary>The television's on-screen display pictures.</summary>
public enum OSD { NoInput = 0, InsertTape = 1, Zero = 2, Pause = 3, Stop = 4, Rewind = 5 }

namespace Gloam.UI;

/// <summary>What a <see cref="UIFade"/> waits for at the top before fading out.</summary>
public enum FadeOutAfter { Bool = 0, Time = 1 }

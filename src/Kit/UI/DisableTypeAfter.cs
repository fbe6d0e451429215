namespace Gloam.UI;

/// <summary>What a finished <see cref="UIFade"/> does with the faded object (and itself).</summary>
public enum DisableTypeAfter { Disable = 0, Destroy = 1, BothDestroy = 2 }

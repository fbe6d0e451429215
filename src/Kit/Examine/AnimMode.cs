namespace Gloam.Systems;

/// <summary>Whether a clickable part plays back and forth (Normal) or once only.</summary>
public enum AnimMode { Once = 0, Normal = 1 }

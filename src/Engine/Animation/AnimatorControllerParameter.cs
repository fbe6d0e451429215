namespace Engine.Animation;

/// <summary>A named parameter of a controller with its default.</summary>
public sealed record AnimatorControllerParameter(string Name, AnimatorControllerParameterType Type, float DefaultValue = 0f);

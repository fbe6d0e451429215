using Engine.Audio;
using Engine.Rendering;

namespace Gloam.Systems;

/// <summary>A surface kind for enemy steps: the ground textures that mean it and the sounds a step on it makes.</summary>
public sealed record Footstep(Texture[] GroundTextures, AudioClip[] StepSounds);

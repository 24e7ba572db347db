namespace Herdfield.Engine.Audio;

/// <summary>A sound asked for this frame, for the window to play.</summary>
public readonly record struct AudioRequest(AudioRequestKind Kind, AudioSource Source, AudioClip? Clip, float Volume, float Pitch, long Frame);

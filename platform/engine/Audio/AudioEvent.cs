namespace Coachline.Engine;

public enum AudioEventKind { Play, OneShot, Stop }

/// <summary>One request to the audio backend, recorded in frame order (tests read them).</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, SoundSource Source, SoundClip? Clip, float VolumeScale = 1f);

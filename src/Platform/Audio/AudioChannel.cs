namespace Corvane.Platform.Audio;

/// <summary>The volume group a source belongs to; each has its own level in the <see cref="AudioMixer"/>.</summary>
public enum AudioChannel { Effects, Music }

namespace Weightless.Game;

/// <summary>Which kind of sound player a <see cref="SoundManagerBase{T}"/> is.</summary>
public enum AudioType
{
    BGM = 0,
    SFX = 1,
}

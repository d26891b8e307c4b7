/*
 * Tells which backend call an AudioCall records, hence which of its values were filled in.
 */
namespace Ironyard.Engine.Audio;

public enum AudioCallKind
{
    Play,
    Stop,
    Pause,
    Resume,
    SetVolume,
    SetPan,
    SetPitch,
}

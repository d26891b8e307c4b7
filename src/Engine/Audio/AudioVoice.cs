namespace Ironyard.Engine.Audio;

/// <summary>One sound being played: the main clip of a source, a one-shot, or a sound at a point.</summary>
internal sealed class AudioVoice
{
    public int Id;
    public AudioClip Clip = null!;
    public AudioSource? Source;
    public bool Loop;
    public bool OneShot;
    public float VolumeScale;
    public float Time;
    public long StartFrame;
    public long Order;

    // Sounds at a point have no source: they carry their own settings.
    public Vector3 Position;
    public AudioCategory Category;
    public bool Spatial;
    public float MinDistance;
    public float MaxDistance;
    public AudioRolloff Rolloff;

    // What the backend was last told, so unchanged values are not sent again.
    public bool BackendPaused;
    public float SentVolume;
    public float SentPan;
    public float SentPitch;
}

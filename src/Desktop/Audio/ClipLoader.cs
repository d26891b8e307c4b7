namespace Ironyard.Desktop.Audio;

/// <summary>
/// Gives the samples of a clip by its asset name, or null when the game has none. The host wires
/// it to the game's sound library; the audio backend knows nothing else about where sounds come from.
/// May be called from a worker thread (music is composed off the main thread).
/// </summary>
public delegate PcmSound? ClipLoader(string asset);

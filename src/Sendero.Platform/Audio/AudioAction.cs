/*
 * Kinds of request that the headless back end writes down as records.
 */
namespace Sendero.Platform.Audio;

public enum AudioAction : byte { Play, Pause, Resume, Stop, Volume }

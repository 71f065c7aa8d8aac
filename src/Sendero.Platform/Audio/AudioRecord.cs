namespace Sendero.Platform.Audio;

/// <summary>One thing the headless back end was asked to do.</summary>
public readonly record struct AudioRecord(long Frame, AudioAction Action, string Sound, int Voice, float Volume, bool Loop);

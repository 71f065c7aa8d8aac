/*
 * Checks that sound sources and the listener-wide pause and volume act correctly on the voices of
 * a headless back end. Each test builds an AudioFixture, acts on its source or on the audio
 * system, and reads the result from the back end's voice state and its list of play and stop
 * records. Changes to a voice that is already running are followed by EndFrame before the back end
 * is asked, while starting and stopping are checked without a frame. OnlyVoice looks up the latest
 * play record, so a test that follows one voice keeps its number.
 */
using Sendero.Platform.Audio;

namespace Sendero.Tests.Audio;

public class AudioSystemTests
{
    [Fact]
    public void PauseAndVolumeAreTwoSeparateSwitches()
    {
        var f = new AudioFixture(s => s.Loop = true);
        f.Source.Play();
        f.EndFrame();
        int voice = f.OnlyVoice;

        f.Audio.ListenerVolume = 0f;                 // the pause menu
        f.EndFrame();
        Assert.Equal(0f, f.Backend.VolumeOf(voice));
        Assert.False(f.Backend.IsPaused(voice));

        f.Audio.ListenerPaused = true;               // sound off while paused
        f.EndFrame();
        Assert.True(f.Backend.IsPaused(voice));
        Assert.Equal(0f, f.Audio.ListenerVolume);

        f.Audio.ListenerVolume = 1f;                 // continue: volume back, still silent by the sound switch
        f.EndFrame();
        Assert.True(f.Backend.IsPaused(voice));
        Assert.True(f.Audio.ListenerPaused);
        Assert.Equal(1f, f.Backend.VolumeOf(voice));
        Assert.True(f.Source.IsPlaying);

        f.Audio.ListenerPaused = false;              // sound on again: it goes on where it was
        f.EndFrame();
        Assert.False(f.Backend.IsPaused(voice));
        // A single play record shows that the same voice went on after the pause and was not
        // started anew.
        Assert.Equal(1, f.Backend.Records.Count(r => r.Action == AudioAction.Play));
    }

    [Fact]
    public void APausedListenerHoldsTimeForItsVoices()
    {
        var f = new AudioFixture();
        f.Source.Play();
        f.Audio.ListenerPaused = true;
        for (int i = 0; i < 60; i++) f.EndFrame();   // a second: longer than the 0.5 s beep
        Assert.True(f.Source.IsPlaying);
        f.Audio.ListenerPaused = false;
        // 40 frames of 1/60 s are about 0.67 s, enough for the whole 0.5 s beep. The voice ends
        // only now because the paused second did not count, and it must also leave the voice
        // count.
        for (int i = 0; i < 40; i++) f.EndFrame();
        Assert.False(f.Source.IsPlaying);
        Assert.Equal(0, f.Audio.VoiceCount);
    }

    [Fact]
    public void AVoiceStartedWhileTheListenerIsPausedWaits()
    {
        var f = new AudioFixture();
        f.Audio.ListenerPaused = true;
        f.Source.Play();
        // No frame has run since Play, so the voice must already be paused when it starts;
        // otherwise a little of it would be heard.
        Assert.True(f.Backend.IsPaused(f.OnlyVoice));
    }

    [Theory]
    [InlineData(false, 0.5f, false)]   // a one-off beep is over after its half second
    [InlineData(true, 0.5f, true)]     // a loop goes round
    public void VoicesEndWithTheirSoundUnlessLooping(bool loop, float after, bool playing)
    {
        var f = new AudioFixture(s => s.Loop = loop);
        f.Source.Play();
        // For 0.5 s this gives 30 + 2 = 32 frames. The two extra frames carry the time clearly
        // past the end of the beep, so rounding in the frame sum cannot decide the result.
        for (int i = 0; i < (int)(after * 60) + 2; i++) f.EndFrame();
        Assert.Equal(playing, f.Source.IsPlaying);
    }

    [Fact]
    public void SourcePauseMuteAndVolumeReachTheVoice()
    {
        var f = new AudioFixture(s => s.Volume = 0.5f);
        f.Source.Play();
        int voice = f.OnlyVoice;
        // The back end is given the source's volume alone. The beep's own volume in the library is
        // also 0.5, and multiplying it in here would give 0.25.
        Assert.Equal(0.5f, f.Backend.VolumeOf(voice));

        f.Source.Pause();
        f.EndFrame();
        Assert.True(f.Backend.IsPaused(voice));
        Assert.False(f.Source.IsPlaying);
        f.Source.UnPause();
        f.EndFrame();
        Assert.False(f.Backend.IsPaused(voice));

        f.Source.Mute = true;
        f.EndFrame();
        Assert.Equal(0f, f.Backend.VolumeOf(voice));
        // A muted source still counts as playing, unlike a paused one, which reports false above.
        Assert.True(f.Source.IsPlaying);
        f.Source.Mute = false;
        f.Audio.ListenerVolume = 0.5f;
        f.EndFrame();
        // Source and listener volume multiply: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, f.Backend.VolumeOf(voice));
    }

    [Fact]
    public void OnlyALiveSourcePlaysAndOneThatStopsBeingLiveFallsSilent()
    {
        var f = new AudioFixture(s => s.Loop = true);
        f.Source.Enabled = false;
        f.Source.Play();
        Assert.Equal(0, f.Audio.VoiceCount);

        f.Source.Enabled = true;
        f.Source.Play();
        f.Source.PlayOneShot("hum");
        Assert.Equal(2, f.Audio.VoiceCount);
        f.Speaker.SetActive(false);
        // Both the clip and the one-shot belong to the source, so both voices must stop at once
        // when its entity goes inactive, without waiting for a frame.
        Assert.Equal(0, f.Audio.VoiceCount);
        Assert.Equal(2, f.Backend.Records.Count(r => r.Action == AudioAction.Stop));
    }

    [Fact]
    public void PlayOnEnablePlaysEachTimeTheSourceBecomesLive()
    {
        // The fixture runs this set-up before it adds the component, so the flag is already set
        // when the source first becomes live. That is the first play; the second comes from
        // switching the entity off and on.
        var f = new AudioFixture(s => s.PlayOnEnable = true);
        Assert.True(f.Source.IsPlaying);
        f.Speaker.SetActive(false);
        f.Speaker.SetActive(true);
        Assert.True(f.Source.IsPlaying);
        Assert.Equal(2, f.Backend.Records.Count(r => r.Action == AudioAction.Play && r.Sound == "beep"));
    }

    [Fact]
    public void PlayStartsOverAndAOneShotPlaysBeside()
    {
        var f = new AudioFixture();
        f.Source.Play();
        f.Source.PlayOneShot("hum");
        f.Source.Play();
        // Three sounds were started but two voices remain: the second Play replaced the first beep
        // and left the one-shot alone. Stop then ends the one-shot as well.
        Assert.Equal(2, f.Audio.VoiceCount);
        Assert.Equal(new[] { "beep", "hum", "beep" },
            f.Backend.Records.Where(r => r.Action == AudioAction.Play).Select(r => r.Sound));
        f.Source.Stop();
        Assert.False(f.Source.IsPlaying);
        Assert.Equal(0, f.Audio.VoiceCount);
    }

    [Fact]
    public void AnUnknownSoundWarnsOnceAndPlaysNothing()
    {
        var f = new AudioFixture(s => s.Clip = "missing");
        f.Source.Play();
        f.Source.Play();
        Assert.False(f.Source.IsPlaying);
        Assert.Single(f.Engine.Log.Lines, l => l.Text.Contains("\"missing\""));
    }
}

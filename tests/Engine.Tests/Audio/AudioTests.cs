/*
 * Covers the sound path from samples to voices: synthesised and loaded clips, sources that play
 * them, mixer groups that scale them, and the audio system that holds the live voices. Nothing is
 * listened to; the tests read sample arrays and the system's voice list, play counts and history.
 * Build supplies a host with one source, and host steps move the sound's time on.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Tests.Shared;

namespace Nettlerun.Engine.Tests.Audio;

public class AudioTests
{
    private static (HeadlessHost Host, AudioSource Source, AudioSystem Audio) Build(AudioClip clip, bool loop = false)
    {
        var host = new HeadlessHost();
        var obj = new GameObject("speaker");
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        return (host, source, AudioSystem.Of(host.Runtime));
    }

    [Fact]
    public void Synthesised_tone_has_its_length_shape_and_loudness()
    {
        var tone = AudioSynth.Tone("beep", 441, 0.5f, Waveform.Square, volume: 0.5f, envelope: Envelope.Flat, sampleRate: 44100);
        Assert.Equal(0.5f, tone.Length, 3);
        // Even a square wave with a flat envelope opens on a zero sample, so the level checks look
        // further in.
        Assert.Equal(0, tone.Samples[0]);
        Assert.All(tone.Samples, s => Assert.InRange(s, -0.5f, 0.5f));
        // 441 Hz at 44.1 kHz: 100 samples a period, high for the first half.
        Assert.Equal(0.5f, tone.Samples[1000 + 20], 3);
        // Sample 1000 begins a period, so offset 70 falls in its low half as 20 fell in the high
        // one.
        Assert.Equal(-0.5f, tone.Samples[1000 + 70], 3);

        var sweep = AudioSynth.Sequence("jingle", tone, AudioSynth.Noise("hiss", 0.25f, sampleRate: 44100));
        Assert.Equal(0.75f, sweep.Length, 3);
    }

    [Fact]
    public void Wav_files_load_and_broken_ones_are_refused()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            // 16-bit samples are divided by 32768, so 16384 loads as 0.5 and 32767 as just under
            // 1.
            short[] pcm = { 0, 16384, -16384, 32767 };
            var path = Path.Combine(dir.FullName, "hit.wav");
            File.WriteAllBytes(path, Wav16(pcm, 8000));
            var clip = AudioClip.Load(path);
            Assert.Equal("hit", clip.Name);
            Assert.Equal(8000, clip.SampleRate);
            Assert.Equal(new[] { 0f, 0.5f, -0.5f, 32767 / 32768f }, clip.Samples);

            var bad = Path.Combine(dir.FullName, "bad.wav");
            var bytes = Wav16(pcm, 8000);
            // Byte 40 is the low byte of the data size, after 36 bytes of header and the "data"
            // tag. The size goes from 8 to 255.
            bytes[40] = 0xFF; // data chunk claims more bytes than the file holds
            File.WriteAllBytes(bad, bytes);
            Assert.Throws<InvalidDataException>(() => AudioClip.Load(bad));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void A_clip_plays_for_its_length_in_real_time_and_a_loop_keeps_going()
    {
        var clip = AudioSynth.Tone("step", 300, 0.25f);
        var (host, source, audio) = Build(clip);
        host.Runtime.Time.TimeScale = 0; // paused game: sound still runs in real time
        source.Play();
        host.Step();
        Assert.True(source.IsPlaying);
        host.StepSeconds(0.3f);
        Assert.False(source.IsPlaying);
        // The voice has ended by now, but the play count and the history still remember it.
        Assert.Equal(1, audio.PlayCount("step"));
        Assert.Equal("speaker", audio.History[0].SourceObject);

        source.Loop = true;
        source.Play();
        // Four passes of the 0.25 s clip; the reported time wraps and stays within one pass.
        host.StepSeconds(1f);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0, 0.25f);
    }

    [Fact]
    public void Mixer_volumes_in_decibels_reach_the_voice_through_nested_groups()
    {
        var mixer = new AudioMixer();
        var sfx = mixer.AddGroup("SFX");
        var ui = mixer.AddGroup("UI", sfx);
        mixer.ExposeVolume(mixer.Master, "MasterVolume");
        mixer.ExposeVolume(sfx, "SFXVolume");
        var (host, source, audio) = Build(AudioSynth.Tone("click", 500, 2f));
        source.OutputGroup = ui;
        source.Volume = 0.5f;

        // -6.0206 dB is a factor of one half.
        Assert.True(mixer.SetFloat("SFXVolume", -6.0206f));
        // Far below the floor, so the value is held at SilentDb, as the read below shows. A name
        // that was not exposed is refused with false.
        Assert.True(mixer.SetFloat("MasterVolume", -200));
        Assert.False(mixer.SetFloat("Nope", 0));
        Assert.True(mixer.GetFloat("MasterVolume", out var master));
        Assert.Equal(AudioMixer.SilentDb, master);

        source.Play();
        host.Step();
        // Volumes multiply up the chain from UI through SFX to Master, so a silent master gives
        // exactly zero.
        Assert.Equal(0, audio.Voices[0].EffectiveVolume);
        // Without the master's setting, the source's 0.5 times the SFX group's 0.5 leaves 0.25; UI
        // changes nothing.
        mixer.ClearFloat("MasterVolume");
        host.Step();
        Assert.Equal(0.25f, audio.Voices[0].EffectiveVolume, 3);
    }

    [Fact]
    public void One_shots_and_points_are_separate_voices_and_disabling_stops_a_source()
    {
        var (host, source, audio) = Build(AudioSynth.Tone("music", 200, 5f), loop: true);
        source.Play();
        source.PlayOneShot(AudioSynth.Tone("coin", 900, 1f), 0.5f);
        audio.PlayAtPoint(AudioSynth.Noise("boom", 1f), new Vector2(3, 1));
        host.Step();
        Assert.Equal(3, audio.Voices.Count);
        Assert.Equal(new Vector2(3, 1), audio.Voices[2].Position);

        // Takes effect at once, without a step. Both the loop and the one-shot belong to the
        // source and stop, while the sound played at a point has no tie to it and goes on.
        source.GameObject.SetActive(false);
        Assert.Equal(new[] { "boom" }, audio.Voices.Select(v => v.Clip.Name));
        Assert.True(audio.IsPlaying("boom"));
    }

    [Fact]
    public void An_ended_voice_is_reused_under_a_new_id_and_its_old_source_no_longer_plays()
    {
        var (host, first, audio) = Build(AudioSynth.Tone("hop", 300, 0.1f));
        first.Play();
        host.Step();
        var voice = audio.Voices[0];
        // Copied now because the same voice object is used again later and gets another id.
        int firstId = voice.Id;
        host.StepSeconds(0.2f);
        Assert.False(first.IsPlaying);

        var second = new GameObject("other").AddComponent<AudioSource>();
        second.Clip = AudioSynth.Tone("land", 200, 1f);
        second.Play();
        host.Step();
        Assert.Same(voice, Assert.Single(audio.Voices));
        Assert.NotEqual(firstId, voice.Id);
        Assert.Same(second, voice.Source);
        // One decimal is enough: after a single step the time is about 1/60 s, where a voice
        // carrying on from the old sound would be past 0.1 s.
        Assert.Equal(0, voice.Time, 1);
        Assert.True(second.IsPlaying);
        // The first source's handle now points at another sound: it neither plays nor pauses it.
        Assert.False(first.IsPlaying);
        Assert.Equal(0, first.Time);
        first.Pause();
        Assert.False(voice.Paused);
    }

    [Fact]
    public void Sounds_started_and_ended_over_and_over_allocate_nothing()
    {
        var clip = AudioSynth.Tone("jump", 400, 0.05f);
        var (host, source, audio) = Build(clip);
        // Four steps last about 0.067 s, longer than the 0.05 s clip, so both voices end in each
        // pass and the next pass can reuse them.
        void Round()
        {
            for (int i = 0; i < 20; i++)
            {
                source.PlayOneShot(clip);
                audio.PlayAtPoint(clip, Vector2.Zero);
                host.Step(4);
            }
        }
        // The first round pays for creating voices and growing lists; only the second is measured.
        Round();
        Assert.Equal(0, SteadyAllocation.Measure(Round));
    }

    /// <summary>
    /// Builds a mono 16-bit PCM file in memory: a 44-byte header, then the samples in little-endian
    /// order, as BinaryWriter writes them.
    /// </summary>
    private static byte[] Wav16(short[] samples, int rate)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8.ToArray());
        // Counts what follows this field: 36 more header bytes plus two for each sample.
        w.Write(36 + samples.Length * 2);
        w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray());
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        // Bytes per second: one channel of two bytes at the given rate.
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8.ToArray());
        w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }
}
